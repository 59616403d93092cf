namespace WrenchRunner.Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> starts the main clip (restarting it when already playing);
/// <see cref="PlayOneShot"/> starts an overlapping copy that ignores <see cref="Loop"/>.
/// Volume, pitch, mute and the output group apply live to every voice of the source. Muting keeps the
/// track running silently. Disabling or destroying the source stops its voices. Sounds are 2D.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    [NotCloned] private AudioVoice? _main;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, 0.05..3 (1 is normal); changes both speed and length of play.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when enabled (off unless set).</summary>
    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the main clip plays (one-shots are not counted).</summary>
    public bool IsPlaying => _main is { IsPlaying: true };

    /// <summary>Seconds into the main clip; 0 when not playing.</summary>
    public float Time => _main is { IsPlaying: true } m ? m.Position : 0f;

    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled) return;
        _main = AudioSystem.Of(World).Start(Clip, this, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _main = null;
        AudioSystem.Of(World).StopAllOf(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        AudioSystem.Of(World).Start(clip, this, oneShot: true, volumeScale: Math.Clamp(volumeScale, 0f, 1f));
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    private void StopMain()
    {
        if (_main is null) return;
        AudioSystem.Of(World).Stop(_main);
        _main = null;
    }
}
