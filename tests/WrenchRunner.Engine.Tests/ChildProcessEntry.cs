using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests;

/// <summary>
/// The entry point of this assembly when a test starts it as a separate process, so that what is
/// written to disk is seen to survive the end of a process. Not used by the test runner.
/// </summary>
internal static class ChildProcessEntry
{
    /// <summary>"prefs-set DIR KEY INT" or "prefs-get DIR KEY": sets an int preference, or prints it.</summary>
    private static int Main(string[] args)
    {
        if (args.Length < 3) return 2;
        using var world = new World(new WorldOptions { DataDirectory = args[1] });
        switch (args[0])
        {
            case "prefs-set" when args.Length == 4 && int.TryParse(args[3], out var value):
                Prefs.SetInt(args[2], value);
                return 0;
            case "prefs-get":
                Console.Out.Write(Prefs.HasKey(args[2]) ? Prefs.GetInt(args[2], -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "missing");
                return 0;
            default:
                return 2;
        }
    }
}
