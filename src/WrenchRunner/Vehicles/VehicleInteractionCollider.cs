using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// One parking slot of the warehouse garage (its trigger collider, with a floor marking): remembers
/// the drivable vehicle that stands in it, so the warehouse can unload it. A vehicle counts once its
/// centre is inside the slot; trigger colliders of others are ignored. Calls arrive after the fixed step.
/// </summary>
public sealed class VehicleInteractionCollider : Component, ITriggerHandler
{
    internal Collider? _collider;
    private DriveableVehicle? _currentInteractedVehicle;
    private int _currentInteractionsCount;
    internal MeshRenderer? _colliderMesh;

    internal int CurrentInteractionsCount => _currentInteractionsCount;

    /// <summary>The vehicle standing in the slot, or null.</summary>
    public DriveableVehicle? GetInteractedVehicle() => _currentInteractedVehicle;

    protected override void OnEnabled()
    {
        _currentInteractedVehicle = null;
        _currentInteractionsCount = 0;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        if (AreaOccupants.Find<DriveableVehicle>(other) is not null) _currentInteractionsCount++;
        // Two vehicles (or two colliders of one) inside: none is remembered until one stands clear.
        if (_currentInteractionsCount > 1) _currentInteractedVehicle = null;
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.IsTrigger || _collider is null) return;
        if (AreaOccupants.Find<DriveableVehicle>(other) is { } vehicle && _collider.Bounds.Contains(vehicle.Transform.Position)) _currentInteractedVehicle = vehicle;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger) return;
        if (AreaOccupants.Find<DriveableVehicle>(other) is not { } vehicle) return;
        _currentInteractionsCount = Math.Max(0, _currentInteractionsCount - 1);
        if (ReferenceEquals(vehicle, _currentInteractedVehicle)) _currentInteractedVehicle = null;
    }
}
