using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>A vehicle the player can drive; <see cref="GetExitTransform"/> is where the player stands after leaving it.</summary>
public sealed class DriveableVehicle : Component
{
    internal Transform? _exitTransform;

    /// <summary>The exit point; the vehicle's own transform when the scene sets none.</summary>
    public Transform GetExitTransform() => _exitTransform ?? Transform;
}
