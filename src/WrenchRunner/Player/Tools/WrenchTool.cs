/*
 * Swings the wrench between its starting rotation and the target while it slides into place,
 * repeating until PlayerToolHandler stops it.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>Steal action: the wrench turns the bolt back and forth. Plays for Steal; a smooth stop.</summary>
public sealed class WrenchTool : HandTool
{
    internal Vector3 _targetWrenchPos;
    /// <summary>
    /// Euler degrees in the parent's space, read again at each Play, so a changed value takes
    /// effect from the next play.
    /// </summary>
    internal Vector3 _targetWrenchRot;
    internal Vector3 _baseWrenchPos;
    internal Quaternion _baseWrenchRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetWrenchPos;

    private protected override Vector3 TargetEulerRotation => _targetWrenchRot;

    private protected override Vector3 BasePosition
    {
        get => _baseWrenchPos;
        set => _baseWrenchPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseWrenchRot;
        set => _baseWrenchRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Steal;

    private protected override void Play()
    {
        MoveToTarget(0.25f);
        RotateToTarget(0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The swing loops without end, so the smooth stop kills it before starting the 0.1 s return;
    /// the wrench stays visible until that return completes.
    /// </summary>
    public override void StopToolAnimation() => SmoothStop();
}
