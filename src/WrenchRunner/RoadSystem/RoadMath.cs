using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// The vector rules every part of the road kit shares: normalising with a small-length cut-off, a
/// clamped lerp, a signed angle in degrees and a rotation by degrees about an axis. Space is the
/// engine's (y up); all arithmetic in single precision.
/// </summary>
public static class RoadMath
{
    /// <summary>Vectors not longer than this normalise to zero.</summary>
    public const float NORMALIZE_EPSILON = 0.00001f;

    public const float RAD_TO_DEG = 57.29578f;

    /// <summary>Two vectors count as unchanged when their squared distance is below this.</summary>
    public const float SQR_EQUALITY_EPSILON = 9.99999944e-11f;

    public static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > NORMALIZE_EPSILON ? v / length : Vector3.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, negative when it turns clockwise about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float root = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (root < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / root, -1f, 1f)) * RAD_TO_DEG;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The rotation by <paramref name="degrees"/> about the normalised axis; the identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = Normalised(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees / RAD_TO_DEG);
    }

    public static Vector3 Rotate(Vector3 v, float degrees, Vector3 axis) => Vector3.Transform(v, AngleAxis(degrees, axis));

    public static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SQR_EQUALITY_EPSILON;
}
