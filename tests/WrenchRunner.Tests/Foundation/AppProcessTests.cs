using System.Diagnostics;
using System.Text;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

/// <summary>The built game started as a child process (headless, over a temporary data directory).</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "wr-app-" + Guid.NewGuid().ToString("N"));

    private string SaveFolder => Path.Combine(_dataDirectory, "Save");

    [Fact]
    public void Twenty_seconds_of_game_time_write_a_save_that_the_next_run_loads_and_says_so()
    {
        var first = Run(1200);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("SAVED ON SLOT: 1", first.Output);
        var container = ReadNewestSlot(out var slot);
        Assert.Equal(1, slot);
        Assert.Equal(1, container.SaveNumber);
        Assert.True(container.HasData("LOCALIZATION_LANGUAGE") && container.HasData("TUT_STATE_ID") && container.HasData("Music_Enabled"));

        var second = Run(1200);
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("LOCAL SAVE PREPARED! | SAVE DATE: " + container.LastChangeDate + " | SAVE NUMBER: 1", second.Output);
        Assert.Contains("LOCAL SAVE LOADING DONE! | LAST SAVED: " + container.LastChangeDate, second.Output);
        Assert.Contains("SAVED ON SLOT: 2", second.Output);
        Assert.DoesNotContain(second.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !OfflineGame.IsOfflineAdsError(l));
    }

    /// <summary>
    /// Each round starts the game on the saves of the rounds before and kills it the moment a save
    /// begins writing: a write file appears beside the slots, or a slot file changes. Whatever the
    /// moment, the newest slot must read and no file may be taken for corrupt.
    /// </summary>
    [Fact]
    public void Killing_the_game_while_it_writes_a_save_never_leaves_the_newest_slot_unreadable()
    {
        int kills = 0;
        for (int round = 0; round < 6; round++)
        {
            using var process = Start(2_000_000);
            var before = SlotFiles();
            var deadline = Stopwatch.StartNew();
            while (!SaveBegan(before))
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the game began no save");
                Assert.False(process.HasExited, "the game ended before it was killed");
                Thread.Yield();
            }
            process.Kill();
            kills++;
            process.WaitForExit();
            // Killed during the very first write, the game has no slot yet and starts new next time.
            if (before.Count > 0 || SlotFiles().Count > 0) ReadNewestSlot(out _);
            Assert.Empty(Directory.GetFiles(SaveFolder, "QZT_*"));
        }
        Assert.Equal(6, kills);
        var last = Run(1200);
        Assert.Equal(0, last.ExitCode);
        Assert.Contains("LOCAL SAVE PREPARED!", last.Output);
        Assert.Empty(Directory.GetFiles(SaveFolder, "QZT_*"));
    }

    /// <summary>Each slot file with its length and write time (empty before the first save).</summary>
    private Dictionary<string, (long Length, DateTime Written)> SlotFiles()
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(SaveFolder)) return files;
        foreach (var path in Directory.GetFiles(SaveFolder, "SaveData_*"))
        {
            var info = new FileInfo(path);
            try
            {
                files[info.Name] = (info.Length, info.LastWriteTimeUtc);
            }
            catch (FileNotFoundException)
            {
            }
        }
        return files;
    }

    /// <summary>True once a write file exists in the Save folder or a slot file differs from <paramref name="before"/>.</summary>
    private bool SaveBegan(Dictionary<string, (long Length, DateTime Written)> before)
    {
        if (!Directory.Exists(SaveFolder)) return false;
        if (Directory.GetFiles(SaveFolder, ".SaveData*").Length > 0) return true;
        var now = SlotFiles();
        return now.Count != before.Count || now.Any(f => !before.TryGetValue(f.Key, out var was) || was != f.Value);
    }

    /// <summary>Parses the newest slot file as the game would read it; fails the test when it does not read.</summary>
    private GameData ReadNewestSlot(out int slot)
    {
        var newest = Enumerable.Range(0, 4)
            .Select(n => (Slot: n, Path: Path.Combine(SaveFolder, $"SaveData_{n}")))
            .Where(c => File.Exists(c.Path))
            .OrderByDescending(c => File.GetLastWriteTimeUtc(c.Path))
            .First();
        slot = newest.Slot;
        var text = SaveFileScrambler.Scramble(File.ReadAllText(newest.Path, new UTF8Encoding(false)), FoundationWorld.ScrambleKey);
        var container = GameDataJson.Read(text);
        Assert.True(container.LastChangeDate.IsValid());
        return container;
    }

    private (int ExitCode, string Output) Run(int frames)
    {
        using var process = Start(frames);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not finish");
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    private Process Start(int frames)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "WrenchRunner.App.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDirectory })
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info)!;
        if (frames > 100_000)
        {
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        return process;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
