/*
 * Checks two halves of the HTTP path: which request paths the content server maps to files, and
 * how SystemHttpTransport reports each kind of result. Path resolution is tested by calling
 * Resolve directly, the transport by real requests to a local server. A last test takes the sample
 * configuration deployed next to the tests through reader, parser and PNG decoder.
 */
using WrenchRunner.Engine;

namespace WrenchRunner.Tests.Brisko;

/// <summary>The content server and the framework transport against it.</summary>
public sealed class ContentServerTests
{
    /// <summary>
    /// "/a/../a/config.json" is served because it stays inside the folder after its dot segments
    /// are resolved. "%2e%2e" is an encoded "..", so the check has to hold after decoding. Folders
    /// and missing files resolve to null too.
    /// </summary>
    [Theory]
    [InlineData("/a/config.json", true)]
    [InlineData("/a/../a/config.json", true)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/%2e%2e/secret.txt", false)]
    [InlineData("/a/%2e%2e/%2e%2e/secret.txt", false)]
    [InlineData("//etc/passwd", false)]
    [InlineData("/a", false)]
    [InlineData("/", false)]
    [InlineData("/a/missing.json", false)]
    public void Only_files_inside_the_folder_are_served(string requestPath, bool served)
    {
        using var server = new LocalContentServer();
        server.WriteFile("a/config.json", [1]);
        // The file really exists beside the served folder, so a null result for it means the path
        // was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(server.Folder)!, "secret.txt"), "no");
        Assert.Equal(served, server.Server.Resolve(requestPath) is not null);
    }

    [Fact]
    public async Task The_transport_reports_bodies_statuses_limits_and_refusals()
    {
        using var server = new LocalContentServer();
        server.WriteFile("big.bin", new byte[100]);
        var timeout = TimeSpan.FromSeconds(5);
        var transport = SystemHttpTransport.Shared;

        var ok = await transport.GetAsync(server.Server.BaseAddress + "/big.bin", timeout);
        Assert.Equal((HttpOutcome.Success, 200, 100), (ok.Outcome, ok.StatusCode, ok.Body!.Length));

        var missing = await transport.GetAsync(server.Server.BaseAddress + "/nothing", timeout);
        Assert.Equal((HttpOutcome.HttpError, 404), (missing.Outcome, missing.StatusCode));

        // The body has 100 bytes and the limit is 10: going over it is reported as a NetworkError,
        // not as a shortened success.
        using var small = new SystemHttpTransport(maxBodyBytes: 10);
        Assert.Equal(HttpOutcome.NetworkError, (await small.GetAsync(server.Server.BaseAddress + "/big.bin", timeout)).Outcome);

        Assert.Equal(HttpOutcome.NetworkError, (await transport.GetAsync("file:///etc/passwd", timeout)).Outcome);
        // Nothing is expected to listen on this port, so the connection itself fails.
        int closedPort = ContentServer.ContentServer.FreePort();
        Assert.Equal(HttpOutcome.NetworkError, (await transport.GetAsync($"http://127.0.0.1:{closedPort}/x", timeout)).Outcome);

        // Set last because it slows the server's later responses. The delay of 5 seconds is far
        // beyond the 200 ms timeout, so the timeout must win.
        server.Server.ResponseDelay = TimeSpan.FromSeconds(5);
        var slow = await transport.GetAsync(server.Server.BaseAddress + "/big.bin", TimeSpan.FromMilliseconds(200));
        Assert.Equal(HttpOutcome.NetworkError, slow.Outcome);
        Assert.StartsWith("Request timeout", slow.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_sample_configuration_parses_and_its_still_frame_decodes()
    {
        var www = Path.Combine(AppContext.BaseDirectory, "www");
        var json = File.ReadAllText(Path.Combine(www, BriskoWorld.AppKey, "config.json"));
        Assert.True(WrenchRunner.BriskoSdk.ConfigurationDownloader.LoadJson(json, out var record, false));
        Assert.True(WrenchRunner.BriskoSdk.ConfigurationParser.Parse(record, out var configuration));
        Assert.Equal(["interstitial", "video"], configuration.AdsNetworks.Select(n => n.TypeName).Distinct());
        // Single also asserts that the sample has exactly one image entry.
        var still = configuration.Content!.Single(c => c.Type == WrenchRunner.BriskoSdk.ContentType.Image);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(www, still.FilePath)), "still", out var texture, out var error), error);
        Assert.Equal((320, 180), (texture.Width, texture.Height));
    }
}
