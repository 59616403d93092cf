using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Making and controlling tweens in the current world (game thread). Every tween made here plays
/// from the clock time of the current frame; see <see cref="Tween"/> for the timing rules and
/// <see cref="TweenOptions"/> for the settings.
/// </summary>
public static class Tweens
{
    /// <summary>The current world's tween system, made on first use.</summary>
    public static TweenSystem System => World.RequireCurrent().GetOrAddSystem<TweenSystem>();

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        System.Add(new ValueTween<float>(getter, setter, end, duration, static (a, b, p) => a + (b - a) * p, static (a, b) => a + b));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        System.Add(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, p) => Vector2.Lerp(a, b, p), static (a, b) => a + b));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        System.Add(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, p) => Vector3.Lerp(a, b, p), static (a, b) => a + b));

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        System.Add(new ValueTween<Vector4>(getter, setter, end, duration, static (a, b, p) => Vector4.Lerp(a, b, p), static (a, b) => a + b));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        System.Add(new ValueTween<Color>(getter, setter, end, duration, static (a, b, p) => Color.LerpUnclamped(a, b, p), static (a, b) => a + b));

    /// <summary>A rotation tween the short way round (spherical interpolation). Relative: the end is applied after the start rotation.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        System.Add(new ValueTween<Quaternion>(getter, setter, end, duration, static (a, b, p) => Quaternion.Normalize(Quaternion.Slerp(a, b, p)), static (a, b) => Quaternion.Normalize(a * b)));

    /// <summary>
    /// A tween of any kind: <paramref name="start"/> runs once when the delay has passed (read the start
    /// values there), <paramref name="apply"/> runs at every step with the eased position (0 at the
    /// start, 1 at the end; beyond for overshooting eases and incremental loops).
    /// </summary>
    public static Tween Custom(float duration, Action start, Action<float> apply) =>
        System.Add(new CustomTween(duration, start, apply));

    /// <summary>An empty sequence; fill it with Append, Join, Insert and the like before the next tween step.</summary>
    public static TweenSequence Sequence() => System.Add(new TweenSequence());

    /// <summary>Kills every tween of <paramref name="target"/>; completions run only with <paramref name="complete"/>. Returns how many.</summary>
    public static int Kill(object? target, bool complete = false) =>
        World.Current?.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>True while a tween of <paramref name="target"/> is active (including one waiting out its delay or paused).</summary>
    public static bool IsTweening(object? target) =>
        World.Current?.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;

    /// <summary>Restarts every tween of <paramref name="target"/>, writing its start values back; followed by Kill it rewinds the target.</summary>
    public static int Restart(object? target, bool includeDelay = true) =>
        World.Current?.GetSystem<TweenSystem>()?.Restart(target, includeDelay) ?? 0;
}
