using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// One shelf of a cupboard: products of one part kind and one condition on the place set that kind
/// takes, sold at one price shown on the shelf's label. The first product put on an empty shelf fixes
/// kind, condition and the opening price; the shelf is empty again once its last product has gone. The
/// player puts products from an open box, takes them back into a box, and lifts the whole cupboard by
/// a shelf. Game thread only.
/// </summary>
public sealed class ProductShelf : Component, IInteractable
{
    internal const float EMPTINESS_CHECK_SECONDS = 1f;
    internal const float MOVE_SECONDS = 0.25f;
    internal const float MOVE_JUMP_POWER = 1f;
    internal const float POPUP_SECONDS = 2.5f;
    internal const float FULL_POPUP_SECONDS = 0.5f;
    internal const string WRONG_FURNITURE_KEY = "ui_you_need_to_put_this_on_{0}";
    internal const string OTHER_KIND_KEY = "ui_you_cant_put_it_there";
    internal const string FULL_KEY = "ui_shelf_is_full";
    internal const string OTHER_CONDITION_KEY = "ui_product_not_the_same_condition";

    /// <summary>The highest price a shelf takes; a larger or unreadable price is refused.</summary>
    internal const float MAX_PRODUCT_PRICE = 1_000_000f;

    internal PartCondition _currentItemCondition;
    private int _shelfId;
    private int _currentItemOnShelfId = -1;
    private float _currentProductPrice;
    internal StorageTypeData[] _storageTypes = [];
    internal PriceLabel? _priceLabel;
    private FurnitureType _furnitureType;
    internal List<InteractionActionSO> _interactionActions = new();
    private Outline? _outline;

    private RoutineHandle? _emptinessCheck;

    public PartCondition GetCurrentItemCondition() => _currentItemCondition;

