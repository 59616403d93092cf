/*
 * Slides the wheel wrench to its target position while spinning it in one direction, until a stop
 * kills the spin and eases the tool home.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>The wheel (cross) wrench spins the wheel nuts off, on and on. Plays for Steal_WheelWrench; a smooth stop.</summary>
public sealed class WheelWrench : HandTool
{
    internal Vector3 _targetWheelWrenchPos;
    internal Vector3 _targetWheelWrenchRot;
    internal Vector3 _baseWheelWrenchPos;
    /// <summary>
    /// HandTool.OnCreate overwrites this with the transform's own rotation, and the smooth stop
    /// turns back to it; identity holds only until then.
    /// </summary>
    internal Quaternion _baseWheelWrenchRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetWheelWrenchPos;

    private protected override Vector3 TargetEulerRotation => _targetWheelWrenchRot;

    private protected override Vector3 BasePosition
    {
        get => _baseWheelWrenchPos;
        set => _baseWheelWrenchPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseWheelWrenchRot;
        set => _baseWheelWrenchRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Steal_WheelWrench;

    private protected override void Play()
    {
        MoveToTarget(0.25f);
        // Incremental loops carry on from where the last one ended, where Yoyo would turn the
        // wrench back. The linear ease keeps the speed even across the joins between loops.
        TurnTowardTarget(0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public override void StopToolAnimation() => SmoothStop();
}
