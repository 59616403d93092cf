using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Keys of one transform value of one object: the animated object itself (empty path) or a descendant
/// found by a path of child names separated by '/'. Times are seconds from the clip start, kept sorted.
/// Positions and scales are vectors in local units; rotations are local rotations.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _vectors = new();
    private readonly List<Quaternion> _rotations = new();

    public AnimationTrack(string path, TrackProperty property, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        Path = path ?? string.Empty;
        Property = property;
        Interpolation = interpolation;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public CurveInterpolation Interpolation { get; set; }

    public int KeyCount => _times.Count;

    /// <summary>Time of the last key in seconds (0 without keys).</summary>
    public float Length => _times.Count == 0 ? 0f : _times[^1];

    public AnimationTrack AddKey(float time, Vector3 value)
    {
        if (Property == TrackProperty.LocalRotation) return AddKey(time, MathUtil.FromEulerDegrees(value));
        int at = InsertAt(time);
        _times.Insert(at, time);
        _vectors.Insert(at, value);
        return this;
    }

    public AnimationTrack AddKey(float time, Quaternion rotation)
    {
        if (Property != TrackProperty.LocalRotation) throw new InvalidOperationException("Only rotation tracks take rotation keys.");
        int at = InsertAt(time);
        _times.Insert(at, time);
        _rotations.Insert(at, Quaternion.Normalize(rotation));
        return this;
    }

    private int InsertAt(float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are finite and not negative.");
        int at = _times.BinarySearch(time);
        if (at >= 0) throw new ArgumentException($"A key at {time} s already exists.", nameof(time));
        return ~at;
    }

    /// <summary>The vector value at <paramref name="time"/> seconds (clamped to the first and last keys).</summary>
    public Vector3 EvaluateVector(float time)
    {
        if (_vectors.Count == 0) return Property == TrackProperty.LocalScale ? Vector3.One : Vector3.Zero;
        var (i, u) = Segment(time);
        if (u <= 0f) return _vectors[i];
        if (Interpolation == CurveInterpolation.Linear) return Vector3.Lerp(_vectors[i], _vectors[i + 1], u);
        var p0 = _vectors[Math.Max(i - 1, 0)];
        var p1 = _vectors[i];
        var p2 = _vectors[i + 1];
        var p3 = _vectors[Math.Min(i + 2, _vectors.Count - 1)];
        return CatmullRom(p0, p1, p2, p3, u);
    }

    public Quaternion EvaluateRotation(float time)
    {
        if (_rotations.Count == 0) return Quaternion.Identity;
        var (i, u) = Segment(time);
        if (u <= 0f) return _rotations[i];
        if (Interpolation == CurveInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Quaternion.Slerp(_rotations[i], _rotations[i + 1], u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The key before <paramref name="time"/> and how far (0 to 1) the time is towards the next key.</summary>
    private (int Index, float Fraction) Segment(float time)
    {
        int last = _times.Count - 1;
        if (last == 0 || time <= _times[0]) return (0, 0f);
        if (time >= _times[last]) return (last, 0f);
        int at = _times.BinarySearch(time);
        if (at >= 0) return (at, 0f);
        int next = ~at;
        int i = next - 1;
        float span = _times[next] - _times[i];
        return (i, span > 0f ? (time - _times[i]) / span : 0f);
    }
}
