/*
 * Checks how display settings become a verdict, without opening a window. A temporary directory
 * with files named X7 and wayland-0 stands for the running servers, and MissingDisplay gets it for
 * both kinds of socket. The test framework builds a new instance for each case, so each has its
 * own directory, removed in Dispose.
 */
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>When window tests run, are skipped, or fail for want of a display.</summary>
public sealed class WindowTestDisplayTests : IDisposable
{
    private readonly string _sockets = Path.Combine(Path.GetTempPath(), "wr-x11-" + Guid.NewGuid().ToString("N"));

    public WindowTestDisplayTests()
    {
        Directory.CreateDirectory(_sockets);
        File.WriteAllText(Path.Combine(_sockets, "X7"), "");
        File.WriteAllText(Path.Combine(_sockets, "wayland-0"), "");
    }

    /// <summary>
    /// A local display needs its file: ":7.0" drops the screen number and finds X7, while ":8"
    /// finds nothing. "remote.example:10.0" counts although there is no X10 here.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", null, false)]
    [InlineData(":7", null, true)]
    [InlineData(":7.0", null, true)]
    [InlineData("unix:7", null, true)]
    [InlineData(":8", null, false)]
    [InlineData("remote.example:10.0", null, true)]
    [InlineData("nonsense", null, false)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, "wayland-1", false)]
    public void A_display_counts_only_when_its_server_is_there(string? display, string? wayland, bool usable) =>
        Assert.Equal(usable, WindowTestDisplay.MissingDisplay(display, wayland, _sockets, _sockets) is null);

    /// <summary>
    /// A missing display that is required gives no skip reason, so the test runs and fails visibly.
    /// </summary>
    [Theory]
    [InlineData(false, "DISPLAY is not set", true)]
    [InlineData(true, "DISPLAY is not set", false)]
    [InlineData(false, null, false)]
    [InlineData(true, null, false)]
    public void Without_a_display_window_tests_are_skipped_unless_one_is_required(bool required, string? missing, bool skipped) =>
        Assert.Equal(skipped, WindowTestDisplay.SkipReason(required, missing) is not null);

    public void Dispose() => Directory.Delete(_sockets, recursive: true);
}
