using System.Collections;
using System.Globalization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The first-run device benchmark: one sample of frames per second (1 / the frame's duration) per second
/// of scaled game time, <see cref="_benchmarkDurationInSeconds"/> samples in all; the average picks a
/// <see cref="BenchmarkResultType"/> (below 30 Poor, below 50 Good, else Great), which is announced,
/// stored in the device preferences and logged. Removes itself when done, when a stored result exists
/// or when switched off. Game thread only.
/// </summary>
public sealed class DevicePerformanceBenchmark : Component
{
    internal const float GOOD_FRAME_RATE = 30f;
    internal const float GREAT_FRAME_RATE = 50f;

    /// <summary>Raised once, when the measurement ends.</summary>
    public static event Action<BenchmarkResultType> e_OnBenchmarkFinished = delegate { };

    public const string _BENCHMARK_RESULT_PREFS_KEY = "BENCHMARK_RESULT";

    /// <summary>The benchmark runs only when set; scene data.</summary>
    internal bool _isEnabled;

    /// <summary>The number of one-second samples; scene data.</summary>
    internal int _benchmarkDurationInSeconds = 10;

    protected override void OnCreate()
    {
        if (Prefs.HasKey(_BENCHMARK_RESULT_PREFS_KEY) || !_isEnabled)
        {
            Destroy(this);
            return;
        }
        StartRoutine(Measure());
    }

    /// <summary>The verdict for an average frame rate.</summary>
    internal static BenchmarkResultType GetResult(float averageFramesPerSecond) =>
        averageFramesPerSecond < GOOD_FRAME_RATE ? BenchmarkResultType.Poor
        : averageFramesPerSecond < GREAT_FRAME_RATE ? BenchmarkResultType.Good
        : BenchmarkResultType.Great;

    private IEnumerator Measure()
    {
        int samples = Math.Max(1, _benchmarkDurationInSeconds);
        float sum = 0f;
        for (int i = 0; i < samples; i++)
        {
            // The frame the component is created in may not have been measured yet (a duration of 0
            // would read as infinitely fast); such a sample waits for the first measured frame.
            while (!(Time.UnscaledDeltaTime > 0f)) yield return null;
            sum += 1f / Time.UnscaledDeltaTime;
            yield return new WaitSeconds(1f);
        }
        var result = GetResult(sum / samples);
        e_OnBenchmarkFinished?.Invoke(result);
        Prefs.SetInt(_BENCHMARK_RESULT_PREFS_KEY, (int)result);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Device Benchmark Result: {0}", result));
        Destroy(this);
    }
}
