using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tasks;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done once the player owns <see cref="_partsToStealCount"/> parts (of one class when
/// <see cref="_isPartOfSpecialType"/>): the warehouse storage's stacks (a stack counts once) plus the parts in
/// the truck's load. It can spawn the tutorial's vehicle for the theft, outline its parts of that class and
/// point the task arrow at it. Its text shows the count, as " n/m".
/// </summary>
public sealed class StealPartsTutorialObjective : BaseTutorialObjective
{
    internal int _partsToStealCount = 1;
    internal bool _isPartOfSpecialType;
    internal VehiclePartClassType _partType;
    internal bool _spawnCustomVehicle;
    internal Transform? _vehicleSpawnpoint;
    internal List<Outline> _partOutlines = new();
    internal int _currentPartsCount;

    public override void StartObjective() => StartWithVehicle().Forget("tutorial theft vehicle");

    public override bool IsObjectiveDone() => GetPlayerPartsCount() >= _partsToStealCount;

    public override void HandleObjectiveEnd()
    {
        TaskArrow()?.HandleArrow(false);
        foreach (var outline in _partOutlines)
        {
            if (outline.IsAlive()) Destroy(outline);
        }
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() =>
        LocalizedDescription() + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0}/{1}", _currentPartsCount, _partsToStealCount);

    /// <summary>Stored stacks plus loaded parts, refreshing the text when the total changed.</summary>
    internal int GetPlayerPartsCount()
    {
        int total = 0;
        if (UnloadPartsFromTruckObjective.TryGetWarehouse(out var warehouse))
        {
            foreach (var stack in warehouse.GetWarehouseStorage().GetPartsFromStorage())
            {
                if (!_isPartOfSpecialType || stack.GetPartDataSO().GetPartClassType() == _partType) total++;
            }
        }
        if (VehicleManager.Instance.IsAlive() && VehicleManager.Instance.PlayerTruckVehicle is { } truck && truck.IsAlive())
        {
            foreach (var part in truck.GetPartsContainerParts())
            {
                if (!_isPartOfSpecialType || part.GetPartData()?.GetPartClassType() == _partType) total++;
            }
        }
        if (total != _currentPartsCount)
        {
            _currentPartsCount = total;
            HandleObjectiveUpdate();
        }
        return total;
    }

    private async Task StartWithVehicle()
    {
        _currentPartsCount = GetPlayerPartsCount();
        if (_spawnCustomVehicle && !IsObjectiveDone() && _vehicleSpawnpoint is { } point && point.GameObject.IsAlive() && VehicleManager.Instance.IsAlive())
        {
            if (TaskArrow() is { } arrow) TaskTutorialSupport.ShowTaskArrow(arrow, point.Position);
            var vehicle = await VehicleManager.Instance.SpawnVehicle(VehicleManager.TUTORIAL_VEHICLE_ID, point.Position, point.Rotation, false, true);
            // The spawn takes frames: an objective ended meanwhile marks nothing and does not start again.
            if (!this.IsAlive() || !IsCurrent()) return;
            if (vehicle.IsAlive())
            {
                foreach (var part in vehicle!.GetAllPartsOfType(_partType)) _partOutlines.Add(part.GameObject.AddComponent<Outline>());
            }
        }
        base.StartObjective();
    }

    private bool IsCurrent() => Manager() is not { } manager || ReferenceEquals(manager.CurrentTutorialObjective, this);

    /// <summary>The task manager's arrow of this world, if there is one.</summary>
    private TaskArrowPointer? TaskArrow() =>
        TasksManager.Instance is { } tasks && tasks.IsAlive() && ReferenceEquals(tasks.World, World) && tasks.GetTaskArrowPointer() is { } arrow && arrow.IsAlive() ? arrow : null;
}
