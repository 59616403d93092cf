using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>The in-game clock: seconds since midnight of the current game day, kept inside the day window when set from outside. Game thread only.</summary>
public sealed class GameTimeManager : Singleton<GameTimeManager>
{
    public const float _DAY_CYCLE_IN_SECONDS = 86400f;
    internal const float START_TIME_SECONDS = 18015f;

    /// <summary>Start of the day window, seconds of the day; tuning value.</summary>
    internal float _dayStartTime = 21600f;

    /// <summary>End of the day window, seconds of the day; tuning value.</summary>
    internal float _dayEndTime = 79200f;

    /// <summary>Seconds since midnight of the current game day, 0 to 86400.</summary>
    public float CurrentTime { get; internal set; } = START_TIME_SECONDS;

    /// <summary>Sets the clock to <paramref name="newTime"/> seconds, clamped into the day window.</summary>
    public void SetCurrentTime(int newTime) => CurrentTime = Math.Clamp(newTime, _dayStartTime, _dayEndTime);
}
