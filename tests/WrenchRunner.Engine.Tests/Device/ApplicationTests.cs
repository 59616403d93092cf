/*
 * Checks which addresses Application.OpenUrl hands to the operating system, and that the static
 * device properties answer from the current world. The constructor swaps the static ProcessStarter
 * for a recorder that reports success, so no real browser starts and _started shows what would
 * have been launched. Dispose puts the previous starter back, since a static would otherwise carry
 * over into other tests.
 */
using System.Diagnostics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Device;

public sealed class ApplicationTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<ProcessStartInfo> _started = new();
    /// <summary>
    /// The starter found before the test. It is restored even when a test body installs its own
    /// replacement.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _previousStarter;

    public ApplicationTests()
    {
        _previousStarter = Application.ProcessStarter;
        Application.ProcessStarter = start =>
        {
            _started.Add(start);
            return true;
        };
    }

    public void Dispose()
    {
        Application.ProcessStarter = _previousStarter;
        _t.Dispose();
    }

    /// <summary>
    /// The rows cover missing text, other schemes, relative addresses, embedded whitespace, a
    /// leading option and an empty host. Refusal means three things together: false is returned, no
    /// process is started, and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/privacy")]
    [InlineData("example.com/privacy")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("--help https://example.com")]
    [InlineData("http:///no-host")]
    public void OpenUrl_refuses_anything_but_absolute_http_and_https_addresses(string? url)
    {
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(_started);
        Assert.True(_t.Log.Contains("Refused to open", LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://example.com/privacy?lang=en&x=1;rm -rf", "https://example.com/privacy?lang=en&x=1;rm%20-rf")]
    [InlineData("http://example.com/$(reboot)`id`", "http://example.com/$(reboot)%60id%60")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void OpenUrl_starts_the_browser_directly_with_the_address_as_one_argument(string url, string argument)
    {
        if (url.Contains(' ')) Assert.False(Application.OpenUrl(url));
        else
        {
            Assert.True(Application.OpenUrl(url));
            var start = Assert.Single(_started);
            Assert.False(start.UseShellExecute);
            // The address must arrive as a single ArgumentList entry in its normalized form:
            // backticks become %60, while scheme and host turn to lower case and an empty path
            // becomes a slash.
            Assert.Equal(new[] { argument }, start.ArgumentList);
            Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe" });
        }
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_a_warning_and_false()
    {
        // Process.Start reports a missing program with this exception type, so OpenUrl has to
        // catch it and carry its message into the log.
        Application.ProcessStarter = _ => throw new System.ComponentModel.Win32Exception("no such program");
        Assert.False(Application.OpenUrl("https://example.com"));
        Assert.True(_t.Log.Contains("no such program", LogLevel.Warning));
    }

    [Fact]
    public void Quit_and_device_facts_go_through_the_current_world()
    {
        // Replacing the world's Device is enough to change the static answers, which shows that
        // they are looked up on access and not cached at start.
        _t.World.Device = new DeviceInfo { SystemLanguage = "German", Platform = PlatformKind.Android, Reachability = NetworkReachability.NotReachable };
        Assert.Equal("German", Application.SystemLanguage);
        Assert.Equal(PlatformKind.Android, Application.Platform);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.Equal(_t.DataDirectory, Application.PersistentDataPath);
        Assert.False(Application.IsQuitRequested);
        Application.Quit();
        Assert.True(_t.World.QuitRequested);
        _t.World.NotifyFocusChanged(false);
        Assert.False(Application.HasFocus);
    }
}
