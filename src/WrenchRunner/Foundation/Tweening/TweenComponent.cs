using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The tuning values and the enable/disable behaviour shared by the tween components: enabling starts
/// the tween when <see cref="PlayOnEnable"/> is set, disabling stops it.
/// </summary>
public abstract class TweenComponent : Component, ITween
{
    public float TweenDuration { get; internal set; } = 1f;

    public bool PlayOnEnable { get; internal set; }

    public bool IsLooped { get; internal set; }

    public int LoopCount { get; internal set; } = 1;

    public LoopType TweenLoopType { get; internal set; } = LoopType.Restart;

    public Ease EaseType { get; internal set; } = Tween.DefaultEase;

    public abstract void StartTween();

    public abstract void StopTween();

    protected override void OnEnabled()
    {
        if (PlayOnEnable) StartTween();
    }

    protected override void OnDisabled() => StopTween();

    /// <summary>Applies the loop and ease settings to a tween made by <see cref="StartTween"/>; the tween ends with this component.</summary>
    protected Tween Configure(Tween tween) => tween.SetLoops(LoopCount, TweenLoopType).SetEase(EaseType).SetOwner(this);

    /// <summary>Rewinds and kills every tween of <paramref name="target"/>.</summary>
    protected static void Rewind(object target)
    {
        Tweens.Restart(target, includeDelay: true);
        Tweens.Kill(target);
    }
}
