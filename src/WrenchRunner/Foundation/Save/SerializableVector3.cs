/*
 * Carries three floats between a Vector3 and the save data, unchanged both ways; the operators and
 * the object overload all defer to the typed Equals.
 */
using System.Numerics;

namespace WrenchRunner.Foundation;

/// <summary>A position or euler rotation (degrees) in the save data.</summary>
public struct SerializableVector3 : IEquatable<SerializableVector3>
{
    /// <summary>
    /// With only float fields, SaveValueCopier.IsImmutable returns true for this struct; a field of
    /// a mutable reference type would end that.
    /// </summary>
    public float XValue;
    public float YValue;
    public float ZValue;

    public SerializableVector3(Vector3 vector)
    {
        XValue = vector.X;
        YValue = vector.Y;
        ZValue = vector.Z;
    }

    public readonly Vector3 GetVector3() => new(XValue, YValue, ZValue);

    /// <summary>
    /// float.Equals, unlike ==, treats NaN as equal to NaN, so a value always equals itself.
    /// </summary>
    public readonly bool Equals(SerializableVector3 other) => XValue.Equals(other.XValue) && YValue.Equals(other.YValue) && ZValue.Equals(other.ZValue);

    public override readonly bool Equals(object? obj) => obj is SerializableVector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(XValue, YValue, ZValue);

    public static bool operator ==(SerializableVector3 left, SerializableVector3 right) => left.Equals(right);

    public static bool operator !=(SerializableVector3 left, SerializableVector3 right) => !left.Equals(right);
}
