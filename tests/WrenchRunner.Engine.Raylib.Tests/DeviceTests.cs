using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

public sealed class DeviceTests
{
    /// <summary>
    /// Frames are paced to the target rate (a lower bound only, so machine load cannot fail it). Where a
    /// sound device exists, sounds, overlapping copies and a looping stream play through it; without
    /// one the game must run silently, which the first part covers.
    /// </summary>
    [WindowFact]
    public void Frames_are_paced_and_sound_plays_through_the_device_or_silently()
    {
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 45 });
        var data = Path.Combine(Path.GetTempPath(), "wr-device-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            host.Install(world);
            world.Clock.TargetFrameRate = 60;
            var samples = new float[11025];
            for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.3f;
            var beep = AudioClip.Create("beep", samples, 1, 22050);
            var music = AudioClip.Create("music", samples, 1, 22050, AudioLoadType.Streaming);
            var speaker = new GameObject("Speaker");
            var effects = speaker.AddComponent<AudioSource>();
            effects.Clip = beep;
            effects.Play();
            effects.PlayOneShot(beep);
            effects.PlayOneShot(beep, 0.5f);
            var radio = speaker.AddComponent<AudioSource>();
            radio.Clip = music;
            radio.Loop = true;
            radio.OutputGroup = AudioMixer.Current.Music;
            radio.Play();

            var started = DateTime.UtcNow;
            Assert.Equal(0, host.Run());
            Assert.True((DateTime.UtcNow - started).TotalSeconds > 0.6, "45 frames at 60 per second take at least 0.6 s");
            Assert.False(effects.IsPlaying);
            Assert.True(radio.IsPlaying);
            radio.Stop();
            Assert.Empty(AudioSystem.Of(world).Voices);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(log);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
