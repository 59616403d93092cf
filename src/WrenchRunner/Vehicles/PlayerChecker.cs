using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Reports the player on foot and the player's truck coming into and leaving a parked vehicle's range
/// (the trigger collider on the same object). Other drivable vehicles are ignored. The player driving
/// the truck is not reported on foot: the body is switched off inside the vehicle. Off (collider
/// included) until the vehicle switches it on. Calls arrive after the fixed step.
/// </summary>
public sealed class PlayerChecker : Component, ITriggerHandler
{
    /// <summary>(isInArea, isTruck); starts with no handler and is raised only when someone listens.</summary>
    public event Action<bool, bool>? e_OnPlayerStateInAreaChanged;

    private TruckVehicle? _truckVehicleInArea;
    private PlayerObject? _playerInArea;
    private Collider? _collider;
    private bool _isEnabled;

    private readonly AreaOccupants _occupants = new();

    internal TruckVehicle? TruckVehicleInArea => _truckVehicleInArea;

    internal PlayerObject? PlayerInArea => _playerInArea;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
    }

    /// <summary>
    /// Switches the checker and its trigger on or off; the vehicle switches it on when its start-up
    /// ends. Switching off forgets who was inside without reporting: switching on again reports
    /// whoever is inside then.
    /// </summary>
    public void HandlePlayerChecker(bool isEnabled)
    {
        _isEnabled = isEnabled;
        if (_collider is not null) _collider.Enabled = isEnabled;
        if (isEnabled) return;
        _occupants.Clear();
        _truckVehicleInArea = null;
        _playerInArea = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isEnabled) return;
        var truck = AreaOccupants.Find<TruckVehicle>(other);
        if (truck is not null || AreaOccupants.Find<DriveableVehicle>(other) is not null)
        {
            if (truck is null) return;
            if (!ReferenceEquals(truck, _truckVehicleInArea) && _truckVehicleInArea is not null) _occupants.Forget(_truckVehicleInArea);
            if (!_occupants.Enter(truck, other)) return;
            _truckVehicleInArea = truck;
            e_OnPlayerStateInAreaChanged?.Invoke(true, true);
        }
        else if (AreaOccupants.Find<PlayerObject>(other) is { } player)
        {
            if (!ReferenceEquals(player, _playerInArea) && _playerInArea is not null) _occupants.Forget(_playerInArea);
            if (!_occupants.Enter(player, other)) return;
            _playerInArea = player;
            e_OnPlayerStateInAreaChanged?.Invoke(true, false);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_isEnabled) return;
        var truck = AreaOccupants.Find<TruckVehicle>(other);
        if (truck is not null || AreaOccupants.Find<DriveableVehicle>(other) is not null)
        {
            if (truck is null || !ReferenceEquals(truck, _truckVehicleInArea) || !_occupants.Exit(truck, other)) return;
            _truckVehicleInArea = null;
            e_OnPlayerStateInAreaChanged?.Invoke(false, true);
        }
        else if (AreaOccupants.Find<PlayerObject>(other) is { } player)
        {
            if (!ReferenceEquals(player, _playerInArea) || !_occupants.Exit(player, other)) return;
            _playerInArea = null;
            e_OnPlayerStateInAreaChanged?.Invoke(false, false);
        }
    }
}
