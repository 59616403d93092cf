using System.Diagnostics;

namespace WrenchRunner.Engine;

/// <summary>
/// Services of the running application for game code (game thread): quitting, focus, device facts
/// of the current world, and opening a web page in the system browser.
/// </summary>
public static class Application
{
    private const int MaxLoggedUrlLength = 200;

    /// <summary>
    /// Starts the browser process for <see cref="OpenUrl"/>; returns whether it started. Replaceable so
    /// tests can check what would be started without starting it.
    /// </summary>
    public static Func<ProcessStartInfo, bool> ProcessStarter { get; set; } = StartProcess;

    /// <summary>Asks the host to end its loop after the current frame (the world sees <see cref="World.QuitRequested"/>).</summary>
    public static void Quit() => World.RequireCurrent().RequestQuit();

    public static bool IsQuitRequested => World.Current?.QuitRequested ?? false;

    /// <summary>False while the game window has lost focus.</summary>
    public static bool HasFocus => World.RequireCurrent().HasFocus;

    public static PlatformKind Platform => World.RequireCurrent().Device.Platform;

    /// <summary>English name of the system language ("English", "German", ...).</summary>
    public static string SystemLanguage => World.RequireCurrent().Device.SystemLanguage;

    public static NetworkReachability InternetReachability => World.RequireCurrent().Device.Reachability;

    /// <summary>The persistent data directory of the current world (saves, preferences, logs).</summary>
    public static string PersistentDataPath => World.RequireCurrent().DataDirectory;

    /// <summary>
    /// Opens an absolute http or https address in the system browser, started directly (no shell, the
    /// address as one argument). Anything else is refused with a logged warning. Returns whether the
    /// browser was started.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"Refused to open '{Shorten(url)}': only absolute http and https addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(BrowserLauncher())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return ProcessStarter(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{Shorten(url)}': {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host, free of spaces and control characters.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static string BrowserLauncher() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    private static string Shorten(string? text)
    {
        if (text is null) return "(null)";
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= MaxLoggedUrlLength ? clean : clean[..MaxLoggedUrlLength] + "...";
    }
}
