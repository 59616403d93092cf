using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;
using WrenchRunner.Tests.Warehouse;

namespace WrenchRunner.Tests.Support;

/// <summary>
/// A new game in a real window for one window test: a fresh data directory (removed on dispose), the
/// screenshots folder, a log sink that collects what the game reports, and <see cref="Play{T}"/>, which opens
/// the window, boots the game with the consent of an earlier launch answered and the scripted input in place,
/// adds the test's driver and runs until the driver quits or the frames run out. Use from a test marked
/// <c>WindowFact</c>: a window that does not open fails the test.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    public WindowGame(string name)
    {
        Data = Path.Combine(Path.GetTempPath(), $"wr-{name}-" + Guid.NewGuid().ToString("N"));
        Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(Shots);
        Log.AddSink(Lines);
    }

    /// <summary>The game's data directory (saves and preferences); a later run of the game may load it.</summary>
    public string Data { get; }

    public string Shots { get; }

    public MemoryLogSink Lines { get; } = new();

    /// <summary>The input of the game being played; set before the driver is configured.</summary>
    public ScriptedInputBackend Input { get; private set; } = null!;

    /// <summary>The renderer of the game being played (screenshots); set before the driver is configured.</summary>
    public RaylibRenderer Renderer { get; private set; } = null!;

    /// <summary>
    /// Plays a new game in a <paramref name="width"/> by <paramref name="height"/> window at a fixed 60 frames a
    /// game second for at most <paramref name="frames"/> frames, with the driver <typeparamref name="T"/>: a
    /// <see cref="WindowDriver"/> gets its player, renderer and screenshots folder, then <paramref name="configure"/>
    /// sets the rest. The clock stays at noon unless <paramref name="noon"/> is false; the first-launch consent
    /// dialog opens only when <paramref name="answerConsent"/> is false; <paramref name="beforeBoot"/> prepares the
    /// world before the game starts, <paramref name="beforeClose"/> reads it after the last frame.
    /// </summary>
    public T Play<T>(int frames, int seed, Action<T>? configure = null, int width = 1280, int height = 720, bool noon = true, bool overlay = true,
        bool answerConsent = true, Action<World>? beforeBoot = null, Action? beforeClose = null) where T : Component, new()
    {
        var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = width, Height = height, Frames = frames, FixedDelta = 1f / 60f, IgnoreFocus = true }, out var error);
        Assert.True(host is not null, $"The window did not open: {error}");
        using (host)
        using (var world = new World(new WorldOptions { DataDirectory = Data, RandomSeed = seed }))
        {
            Renderer = host.Install(world);
            using var ui = overlay ? UiOverlay.Install(Renderer, world) : null;
            Input = new ScriptedInputBackend();
            InputSystem.Of(world).Backend = Input;
            if (answerConsent) OfflineGame.AnswerConsent(world);
            beforeBoot?.Invoke(world);
            GameEntry.Boot(world);
            if (noon) NoonClock.Install();
            var driver = new GameObject(typeof(T).Name).AddComponent<T>(d =>
            {
                if (d is WindowDriver w)
                {
                    w.P = new ScriptedPlayer(Input, width, height);
                    w.Renderer = Renderer;
                    w.Shots = Shots;
                }
                configure?.Invoke(d);
            });
            Assert.Equal(0, host.Run());
            beforeClose?.Invoke();
            return driver;
        }
    }

    /// <summary>Nothing was logged as an error but the advertising SDK's reports of being offline.</summary>
    public void AssertNoErrors() =>
        Assert.DoesNotContain(Lines.Lines, l => l.Level == LogLevel.Error && !OfflineGame.IsOfflineAdsError(l.Message));

    public void Dispose()
    {
        Log.RemoveSink(Lines);
        GameProcess.DeleteDirectory(Data);
    }
}

/// <summary>
/// A window test's script: a component that plays the game in stages through its <see cref="ScriptedPlayer"/>,
/// a stage lasting a frame or more, and saves pictures under the screenshots folder. Game thread only.
/// </summary>
internal abstract class WindowDriver : Component
{
    public ScriptedPlayer P = null!;
    public RaylibRenderer Renderer = null!;
    public string Shots = "";

    /// <summary>The stage the script is at; tests read where it ended.</summary>
    public int Stage;

    /// <summary>When the current stage began (game seconds).</summary>
    protected float StageAt;

    private bool _clickHeld;
    private bool _spawnRequested;

    protected ScriptedInputBackend Input => P.Input;

    protected PlayerObject Body => P.Body;

    protected void Next(float now)
    {
        Stage++;
        StageAt = now;
    }

    protected virtual string Shot(string name) => Path.Combine(Shots, name);

    /// <summary>
    /// Presses the control where the interface finds it and goes on to stage <paramref name="next"/>; the next
    /// frame's <see cref="LetGoOfClick"/> lets the mouse go. False, the stage unchanged, while it cannot be reached.
    /// </summary>
    protected bool ClickThenStage(RectTransform control, int next)
    {
        if (!P.Press(control)) return false;
        _clickHeld = true;
        Stage = next;
        StageAt = Time.TimeSinceStart;
        return true;
    }

    /// <summary>Lets go of the press of <see cref="ClickThenStage"/> in the frame after it; true when it did (that frame then does nothing else).</summary>
    protected bool LetGoOfClick()
    {
        if (!_clickHeld) return false;
        P.ReleaseMouse();
        _clickHeld = false;
        return true;
    }

    /// <summary>A prepared state, set before the tutorial's load runs (the first frame): the tutorial counts as finished when it loads.</summary>
    protected static void FinishTutorialOnLoad()
    {
        TutorialManager.Instance._forceTutorialStep = true;
        TutorialManager.Instance._forcedTutorialStepId = TutorialManager.TUTORIAL_FINISHED_STEP_ID;
    }

    /// <summary>
    /// A prepared state for a game whose tutorial counts as finished: a new game's vehicles come from the
    /// tutorial's objectives, so the day's vehicles are put on their spawn points as the next game day would.
    /// Call each frame until true (some stand there).
    /// </summary>
    protected bool SpawnDayVehicles()
    {
        if (!_spawnRequested) VehicleManager.Instance.SpawnVehicles().Forget("test vehicles");
        _spawnRequested = true;
        return VehicleManager.Instance.SpawnedVehicles.Count > 0;
    }

    /// <summary>
    /// A prepared position, not input: puts the player's feet at <paramref name="feet"/> (height ignored) and
    /// turns the body and the camera onto <paramref name="lookAt"/>.
    /// </summary>
    protected static void Stand(Vector3 feet, Vector3 lookAt)
    {
        var body = PlayerManager.Instance.GetPlayerObject();
        var eye = new Vector3(feet.X, PlayerBuilder.StartPosition.Y + PlayerBuilder.EYE_HEIGHT_ABOVE_CENTRE, feet.Z);
        var look = lookAt - eye;
        float yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
        PlayerManager.Instance.MovePlayerToPosition(new Vector3(feet.X, PlayerBuilder.StartPosition.Y, feet.Z), MathUtil.FromEulerDegrees(0f, yaw, 0f));
        body.GetCameraTransform().LocalRotation = MathUtil.FromEulerDegrees(pitch, 0f, 0f);
    }
}
