/*
 * Covers how a graphics level is chosen: measured by the first-run benchmark, read from a save, or
 * picked by the player. The benchmark averages the frame rate, stores its result in Prefs and
 * raises a static event, and the GameQualitySystem turns that result into a level and sets it on
 * the render world. Tests therefore steer the frame rate through the step length and check both
 * the quality system and the engine level. Saved levels travel through a GameDataSystem and a slot
 * file.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class GraphicsQualityTests
{
    /// <summary>
    /// Each threshold belongs to the better result: 30 is already Good and 50 already Great, while
    /// 29.9 and 49.99 stay below.
    /// </summary>
    [Theory]
    [InlineData(29.9f, BenchmarkResultType.Poor)]
    [InlineData(30f, BenchmarkResultType.Good)]
    [InlineData(49.99f, BenchmarkResultType.Good)]
    [InlineData(50f, BenchmarkResultType.Great)]
    [InlineData(0f, BenchmarkResultType.Poor)]
    public void The_average_frame_rate_picks_the_result(float average, BenchmarkResultType result)
    {
        Assert.Equal(result, DevicePerformanceBenchmark.GetResult(average));
    }

    [Theory]
    [InlineData(20f, BenchmarkResultType.Poor, QualitySettingsType.Low)]
    [InlineData(40f, BenchmarkResultType.Good, QualitySettingsType.Medium)]
    [InlineData(60f, BenchmarkResultType.Great, QualitySettingsType.High)]
    public void The_first_run_benchmark_applies_stores_and_logs_its_result_and_ignores_the_unmeasured_first_frame(float fps, BenchmarkResultType result, QualitySettingsType level)
    {
        using var w = new FoundationWorld();
        var quality = new GameObject("GameQualitySystem").AddComponent<GameQualitySystem>();
        var results = new List<BenchmarkResultType>();
        // The event is static and outlives the world, so the finally block must unsubscribe;
        // otherwise benchmarks in later tests would still add to this list.
        DevicePerformanceBenchmark.e_OnBenchmarkFinished += results.Add;
        try
        {
            var benchmark = new GameObject("Benchmark").AddComponent<DevicePerformanceBenchmark>(b => b._isEnabled = true);
            // A step of 1/fps makes the measured average equal fps. Nothing may be reported after
            // 9.5 seconds, and the result must be there one second later.
            w.World.StepSeconds(9.5f, 1f / fps);
            Assert.Empty(results);
            w.World.StepSeconds(1f, 1f / fps);
            Assert.Equal(new[] { result }, results);
            Assert.Equal(level, quality.CurrentQualitySettings);
            Assert.Equal((int)level, RenderWorld.Of(w.World).QualityLevel);
            Assert.Equal((int)result, Prefs.GetInt(DevicePerformanceBenchmark._BENCHMARK_RESULT_PREFS_KEY));
            Assert.Equal(1, w.CountLog($"Device Benchmark Result: {result}"));
            // The benchmark object removes itself once it has reported.
            Assert.False(benchmark.IsAlive());
        }
        finally
        {
            DevicePerformanceBenchmark.e_OnBenchmarkFinished -= results.Add;
        }
    }

    /// <summary>
    /// Each case blocks the measurement for one reason: a stored result while enabled, or disabled
    /// with nothing stored.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_stored_result_or_a_switched_off_benchmark_never_measures(bool stored, bool enabled)
    {
        using var w = new FoundationWorld();
        if (stored) Prefs.SetInt(DevicePerformanceBenchmark._BENCHMARK_RESULT_PREFS_KEY, 1);
        var results = new List<BenchmarkResultType>();
        DevicePerformanceBenchmark.e_OnBenchmarkFinished += results.Add;
        try
        {
            var benchmark = new GameObject("Benchmark").AddComponent<DevicePerformanceBenchmark>(b => b._isEnabled = enabled);
            // Twelve seconds is longer than a full measurement takes, so an empty list means that
            // none ran.
            w.StepSeconds(12f);
            Assert.Empty(results);
            Assert.False(benchmark.IsAlive());
        }
        finally
        {
            DevicePerformanceBenchmark.e_OnBenchmarkFinished -= results.Add;
        }
    }

    /// <summary>
    /// Values 3 and 0 are applied to both the system and the engine. 7 lies outside the four levels
    /// 0 to 3 and "high" is not a number, so both leave the system at Low and the engine at its
    /// default level.
    /// </summary>
    [Theory]
    [InlineData("3", QualitySettingsType.Ultra, 3)]
    [InlineData("0", QualitySettingsType.Low, 0)]
    [InlineData("7", QualitySettingsType.Low, QualitySettings.DefaultLevel)]
    [InlineData("\"high\"", QualitySettingsType.Low, QualitySettings.DefaultLevel)]
    public void A_saved_level_is_applied_and_an_unreadable_one_changes_nothing(string saved, QualitySettingsType level, int engineLevel)
    {
        using var w = new FoundationWorld();
        var save = w.AddSaveSystem();
        var quality = new GameObject("GameQualitySystem").AddComponent<GameQualitySystem>();
        // One frame runs before the load, so the quality system has started by the time the saved
        // data arrives.
        w.Step();
        w.WriteSlotText(0, FoundationWorld.Container(0, $"{{\"DataKey\":\"CURRENT_QUALITY_SETTINGS\",\"Value\":{saved}}}"), FoundationWorld.Start);
        save.HandleLoad(false, false);
        w.StepSeconds(0.6f);
        Assert.Equal(level, quality.CurrentQualitySettings);
        Assert.Equal(engineLevel, RenderWorld.Of(w.World).QualityLevel);
        Assert.Equal(4, quality.GetQualitySettingsTypesCount());
    }

    [Fact]
    public void Ultra_chosen_in_the_settings_is_saved_and_restored()
    {
        using var w = new FoundationWorld();
        // With serialization kept on the calling thread, the slot file can be read straight after
        // SaveData, without waiting for a worker.
        var save = w.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        var quality = new GameObject("GameQualitySystem").AddComponent<GameQualitySystem>();
        w.LoadAndUnlock(save);
        quality.ChangeQualitySettings(QualitySettingsType.Ultra);
        save.SaveData(false, false);
        Assert.Contains("{\"DataKey\":\"CURRENT_QUALITY_SETTINGS\",\"Value\":3}", w.ReadSlotText(save.CurrentData!.SaveNumber));

        // A second world with its own directory stands for a restart: no state carries over except
        // the copied file, which is placed in slot 0 whatever number it was saved under.
        using var second = new FoundationWorld();
        File.Copy(w.SlotPath(save.CurrentData.SaveNumber), Path.Combine(Directory.CreateDirectory(second.SaveFolder).FullName, "SaveData_0"));
        var secondSave = second.AddSaveSystem();
        var restored = new GameObject("GameQualitySystem").AddComponent<GameQualitySystem>();
        second.Step();
        secondSave.HandleLoad(false, false);
        second.StepSeconds(0.6f);
        Assert.Equal(QualitySettingsType.Ultra, restored.CurrentQualitySettings);
        Assert.Equal(3, RenderWorld.Of(second.World).QualityLevel);
    }
}
