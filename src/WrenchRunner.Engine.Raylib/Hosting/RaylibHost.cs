using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// The desktop host: one resizable window over raylib, the sound device, raw input and the renderer.
/// <see cref="Install"/> adds the input, audio and drawing systems to a world (before the game boots);
/// <see cref="Run"/> steps the world with measured time (the first frame 1/60 s), paced at the world's
/// target frame rate, reports focus changes (unless the options ignore them) and, when the window is
/// closed, lets the game finish its writes before it returns. One window per process at a time; game
/// thread only.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static bool s_open;
    private readonly RaylibHostOptions _options;
    private World? _world;
    private RaylibRenderer? _renderer;
    private RaylibAudioBackend? _audio;
    private bool _disposed;

    private RaylibHost(RaylibHostOptions options) => _options = options;

    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("Install the host on a world first.");

    /// <summary>
    /// Opens the window. Returns null (with the reason) when no display can be used, so callers can
    /// fall back or skip; throws when a window is already open in this process.
    /// </summary>
    public static RaylibHost? TryOpen(RaylibHostOptions options, out string? error)
    {
        if (s_open) throw new InvalidOperationException("A window is already open.");
        error = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display is available (DISPLAY is not set). Run with --headless, or under xvfb-run.";
            return null;
        }
        NativeLog.Install(options.VerboseNativeLog);
        PinGraphicsLibraries();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        // A display that is busy or just starting can refuse the first connection; try a few times.
        for (int attempt = 0; attempt < OpenAttempts; attempt++)
        {
            if (attempt > 0) Thread.Sleep(300 * attempt);
            Rl.InitWindow(options.Width, options.Height, options.Title);
            if (Rl.IsWindowReady()) break;
        }
        if (!Rl.IsWindowReady())
        {
            error = "The window could not be opened (no usable display or OpenGL 3.3).";
            return null;
        }
        s_open = true;
        PinLoadedDrivers();
        Rl.SetWindowMinSize(320, 240);
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Rl.ToggleBorderlessWindowed();
        return new RaylibHost(options);
    }

    private const int OpenAttempts = 4;

    private static bool s_pinned;

    /// <summary>
    /// Keeps the OpenGL front-end libraries loaded for the life of the process. Closing the window
    /// unloads them; a window opened later in the same process (tests open several) could then call
    /// through function pointers into the unloaded code and crash. Libraries that are not present are skipped.
    /// </summary>
    private static void PinGraphicsLibraries()
    {
        if (s_pinned || !OperatingSystem.IsLinux()) return;
        s_pinned = true;
        foreach (var name in new[] { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0" })
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }

    private static readonly HashSet<string> s_pinnedDrivers = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps the OpenGL driver that the new window's context loaded (Mesa's DRI driver and what it
    /// brought in) loaded for the life of the process as well. Closing the last window unloads it, but it
    /// leaves per-thread destructors behind in every thread that drew; a pool thread that once ran a
    /// window and exits later would jump into the unloaded code.
    /// </summary>
    private static void PinLoadedDrivers()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                var file = Path.GetFileName(path);
                bool driver = file.EndsWith("_dri.so", StringComparison.Ordinal)
                    || file.StartsWith("libgallium", StringComparison.Ordinal)
                    || file.StartsWith("libLLVM", StringComparison.Ordinal);
                if (driver && s_pinnedDrivers.Add(path)) NativeLibrary.TryLoad(path, out _);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Adds the desktop input, audio and renderer systems to <paramref name="world"/>; call before the
    /// game boots. The interface goes on top with <c>UiOverlay.Install(renderer, world)</c>.
    /// </summary>
    public RaylibRenderer Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world is not null) throw new InvalidOperationException("The host is installed on a world already.");
        _world = world;
        var input = world.GetSystem<InputSystem>() ?? world.AddSystem(new InputSystem(new RaylibInputBackend()));
        input.Backend = new RaylibInputBackend();
        _audio = RaylibAudioBackend.Open();
        var audio = world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem(_audio));
        audio.Backend = _audio;
        RenderWorld.Of(world).SetViewport(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        _renderer = world.AddSystem(new RaylibRenderer());
        return _renderer;
    }

    /// <summary>
    /// Runs frames until the window closes, the game asks to quit, or the frame budget of the options
    /// is spent. Saves the screenshot of the options from the last frame, then tells the game it is
    /// quitting. Returns the process exit code (0, or 1 when a requested screenshot failed).
    /// </summary>
    public int Run()
    {
        var world = _world ?? throw new InvalidOperationException("Install the host on a world first.");
        var renderer = _renderer!;
        int? frames = _options.Frames;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        float? fixedDelta = _options.FixedDelta is > 0f and var d ? d : null;
        float delta = fixedDelta ?? 1f / 60f;
        int targetFps = int.MinValue;
        bool? focused = null;
        for (int frame = 0; frames is null || frame < frames; frame++)
        {
            if (Rl.WindowShouldClose() || world.QuitRequested) break;
            if (world.Clock.TargetFrameRate != targetFps)
            {
                targetFps = world.Clock.TargetFrameRate;
                Rl.SetTargetFPS(fixedDelta is null ? Math.Max(0, targetFps) : 0);
            }
            if (!_options.IgnoreFocus)
            {
                bool nowFocused = Rl.IsWindowFocused();
                // A window that never had focus (a virtual display without a window manager) is not "unfocused".
                if (focused is null) focused = nowFocused;
                else if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.NotifyFocusChanged(nowFocused);
                }
            }
            if (frames is int n && frame == n - 1 && _options.ScreenshotPath is { } path) renderer.RequestScreenshot(path);
            world.Step(delta);
            double now = clock.Elapsed.TotalSeconds;
            delta = fixedDelta ?? (float)(now - last);
            last = now;
        }
        world.NotifyQuitting();
        if (_options.ScreenshotPath is not null && renderer.LastScreenshot is null) return 1;
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer?.ReleaseResources();
        _audio?.Shutdown();
        if (s_open)
        {
            MouseButtonEvents.Forget();
            Rl.CloseWindow();
            s_open = false;
        }
    }
}
