using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A roller door that rolls up when the player or a drivable vehicle comes into its trigger and down when it
/// leaves: the leaf's height scale runs between 1 (closed) and 0.1 (open), a full travel in 1 s and a part of
/// it in that part of a second. Only a collider on the object that carries the player or vehicle component
/// counts. Game thread only.
/// </summary>
public sealed class GarageDoors : Component, ITriggerHandler
{
    internal const float OPEN_HEIGHT_SCALE = 0.1f;
    internal const float CLOSED_HEIGHT_SCALE = 1f;

    /// <summary>The door leaf, scaled on its height axis; tuning value.</summary>
    internal Transform? _doorsTransform;
    private bool _areDoorsClosed = true;

    public bool AreDoorsClosed => _areDoorsClosed;

    public void OnTriggerEnter(Collider other)
    {
        if (_areDoorsClosed && Opens(other)) HandleDoors(true);
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_areDoorsClosed && Opens(other)) HandleDoors(false);
    }

    /// <summary>Rolls the leaf up or down from where it is now; the state flips at once.</summary>
    public void HandleDoors(bool openDoors)
    {
        if (_doorsTransform is { } leaf)
        {
            float target = openDoors ? OPEN_HEIGHT_SCALE : CLOSED_HEIGHT_SCALE;
            float duration = Utils.NormalizeValue(leaf.LocalScale.Y, openDoors ? CLOSED_HEIGHT_SCALE : OPEN_HEIGHT_SCALE, openDoors ? OPEN_HEIGHT_SCALE : CLOSED_HEIGHT_SCALE);
            Tweens.Kill(leaf);
            leaf.ScaleYTo(target, duration).SetEase(Ease.Linear);
        }
        _areDoorsClosed = !openDoors;
    }

    private static bool Opens(Collider other) =>
        other.GetComponent<PlayerObject>() is not null || other.GetComponent<DriveableVehicle>() is not null;
}
