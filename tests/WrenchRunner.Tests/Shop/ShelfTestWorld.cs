/*
 * Builds the shelf, label and popup that the shelf tests share, on top of a ShopWorld. The shop
 * has to come first, since it supplies the part catalogue and the current world in which the other
 * objects are created. Label and shelf refer to each other, so the label is made first and linked
 * back afterwards. Tests then add products through Put and advance time through Shop.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>
/// A standard-cupboard shelf with a six-place set (1x1x6) and a four-place set (2x2x6), a price label and
/// a popup line; the catalogue gains part 4 (wheels cupboard) and part 5 (a 1x1x8 layout the shelf lacks)
/// and part 6 (2x2x6, 40 money); part 1 (30 money) may be priced up to half again its value.
/// </summary>
internal sealed class ShelfTestWorld : IDisposable
{
    public ShelfTestWorld(int objective = WrenchRunner.Tutorial.TutorialManager.TUTORIAL_FINISHED_STEP_ID, int counterPlaces = 3)
    {
        Shop = new ShopWorld(objective, counterPlaces: counterPlaces);
        var resources = Shop.Warehouse.Resources;
        // Entry 0 is part 1; a margin of 0.5 on its 30 money puts the upper price at 45.
        resources._vehiclePartDatas[0]._partMaxMargin = 0.5f;
        resources._vehiclePartDatas.Add(new VehiclePartDataSO { _partId = 4, _partUnitValue = 80f, _targetFurniture = FurnitureType.WheelsCupboard });
        resources._vehiclePartDatas.Add(new VehiclePartDataSO { _partId = 5, _partUnitValue = 20f, _shelfStorageType = ShelfStorageType.Storage_1x1x8 });
        resources._vehiclePartDatas.Add(new VehiclePartDataSO { _partId = 6, _partUnitValue = 40f, _shelfStorageType = ShelfStorageType.Storage_2x2x6, _partShopTemplateReference = "test/part6" });
        // Registers a factory, so each part 6 that is requested by its template reference is a new
        // object.
        World.RequireCurrent().Templates.Register("test/part6", () =>
        {
            var o = new GameObject("Part6");
            o.AddComponent<ShopPartObject>();
            return o;
        });
        var ui = new GameObject(nameof(UiManager)).AddComponent<UiManager>();
        var popupRect = RectTransform.Create("Popup");
        // The popup starts hidden, so text a test finds shown was put up by the shelf during that
        // test.
        popupRect.GameObject.SetActive(false);
        var text = RectTransform.Create("Text", popupRect).GameObject.AddComponent<Text>();
        Popup = new GameObject("PopupScreen").AddComponent<PopupInfoScreenUI>(p =>
        {
            p._popupObject = popupRect.GameObject;
            p._popupText = text;
        });
        ui._popupInfoScreen = Popup;
        var shelfObject = new GameObject("Shelf");
        var label = new GameObject("Label", shelfObject.Transform);
        var labelText = label.AddComponent<WorldText>();
        Label = label.AddComponent<PriceLabel>(l => l._priceText = labelText);
        Shelf = shelfObject.AddComponent<ProductShelf>(s =>
        {
            s._storageTypes =
            [
                new StorageTypeData { StorageType = ShelfStorageType.Storage_1x1x6, StoragePlacesTransforms = Places(shelfObject.Transform, "Small", 6) },
                new StorageTypeData { StorageType = ShelfStorageType.Storage_2x2x6, StoragePlacesTransforms = Places(shelfObject.Transform, "Large", 4) },
            ];
            s._priceLabel = Label;
        });
        // Can be set only now, because the shelf did not exist when the label was created.
        Label._targetShelf = Shelf;
        // The 2 is the shelf id. Saved data must carry the same id to be loaded, which the loading
        // tests rely on.
        Shelf.InitializeShelf(FurnitureType.StandardCupboard, 2);
        Shop.Step();
    }

    public ShopWorld Shop { get; }

    public ProductShelf Shelf { get; }

    public PriceLabel Label { get; }

    public PopupInfoScreenUI Popup { get; }

    /// <summary>
    /// Returns the part even when the shelf refuses it; callers tell the outcome from the part's
    /// parent, which stays null on refusal.
    /// </summary>
    public ShopPartObject Put(int partId, PartCondition condition = PartCondition.Good)
    {
        var part = ShopWorld.Product(partId, condition);
        Shelf.PutItemOnShelf(part);
        return part;
    }

    /// <summary>
    /// The shelf, label and popup live in the shop's world, so disposing the shop is the one
    /// cleanup step.
    /// </summary>
    public void Dispose() => Shop.Dispose();

    /// <summary>
    /// Places are children of the shelf, 0.3 apart along its local x axis: the third sits at 0.6.
    /// </summary>
    private static Transform[] Places(Transform parent, string name, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var o = new GameObject($"{name}{i}", parent);
            o.Transform.LocalPosition = new Vector3(0.3f * i, 0f, 0f);
            return o.Transform;
        }).ToArray();
}
