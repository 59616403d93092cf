namespace WrenchRunner.Engine;

/// <summary>A mixer channel sources play through; its volume in decibels scales every voice in it, live.</summary>
public sealed class AudioMixerGroup
{
    public const float SilentDecibels = -80f;
    public const float MaxDecibels = 20f;
    private float _volume;

    internal AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>Decibels, clamped to -80 (silence) .. +20; 0 leaves voices at their own volume.</summary>
    public float VolumeDecibels
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, SilentDecibels, MaxDecibels) : 0f;
    }

    /// <summary>The linear factor of <see cref="VolumeDecibels"/>: 0 at -80 dB, 1 at 0 dB.</summary>
    public float Gain => DecibelsToGain(_volume);

    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => $"AudioMixerGroup({Name}, {_volume:0.#} dB)";
}
