/*
 * Turns the argument array into one options object that the program reads before it opens
 * anything. Parse walks the arguments from left to right, fills in properties as it recognises
 * options and stops at the first bad one, describing it in the error output. It returns an object
 * even then, possibly half filled, so a caller must check the error before using the values. The
 * private setters keep the result unchanged from outside once Parse has returned.
 */
using System.Globalization;

namespace WrenchRunner.App;

/// <summary>The options of the executable. Unknown or malformed options are reported, never guessed.</summary>
internal sealed class CommandLine
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDirectory { get; private set; }

    public bool Fullscreen { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public int? Seed { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>
    /// Printed for --help and after an error. It repeats the cases of Parse and the initial values
    /// of Width and Height, so change them together.
    /// </summary>
    public const string Usage = """
        Usage: WrenchRunner.App [options]
          --headless            run without a window (null drawing, audio and input)
          --frames N            run N frames, then exit
          --screenshot PATH     save the last frame as a PNG (with --frames)
          --data-dir PATH       where saves, preferences and logs live
          --fullscreen          start in full screen
          --resolution WxH      window size (default 1280x720)
          --seed N              seed the random source
          --help                show this text
        """;

    /// <summary>
    /// Option names are case-sensitive, so "--Headless" is an unknown option. When an option is
    /// repeated, the last value wins.
    /// </summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the following argument as a value and advances the loop index, so the loop
            // does not read it again as an option. At the end of the array it gives null, which
            // each caller turns into its own error.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless":
                    result.Headless = true;
                    break;
                case "--fullscreen":
                    result.Fullscreen = true;
                    break;
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail to parse,
                    // as do a missing value and a number beyond the int range. Zero parses and is
                    // refused by the comparison.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return result;
                    }
                    result.Frames = frames;
                    break;
                case "--seed":
                    // A leading sign is allowed here, so "-7" is a valid seed while "1.5" is not.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number.";
                        return result;
                    }
                    result.Seed = seed;
                    break;
                case "--screenshot":
                    result.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(result.ScreenshotPath))
                    {
                        error = "--screenshot needs a file path.";
                        return result;
                    }
                    break;
                case "--data-dir":
                    result.DataDirectory = Next();
                    if (string.IsNullOrWhiteSpace(result.DataDirectory))
                    {
                        error = "--data-dir needs a directory path.";
                        return result;
                    }
                    break;
                case "--resolution":
                    var value = Next() ?? "";
                    var parts = value.Split('x', 'X');
                    // The part count is tested first because the later tests index into the array.
                    // "1920X1080" gives 1920 and 1080; a missing value is one empty part, "1920x"
                    // has an empty height, and both end in the same error.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 16384 || h > 16384)
                    {
                        error = $"--resolution needs WIDTHxHEIGHT (at least 320x240), not '{value}'.";
                        return result;
                    }
                    result.Width = w;
                    result.Height = h;
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return result;
            }
        }
        // The window host requests the capture on frame N - 1, so without a count it would never
        // be requested. Testing after the loop lets the two options come in either order.
        if (result.ScreenshotPath is not null && result.Frames is null)
        {
            error = "--screenshot needs --frames N.";
        }
        return result;
    }
}
