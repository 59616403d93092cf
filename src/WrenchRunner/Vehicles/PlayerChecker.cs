using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Reports the player on foot and the player's truck coming into and leaving a parked vehicle's range
/// (a trigger collider on the same object). Stand-in until the area checkers are built with the
/// drivable vehicles: it recognises the truck stand-in. Calls arrive after the fixed step.
/// </summary>
public sealed class PlayerChecker : Component, ITriggerHandler
{
    /// <summary>(isInArea, isTruck); starts with no handler and is raised only when someone listens.</summary>
    public event Action<bool, bool>? e_OnPlayerStateInAreaChanged;

    private TruckVehicle? _truckVehicleInArea;
    private PlayerObject? _playerInArea;
    private Collider? _collider;
    private bool _isEnabled;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
    }

    /// <summary>Switches the checker and its trigger on or off; the vehicle switches it on when its start-up ends.</summary>
    public void HandlePlayerChecker(bool isEnabled)
    {
        _isEnabled = isEnabled;
        if (_collider is not null) _collider.Enabled = isEnabled;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isEnabled) return;
        var body = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (body.GetComponent<TruckVehicle>() is { } truck)
        {
            _truckVehicleInArea = truck;
            e_OnPlayerStateInAreaChanged?.Invoke(true, true);
        }
        else if (body.GetComponent<PlayerObject>() is { } player)
        {
            _playerInArea = player;
            e_OnPlayerStateInAreaChanged?.Invoke(true, false);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_isEnabled) return;
        var body = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (body.GetComponent<TruckVehicle>() is { } truck)
        {
            if (!ReferenceEquals(truck, _truckVehicleInArea)) return;
            _truckVehicleInArea = null;
            e_OnPlayerStateInAreaChanged?.Invoke(false, true);
        }
        else if (body.GetComponent<PlayerObject>() is { } player && ReferenceEquals(player, _playerInArea))
        {
            _playerInArea = null;
            e_OnPlayerStateInAreaChanged?.Invoke(false, false);
        }
    }
}