    public FurnitureType GetFurnitureType() => _furnitureType;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
        _priceLabel?.GameObject.SetActive(_currentItemOnShelfId != -1);
    }

    public void InitializeShelf(FurnitureType furnitureType, int shelfId)
    {
        _furnitureType = furnitureType;
        _shelfId = shelfId;
    }

    public int GetProductOnShelfId() => _currentItemOnShelfId;

    public int GetShelfId() => _shelfId;

    public float GetCurrentProductPrice() => _currentProductPrice;

    /// <summary>
    /// The price of every product on the shelf from now on (products take it when they are handed out),
    /// shown on the label. False, with a warning and no change, for a price that is negative, not a number
    /// or above <see cref="MAX_PRODUCT_PRICE"/>.
    /// </summary>
    public bool SetProductPrice(float newProductPrice)
    {
        if (!IsValidPrice(newProductPrice))
        {
            Log.Warning($"[{nameof(ProductShelf)}]: refused the price {newProductPrice} for shelf {_shelfId}: a price runs from 0 to {MAX_PRODUCT_PRICE}.");
            return false;
        }
        _currentProductPrice = newProductPrice;
        _priceLabel?.UpdatePriceLabel(newProductPrice);
        return true;
    }

    internal static bool IsValidPrice(float price) => float.IsFinite(price) && price >= 0f && price <= MAX_PRODUCT_PRICE;

    /// <summary>
    /// The first product in place order of the set in use (skipping picked ones when asked), priced at the
    /// shelf's price now; the shelf looks 1 s later whether it still holds any.
    /// </summary>
    public ShopPartObject? GetPartObjectFromShelf(bool ignoreTargetedObjects)
    {
        var part = FindPart(ignoreTargetedObjects);
        if (part is null) return null;
        part.SetPartPrice(_currentProductPrice);
        StopRoutine(_emptinessCheck);
        _emptinessCheck = StartRoutine(CheckEmptinessLater());
        return part;
    }

    /// <summary>Whether a product nobody picked is on the shelf; unlike a hand-out it neither prices it nor starts the emptiness check.</summary>
    internal bool HasFreeProduct() => FindPart(true) is not null;

    /// <summary>The products of the set in use, in place order; empty when none is in use.</summary>
    public List<ShopPartObject> GetPartObjectsFromShelf()
    {
        var parts = new List<ShopPartObject>();
        if (!TryGetUsedStorageTypeData(out var set)) return parts;
        foreach (var place in set.StoragePlacesTransforms)
        {
            if (place is not null && place.ChildCount > 0 && place.GetChild(0).GameObject.GetComponent<ShopPartObject>() is { } part) parts.Add(part);
        }
        return parts;
    }

    public bool TryGetUsedStorageTypeData(out StorageTypeData storageTypeData)
    {
        storageTypeData = Array.Find(_storageTypes, s => s.IsInUse())!;
        return storageTypeData is not null;
    }

    public bool TryGetStorageTypeDataUsingShelfStorageType(out StorageTypeData storageTypeData, ShelfStorageType storageType)
    {
        storageTypeData = Array.Find(_storageTypes, s => s.StorageType == storageType)!;
        return storageTypeData is not null;
    }

    /// <summary>Puts a product from a box on the shelf, or refuses it with a popup that says why (see the type's comment).</summary>
    public void PutItemOnShelf(ShopPartObject partToPut) => TryPutItemOnShelf(partToPut);

    /// <summary>Moves a product into <paramref name="moveTargetTransform"/> (a box slot) at box size; the shelf then looks at once whether it is empty.</summary>
    public void RemoveItemFromShelf(Transform moveTargetTransform)
    {
        var part = GetPartObjectFromShelf(false);
        if (part is null) return;
        StopRoutine(_emptinessCheck);
        _emptinessCheck = null;
        HandlePartMoveAnimation(part, moveTargetTransform, part.GetPartData().GetPartShopLowerScale(), Vector3.Zero, Vector3.Zero);
        CheckEmptiness();
    }

    /// <summary>The box the player carries, when the carried object is one.</summary>
    public bool TryGetPlayerCardbox(out CardboardBox cardbox)
    {
        cardbox = null!;
        if (PlayerManager.Instance is not { } player || !player.IsAlive() || player.GetPlayerObject() is not { } body || !body.IsAlive()) return false;
        if (body.GetGrabHandler()?.CurrentGrabbedItem is not { } held) return false;
        var box = held.GrabbableObjectData.ObjectTransform.GameObject.GetComponent<CardboardBox>();
        if (box is null || !box.IsAlive()) return false;
        cardbox = box;
        return true;
    }

    public ShelfSerializationData GetShelfSerializationData() => new()
    {
        ShelfId = _shelfId,
        CurrentPartId = _currentItemOnShelfId,
        CurrentPartCount = GetPartObjectsFromShelf().Count,
        CurrentPartPrice = _currentProductPrice,
        IsPoorCondition = _currentItemCondition == PartCondition.Poor,
    };

    /// <summary>
    /// Re-creates a saved shelf: its products one after the other (the first sets kind, condition and the
    /// opening price), then the saved price. A record for another shelf or an empty one does nothing. Counts
    /// beyond the places of the part's set, part ids the catalogue lacks and prices out of range are left
    /// out and logged; the rest loads.
    /// </summary>
    public async Task LoadShelfData(ShelfSerializationData shelfData)
    {
        if (shelfData.ShelfId != _shelfId || shelfData.CurrentPartId == -1) return;
        if (ResourcesSystem.Instance is not { } resources || !resources._vehiclePartDatas.Exists(d => d._partId == shelfData.CurrentPartId))
        {
            Log.Warning($"[{nameof(ProductShelf)}]: dropped the saved products of shelf {_shelfId}: no part {shelfData.CurrentPartId} in the catalogue.");
            return;
        }
        var data = resources.GetVehiclePartDataById(shelfData.CurrentPartId);
        int places = TryGetStorageTypeDataUsingShelfStorageType(out var set, data.GetShelfStorageType()) ? set.StoragePlacesTransforms.Length : 0;
        int count = Math.Clamp(shelfData.CurrentPartCount, 0, places);
        if (count != shelfData.CurrentPartCount)
        {
            Log.Warning($"[{nameof(ProductShelf)}]: shelf {_shelfId} was saved with {shelfData.CurrentPartCount} products of part {shelfData.CurrentPartId}; {count} fit and are loaded.");
        }
        var condition = shelfData.IsPoorCondition ? PartCondition.Poor : PartCondition.Good;
        for (int i = 0; i < count; i++)
        {
            var instance = await Templates.InstantiateAsync(data.GetPartTemplateReference(true));
            if (!this.IsAlive())
            {
                Templates.Release(instance);
                return;
            }
            var part = instance.GetComponent<ShopPartObject>() ?? instance.AddComponent<ShopPartObject>();
            part.InitializePartObject(shelfData.CurrentPartId, condition);
            if (!TryPutItemOnShelf(part)) Templates.Release(instance);
        }
        if (count == 0) return;
        if (!IsValidPrice(shelfData.CurrentPartPrice))
        {
            Log.Warning($"[{nameof(ProductShelf)}]: dropped the saved price {shelfData.CurrentPartPrice} of shelf {_shelfId}; it keeps the opening price {_currentProductPrice}.");
            return;
        }
        SetProductPrice(shelfData.CurrentPartPrice);
    }

    /// <summary>
    /// Without a held box or with a closed one: Grab only (the first Put and Take go). With an open box:
    /// no Put when the box is empty, no Take when the box is full or the shelf has nothing, and no Grab.
    /// </summary>
    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        if (!TryGetPlayerCardbox(out var box) || !box.IsCardboardOpened())
        {
            RemoveFirst(actions, InteractionActionType.Put);
            RemoveFirst(actions, InteractionActionType.Take);
            return actions.ToArray();
        }
        if (!box.TryGetPartFromCardbox(out _)) RemoveFirst(actions, InteractionActionType.Put);
        if (box.IsCardboardFull() || FindPart(false) is null) RemoveFirst(actions, InteractionActionType.Take);
        RemoveFirst(actions, InteractionActionType.Grab);
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() => true;

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Put:
                if (TryGetPlayerCardbox(out var putBox) && putBox.TryGetPartFromCardbox(out var product) && product is not null) PutItemOnShelf(product);
                break;
            case InteractionActionType.Take:
                if (!TryGetPlayerCardbox(out var takeBox) || takeBox.IsCardboardFull()) return;
                if (takeBox.GetCardboxProductId() != _currentItemOnShelfId || takeBox.GetCardboardProductCondition() != _currentItemCondition) return;
                if (takeBox.GetFreeProductPlace() is { } slot) RemoveItemFromShelf(slot);
                break;
            case InteractionActionType.Grab:
                GetComponentInParent<FurnitureObject>()?.HandlePlacing(true);
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>The put decision; true when the product moved onto the shelf.</summary>
    private bool TryPutItemOnShelf(ShopPartObject partToPut)
    {
        if (!partToPut.IsAlive() || ResourcesSystem.Instance is not { } resources || !resources.IsAlive()) return false;
        var data = partToPut.GetPartData();
        if (data is null) return false;
        if (_furnitureType != data.GetTargetFurniture())
        {
            ShowPopup(string.Format(WRONG_FURNITURE_KEY, data.GetTargetFurniture()), POPUP_SECONDS);
            return false;
        }
        Transform? place;
        if (_currentItemOnShelfId == -1)
        {
            if (!TryGetStorageTypeDataUsingShelfStorageType(out var set, data.GetShelfStorageType()) || !set.TryGetFreePlace(out place)) return false;
            _currentItemOnShelfId = partToPut.GetPartObjectId();
            _currentItemCondition = partToPut.GetPartCondition();
            float price = data.GetPartUnitValue();
            if (_currentItemCondition == PartCondition.Poor) price /= 2f;
            SetProductPrice(price);
            _priceLabel?.GameObject.SetActive(true);
        }
        else if (_currentItemOnShelfId != partToPut.GetPartObjectId())
        {
            ShowPopup(OTHER_KIND_KEY, POPUP_SECONDS);
            return false;
        }
        else if (_currentItemCondition != partToPut.GetPartCondition())
        {
            ShowPopup(OTHER_CONDITION_KEY, POPUP_SECONDS);
            return false;
        }
        else if (!TryGetUsedStorageTypeData(out var used) || !used.TryGetFreePlace(out place))
        {
            ShowPopup(FULL_KEY, FULL_POPUP_SECONDS);
            return false;
        }
        HandlePartMoveAnimation(partToPut, place, data.GetPartOnShelfScale(), data.GetRotationOnShelf(), data.GetPositionOnShelf());
        return true;
    }

    /// <summary>Parents the product to <paramref name="target"/> at once, then over 0.25 s scales it, jumps it to its local position and turns it.</summary>
    internal static void HandlePartMoveAnimation(ShopPartObject part, Transform target, float scale, Vector3 rotation, Vector3 position)
    {
        var partTransform = part.Transform;
        Tweens.Kill(partTransform);
        partTransform.SetParent(target, worldPositionStays: true);
        partTransform.ScaleTo(scale, MOVE_SECONDS);
        partTransform.LocalJumpTo(position, MOVE_JUMP_POWER, 1, MOVE_SECONDS);
        partTransform.LocalRotateTo(rotation, MOVE_SECONDS).OnComplete(() => Tweens.Kill(partTransform));
    }

    private ShopPartObject? FindPart(bool ignoreTargetedObjects)
    {
        if (!TryGetUsedStorageTypeData(out var set)) return null;
        foreach (var place in set.StoragePlacesTransforms)
        {
            if (place is null || place.ChildCount == 0) continue;
            if (place.GetChild(0).GameObject.GetComponent<ShopPartObject>() is not { } part) continue;
            if (ignoreTargetedObjects && part.IsTargetedByNpc) continue;
            return part;
        }
        return null;
    }

    private IEnumerator CheckEmptinessLater()
    {
        yield return new WaitSeconds(EMPTINESS_CHECK_SECONDS);
        _emptinessCheck = null;
        CheckEmptiness();
    }

    /// <summary>No product left: the shelf has no kind any more (condition and price stay until the next first product) and the label hides.</summary>
    private void CheckEmptiness()
    {
        if (FindPart(false) is not null) return;
        _currentItemOnShelfId = -1;
        _priceLabel?.GameObject.SetActive(false);
    }

    private static void ShowPopup(string key, float seconds)
    {
        if (UiManager.Instance is not { } ui || !ui.IsAlive() || ui.GetPopupInfoScreen() is not { } popup) return;
        string text = LocalizationSystem.Instance is { } localization && localization.IsAlive() ? localization.GetLocalizedString(key) : key;
        popup.ShowPopup(text, seconds);
    }

    private static void RemoveFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }
}
