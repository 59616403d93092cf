using System.Diagnostics;

namespace WrenchRunner.Bench;

/// <summary>Small timing helpers: warm up, then take the median of repeated runs.</summary>
internal static class Measure
{
    public static double MedianMilliseconds(Action body, int warmup = 20, int runs = 200)
    {
        for (int i = 0; i < warmup; i++) body();
        var samples = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            body();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[runs / 2];
    }

    /// <summary>
    /// Runs the body for <paramref name="seconds"/> of wall time, so the code measured next is the
    /// runtime's optimised code rather than its first, quickly compiled one (that switch happens in
    /// the background some time after a method gets busy, not after a fixed number of calls).
    /// </summary>
    public static void WarmUp(Action body, double seconds = 2.0)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) body();
    }

    public static void Report(string what, double engineMs, double plainMs)
    {
        Console.WriteLine($"{what}: engine {engineMs:F3} ms, plain {plainMs:F3} ms, ratio {engineMs / Math.Max(plainMs, 1e-9):F2}");
    }
}
