namespace WrenchRunner.Engine;

/// <summary>How the back end holds a clip: decoded in memory (effects, overlapping copies) or streamed (music).</summary>
public enum AudioLoadType
{
    DecompressedOnLoad,
    Streaming,
}

/// <summary>
/// Sound samples: interleaved floats in [-1, 1], <see cref="Channels"/> per frame at
/// <see cref="Frequency"/> frames per second. Made from WAV bytes or from samples synthesised in code.
/// Immutable once made; safe to share between sources and worlds.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency, AudioLoadType loadType)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        LoadType = loadType;
    }

    /// <summary>A clip over a copy of <paramref name="interleaved"/> (its length must be a multiple of the channel count).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency,
        AudioLoadType loadType = AudioLoadType.DecompressedOnLoad)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be 1000 to 384000 Hz.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        var copy = interleaved.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            float s = copy[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, frequency, loadType);
    }

    /// <summary>Decodes a RIFF/WAVE file (PCM 8, 16, 24 or 32-bit, or 32-bit float). Throws <see cref="FormatException"/> for anything else.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav, AudioLoadType loadType = AudioLoadType.DecompressedOnLoad)
    {
        var (samples, channels, frequency) = WavCodec.Decode(wav, name);
        return new AudioClip(name, samples, channels, frequency, loadType);
    }

    public string Name { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public AudioLoadType LoadType { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        int start = Math.Clamp(offsetFrames, 0, SampleCount) * Channels;
        int n = Math.Min(destination.Length, _samples.Length - start);
        _samples.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode16(_samples, Channels, Frequency);

    internal ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
