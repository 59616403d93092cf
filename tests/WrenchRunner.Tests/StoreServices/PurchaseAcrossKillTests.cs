/*
 * Runs this test assembly as a child process that buys a cash pack and is killed at a named stage,
 * then runs a second child that pays out what is left. Both children get the same device
 * directory, which is the only thing passed from one to the other. The order matters: the second
 * child can prove a single payout only after the first has died partway.
 */
using System.Diagnostics;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>A purchase whose process is killed at each moment between the purchase and the end of its payout.</summary>
public sealed class PurchaseAcrossKillTests : IDisposable
{
    private readonly string _device = Path.Combine(Path.GetTempPath(), "wr-store-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_device, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("counted")]
    [InlineData("paid")]
    [InlineData("saved")]
    public void A_pack_bought_in_a_killed_process_is_paid_exactly_once_in_the_next(string stage)
    {
        // The marker text proves that the child reached the stage, and the non-zero exit proves
        // that it did not end normally.
        var (killedExit, killedOutput) = RunChild("buy-and-die", _device, stage);
        Assert.Contains("killed at " + stage, killedOutput, StringComparison.Ordinal);
        Assert.NotEqual(0, killedExit);

        var (exit, output) = RunChild("pay-out", _device);
        Assert.Equal(0, exit);
        // 5550 is the starting 550 plus one pack of 5000. A lost payout would leave 550 and a
        // double one would give 10550.
        Assert.EndsWith("money=5550 pending=none", output, StringComparison.Ordinal);
    }

    private static (int Exit, string Output) RunChild(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PurchaseAcrossKillTests).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the child process did not end");
        process.WaitForExit();
        // Errors are appended for other exit codes only, so they show up in the failed assertion's
        // message.
        return (process.ExitCode, output.Result.Trim() + (process.ExitCode is 0 or 137 ? "" : errors.Result));
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
