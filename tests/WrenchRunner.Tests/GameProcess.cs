using System.Diagnostics;
using System.Globalization;
using System.Text;
using WrenchRunner.Foundation;
using WrenchRunner.Tests.Foundation;

namespace WrenchRunner.Tests;

/// <summary>The built game run as a child process on a data directory, and the saves it leaves there.</summary>
internal static class GameProcess
{
    /// <summary>Runs the game headless for <paramref name="frames"/> frames on <paramref name="dataDirectory"/>; its exit code and everything it wrote.</summary>
    public static (int ExitCode, string Output) RunHeadless(string dataDirectory, int frames) => Run(dataDirectory, frames, "--headless");

    /// <summary>Runs the game in a window for <paramref name="frames"/> frames on <paramref name="dataDirectory"/>, saving the last frame to <paramref name="screenshot"/>.</summary>
    public static (int ExitCode, string Output) RunInWindow(string dataDirectory, int frames, string screenshot) => Run(dataDirectory, frames, "--screenshot", screenshot);

    private static (int ExitCode, string Output) Run(string dataDirectory, int frames, params string[] mode)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "WrenchRunner.App.dll") }.Concat(mode).Concat(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDirectory]))
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The save slot written last under <paramref name="dataDirectory"/>, read as the game reads it.</summary>
    public static GameData ReadNewestSave(string dataDirectory)
    {
        var newest = Directory.GetFiles(Path.Combine(dataDirectory, "Save"), "SaveData_*").OrderByDescending(File.GetLastWriteTimeUtc).First();
        return GameDataJson.Read(SaveFileScrambler.Scramble(File.ReadAllText(newest, new UTF8Encoding(false)), FoundationWorld.ScrambleKey));
    }

    public static void DeleteDirectory(string dataDirectory)
    {
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
