using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its object's transform tree, one at a time or cross-fading
/// between them. The clip list keeps its order (the first clip is the default). Clips advance with the
/// scaled frame time and are applied in this component's per-frame call (step 4). A clip that ends
/// (<see cref="AnimationWrap.Once"/>) leaves its last pose in place; <see cref="Stop()"/> freezes the pose
/// where it is. Objects a track names but the tree lacks are skipped.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly List<AnimationClip> _clips = new();
    // A copy starts stopped, with its own lookups; the clips themselves are shared.
    [NotCloned] private readonly List<State> _states = new();
    [NotCloned] private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    [NotCloned] private readonly Dictionary<(string Path, TrackProperty Property), Blend> _blend = new();
    private float _clock;

    private sealed class State(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;

        public float Time { get; set; }

        public float FadeFrom { get; set; } = 1f;

        public float FadeTo { get; set; } = 1f;

        public float FadeStart { get; set; }

        public float FadeLength { get; set; }

        public bool Finished { get; set; }

        public float WeightAt(float clock)
        {
            if (FadeLength <= 0f) return FadeTo;
            return MathUtil.Lerp(FadeFrom, FadeTo, MathUtil.Clamp01((clock - FadeStart) / FadeLength));
        }
    }

    private struct Blend
    {
        public float Weight;
        public Vector3 Vector;
        public Quaternion Rotation;
    }

    /// <summary>Plays the first clip when the component starts.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Playback rate; 1 is normal speed.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public AnimationClip? DefaultClip => _clips.Count > 0 ? _clips[0] : null;

    /// <summary>The clip names in list order.</summary>
    public IEnumerable<string> ClipNames => _clips.Select(c => c.Name);

    /// <summary>True while any clip plays (fading ones included).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
            {
                if (!s.Finished) return true;
            }
            return false;
        }
    }

    /// <summary>Adds a clip at the end of the list, or replaces the clip of the same name in place.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int at = _clips.FindIndex(c => c.Name == clip.Name);
        if (at >= 0) _clips[at] = clip;
        else _clips.Add(clip);
    }

    public AnimationClip? GetClip(string name) => _clips.Find(c => c.Name == name);

    public bool IsPlayingClip(string name)
    {
        foreach (var s in _states)
        {
            if (!s.Finished && s.Clip.Name == name && s.FadeTo > 0f) return true;
        }
        return false;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => DefaultClip is { } clip && Play(clip.Name);

    /// <summary>Plays the named clip from its start at full weight, stopping every other clip. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"Animation on '{GameObject.Name}' has no clip '{name}'.");
            return false;
        }
        _states.Clear();
        _states.Add(new State(clip));
        Apply();
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="fadeSeconds"/> while every other clip fades out. A clip
    /// already playing keeps its time; otherwise it starts from the beginning.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds = 0.3f)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"Animation on '{GameObject.Name}' has no clip '{name}'.");
            return false;
        }
        if (fadeSeconds <= 0f || _states.Count == 0) return Play(name);
        State? target = null;
        foreach (var s in _states)
        {
            float weight = s.WeightAt(_clock);
            s.FadeFrom = weight;
            s.FadeStart = _clock;
            s.FadeLength = fadeSeconds;
            if (s.Clip == clip && !s.Finished)
            {
                target = s;
                s.FadeTo = 1f;
            }
            else
            {
                s.FadeTo = 0f;
            }
        }
        if (target is null)
        {
            target = new State(clip) { FadeFrom = 0f, FadeTo = 1f, FadeStart = _clock, FadeLength = fadeSeconds };
            _states.Add(target);
        }
        return true;
    }

    /// <summary>Stops every clip; the transforms keep the pose they have now.</summary>
    public void Stop() => _states.Clear();

    public void Stop(string name) => _states.RemoveAll(s => s.Clip.Name == name);

    protected internal override void OnStart()
    {
        if (PlayAutomatically && _states.Count == 0) Play();
    }

    protected internal override void OnUpdate()
    {
        if (_states.Count == 0) return;
        float dt = World.Clock.DeltaTime * Speed;
        _clock += dt;
        foreach (var s in _states)
        {
            if (s.Finished) continue;
            s.Time += dt;
            float length = s.Clip.Length;
            if (s.Clip.Wrap == AnimationWrap.Loop)
            {
                if (length > 0f) s.Time %= length;
            }
            else if (s.Time >= length)
            {
                s.Time = length;
                s.Finished = true;
            }
        }
        Apply();
        _states.RemoveAll(s => s.Finished || (s.FadeTo <= 0f && s.WeightAt(_clock) <= 0f));
    }

    private void Apply()
    {
        _blend.Clear();
        foreach (var s in _states)
        {
            float w = s.WeightAt(_clock);
            if (w <= 0f) continue;
            foreach (var track in s.Clip.Tracks)
            {
                var key = (track.Path, track.Property);
                _blend.TryGetValue(key, out var b);
                if (track.Property == TrackProperty.LocalRotation)
                {
                    var q = track.EvaluateRotation(s.Time);
                    if (b.Weight <= 0f) b.Rotation = q;
                    else
                    {
                        if (Quaternion.Dot(b.Rotation, q) < 0f) q = -q;
                        b.Rotation = Quaternion.Slerp(b.Rotation, q, w / (b.Weight + w));
                    }
                }
                else
                {
                    b.Vector += track.EvaluateVector(s.Time) * w;
                }
                b.Weight += w;
                _blend[key] = b;
            }
        }
        foreach (var ((path, property), b) in _blend)
        {
            var target = Target(path);
            if (target is null) continue;
            // Weights short of one (a track only the fading clip has) blend with the pose already there.
            float rest = MathF.Max(0f, 1f - b.Weight);
            float total = b.Weight + rest;
            switch (property)
            {
                case TrackProperty.LocalPosition:
                    target.LocalPosition = (b.Vector + target.LocalPosition * rest) / total;
                    break;
                case TrackProperty.LocalScale:
                    target.LocalScale = (b.Vector + target.LocalScale * rest) / total;
                    break;
                default:
                    target.LocalRotation = rest > 0f ? Quaternion.Slerp(b.Rotation, target.LocalRotation, rest / total) : b.Rotation;
                    break;
            }
        }
    }

    private Transform? Target(string path)
    {
        if (_targets.TryGetValue(path, out var cached) && (cached is null || !cached.GameObject.IsDestroyed)) return cached;
        var found = path.Length == 0 ? Transform : Transform.FindPath(path);
        _targets[path] = found;
        return found;
    }
}
