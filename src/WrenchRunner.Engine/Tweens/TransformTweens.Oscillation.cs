using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>Punches and shakes: the transform swings away and comes back to its start pose. They are linear by default.</summary>
public static partial class TransformTweens
{
    /// <summary>
    /// Knocks the local position by <paramref name="punch"/> and lets it swing back, about
    /// <paramref name="vibrato"/> swings per second; <paramref name="elasticity"/> (0 to 1) is how far
    /// each swing goes past the start.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        var points = Oscillation.Punch(punch, duration, vibrato, elasticity);
        return Tweens.Custom(duration, () => start = transform.LocalPosition,
            p => transform.LocalPosition = start + Oscillation.Sample(points, p)).SetTarget(transform).SetEase(Ease.Linear);
    }

    /// <summary>Like <see cref="PunchPosition"/> on the local euler angles (degrees).</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Quaternion.Identity;
        var points = Oscillation.Punch(punch, duration, vibrato, elasticity);
        return Tweens.Custom(duration, () => start = transform.LocalRotation,
            p => transform.LocalRotation = start * MathUtil.FromEulerDegrees(Oscillation.Sample(points, p))).SetTarget(transform).SetEase(Ease.Linear);
    }

    /// <summary>Like <see cref="PunchPosition"/> on the local scale (the punch is added to it).</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.One;
        var points = Oscillation.Punch(punch, duration, vibrato, elasticity);
        return Tweens.Custom(duration, () => start = transform.LocalScale,
            p => transform.LocalScale = start + Oscillation.Sample(points, p)).SetTarget(transform).SetEase(Ease.Linear);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis (see the vector overload).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>
    /// Shakes the local position: about <paramref name="vibrato"/> jolts per second, each up to
    /// <paramref name="strength"/> per axis, turned half a turn plus up to <paramref name="randomness"/>
    /// degrees from the last; shrinking to nothing with <paramref name="fadeOut"/>; whole units with
    /// <paramref name="snapping"/>. Directions come from the world's random source when the shake starts.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        var start = Vector3.Zero;
        return Shake(transform, duration, strength, vibrato, randomness, fadeOut, mode,
            () => start = transform.LocalPosition,
            offset => transform.LocalPosition = snapping ? Round(start + offset) : start + offset);
    }

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis (see <see cref="ShakePosition(Transform, float, Vector3, int, float, bool, bool, ShakeRandomness)"/>).</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        transform.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut, mode);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        var start = Quaternion.Identity;
        return Shake(transform, duration, strength, vibrato, randomness, fadeOut, mode,
            () => start = transform.LocalRotation,
            offset => transform.LocalRotation = start * MathUtil.FromEulerDegrees(offset));
    }

    private static Tween Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut,
        ShakeRandomness mode, Action capture, Action<Vector3> apply)
    {
        Vector3[] points = [Vector3.Zero];
        return Tweens.Custom(duration,
            () =>
            {
                capture();
                points = Oscillation.Shake(strength, duration, vibrato, randomness, fadeOut, mode, transform.GameObject.World.Random);
            },
            p => apply(Oscillation.Sample(points, p))).SetTarget(transform).SetEase(Ease.Linear);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
