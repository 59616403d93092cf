/*
 * Follows the saved tutorial step across separate runs of the game. The first run starts from a
 * fresh data directory; after it the newest save slot is unscrambled, its step number replaced and
 * the file written back, and another run has to begin at that step. What a run did is judged from
 * its exit code, its console lines and the slot it leaves.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using WrenchRunner.Foundation;
using WrenchRunner.Tests.Foundation;

namespace WrenchRunner.Tests.Tutorial;

/// <summary>The built game started as a child process (headless, over a temporary data directory), twice on one save.</summary>
public sealed partial class TutorialProcessTests : IDisposable
{
    /// <summary>
    /// The Guid keeps this test's saves apart from those of other runs and, as nothing is there
    /// yet, makes the first run a new game.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "wr-tutorial-app-" + Guid.NewGuid().ToString("N"));

    private string SaveFolder => Path.Combine(_dataDirectory, "Save");

    [GeneratedRegex("\\{\"DataKey\":\"TUT_STATE_ID\",\"Value\":\\d+\\}")]
    private static partial Regex StepEntry();

    [Fact]
    public void A_new_game_saves_its_first_objective_and_a_save_in_mid_chain_restarts_that_objective_in_the_next_run()
    {
        var first = Run(1200);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("[TUTORIAL]: objective 1 started", first.Output);
        var path = NewestSlot();
        Assert.Equal(1, ReadSlot(path).GetData<int?>("TUT_STATE_ID"));

        // The same save, stopped at the unload of the first theft, then at the bar's first job.
        foreach (int step in new[] { 8, 20 })
        {
            path = NewestSlot();
            // Scrambling undoes itself with the same key, so one call serves for reading and for
            // writing back.
            string text = SaveFileScrambler.Scramble(File.ReadAllText(path, new UTF8Encoding(false)), FoundationWorld.ScrambleKey);
            // Without this check a save in another layout would pass through Replace unchanged,
            // and the run would test the wrong step.
            Assert.Matches(StepEntry(), text);
            text = StepEntry().Replace(text, "{\"DataKey\":\"TUT_STATE_ID\",\"Value\":" + step.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
            File.WriteAllText(path, SaveFileScrambler.Scramble(text, FoundationWorld.ScrambleKey), new UTF8Encoding(false));

            var next = Run(1200);
            Assert.Equal(0, next.ExitCode);
            Assert.Contains($"[TUTORIAL]: objective {step} started", next.Output);
            Assert.DoesNotContain("[TUTORIAL]: objective 1 started", next.Output);
            Assert.DoesNotContain(next.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !OfflineGame.IsOfflineAdsError(l));
            // The step is still the same after the run, so the objective was restarted and not
            // skipped.
            Assert.Equal(step, ReadSlot(NewestSlot()).GetData<int?>("TUT_STATE_ID"));
        }
    }

    private string NewestSlot() => Directory.GetFiles(SaveFolder, "SaveData_*").OrderByDescending(File.GetLastWriteTimeUtc).First();

    private static GameData ReadSlot(string path) =>
        GameDataJson.Read(SaveFileScrambler.Scramble(File.ReadAllText(path, new UTF8Encoding(false)), FoundationWorld.ScrambleKey));

    private (int ExitCode, string Output) Run(int frames)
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
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs; a child whose output pipe fills up would
        // block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(90_000), "the game did not finish");
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        // A directory still in use, or one that no run created, raises an IOException, and a
        // failed cleanup must not fail the test.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
