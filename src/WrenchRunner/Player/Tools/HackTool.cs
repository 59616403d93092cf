using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// The handheld hacking device: brought up (a move in 0.15 s, then a turn in 0.15 s) for Hack and
/// put away (a turn back in 0.1 s, then a move back in 0.1 s, then hidden). It stays up until it is
/// put away: the game on its screen ends its play, not the action button.
/// </summary>
public sealed class HackTool : HandTool
{
    internal const float SHOW_STEP_SECONDS = 0.15f;
    internal const float PUT_AWAY_STEP_SECONDS = 0.1f;

    internal Vector3 _targetHackToolPos;
    internal Vector3 _targetHackToolRot;
    internal Vector3 _baseHackToolPos;
    internal Quaternion _baseHackToolRot = Quaternion.Identity;

    internal override bool EndsItself => true;

    private protected override Vector3 TargetPosition => _targetHackToolPos;

    private protected override Vector3 TargetEulerRotation => _targetHackToolRot;

    private protected override Vector3 BasePosition
    {
        get => _baseHackToolPos;
        set => _baseHackToolPos = value;
    }

    private protected override Quaternion BaseRotation
    {
        get => _baseHackToolRot;
        set => _baseHackToolRot = value;
    }

    public override InteractionActionType GetToolActionType() => InteractionActionType.Hack;

    private protected override void Play() =>
        MoveToTarget(SHOW_STEP_SECONDS).OnComplete(() => RotateToTarget(SHOW_STEP_SECONDS).SetEase(Ease.Linear));

    public override void StopToolAnimation()
    {
        var transform = Transform;
        Tweens.Kill(transform);
        transform.LocalRotateTo(MathUtil.ToEulerDegrees(_baseHackToolRot), PUT_AWAY_STEP_SECONDS).OnComplete(() =>
            transform.LocalMoveTo(_baseHackToolPos, PUT_AWAY_STEP_SECONDS).OnComplete(() =>
            {
                Tweens.Kill(transform);
                GameObject.SetActive(false);
            }));
    }
}
