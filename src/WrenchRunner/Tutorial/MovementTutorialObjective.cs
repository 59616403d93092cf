using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;

using WrenchRunner.Vehicles;

namespace WrenchRunner.Tutorial;

/// <summary>Done once the player has moved 1 m from where the objective started (in any direction), or, as a rotation objective, once the body has turned at all.</summary>
public sealed class MovementTutorialObjective : BaseTutorialObjective
{
    internal const float MIN_MOVE_DISTANCE = 1f;

    /// <summary>A turn smaller than this (squared degrees over the three angles) is not a turn.</summary>
    internal const float MIN_ROTATION_DIFFERENCE_SQUARED = 1e-10f;

    internal bool _isRotationTutorial;
    internal Vector3 _playerTargetVectorValue;

    /// <summary>Counts only steps on foot: while the player drives, the start point moves with the vehicle (a "get out" step).</summary>
    internal bool _onFootOnly;

    public override void StartObjective()
    {
        _playerTargetVectorValue = _isRotationTutorial ? BodyEuler() : PlayerPosition();
        base.StartObjective();
    }

    public override bool IsObjectiveDone()
    {
        if (_isRotationTutorial) return Vector3.DistanceSquared(BodyEuler(), _playerTargetVectorValue) >= MIN_ROTATION_DIFFERENCE_SQUARED;
        if (_onFootOnly && VehicleManager.Instance.IsAlive() && VehicleManager.Instance.CurrentVehicle is not null)
        {
            _playerTargetVectorValue = PlayerPosition();
            return false;
        }
        return Vector3.Distance(PlayerPosition(), _playerTargetVectorValue) >= MIN_MOVE_DISTANCE;
    }

    public override string GetObjectiveDescription() => LocalizedDescription();

    private static Vector3 PlayerPosition() => PlayerManager.Instance.IsAlive() ? PlayerManager.Instance.GetPlayerPosition() : Vector3.Zero;

    private static Vector3 BodyEuler() =>
        PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive() ? body.Transform.EulerAngles : Vector3.Zero;
}
