/*
 * Brings the suction lifter to its target position first and only then rocks it, until a stop puts
 * it back and hides it at once.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>The suction lifter presses on the glass, then rocks to pull it free. Plays for Steal_SuctionCup; a snap stop.</summary>
public sealed class SuctionCupTool : HandTool
{
    internal Vector3 _targetSuctionCupPos;
    internal Vector3 _targetSuctionCupRot;
    internal Vector3 _baseSuctionCupPos;
    internal Quaternion _baseSuctionCupRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetSuctionCupPos;

    private protected override Vector3 TargetEulerRotation => _targetSuctionCupRot;

    private protected override Vector3 BasePosition
    {
        get => _baseSuctionCupPos;
        set => _baseSuctionCupPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseSuctionCupRot;
        set => _baseSuctionCupRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Steal_SuctionCup;

    private protected override void Play()
    {
        // The rocking is created when the move completes, so the lifter holds its rotation for the
        // first 0.1 s. A 0.6 s one-shot leaves about 0.5 s for rocking, less than one full 0.6 s
        // swing there and back.
        MoveToTarget(0.1f).OnComplete(() => RotateToTarget(0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>
    /// No return movement plays: the base pose is restored and the object hidden before this call
    /// returns.
    /// </summary>
    public override void StopToolAnimation() => SnapStop();
}
