namespace WrenchRunner.Engine;

/// <summary>
/// One playing sound: a source's main clip or one of its one-shot copies. The audio system advances
/// <see cref="Position"/> by real frame time times pitch and sets <see cref="Gain"/> every frame; back
/// ends mirror that onto the device.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale)
    {
        Clip = clip;
        Source = source;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioClip Clip { get; }

    public AudioSource? Source { get; }

    public bool IsOneShot { get; }

    public float VolumeScale { get; }

    public bool Loop => !IsOneShot && Source is { Loop: true };

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Everything multiplied: voice, source, group and listener volume (0 while muted).</summary>
    public float Gain { get; internal set; }

    public float Pitch => Source?.Pitch ?? 1f;

    public bool IsPlaying { get; internal set; } = true;

    internal bool StartedThisFrame { get; set; } = true;

    /// <summary>Back-end state for this voice (a device sound or stream).</summary>
    public object? BackendHandle { get; set; }
}
