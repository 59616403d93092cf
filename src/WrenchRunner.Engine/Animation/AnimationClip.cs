using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A named animation: tracks of keyed transform values of an object and its descendants. Built in code
/// by content builders; shared by every <see cref="ClipAnimation"/> that lists it (clips hold no state).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name, AnimationWrap wrap = AnimationWrap.Once)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        Name = name;
        Wrap = wrap;
    }

    public string Name { get; }

    public AnimationWrap Wrap { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Length in seconds: the time of the latest key of any track.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var track in _tracks) length = MathF.Max(length, track.Length);
            return length;
        }
    }

    public AnimationTrack AddTrack(string path, TrackProperty property, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        foreach (var existing in _tracks)
        {
            if (existing.Path == path && existing.Property == property) throw new ArgumentException($"Clip '{Name}' already has a {property} track for '{path}'.");
        }
        var track = new AnimationTrack(path, property, interpolation);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds a position track with (seconds, local position) keys.</summary>
    public AnimationClip Position(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Keys(AddTrack(path, TrackProperty.LocalPosition, interpolation), keys);

    /// <summary>Adds a rotation track with (seconds, local euler degrees) keys.</summary>
    public AnimationClip Rotation(string path, CurveInterpolation interpolation, params (float Time, Vector3 EulerDegrees)[] keys) =>
        Keys(AddTrack(path, TrackProperty.LocalRotation, interpolation), keys);

    public AnimationClip Scale(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Keys(AddTrack(path, TrackProperty.LocalScale, interpolation), keys);

    private AnimationClip Keys(AnimationTrack track, (float Time, Vector3 Value)[] keys)
    {
        foreach (var (time, value) in keys) track.AddKey(time, value);
        return this;
    }
}
