/*
 * Runs the built game twice as a separate process and judges it by its console output. The first
 * run has a local content server and stores the downloaded configuration in the device folder; the
 * second has the same folders but no server. The content folder is a copy whose settings point at
 * that server, so the copy must be made after the server has started and before the first run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The built game, headless, against the local content server and then without it.</summary>
public sealed class HeadlessAdsConfigTests : IDisposable
{
    /// <summary>
    /// Part of the requested path, so it must equal the key in the copied content.
    /// </summary>
    private const string AppKey = "3cd2cbc1ab3ec68c0405a8a47fcfca82";

    /// <summary>
    /// Both runs share this folder, and the stored configuration in it is what the second run
    /// starts from. The random name keeps earlier test runs from supplying one.
    /// </summary>
    private readonly string _device = Path.Combine(Path.GetTempPath(), "wr-ads-device-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(Path.GetTempPath(), "wr-ads-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var folder in new[] { _device, _content })
        {
            try
            {
                // A folder that was never created raises a DirectoryNotFoundException, which is an
                // IOException, so a test that failed early does not fail again here.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_game_downloads_and_parses_its_configuration_and_starts_from_the_stored_one_when_the_server_is_gone()
    {
        using (var server = new ContentServer.ContentServer(Path.Combine(AppContext.BaseDirectory, "www")))
        {
            server.Start();
            CopyContentPointedAt(server.BaseAddress);
            var online = Run();
            Assert.Contains($"Downloading from: {server.BaseAddress}/{AppKey}/config.json", online, StringComparison.Ordinal);
            Assert.Contains("\"app_id\":", online, StringComparison.Ordinal);
            Assert.Contains("brisko</color>: successfully initialized", online, StringComparison.Ordinal);
            // The log only says that a download was begun; the server's own list proves that the
            // request arrived.
            Assert.Contains(server.Requests, r => r.EndsWith($"/{AppKey}/config.json", StringComparison.Ordinal));
        }

        // The server is disposed by now, but the settings still name its address, so the download
        // fails and the backup is used.
        var offline = Run();
        Assert.Contains("Couldn't download config file, trying to reach a backup", offline, StringComparison.Ordinal);
        Assert.Contains("brisko</color>: successfully initialized", offline, StringComparison.Ordinal);
        Assert.DoesNotContain("couldn't download any config", offline, StringComparison.Ordinal);
    }

    /// <summary>A copy of the content folder whose settings name <paramref name="address"/> as the SDK's hosts.</summary>
    private void CopyContentPointedAt(string address)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Only the copy is edited, and the settings not named below keep their values.
        var path = Path.Combine(_content, GameSettings.FILE_NAME);
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        settings["BriskoConfigServerAddress"] = address;
        settings["BriskoContentServerAddress"] = address;
        settings["BriskoServiceHostAddress"] = address;
        File.WriteAllText(path, settings.ToJsonString());
    }

    private string Run()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Makes the game read the prepared copy instead of the content folder beside the binaries.
        info.Environment["WRENCHRUNNER_CONTENT_DIR"] = _content;
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "WrenchRunner.App.dll"), "--headless", "--frames", 300.ToString(CultureInfo.InvariantCulture), "--data-dir", _device })
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe could block the game and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        // Standard output comes first and errors after it, so the order between the two is lost
        // and only the presence of a text can be asserted.
        return output.Result + errors.Result;
    }
}
