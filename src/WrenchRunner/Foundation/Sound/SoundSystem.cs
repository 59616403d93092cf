using System.Collections;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Plays the sound effects and the one music track at a time, and applies (and saves) the player's
/// music and sound switches. A change of track fades the music out over 0.5 s, loads the new clip and
/// fades it in over 0.5 s; the track of the last request is the one that plays. Game thread only.
/// </summary>
public sealed class SoundSystem : StaticInstance<SoundSystem>, ISerializable
{
    public const string MUSIC_ENABLED_KEY = "Music_Enabled";
    public const string SFX_ENABLED_KEY = "Sfx_Enabled";
    public const string MIXER_VOLUME_PARAMETER = "volume";
    internal const float MUSIC_FADE_SECONDS = 0.5f;
    internal const float ON_DECIBELS = 0f;
    internal const float OFF_DECIBELS = -80f;

    internal AudioSource? _musicAudioSource;
    internal AudioMixerGroup? _sfxGroup;
    internal AudioMixerGroup? _ambientGroup;
    internal AudioMixerGroup? _carControllerGroup;

    private AudioDataSO? _currentMusicData;
    private AudioClipHandle? _musicClipHandle;
    private readonly Dictionary<SoundType, AudioSource> _currentPlayingSfx = new();

    public bool IsMusicEnabled { get; private set; } = true;

    public bool IsSfxEnabled { get; private set; } = true;

    internal AudioSource? MusicSource => _musicAudioSource;

    internal SoundType? CurrentMusicType => _currentMusicData?.SoundType;

    protected override void OnStart()
    {
        var mixer = AudioSystem.Of(World).Mixer;
        _sfxGroup ??= mixer.Sfx;
        _ambientGroup ??= mixer.Ambient;
        _carControllerGroup ??= mixer.CarController;
        if (_musicAudioSource is null)
        {
            _musicAudioSource = AddComponent<AudioSource>();
            _musicAudioSource.Loop = true;
            _musicAudioSource.OutputGroup = mixer.Music;
        }
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
        PlayMusicWithFadeInOut(SoundType.MainMusic);
    }

    /// <summary>
    /// Plays a sound effect through the SFX group on a new source of this object. Nothing while sound
    /// effects are off or while a single instance of that type plays. <paramref name="overridedPitch"/>
    /// replaces the record's pitch when it is not 0. With <paramref name="canBePlayedMultipleTimes"/>
    /// copies may overlap; otherwise further requests are ignored until this one has ended.
    /// </summary>
    public void PlaySFX(SoundType soundType, bool canBePlayedMultipleTimes, float overridedPitch)
    {
        if (!IsSfxEnabled || _currentPlayingSfx.ContainsKey(soundType)) return;
        var data = ResourcesSystem.Instance.GetAudioDataByType(soundType);
        if (data?.AudioClip is not { } clip)
        {
            Log.Error($"[SOUND SYSTEM]: the sound {soundType} has no clip of its own to play.");
            return;
        }
        var source = AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = data.ClipVolume;
        source.Pitch = overridedPitch != 0f ? overridedPitch : data.ClipPitch;
        source.OutputGroup = _sfxGroup;
        source.Play();
        // The source lives for the clip's length whatever its pitch (a pitch of 0 or below would otherwise never free it).
        float lifetime = clip.Length;
        if (canBePlayedMultipleTimes)
        {
            Destroy(source, lifetime);
            return;
        }
        _currentPlayingSfx[soundType] = source;
        StartRoutine(ReleaseSingleInstance(soundType, source, lifetime));
    }

