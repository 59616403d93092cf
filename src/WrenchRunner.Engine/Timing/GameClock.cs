namespace WrenchRunner.Engine;

/// <summary>
/// The world's clock. Scaled time drives game timers, routines, delays and tweens; real time is
/// unaffected by <see cref="TimeScale"/>. Times are doubles so long sessions keep their precision.
/// </summary>
public sealed class GameClock
{
    private float _deltaTime;

    internal GameClock(IWallClock wallClock) => WallClock = wallClock;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed-step calls).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Scaled seconds since the world started, up to the end of this frame: the frame's delta is added
    /// as the frame begins, so the first frame already reads its own delta, and every call within a
    /// frame, fixed-step calls included, reads the same value. Deadlines of waits are compared with it.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started, counted like <see cref="Time"/> (this frame's delta included).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of one frame's delta, so a stall does not jump the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The frame rate the host paces to; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    /// <summary>The source of calendar time (local and UTC now); replaceable in tests.</summary>
    public IWallClock WallClock { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _deltaTime = realDelta * MathF.Max(0f, TimeScale);
        Time += _deltaTime;
        RealTime += realDelta;
    }
}

/// <summary>Calendar time as the device reports it.</summary>
public interface IWallClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualWallClock(DateTime utcNow, TimeSpan? utcOffset = null) : IWallClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public TimeSpan UtcOffset { get; set; } = utcOffset ?? TimeSpan.Zero;

    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Static facade over the current world's clock, for game code.</summary>
public static class Time
{
    private static GameClock Clock => World.RequireCurrent().Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>Scaled seconds since start, this frame's delta included (see <see cref="GameClock.Time"/>).</summary>
    public static float TimeSinceStart => (float)Clock.Time;

    /// <summary>Real seconds since start, this frame's delta included.</summary>
    public static float RealTimeSinceStart => (float)Clock.RealTime;

    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static DateTime Now => Clock.WallClock.Now;

    public static DateTime UtcNow => Clock.WallClock.UtcNow;
}
