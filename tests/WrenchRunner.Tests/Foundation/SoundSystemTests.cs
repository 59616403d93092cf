/*
 * Exercises SoundSystem inside a simulated world whose clock moves only when a test steps it. Each
 * test builds a Fixture, lets some time pass, makes requests through PlaySFX,
 * PlayMusicWithFadeInOut or the switches, then steps by chosen amounts and inspects the result.
 * Effects are judged by the voices in AudioSystem and by the AudioSource components on the
 * SoundSystem object, music by the clip, volume and mute state of MusicSource. The time steps are
 * picked to land just before or just after a clip or a fade ends, so changing a clip length or a
 * fade time can move an assertion to the wrong side.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class SoundSystemTests
{
    /// <summary>
    /// Builds the world first, because every later object is created inside it, and puts the audio
    /// records and the save system in place before SoundSystem is added. Disposing the fixture
    /// disposes that world.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            W = new FoundationWorld();
            new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>();
            Save = W.AddSaveSystem();
            Sound = new GameObject("SoundSystem").AddComponent<SoundSystem>();
            Audio = AudioSystem.Of(W.World);
        }

        public FoundationWorld W { get; }

        public GameDataSystem Save { get; }

        public SoundSystem Sound { get; }

        public AudioSystem Audio { get; }

        /// <summary>
        /// Counts what is sounding now, by clip name; a clip that has ended or never started counts
        /// 0.
        /// </summary>
        public int Voices(string clip) => Audio.Voices.Count(v => v.Clip.Name == clip);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_single_instance_effect_plays_once_until_it_ends_while_a_multiple_one_overlaps()
    {
        using var f = new Fixture();
        f.W.Step();
        f.Sound.PlaySFX(SoundType.Button, false, 0f);
        // No step lies between the two requests, so the second must be refused from state set by
        // the first call itself, not by a later update.
        f.Sound.PlaySFX(SoundType.Button, false, 0f);
        Assert.Equal(1, f.Voices("sfx/button"));
        f.W.StepSeconds(0.1f);
        f.Sound.PlaySFX(SoundType.Button, false, 0f);
        Assert.Equal(1, f.Voices("sfx/button"));

        f.Sound.PlaySFX(SoundType.CashBeep, true, 0f);
        f.Sound.PlaySFX(SoundType.CashBeep, true, 0f);
        Assert.Equal(2, f.Voices("sfx/cash_beep"));
        // 0.3 s outlasts both beeps. The voices must be gone, and so must the AudioSource
        // components made for them, or each overlapping effect would leave one behind on the
        // SoundSystem object.
        f.W.StepSeconds(0.3f);
        Assert.Equal(0, f.Voices("sfx/cash_beep"));
        Assert.DoesNotContain(f.Sound.GameObject.GetComponents<AudioSource>(), s => s.Clip?.Name == "sfx/cash_beep");
    }

    [Fact]
    public void A_non_zero_pitch_replaces_the_records_pitch()
    {
        using var f = new Fixture();
        f.W.Step();
        f.Sound.PlaySFX(SoundType.Impact, true, 1.5f);
        // A pitch of 0 means "use the record's own", which is 1 for this clip, while the 1.5 above
        // is taken as given.
        f.Sound.PlaySFX(SoundType.GlassImpact, true, 0f);
        Assert.Equal(1.5f, f.Audio.Voices.Single(v => v.Clip.Name == "sfx/impact").Pitch);
        Assert.Equal(1f, f.Audio.Voices.Single(v => v.Clip.Name == "sfx/glass_impact").Pitch);
    }

    /// <summary>
    /// With a clip of length L, the checks fall at 0.75 L and L + 0.05 s. If lifetime followed
    /// pitch, a source at pitch 2 would be gone by 0.5 L and one at 0.5 would last until 2 L, so
    /// each row would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void An_effect_source_lives_for_the_clips_length_whatever_its_pitch(float pitch)
    {
        using var f = new Fixture();
        f.W.Step();
        // Counts components rather than voices, since the lifetime of the source is what is
        // measured; the null check passes over sources without a clip.
        int Sources(string clip) => f.Sound.GameObject.GetComponents<AudioSource>().Count(s => s.Clip?.Name == clip);
        foreach (var (type, clip, multiple) in new[] { (SoundType.CashBeep, "sfx/cash_beep", true), (SoundType.Button, "sfx/button", false) })
        {
            float length = ResourcesSystem.Instance.GetAudioDataByType(type)!.AudioClip!.Length;
            f.Sound.PlaySFX(type, multiple, pitch);
            f.W.StepSeconds(length * 0.75f);
            Assert.Equal(1, Sources(clip));
            // The second request comes at 0.75 L. An overlapping effect gets a second source that
            // lasts until 1.75 L, while a single-instance one is refused and stays at one.
            f.Sound.PlaySFX(type, multiple, pitch);
            Assert.Equal(multiple ? 2 : 1, Sources(clip));

            // Now at L + 0.05 s: the first source has expired and just the overlapping second one
            // is left. One more L passes 1.75 L and clears that too.
            f.W.StepSeconds(length * 0.25f + 0.05f);
            Assert.Equal(multiple ? 1 : 0, Sources(clip));
            f.W.StepSeconds(length);
            Assert.Equal(0, Sources(clip));
        }
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_the_effect_groups_are_at_minus_80_dB()
    {
        using var f = new Fixture();
        f.W.Step();
        f.Sound.HandleSfx(false);
        // Asks for an overlapping effect, so the single-instance rule cannot be the reason the
        // count is 0.
        f.Sound.PlaySFX(SoundType.Button, true, 0f);
        Assert.Equal(0, f.Voices("sfx/button"));
        Assert.Equal(-80f, f.Audio.Mixer.Sfx.VolumeDecibels);
        Assert.Equal(-80f, f.Audio.Mixer.Ambient.VolumeDecibels);
        // The switch reaches the Sfx and Ambient groups but leaves CarController at 0 dB.
        Assert.Equal(0f, f.Audio.Mixer.CarController.VolumeDecibels);
        f.Sound.HandleSfx(true);
        Assert.Equal(0f, f.Audio.Mixer.Sfx.VolumeDecibels);
    }

    [Fact]
    public void The_main_music_starts_at_scene_start_and_crossfades_to_the_heist_music_through_silence()
    {
        using var f = new Fixture();
        f.W.Step();
        var source = f.Sound.MusicSource!;
        f.W.StepSeconds(0.55f);
        f.W.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal("music/main_music", source.Clip!.Name);
        f.W.StepSeconds(0.6f);
        Assert.Equal(0.45f, source.Volume, 3);

        // Asking for the track that is already playing must start no fade, or the music would dip
        // for nothing.
        f.Sound.PlayMusicWithFadeInOut(SoundType.MainMusic);
        Assert.False(Tweens.IsTweening(source));

        f.Sound.PlayMusicWithFadeInOut(SoundType.HeistMusic);
        // Halfway through a fade-out of about 0.5 s the volume is near 0.45 / 2 = 0.225, and the
        // old clip is still in place because the swap waits for silence.
        f.W.StepSeconds(0.25f);
        Assert.InRange(source.Volume, 0.2f, 0.25f);
        Assert.Equal("music/main_music", source.Clip!.Name);
        f.W.StepSeconds(0.3f);
        f.W.Step(2);
        Assert.Equal("music/heist_music", source.Clip!.Name);
        // The new track fades in to its own level, 0.55, not back to the 0.45 of the track before.
        f.W.StepSeconds(0.6f);
        Assert.Equal(0.55f, source.Volume, 3);
    }

    [Fact]
    public void Two_quick_requests_play_the_last_and_stopped_music_starts_again_on_request()
    {
        using var f = new Fixture();
        f.W.StepSeconds(1.5f);
        var source = f.Sound.MusicSource!;
        f.Sound.PlayMusicWithFadeInOut(SoundType.HeistMusic);
        f.W.StepSeconds(0.2f);
        // Arrives 0.2 s into the fade-out towards the heist music, so the pending swap must be
        // overridden and not played afterwards.
        f.Sound.PlayMusicWithFadeInOut(SoundType.MainMusic);
        f.W.StepSeconds(1.5f);
        Assert.Equal("music/main_music", source.Clip!.Name);
        Assert.True(source.IsPlaying);

        f.Sound.StopMusic(true);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        // The same track was the last one requested, yet it has to start: stopping cleared the
        // clip, so this is not a repeat of a playing track.
        f.Sound.PlayMusicWithFadeInOut(SoundType.MainMusic);
        f.W.StepSeconds(0.6f);
        f.W.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal("music/main_music", source.Clip!.Name);
    }

    /// <summary>
    /// The value is pasted into the JSON unquoted, which lets a row supply a number or a whole
    /// object. Saving writes the resulting switch and not the loaded value: 2 loads as off and is
    /// written back as 0, the object loads as on and is written as 1.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("1", true)]
    [InlineData("{\"odd\":1}", true)]
    public void The_saved_music_switch_is_on_only_at_exactly_1_and_an_unreadable_value_counts_as_on(string value, bool on)
    {
        using var f = new Fixture();
        f.W.StepSeconds(1.5f);
        f.Sound.OnLoadGame(GameDataJson.Read(FoundationWorld.Container(0, $"{{\"DataKey\":\"Music_Enabled\",\"Value\":{value}}}")));
        Assert.Equal(on, f.Sound.IsMusicEnabled);
        Assert.Equal(!on, f.Sound.MusicSource!.Mute);
        Assert.True(f.Sound.MusicSource.IsPlaying, "the track keeps running muted");
        // The loaded data has no effects entry, and a missing entry leaves effects on.
        Assert.True(f.Sound.IsSfxEnabled);
        var data = new GameData();
        f.Sound.OnSaveGame(data);
        Assert.Equal(on ? 1 : 0, data.GetData<int?>("Music_Enabled"));
        Assert.Equal(1, data.GetData<int?>("Sfx_Enabled"));
    }

    [Fact]
    public void Every_sound_type_has_a_record_with_its_clip()
    {
        using var f = new Fixture();
        foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.None))
        {
            var record = ResourcesSystem.Instance.GetAudioDataByType(type);
            Assert.Equal(type, record.SoundType);
            // A record that uses an asset reference need only name a clip the library holds; the
            // others must carry the clip themselves, and a null or near-empty one fails the length
            // pattern.
            if (record.UseAssetReference) Assert.True(AudioClipLibrary.Contains(record.AudioClipAsset), type.ToString());
            else Assert.True(record.AudioClip is { Length: > 0.03f }, type.ToString());
        }
        Assert.True(AudioClipLibrary.Get("music/main_music")!.Length > 20f);
        Assert.DoesNotContain(f.W.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
