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
        Assert.DoesNotContain("[error]", second.Output);
    }

    [Fact]
    public void Killing_the_game_at_random_moments_while_it_saves_never_leaves_the_newest_slot_unreadable()
    {
        var random = new Random(20260314);
        int kills = 0;
        for (int round = 0; round < 6; round++)
        {
            using var process = Start(2_000_000);
            var deadline = Stopwatch.StartNew();
            while (!Directory.Exists(SaveFolder) || Directory.GetFiles(SaveFolder, "SaveData_*").Length == 0)
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the game wrote no save");
                Assert.False(process.HasExited, "the game ended before it was killed");
                Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(0, 400));
            if (!process.HasExited)
            {
                process.Kill();
                kills++;
            }
            process.WaitForExit();
            ReadNewestSlot(out _);
            Assert.Empty(Directory.GetFiles(SaveFolder, "QZT_*"));
        }
        Assert.True(kills >= 5);
        var last = Run(1200);
        Assert.Equal(0, last.ExitCode);
        Assert.Contains("LOCAL SAVE PREPARED!", last.Output);
        Assert.Empty(Directory.GetFiles(SaveFolder, "QZT_*"));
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
