/*
 * Plays the engine's voices through raylib, on one of two paths chosen by the clip's load type.
 * Start plays an alias of a cached sound or opens a music stream, and leaves the result in the
 * voice's BackendHandle. Update and Stop tell the two apart by the type of that handle and ignore
 * a null one. Streaming voices are also listed in _streams, so that EndFrame can keep feeding them
 * until Stop removes them.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Voices on the sound device: decoded clips become one raylib sound each and every voice plays an
/// alias of it (so copies overlap); streamed clips become a music stream per voice, fed every frame.
/// Without a device it does nothing and the game runs silently. Game thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// One loaded sound per clip object, kept until Shutdown. Keys compare by reference, so two
    /// clips with equal content get a sound each, and samples changed after the first play are not
    /// picked up.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _streams = new();
    /// <summary>
    /// While this is false, Start creates no handles, which leaves Update and Stop nothing to act
    /// on.
    /// </summary>
    private bool _open;

    private RaylibAudioBackend(bool open) => _open = open;

    /// <summary>Opens the default sound device; when there is none, the backend stays silent.</summary>
    public static RaylibAudioBackend Open()
    {
        Rl.InitAudioDevice();
        bool ready = Rl.IsAudioDeviceReady();
        if (!ready) Log.Warning("No sound device could be opened; the game runs without sound.");
        return new RaylibAudioBackend(ready);
    }

    public bool IsAvailable => _open;

    public void Start(AudioVoice voice)
    {
        if (!_open) return;
        try
        {
            if (voice.Clip.LoadType == AudioLoadType.Streaming)
            {
                var stream = MusicStream.Open(voice.Clip);
                if (stream is null)
                {
                    Log.Warning($"Music '{voice.Clip.Name}' could not be streamed.");
                    return;
                }
                // Music is a struct behind a property, so the loop flag is set on a copy that has
                // to be written back; otherwise EndFrame would go on using the old flag.
                var music = stream.Music;
                music.Looping = voice.Loop;
                stream.Music = music;
                Rl.SetMusicVolume(music, voice.Gain);
                Rl.SetMusicPitch(music, voice.Pitch);
                Rl.PlayMusicStream(music);
                if (voice.Position > 0f) Rl.SeekMusicStream(music, voice.Position);
                voice.BackendHandle = stream;
                _streams.Add(voice);
            }
            else
            {
                // The alias shares the cached sound's samples but has its own volume, pitch and
                // play state, so one voice does not disturb another on the same clip.
                var alias = Rl.LoadSoundAlias(SoundOf(voice.Clip));
                Rl.SetSoundVolume(alias, voice.Gain);
                Rl.SetSoundPitch(alias, voice.Pitch);
                Rl.PlaySound(alias);
                voice.BackendHandle = alias;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Sound '{voice.Clip.Name}' could not be played: {e.Message}");
        }
    }

    public void Update(AudioVoice voice)
    {
        switch (voice.BackendHandle)
        {
            case MusicStream stream:
                Rl.SetMusicVolume(stream.Music, voice.Gain);
                Rl.SetMusicPitch(stream.Music, voice.Pitch);
                break;
            case Sound sound:
                Rl.SetSoundVolume(sound, voice.Gain);
                Rl.SetSoundPitch(sound, voice.Pitch);
                // A sound does not loop by itself; start it again when the clip ran out.
                if (voice.Loop && !Rl.IsSoundPlaying(sound)) Rl.PlaySound(sound);
                break;
        }
    }

    /// <summary>
    /// Clearing the handle at the end means a second call matches no case and changes nothing.
    /// </summary>
    public void Stop(AudioVoice voice)
    {
        switch (voice.BackendHandle)
        {
            case MusicStream stream:
                stream.Dispose();
                _streams.Remove(voice);
                break;
            case Sound sound:
                Rl.StopSound(sound);
                // Releases the alias only; the shared samples stay with the cached sound.
                Rl.UnloadSoundAlias(sound);
                break;
        }
        voice.BackendHandle = null;
    }

    public void EndFrame()
    {
        foreach (var v in _streams)
        {
            // raylib plays music from small buffers that this call refills, so playback breaks up
            // if frames stop coming for too long.
            if (v.BackendHandle is MusicStream stream) Rl.UpdateMusicStream(stream.Music);
        }
    }

    public void Shutdown()
    {
        if (!_open) return;
        // Walks a copy, because Stop removes the voice from _streams and would break the
        // enumeration.
        foreach (var v in _streams.ToArray()) Stop(v);
        foreach (var s in _sounds.Values) Rl.UnloadSound(s);
        _sounds.Clear();
        Rl.CloseAudioDevice();
        _open = false;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        // Scales -1..1 to 16-bit values: 0.5 becomes 16383.5 and rounds to 16384, while 1.5 is
        // clamped to 32767 instead of wrapping round.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        // The array is pinned just for the load, which is enough because raylib copies the samples
        // into its own buffer.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>A music stream decoding from a native copy of the clip's WAV bytes, which must outlive the stream.</summary>
    private sealed unsafe class MusicStream : IDisposable
    {
        /// <summary>
        /// Owned by this object and null once disposed, which is how a repeated Dispose knows to
        /// return.
        /// </summary>
        private byte* _data;

        private MusicStream(byte* data, Music music)
        {
            _data = data;
            Music = music;
        }

        public Music Music { get; set; }

        public static MusicStream? Open(AudioClip clip)
        {
            var wav = clip.ToWav();
            // Native memory, because raylib keeps reading these bytes after the load call returns
            // and the garbage collector must not move or free them.
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                var music = Rl.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
                // Zero frames means the data could not be opened as music. No object will own the
                // copy then, so it is freed here.
                if (music.FrameCount == 0)
                {
                    NativeMemory.Free(data);
                    return null;
                }
                return new MusicStream(data, music);
            }
        }

        public void Dispose()
        {
            if (_data is null) return;
            // The stream reads from _data until it is unloaded, so the memory has to be freed
            // last.
            Rl.StopMusicStream(Music);
            Rl.UnloadMusicStream(Music);
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
