/*
 * Runs the game from the command line, windowless or in a desktop window, and turns the outcome
 * into an exit code. Main settles the options and the data directory first, because the log file
 * lives inside that directory, then adds the log sinks and picks a run method. Both run methods
 * install a host on a world before they boot the game, and step frames after that. Code 2 means
 * unusable arguments or data directory, 1 a window that did not open or a screenshot that failed.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;

namespace WrenchRunner.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The data directory cannot be used: {e.Message}");
            return 2;
        }

        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(Path.Combine(dataDirectory, "Logs", "WrenchRunner.log")));
        try
        {
            return options.Headless ? RunHeadless(options, dataDirectory) : RunWindow(options, dataDirectory);
        }
        finally
        {
            // The run method has disposed its world by now, so messages logged during that
            // disposal still reach the sinks.
            Log.ClearSinks();
        }
    }

    private static int RunHeadless(CommandLine options, string dataDirectory)
    {
        using var world = new World(new WorldOptions { DataDirectory = dataDirectory, RandomSeed = options.Seed });
        var host = HeadlessHost.Install(world, options.Width, options.Height);
        WrenchRunner.Engine.UI.UiSystem.Of(world).ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        GameEntry.Boot(world);
        // There is no window to close, so a missing count becomes 600 frames instead of an endless
        // run.
        host.Run(options.Frames ?? 600);
        // Needed here only; in the window case RaylibHost.Run notifies the game itself.
        world.NotifyQuitting();
        Log.Info($"Headless run finished after {world.Clock.FrameCount} frames.");
        return 0;
    }

    private static int RunWindow(CommandLine options, string dataDirectory)
    {
        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        // Declared first and therefore disposed last, so the window is still open while the
        // overlay and the world are torn down.
        using var host = RaylibHost.TryOpen(hostOptions, out var error);
        if (host is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using var world = new World(new WorldOptions { DataDirectory = dataDirectory, RandomSeed = options.Seed });
        using var ui = WrenchRunner.Engine.Raylib.Ui.UiOverlay.Install(host.Install(world), world);
        GameEntry.Boot(world);
        int status = host.Run();
        Log.Info($"Window closed after {world.Clock.FrameCount} frames.");
        return status;
    }
}
