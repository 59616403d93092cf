/*
 * Starts the built app through the dotnet host and judges it by exit code, console output and log
 * file. RunApp does the launching: it finds the host, passes the arguments on, collects both
 * output streams and limits the run time. A test that needs files hands the app a temporary data
 * directory, which Dispose removes afterwards.
 */
using System.Diagnostics;

namespace WrenchRunner.Tests.App;

/// <summary>The executable run as a player's machine would run it, in its own process.</summary>
public sealed class HeadlessAppTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so each case gets its own name. The directory is
    /// not created here.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "wr-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The option cases never pass this directory to the app. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and so is ignored.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Headless_frames_run_and_exit_0_with_a_log_in_the_data_directory()
    {
        var (code, output) = RunApp("--headless", "--frames", "30", "--data-dir", _dataDirectory);
        Assert.True(code == 0, $"exit {code}: {output}");
        var log = Path.Combine(_dataDirectory, "Logs", "WrenchRunner.log");
        Assert.True(File.Exists(log), "no log file in the data directory");
        Assert.Contains("30 frames", File.ReadAllText(log));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    public void Bad_options_exit_2_with_a_message(params string[] args)
    {
        var (code, output) = RunApp(["--headless", .. args]);
        Assert.Equal(2, code);
        Assert.Contains("Usage", output);
    }

    private static (int Code, string Output) RunApp(params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "WrenchRunner.App.dll");
        Assert.True(File.Exists(app), $"{app} was not built next to the tests");
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the app runs. If they were left until after the wait, a full
        // pipe could block the app and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not exit");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string DotnetHost()
    {
        // Tries the host named by the environment if that file exists, then the current process if
        // it is dotnet itself, and last the plain name, to be found through the search path.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
