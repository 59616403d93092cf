/*
 * Checks playback timing, gain, voice counts and WAV conversion of the audio classes against a
 * headless host. The playback tests take a world and a source from Setup, make a clip with Tone
 * and step frames of 1/60 second, since position and gain move on only when a frame runs. They
 * hold the world in a using variable, so it is disposed even when an assertion fails. The WAV
 * tests need no world and work on clips and on byte arrays built by MakeWav.
 */
namespace WrenchRunner.Engine.Tests.Audio;

public sealed class AudioTests
{
    private static AudioClip Tone(float seconds, int frequency = 8000, int channels = 1)
    {
        // The frame count is cut to a whole number before it is multiplied by the channels, so a
        // stereo clip cannot end in half a frame.
        var samples = new float[(int)(seconds * frequency) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        return AudioClip.Create("tone", samples, channels, frequency);
    }

    private static (TestWorld T, HeadlessHost Host, AudioSource Source) Setup()
    {
        // The world must come first: the host is installed into it, and the GameObject constructor
        // is given no world and relies on the current one.
        var t = new TestWorld();
        var host = HeadlessHost.Install(t.World);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        return (t, host, source);
    }

    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    public void A_non_looping_source_stops_playing_after_clip_length_over_pitch(float pitch, bool loop, int frames)
    {
        var (t, _, source) = Setup();
        using var _ = t;
        source.Clip = Tone(1f);
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        // At pitch 2 the one-second clip lasts 0.5 seconds, or 30 frames, so it still plays after
        // 29 and has stopped after 31. Stepping one frame past the limit leaves room for rounding.
        t.Step(frames - 1);
        Assert.True(source.IsPlaying);
        t.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_position()
    {
        var (t, host, source) = Setup();
        using var _ = t;
        source.Clip = Tone(0.5f);
        source.Loop = true;
        source.Play();
        // 100 frames are about 1.67 seconds, so the half-second clip wraps three times, yet the
        // host has counted a single start at the end.
        t.Step(100);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.Audio.StartCount);
    }

    [Fact]
    public void Gain_is_voice_times_group_times_listener_live_and_zero_while_muted()
    {
        var (t, _, source) = Setup();
        using var _ = t;
        var mixer = AudioMixer.Current;
        source.Clip = Tone(5f);
        source.OutputGroup = mixer.Sfx;
        source.Volume = 0.5f;
        source.Loop = true;
        source.Play();
        t.Step();
        var voice = AudioSystem.Current.Voices.Single();
        Assert.Equal(0.5f, voice.Gain, 4);

        // Both volumes change after Play, and the running voice takes them up at the next step. -6
        // dB is 10^(-6/20) = 0.50119, which makes the expected gain about 0.1253.
        mixer.Sfx.VolumeDecibels = -6f;
        AudioListener.Volume = 0.5f;
        t.Step();
        Assert.Equal(0.5f * 0.50119f * 0.5f, voice.Gain, 4);

        source.Mute = true;
        // Muting silences the voice without pausing it: six frames still move the position on by
        // 0.1 seconds.
        float before = source.Time;
        t.Step(6);
        Assert.Equal(0f, voice.Gain);
        Assert.True(source.IsPlaying);
        Assert.Equal(before + 0.1f, source.Time, 3);

        source.Mute = false;
        // The floor of -80 dB must give exactly 0, where the plain formula would give 0.0001. An
        // unknown group name returns false and adds no group.
        Assert.True(mixer.SetVolume("sfx", -80f));
        t.Step();
        Assert.Equal(0f, voice.Gain);
        Assert.False(mixer.SetVolume("Nope", 0f));
        Assert.Equal(4, mixer.Groups.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6f, 1.9953f)]
    public void Decibels_convert_to_gain(float db, float gain) => Assert.Equal(gain, AudioMixerGroup.DecibelsToGain(Math.Max(db, -80f)), 3);

    [Fact]
    public void One_shots_overlap_and_stop_with_the_source()
    {
        var (t, _, source) = Setup();
        using var _ = t;
        var clip = Tone(0.25f);
        source.PlayOneShot(clip);
        t.Step(5);
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip);
        Assert.Equal(3, AudioSystem.Current.Voices.Count);
        Assert.False(source.IsPlaying);
        // The clip lasts 15 frames. The first shot is now 17 frames old and gone, while the two
        // later ones are at 12.
        t.Step(12);
        Assert.Equal(2, AudioSystem.Current.Voices.Count);
        source.GameObject.SetActive(false);
        Assert.Empty(AudioSystem.Current.Voices);
    }

    [Fact]
    public void A_disabled_listener_silences_the_scene()
    {
        var (t, _, source) = Setup();
        using var _ = t;
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        source.Clip = Tone(2f);
        source.Play();
        t.Step();
        Assert.Equal(1f, AudioSystem.Current.Voices[0].Gain);
        listener.Enabled = false;
        t.Step();
        Assert.Equal(0f, AudioSystem.Current.Voices[0].Gain);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Wav_round_trips_through_16_bit_pcm(int channels)
    {
        var clip = Tone(0.1f, 22050, channels);
        var decoded = AudioClip.FromWav("again", clip.ToWav());
        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(22050, decoded.Frequency);
        Assert.Equal(clip.SampleCount, decoded.SampleCount);
        Assert.Equal(0.1f, decoded.Length, 3);
        var a = new float[clip.SampleCount * channels];
        var b = new float[a.Length];
        clip.GetData(a);
        decoded.GetData(b);
        // One step of 16-bit PCM is 1/32768, so the limit of 1/16000 allows about two steps of
        // rounding error.
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) < 1f / 16000f);
    }

    [Fact]
    public void Eight_bit_and_float_wavs_decode_and_bad_files_are_refused_with_the_name()
    {
        var wav16 = AudioClip.Create("x", new[] { 0.5f, -0.5f }, 1, 8000).ToWav();
        // Eight-bit samples are unsigned with silence at 128, so 255 decodes to 127/128, 0 to -1
        // and 128 to 0.
        byte[] eightBit = MakeWav(format: 1, bits: 8, new byte[] { 255, 0, 128 });
        var clip = AudioClip.FromWav("eight", eightBit);
        var data = new float[3];
        clip.GetData(data);
        Assert.Equal(new[] { 127 / 128f, -1f, 0f }, data);

        var floatBytes = new byte[8];
        BitConverter.TryWriteBytes(floatBytes.AsSpan(0), 0.25f);
        BitConverter.TryWriteBytes(floatBytes.AsSpan(4), -2f);
        var f = AudioClip.FromWav("float", MakeWav(format: 3, bits: 32, floatBytes));
        var fd = new float[2];
        f.GetData(fd);
        Assert.Equal(new[] { 0.25f, -1f }, fd);

        Assert.Contains("'junk'", Assert.Throws<FormatException>(() => AudioClip.FromWav("junk", new byte[] { 1, 2, 3 })).Message);
        Assert.Throws<FormatException>(() => AudioClip.FromWav("adpcm", MakeWav(format: 2, bits: 4, new byte[4])));
        Assert.Throws<FormatException>(() => AudioClip.FromWav("cut", wav16.AsSpan(0, 36)));
    }

    private static byte[] MakeWav(int format, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 8 for "WAVEfmt ", 4 for the chunk size,
        // 16 for the format and 8 for the data header make 36.
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000 * bits / 8);
        w.Write((short)Math.Max(1, bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }
}
