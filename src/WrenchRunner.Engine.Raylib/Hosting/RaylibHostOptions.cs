namespace WrenchRunner.Engine.Raylib;

/// <summary>How the window opens and how long the host runs.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Wrench Runner";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Frames to run; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as a PNG, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Opens the window hidden (tests and benchmarks that only need the pixels).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// When set, every frame advances the world by exactly this many seconds and frames are not paced:
    /// window tests then play the same game time on a loaded machine as on an idle one.
    /// </summary>
    public float? FixedDelta { get; init; }

    /// <summary>
    /// When set, the world keeps the focus whatever the desktop does (an unfocused world releases all
    /// held input and saves). For window tests driven by scripted input: on a shared virtual display
    /// the window of another test process takes the keyboard focus when it opens, and without a window
    /// manager nothing gives it back.
    /// </summary>
    public bool IgnoreFocus { get; init; }

    /// <summary>Whether raylib may write its own log lines (warnings and errors always reach the engine log).</summary>
    public bool VerboseNativeLog { get; init; }
}
