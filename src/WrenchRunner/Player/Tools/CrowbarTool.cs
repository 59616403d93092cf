using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// The crowbar strikes once per press: to the target pose in 0.1 s, back to the base pose in 0.1 s,
/// then its own (snap) stop hides it. Plays for Destroy.
/// </summary>
public sealed class CrowbarTool : HandTool
{
    internal const float STRIKE_HALF_SECONDS = 0.1f;

    internal Vector3 _targetCrowbarPos;
    internal Vector3 _targetCrowbarRot;
    internal Vector3 _baseCrowbarPos;
    internal Quaternion _baseCrowbarRot = Quaternion.Identity;

    internal override bool EndsItself => true;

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

    public override InteractionActionType GetToolActionType() => InteractionActionType.Destroy;

    private protected override void Play()
    {
        var transform = Transform;
        MoveToTarget(STRIKE_HALF_SECONDS);
        RotateToTarget(STRIKE_HALF_SECONDS).OnComplete(() =>
        {
            transform.LocalMoveTo(_baseCrowbarPos, STRIKE_HALF_SECONDS);
            transform.LocalRotateTo(_baseCrowbarRot, STRIKE_HALF_SECONDS).OnComplete(StopToolAnimation);
        });
    }

    public override void StopToolAnimation() => SnapStop();
}
