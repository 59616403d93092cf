using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done while the player holds a cardboard box: a wheels cupboard's box, or a box of vehicle parts (of one class
/// when <see cref="_isSpecificItem"/>). Half a second after it starts it outlines such a box and points the 3D
/// arrow at it, when one lies in the world and the objective still runs.
/// </summary>
public sealed class PickupCardboxTutorialObjective : BaseTutorialObjective
{
    internal const int MARK_DELAY_MILLISECONDS = 500;
    internal const float FURNITURE_ARROW_HEIGHT = 2f;
    internal const float PART_ARROW_HEIGHT = 0.6f;
    internal const float ARROW_BOB = 0.2f;

    internal bool _isFurnitureCardbox;
    internal bool _isSpecificItem;
    internal VehiclePartClassType _specificItemType;
    internal Outline? _cardboxOutline;

    public override void StartObjective()
    {
        base.StartObjective();
        MarkCardbox().Forget("tutorial box mark");
    }

    public override bool IsObjectiveDone()
    {
        if (!PlayerManager.Instance.IsAlive() || PlayerManager.Instance.GetPlayerObject() is not { } body || !body.IsAlive()) return false;
        if (body.GetGrabHandler()?.CurrentGrabbedItem is not Component held || !held.IsAlive()) return false;
        if (held.GameObject.GetComponent<CardboardBox>() is not { } box) return false;
        var catalogue = ResourcesSystem.Instance;
        if (_isFurnitureCardbox)
        {
            return box is FurnitureCardboardBox && catalogue.GetFurnitureDataById(box.GetCardboxProductId()).GetFurnitureType() == FurnitureType.WheelsCupboard;
        }
        if (box is FurnitureCardboardBox || !IsVehiclePartId(box.GetCardboxProductId())) return false;
        return !_isSpecificItem || catalogue.GetVehiclePartDataById(box.GetCardboxProductId()).GetPartClassType() == _specificItemType;
    }

    public override void HandleObjectiveEnd()
    {
        if (_cardboxOutline.IsAlive()) Destroy(_cardboxOutline);
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() => LocalizedDescription();

    private async Task MarkCardbox()
    {
        await GameTask.Delay(MARK_DELAY_MILLISECONDS);
        // A box found after the objective ended would be marked for good.
        if (!this.IsAlive() || !_isObjectiveActive || !CardboxManager.Instance.IsAlive()) return;
        var box = _isFurnitureCardbox
            ? CardboxManager.Instance.GetCardboxWithFurnitureOfType(FurnitureType.WheelsCupboard)
            : CardboxManager.Instance.GetCardboxWithProductOfType(VehiclePartClassType.ShopItem);
        if (!box.IsAlive()) return;
        _cardboxOutline = box!.GameObject.AddComponent<Outline>();
        float h = _isFurnitureCardbox ? FURNITURE_ARROW_HEIGHT : PART_ARROW_HEIGHT;
        var p = box.Transform.Position;
        if (Manager()?.GetTutorial3dArrow() is { } arrow && arrow.IsAlive())
        {
            arrow.EnableTutorialArrow(p + new Vector3(0f, h, 0f), p + new Vector3(0f, h - ARROW_BOB, 0f), _arrowTargetRot, Vector3.One);
        }
    }

    private static bool IsVehiclePartId(int id) => ResourcesSystem.Instance.GetVehiclePartDatas().Exists(d => d.GetPartId() == id);
}
