using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Tweens of a transform's pose. Each tween's target is the transform, so <c>Tweens.Kill(transform)</c>
/// and <c>Tweens.IsTweening(transform)</c> see them, and each reads its start values when it starts.
/// Positions in world or parent space (metres), angles in degrees, scales as factors.
/// </summary>
public static partial class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tween MoveXTo(this Transform transform, float x, float duration) =>
        AxisTo(transform, () => transform.Position, v => transform.Position = v, 0, x, duration);

    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        AxisTo(transform, () => transform.Position, v => transform.Position = v, 1, y, duration);

    public static Tween MoveZTo(this Transform transform, float z, float duration) =>
        AxisTo(transform, () => transform.Position, v => transform.Position = v, 2, z, duration);

    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        AxisTo(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, 0, x, duration);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        AxisTo(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, 1, y, duration);

    public static Tween LocalMoveZTo(this Transform transform, float z, float duration) =>
        AxisTo(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, 2, z, duration);

    /// <summary>
    /// Moves to <paramref name="end"/> (world space) along the eased path while hopping
    /// <paramref name="count"/> times, each hop rising <paramref name="power"/> metres above the line.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float power, int count, float duration)
    {
        var start = Vector3.Zero;
        return Tweens.Custom(duration, () => start = transform.Position,
            p => transform.Position = JumpPoint(start, end, power, count, p)).SetTarget(transform);
    }

    /// <summary>Like <see cref="JumpTo"/> in the parent's space (hops along the parent's up).</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 end, float power, int count, float duration)
    {
        var start = Vector3.Zero;
        return Tweens.Custom(duration, () => start = transform.LocalPosition,
            p => transform.LocalPosition = JumpPoint(start, end, power, count, p)).SetTarget(transform);
    }

    private static Vector3 JumpPoint(Vector3 start, Vector3 end, float power, int count, float position)
    {
        count = Math.Max(1, count);
        float hops = MathUtil.Clamp01(position) * count;
        float u = hops - MathF.Floor(hops);
        if (hops >= count) u = 0f;
        // Each hop is a parabola that leaves the line and lands back on it, highest half way.
        float height = power * 4f * u * (1f - u);
        return Vector3.Lerp(start, end, position) + Vector3.UnitY * height;
    }

    /// <summary>Turns to the world rotation of <paramref name="eulerDegrees"/> the short way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.Rotation, q => transform.Rotation = q, MathUtil.FromEulerDegrees(eulerDegrees), duration).SetTarget(transform);

    /// <summary>Turns to the local rotation of <paramref name="eulerDegrees"/> the short way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.LocalRotateTo(MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Turns to a local rotation the short way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, rotation, duration).SetTarget(transform);

    /// <summary>
    /// Adds <paramref name="eulerDegrees"/> to the local euler angles over the tween, the whole way (a
    /// 270° turn goes 270°, not the 90° the other way); with incremental loops it keeps turning.
    /// </summary>
    public static Tween LocalRotateBy(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        var start = Vector3.Zero;
        return Tweens.Custom(duration, () => start = transform.LocalEulerAngles,
            p => transform.LocalRotation = MathUtil.FromEulerDegrees(start + eulerDegrees * p)).SetTarget(transform);
    }

    /// <summary>Scales the local scale to <paramref name="scale"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration).SetTarget(transform);

    public static Tween ScaleXTo(this Transform transform, float x, float duration) =>
        AxisTo(transform, () => transform.LocalScale, v => transform.LocalScale = v, 0, x, duration);

    public static Tween ScaleYTo(this Transform transform, float y, float duration) =>
        AxisTo(transform, () => transform.LocalScale, v => transform.LocalScale = v, 1, y, duration);

    public static Tween ScaleZTo(this Transform transform, float z, float duration) =>
        AxisTo(transform, () => transform.LocalScale, v => transform.LocalScale = v, 2, z, duration);

    /// <summary>A tween of one axis of a vector property; the other axes stay free for other tweens and code.</summary>
    private static Tween AxisTo(Transform transform, Func<Vector3> get, Action<Vector3> set, int axis, float end, float duration) =>
        Tweens.To(() => get()[axis], v =>
        {
            var value = get();
            value[axis] = v;
            set(value);
        }, end, duration).SetTarget(transform);
}
