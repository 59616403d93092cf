using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// A frame in which game code sets <see cref="Writes"/> preferences: the world's store, which writes
/// the frame's changes once at its end, next to a store that writes (and flushes to disk) on every set.
/// </summary>
internal static class PreferencesBenchmark
{
    private const int Writes = 100;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            int round = 0;
            double frame;
            using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 }))
            {
                frame = Measure.MedianMilliseconds(() =>
                {
                    round++;
                    for (int i = 0; i < Writes; i++) Prefs.SetInt("Key" + i, round + i);
                    world.Step(1f / 60f);
                }, warmup: 3, runs: 30);
            }
            var writeThrough = new Preferences(Path.Combine(data, "write-through.json"));
            double each = Measure.MedianMilliseconds(() =>
            {
                round++;
                for (int i = 0; i < Writes; i++) writeThrough.SetInt("Key" + i, round + i);
            }, warmup: 1, runs: 10);
            Console.WriteLine($"{Writes} preference sets and the frame's end: {frame:F3} ms (one file write)");
            Console.WriteLine($"{Writes} preference sets written through, one file write each: {each:F3} ms");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
