/*
 * Rocks the pry bar between its starting rotation and the target until it is stopped, unlike
 * CrowbarTool, whose single strike ends itself.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>The pry bar levers back and forth. Plays for Steal_SecondCrowbar; a smooth stop.</summary>
public sealed class SecondCrowbarTool : HandTool
{
    internal Vector3 _targetCrowbarPos;
    internal Vector3 _targetCrowbarRot;
    internal Vector3 _baseCrowbarPos;
    internal Quaternion _baseCrowbarRot = Quaternion.Identity;

    private protected override Vector3 TargetPosition => _targetCrowbarPos;

    private protected override Vector3 TargetEulerRotation => _targetCrowbarRot;

    private protected override Vector3 BasePosition
    {
        get => _baseCrowbarPos;
        set => _baseCrowbarPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseCrowbarRot;
        set => _baseCrowbarRot = value;
    }

    /// <summary>
    /// PlayerToolHandler plays the first tool whose type equals the performed action, so two tools
    /// in one container must not share a value.
    /// </summary>
    public override InteractionActionType GetToolActionType() => InteractionActionType.Steal_SecondCrowbar;

    private protected override void Play()
    {
        MoveToTarget(0.25f);
        // The first swing lasts as long as the slide, so the bar reaches its target position and
        // rotation together; after that only the rotation changes, 0.5 s per full lever.
        RotateToTarget(0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public override void StopToolAnimation() => SmoothStop();
}
