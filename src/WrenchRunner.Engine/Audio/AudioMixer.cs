namespace WrenchRunner.Engine;

/// <summary>The world's mixer: the groups SFX, Ambient, CarController and Music, each with a volume in decibels.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.OrdinalIgnoreCase);

    internal AudioMixer()
    {
        Sfx = Add("SFX");
        Ambient = Add("Ambient");
        CarController = Add("CarController");
        Music = Add("Music");
    }

    public static AudioMixer Current => AudioSystem.Current.Mixer;

    public AudioMixerGroup Sfx { get; }

    public AudioMixerGroup Ambient { get; }

    public AudioMixerGroup CarController { get; }

    public AudioMixerGroup Music { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>A group by name (case-insensitive), or null.</summary>
    public AudioMixerGroup? GetGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets a group's volume in decibels; false when there is no such group.</summary>
    public bool SetVolume(string group, float decibels)
    {
        if (GetGroup(group) is not { } g) return false;
        g.VolumeDecibels = decibels;
        return true;
    }

    private AudioMixerGroup Add(string name) => _groups[name] = new AudioMixerGroup(name);
}
