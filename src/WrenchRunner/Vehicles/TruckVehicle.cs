using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Stand-in for the player's truck (driving, parts boxes and the saving of its load come with the
/// drivable-vehicle issue): it holds the load of stolen parts and registers itself as the player's
/// truck when the scene starts. Game thread only.
/// </summary>
public sealed class TruckVehicle : Component
{
    internal const float LOAD_JUMP_POWER = 2f;
    internal const float LOAD_JUMP_SECONDS = 0.35f;
    internal const float LOAD_ROTATE_SECONDS = 0.15f;
    internal const float LOAD_ROTATE_DELAY = 0.2f;
    internal const float LOAD_STACK_STEP = 0.02f;

    /// <summary>Where loaded parts sit: they land on its local x-y disc of <see cref="_partsContainerRadius"/> metres.</summary>
    internal Transform? _truckPartsContainerTransform;
    internal float _partsContainerRadius = 0.5f;

    private readonly List<VehiclePartObject> _partsInContainer = new();

    /// <summary>The loaded parts in loading order (read only for callers).</summary>
    public IReadOnlyList<VehiclePartObject> PartsInContainer => _partsInContainer;

    protected override void OnStart() => VehicleManager.Instance?.RegisterPlayerTruckVehicle(this);

    internal float _timeToUnload;

    /// <summary>The loaded parts that are not task parts, in loading order (a new list).</summary>
    public List<VehiclePartObject> GetPartsContainerParts() => _partsInContainer.FindAll(p => p.IsAlive() && !p.IsPartToStealFromTask());

    /// <summary>Empties the load; unless <paramref name="withoutDestroyingParts"/> the parts' objects are destroyed. With <paramref name="clearOnlyTaskParts"/> only task parts leave.</summary>
    public void ClearPartsContainer(bool withoutDestroyingParts = false, bool clearOnlyTaskParts = false)
    {
        var leaving = clearOnlyTaskParts ? _partsInContainer.FindAll(p => p.IsAlive() && p.IsPartToStealFromTask()) : new List<VehiclePartObject>(_partsInContainer);
        if (!withoutDestroyingParts)
        {
            foreach (var part in leaving)
            {
                if (part.IsAlive()) Destroy(part.GameObject);
            }
        }
        if (clearOnlyTaskParts) _partsInContainer.RemoveAll(leaving.Contains);
        else _partsInContainer.Clear();
    }

    /// <summary>The warehouse crate sets the seconds its unloading takes.</summary>
    public void SetTimeToUnload(float timeToUnload) => _timeToUnload = timeToUnload;

    /// <summary>Switches the part's collider off and makes it fly into the load: a hop to a random spot, then its load rotation.</summary>
    public void MovePartToContainer(VehiclePartObject partToMove)
    {
        if (_partsInContainer.Contains(partToMove)) return;
        if (partToMove.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        var container = _truckPartsContainerTransform ?? Transform;
        var partTransform = partToMove.Transform;
        partTransform.SetParent(container, worldPositionStays: true);
        var u = GameRandom.InsideUnitCircle;
        var spot = new Vector3(u.X * _partsContainerRadius, u.Y * _partsContainerRadius + _partsInContainer.Count * LOAD_STACK_STEP, 0f);
        partTransform.LocalJumpTo(spot, LOAD_JUMP_POWER, 1, LOAD_JUMP_SECONDS).SetEase(Ease.Linear);
        partTransform.LocalRotateTo(partToMove.GetPartRotationAfterDismantle(), LOAD_ROTATE_SECONDS).SetEase(Ease.Linear)
            .SetDelay(LOAD_ROTATE_DELAY).OnComplete(() => Tweens.Kill(partTransform));
        _partsInContainer.Add(partToMove);
    }

    /// <summary>Takes <paramref name="parts"/> out of the load and destroys their objects; parts not loaded are left alone.</summary>
    public void RemovePartsFromContainer(IReadOnlyCollection<VehiclePartObject> parts)
    {
        foreach (var part in parts)
        {
            if (!_partsInContainer.Remove(part)) continue;
            if (part.IsAlive()) Destroy(part.GameObject);
        }
    }
}
