using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// What the hand tools share: each animates its own local pose between the base pose (recorded from
/// its transform when created, hidden there) and its target pose, and hides itself when stopped.
/// A tool reads and writes its pose through the four fields named after it. Game thread; tweens run
/// at frame step 8.
/// </summary>
public abstract class HandTool : Component, ITool
{
    /// <summary>Seconds a smooth stop takes to bring the tool back to its base pose.</summary>
    internal const float SMOOTH_STOP_SECONDS = 0.1f;

    /// <summary>True for a tool that ends its own play (the crowbar's single strike, the hacking device's game).</summary>
    internal virtual bool EndsItself => false;

    private protected abstract Vector3 TargetPosition { get; }

    private protected abstract Vector3 TargetEulerRotation { get; }

    private protected abstract Vector3 BasePosition { get; set; }

    private protected abstract Quaternion BaseRotation { get; set; }

    public abstract InteractionActionType GetToolActionType();

    /// <summary>Records the base pose and hides the tool.</summary>
    protected override void OnCreate()
    {
        BasePosition = Transform.LocalPosition;
        BaseRotation = Transform.LocalRotation;
        GameObject.SetActive(false);
    }

    public void PlayToolAnimation()
    {
        Tweens.Kill(Transform);
        GameObject.SetActive(true);
        Play();
    }

    public abstract void StopToolAnimation();

    /// <summary>The tool's own movement; the tool is shown and its tweens are stopped when this runs.</summary>
    private protected abstract void Play();

    private protected Tween MoveToTarget(float seconds) => Transform.LocalMoveTo(TargetPosition, seconds);

    private protected Tween RotateToTarget(float seconds) => Transform.LocalRotateTo(TargetEulerRotation, seconds);

    /// <summary>
    /// Turns from the current rotation toward the target by the short way on each axis; with
    /// incremental loops every loop adds the same turn again, so the tool keeps spinning.
    /// </summary>
    private protected Tween TurnTowardTarget(float seconds)
    {
        var transform = Transform;
        var target = TargetEulerRotation;
        var from = Vector3.Zero;
        var turn = Vector3.Zero;
        return Tweens.Custom(seconds, () =>
        {
            from = transform.LocalEulerAngles;
            turn = new Vector3(MathUtil.DeltaAngle(from.X, target.X), MathUtil.DeltaAngle(from.Y, target.Y), MathUtil.DeltaAngle(from.Z, target.Z));
        }, p => transform.LocalRotation = MathUtil.FromEulerDegrees(from + turn * p)).SetTarget(transform);
    }

    /// <summary>Stops the tweens, slides back to the base pose in <see cref="SMOOTH_STOP_SECONDS"/>, then hides.</summary>
    private protected void SmoothStop()
    {
        var transform = Transform;
        Tweens.Kill(transform);
        transform.LocalMoveTo(BasePosition, SMOOTH_STOP_SECONDS);
        transform.LocalRotateTo(MathUtil.ToEulerDegrees(BaseRotation), SMOOTH_STOP_SECONDS).OnComplete(() =>
        {
            Tweens.Kill(transform);
            GameObject.SetActive(false);
        });
    }

    /// <summary>Stops the tweens, puts the base pose back at once and hides.</summary>
    private protected void SnapStop()
    {
        Tweens.Kill(Transform);
        Transform.LocalPosition = BasePosition;
        Transform.LocalRotation = BaseRotation;
        GameObject.SetActive(false);
    }
}
