/*
 * Checks that the driver libraries mapped while a window is open are still mapped after its host
 * is disposed, by comparing two readings of the process's memory map.
 */
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>The graphics driver a window loaded stays loaded after the window closes.</summary>
public sealed class DriverLifetimeTests
{
    [WindowFact]
    public void The_driver_of_a_closed_window_stays_mapped_for_the_threads_that_drew_with_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-driver-" + Guid.NewGuid().ToString("N"));
        List<string> loaded;
        using (var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3 }))
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            host.Install(world);
            Assert.Equal(0, host.Run());
            // Must be read inside the using block, while the window is still open.
            loaded = DriverFiles();
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        // Two empty lists would be equal and prove nothing.
        Assert.NotEmpty(loaded);
        Assert.Equal(loaded, DriverFiles());
    }

    /// <summary>
    /// One library fills several map lines, so paths are deduplicated, then sorted to make two
    /// readings comparable.
    /// </summary>
    private static List<string> DriverFiles() =>
        File.ReadLines("/proc/self/maps")
            .Select(l => l.IndexOf('/') is int i and >= 0 ? l[i..] : "")
            .Where(p => Path.GetFileName(p).EndsWith("_dri.so", StringComparison.Ordinal))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
}
