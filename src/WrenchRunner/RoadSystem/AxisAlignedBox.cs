using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// An axis-aligned box of the road kit, read as a centre and half-extents. Held as its corners so
/// that the empty box (minimum +infinity, maximum −infinity) stays exact: adding anything to it
/// yields exactly what was added. Units are those of the space it was built in.
/// </summary>
public struct AxisAlignedBox : IEquatable<AxisAlignedBox>
{
    public AxisAlignedBox(Vector3 center, Vector3 extents)
    {
        Min = center - Vector3.Abs(extents);
        Max = center + Vector3.Abs(extents);
    }

    public static AxisAlignedBox Empty => new() { Min = new Vector3(float.PositiveInfinity), Max = new Vector3(float.NegativeInfinity) };

    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    public readonly bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    /// <summary>The centre; NaN components for the empty box.</summary>
    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public static AxisAlignedBox FromMinMax(Vector3 min, Vector3 max) => new() { Min = min, Max = max };

    public void Add(Vector3 point)
    {
        Min = Vector3.Min(Min, point);
        Max = Vector3.Max(Max, point);
    }

    public void Add(AxisAlignedBox other)
    {
        Min = Vector3.Min(Min, other.Min);
        Max = Vector3.Max(Max, other.Max);
    }

    /// <summary>Inside or on the surface; never for the empty box.</summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The squared distance from the point to the box (0 inside; +infinity for the empty box).</summary>
    public readonly float SqrDistance(Vector3 p)
    {
        if (IsEmpty) return float.PositiveInfinity;
        var d = Vector3.Max(Vector3.Max(Min - p, p - Max), Vector3.Zero);
        return d.LengthSquared();
    }

    public readonly bool Equals(AxisAlignedBox other) => Min == other.Min && Max == other.Max;

    public override readonly bool Equals(object? obj) => obj is AxisAlignedBox b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(AxisAlignedBox a, AxisAlignedBox b) => a.Equals(b);

    public static bool operator !=(AxisAlignedBox a, AxisAlignedBox b) => !a.Equals(b);

    public override readonly string ToString() => IsEmpty ? "AxisAlignedBox(empty)" : $"AxisAlignedBox(min {Min}, max {Max})";
}
