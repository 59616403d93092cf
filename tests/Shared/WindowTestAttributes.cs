using Xunit;

namespace WrenchRunner.TestSupport;

/// <summary>
/// Whether window tests can run here. Without a display they are reported as skipped, never as passed;
/// with WRENCHRUNNER_REQUIRE_DISPLAY=1 (CI, under Xvfb) they always run, so a missing display fails them.
/// A test that runs and then cannot open its window fails.
/// </summary>
internal static class WindowTestDisplay
{
    public const string RequireVariable = "WRENCHRUNNER_REQUIRE_DISPLAY";

    private static readonly Lazy<string?> s_skipReason = new(() => SkipReason(
        Environment.GetEnvironmentVariable(RequireVariable) == "1",
        OperatingSystem.IsLinux()
            ? MissingDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
                Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), "/tmp/.X11-unix")
            : null));

    /// <summary>Why window tests are skipped in this process, or null when they run.</summary>
    public static string? CurrentSkipReason => s_skipReason.Value;

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    internal static string? SkipReason(bool required, string? missingDisplay) =>
        required || missingDisplay is null ? null : $"No display: {missingDisplay}. Run under xvfb-run, or set {RequireVariable}=1 to fail instead.";

    /// <summary>
    /// Null when a display looks usable, else what is missing. A local X display (":1", "unix:1.0")
    /// counts only when its socket exists; a remote one or a Wayland socket is taken as given.
    /// </summary>
    internal static string? MissingDisplay(string? display, string? waylandDisplay, string? runtimeDirectory, string x11SocketDirectory)
    {
        if (!string.IsNullOrEmpty(waylandDisplay)
            && File.Exists(Path.IsPathRooted(waylandDisplay) ? waylandDisplay : Path.Combine(runtimeDirectory ?? "", waylandDisplay)))
        {
            return null;
        }
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        int colon = display.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY '{display}' is not a display name";
        string host = display[..colon];
        if (host is not ("" or "unix")) return null;
        string number = display[(colon + 1)..].Split('.')[0];
        return File.Exists(Path.Combine(x11SocketDirectory, "X" + number)) ? null : $"the X display {display} is not running";
    }
}

/// <summary>A test that opens a window: skipped without a display unless one is required.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTestDisplay.CurrentSkipReason;
}

/// <summary>A table of window tests: skipped without a display unless one is required.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTestDisplay.CurrentSkipReason;
}