    /// <summary>Changes the music track through silence; nothing when the track already plays (or for None while music plays).</summary>
    public void PlayMusicWithFadeInOut(SoundType musicType)
    {
        var source = _musicAudioSource;
        if (source is null) return;
        if (source.IsPlaying && (musicType == SoundType.None || _currentMusicData is not null && musicType == _currentMusicData.SoundType)) return;
        _currentMusicData = ResourcesSystem.Instance.GetAudioDataByType(musicType);
        if (_currentMusicData is null) return;
        if (!_currentMusicData.UseAssetReference)
        {
            Log.Error($"[SOUND SYSTEM]: music must come from an asset reference; the record of {_currentMusicData.SoundType} has none.");
            return;
        }
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, MUSIC_FADE_SECONDS)
            .SetEase(Ease.Linear)
            .SetTarget(source)
            .OnComplete(LoadCurrentMusic);
    }

    /// <summary>Stops the music and releases its clip; the next <see cref="PlayMusicWithFadeInOut"/> starts it again. The argument is not used.</summary>
    public void StopMusic(bool instantStop)
    {
        var source = _musicAudioSource;
        if (source is null) return;
        Tweens.Kill(source);
        source.Stop();
        source.Clip = null;
        if (_musicClipHandle is { IsValid: true } handle)
        {
            _musicClipHandle = null;
            handle.Release();
        }
    }

    /// <summary>Mutes or unmutes the music source (the track keeps running muted); nothing without a source.</summary>
    public void HandleMusic(bool isEnabled)
    {
        if (_musicAudioSource is null) return;
        IsMusicEnabled = isEnabled;
        _musicAudioSource.Mute = !isEnabled;
    }

    /// <summary>Switches sound effects: the SFX and ambient groups go to 0 dB (on) or -80 dB (off).</summary>
    public void HandleSfx(bool isEnabled)
    {
        IsSfxEnabled = isEnabled;
        ApplySfxVolume();
    }

    /// <summary>Sets the "volume" (decibels) of the selected group; any other value selects the SFX group.</summary>
    public void HandleAudioMixerVolumeInstant(AudioMixerType mixerType, float volumeValue)
    {
        var group = mixerType switch
        {
            AudioMixerType.AmbientMixer => _ambientGroup,
            AudioMixerType.CarControllerMixer => _carControllerGroup,
            _ => _sfxGroup,
        };
        if (group is not null) group.VolumeDecibels = volumeValue;
    }

    /// <summary>The global listener volume: 0 when muted, else 1.</summary>
    public void HandleSoundMute(bool isMuted) => AudioSystem.Of(World).ListenerVolume = isMuted ? 0f : 1f;

    public void OnSaveGame(GameData data)
    {
        data.AddData(MUSIC_ENABLED_KEY, IsMusicEnabled ? 1 : 0);
        data.AddData(SFX_ENABLED_KEY, IsSfxEnabled ? 1 : 0);
    }

    /// <summary>Applies the saved switches: a flag is on only when it holds exactly 1; an unreadable value counts as on.</summary>
    public void OnLoadGame(GameData data)
    {
        if (data.HasData(MUSIC_ENABLED_KEY)) IsMusicEnabled = data.GetData<int?>(MUSIC_ENABLED_KEY) is not { } music || music == 1;
        if (data.HasData(SFX_ENABLED_KEY)) IsSfxEnabled = data.GetData<int?>(SFX_ENABLED_KEY) is not { } sfx || sfx == 1;
        ApplySfxVolume();
        HandleMusic(IsMusicEnabled);
    }

    private void ApplySfxVolume()
    {
        float decibels = IsSfxEnabled ? ON_DECIBELS : OFF_DECIBELS;
        HandleAudioMixerVolumeInstant(AudioMixerType.SfxMixer, decibels);
        HandleAudioMixerVolumeInstant(AudioMixerType.AmbientMixer, decibels);
    }

    private void LoadCurrentMusic()
    {
        var source = _musicAudioSource;
        var data = _currentMusicData;
        if (source is null || data is null) return;
        StopMusic(false);
        var handle = AudioClipLibrary.LoadAsync(data.AudioClipAsset);
        _musicClipHandle = handle;
        source.Volume = 0f;
        source.Pitch = data.ClipPitch;
        StartMusicWhenLoaded(handle, data).Forget("music load");
    }

    private async Task StartMusicWhenLoaded(AudioClipHandle handle, AudioDataSO data)
    {
        AudioClip clip;
        try
        {
            clip = await handle.Task;
        }
        catch (KeyNotFoundException)
        {
            return;
        }
        var source = _musicAudioSource;
        if (!this.IsAlive() || source is null || !ReferenceEquals(handle, _musicClipHandle) || !handle.IsValid) return;
        source.Clip = clip;
        source.Play();
        Tweens.To(() => source.Volume, v => source.Volume = v, data.ClipVolume, MUSIC_FADE_SECONDS)
            .SetEase(Ease.Linear)
            .SetTarget(source);
    }

    private IEnumerator ReleaseSingleInstance(SoundType soundType, AudioSource source, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (_currentPlayingSfx.TryGetValue(soundType, out var playing) && ReferenceEquals(playing, source)) _currentPlayingSfx.Remove(soundType);
        Destroy(source);
    }
}
