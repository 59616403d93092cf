using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Marks a named area of the world (its trigger collider, always on) and announces the player
/// entering and leaving it, on foot or in the vehicle they drive; a vehicle nobody drives is not the
/// player. Calls arrive after the fixed step.
/// </summary>
public sealed class PlayerInAreaChecker : Component, ITriggerHandler
{
    /// <summary>(areaType, isInside), raised by every area of the world.</summary>
    public static event Action<WorldAreaType, bool> e_OnPlayerInAreaStateChanged = delegate { };

    internal WorldAreaType _areaType;

    private readonly AreaOccupants _occupants = new();

    public void OnTriggerEnter(Collider other)
    {
        if (Occupant(other) is { } occupant && _occupants.Enter(occupant, other)) e_OnPlayerInAreaStateChanged(_areaType, true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (Occupant(other) is { } occupant && _occupants.Exit(occupant, other)) e_OnPlayerInAreaStateChanged(_areaType, false);
    }

    protected override void OnDisabled() => _occupants.Clear();

    /// <summary>The player's body, or the vehicle the player drives, that <paramref name="collider"/> belongs to.</summary>
    private static Component? Occupant(Collider collider)
    {
        if (AreaOccupants.Find<PlayerObject>(collider) is { } player) return player;
        var vehicle = AreaOccupants.Find<DriveableVehicle>(collider);
        return vehicle is not null && VehicleManager.Instance.IsAlive() && ReferenceEquals(vehicle, VehicleManager.Instance.CurrentVehicle) ? vehicle : null;
    }
}
