namespace WrenchRunner.Engine;

/// <summary>
/// The world's sound: the mixer, the listener volume, and every playing voice. In the late step of
/// each frame it advances voices by the frame's real (unscaled) time times their pitch, ends
/// non-looping voices at the end of their clip, wraps looping ones, computes each voice's gain
/// (voice × source × group × listener, 0 while muted) and hands the result to the back end.
/// A voice started during a frame begins advancing the next frame.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend;
    private float _listenerVolume = 1f;

    public override SystemPhase Phase => SystemPhase.Audio;

    public AudioSystem()
        : this(new HeadlessAudioBackend())
    {
    }

    public AudioSystem(IAudioBackend backend) => _backend = backend;

    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    public static AudioSystem Current => Of(World.RequireCurrent());

    /// <summary>The back end; replacing it stops every voice on the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices) _backend.Stop(v);
            _backend = value;
            foreach (var v in _voices) v.StartedThisFrame = true;
        }
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Global volume 0..1 over everything (0 while an advertisement plays, for instance).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// False when the scene has audio listeners and none of them is enabled: then nothing is heard.
    /// A scene without any listener hears everything.
    /// </summary>
    public bool IsListening
    {
        get
        {
            if (_listeners.Count == 0) return true;
            foreach (var l in _listeners)
            {
                if (l.IsActiveAndEnabled) return true;
            }
            return false;
        }
    }

    internal void AddListener(AudioListener listener) => _listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal AudioVoice Start(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale)
    {
        var voice = new AudioVoice(clip, source, oneShot, volumeScale);
        voice.Gain = GainOf(voice, IsListening);
        _voices.Add(voice);
        _backend.Start(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (!voice.IsPlaying) return;
        voice.IsPlaying = false;
        _voices.Remove(voice);
        _backend.Stop(voice);
    }

    internal void StopAllOf(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source) Stop(_voices[i]);
        }
    }

    protected internal override void OnLateFrame()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        bool listening = IsListening;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.StartedThisFrame)
            {
                v.StartedThisFrame = false;
            }
            else
            {
                float length = v.Clip.Length;
                v.Position += dt * MathF.Max(0f, v.Pitch);
                if (v.Position >= length - 1e-6f)
                {
                    if (v.Loop && length > 0f)
                    {
                        v.Position %= length;
                    }
                    else
                    {
                        v.IsPlaying = false;
                        _voices.RemoveAt(i--);
                        _backend.Stop(v);
                        continue;
                    }
                }
            }
            v.Gain = GainOf(v, listening);
            _backend.Update(v);
        }
        _backend.EndFrame();
    }

    private float GainOf(AudioVoice v, bool listening)
    {
        if (!listening) return 0f;
        float gain = v.VolumeScale * _listenerVolume;
        if (v.Source is { } s)
        {
            if (s.Mute) return 0f;
            gain *= s.Volume * (s.OutputGroup?.Gain ?? 1f);
        }
        return gain;
    }

    protected internal override void OnShutdown()
    {
        foreach (var v in _voices.ToArray()) Stop(v);
        _backend.Shutdown();
    }
}
