namespace WrenchRunner.Engine;

/// <summary>The persistent data directory: saves, preferences and logs live here.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "WRENCHRUNNER_DATA_DIR";
    public const string ApplicationFolder = "WrenchRunner";

    /// <summary>
    /// The directory to use: the command line's --data-dir, else WRENCHRUNNER_DATA_DIR, else
    /// $XDG_DATA_HOME/WrenchRunner, else ~/.local/share/WrenchRunner. It is created when missing.
    /// </summary>
    public static string Resolve(string? commandLine)
    {
        string path = !string.IsNullOrWhiteSpace(commandLine) ? commandLine
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env
            : Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? Path.Combine(xdg, ApplicationFolder)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", ApplicationFolder);
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
