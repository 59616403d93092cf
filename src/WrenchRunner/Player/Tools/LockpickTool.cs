/*
 * Animates the lock pick through HandTool: playing shows it and starts a slide together with an
 * endless jiggle, and a stop eases it back to the recorded base pose and hides it.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>The lock pick jiggles in the lock. Plays for Lockpick; a smooth stop.</summary>
public sealed class LockpickTool : HandTool
{
    internal Vector3 _targetLockpickPos;
    internal Vector3 _targetLockpickRot;
    internal Vector3 _baseLockpickPos;
    internal Quaternion _baseLockpickRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetLockpickPos;

    private protected override Vector3 TargetEulerRotation => _targetLockpickRot;

    private protected override Vector3 BasePosition
    {
        get => _baseLockpickPos;
        set => _baseLockpickPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseLockpickRot;
        set => _baseLockpickRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Lockpick;

    private protected override void Play()
    {
        MoveToTarget(0.25f);
        // Yoyo plays every second loop backwards, so a full jiggle takes 0.2 s, about three in the
        // handler's 0.6 s one-shot. It overlaps the 0.25 s slide and has no end of its own.
        RotateToTarget(0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public override void StopToolAnimation() => SmoothStop();
}
