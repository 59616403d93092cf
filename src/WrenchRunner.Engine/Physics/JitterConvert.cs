/*
 * Copies vectors, quaternions and boxes component by component between the engine's types and
 * Jitter2's, with boxes converted corner by corner through the vector methods.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>Conversions between System.Numerics and Jitter2's maths types (same axes, same handedness).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// W goes last on both sides; another order would still compile but turn the rotation.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Built from corners because the Bounds constructor takes a centre first.
    /// </summary>
    public static Bounds ToBounds(this JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());

    public static JBoundingBox ToJ(this Bounds b) => new(b.Min.ToJ(), b.Max.ToJ());
}
