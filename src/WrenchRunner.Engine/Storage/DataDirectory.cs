namespace WrenchRunner.Engine;

/// <summary>The persistent data directory: saves, preferences and logs live here.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "WRENCHRUNNER_DATA_DIR";
    public const string ApplicationFolder = "WrenchRunner";

    /// <summary>
    /// The directory to use: the command line's --data-dir, else WRENCHRUNNER_DATA_DIR, else
    /// $XDG_DATA_HOME/WrenchRunner (when absolute), else ~/.local/share/WrenchRunner. It is created
    /// when missing. Throws <see cref="IOException"/> when none is set and there is no home directory.
    /// </summary>
    public static string Resolve(string? commandLine)
    {
        string path = !string.IsNullOrWhiteSpace(commandLine) ? commandLine
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env
            : Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? Path.Combine(xdg, ApplicationFolder)
            : Path.Combine(HomeDirectory(), ".local", "share", ApplicationFolder);
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }

    // The home directory may not exist yet (a fresh account): it is created with the data directory.
    private static string HomeDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            throw new IOException($"There is no home directory; pass --data-dir or set {EnvironmentVariable}.");
        }
        return home;
    }
}
