using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>The in-game clock: seconds since midnight of the current game day, kept inside the day window when set from outside. Game thread only.</summary>
public sealed class GameTimeManager : Singleton<GameTimeManager>
{
    public const float _DAY_CYCLE_IN_SECONDS = 86400f;
    internal const float START_TIME_SECONDS = 18015f;

    /// <summary>Raised by <see cref="HandleNextDay"/> with the new weekday and day number, after the day changed and before the save.</summary>
    public static event Action<DayType, int> e_OnNextDayArrived = delegate { };

    /// <summary>Start of the day window, seconds of the day; tuning value.</summary>
    internal float _dayStartTime = 21600f;

    /// <summary>End of the day window, seconds of the day; tuning value.</summary>
    internal float _dayEndTime = 79200f;

    public DayType CurrentDayType { get; private set; } = DayType.Monday;

    /// <summary>Seconds since midnight of the current game day, 0 to 86400.</summary>
    public float CurrentTime { get; internal set; } = START_TIME_SECONDS;

    /// <summary>Days passed since the game began.</summary>
    public uint CurrentDayNumber { get; private set; }

    /// <summary>Sets the clock to <paramref name="newTime"/> seconds, clamped into the day window.</summary>
    public void SetCurrentTime(int newTime) => CurrentTime = Math.Clamp(newTime, _dayStartTime, _dayEndTime);

    /// <summary>Starts the next day at <paramref name="customTimeValue"/> seconds: the day number and weekday move on, <see cref="e_OnNextDayArrived"/> is raised, then an ordinary save is requested.</summary>
    public void HandleNextDay(float customTimeValue = 0f)
    {
        CurrentTime = customTimeValue;
        CurrentDayNumber++;
        CurrentDayType = CurrentDayType == DayType.Sunday ? DayType.Monday : CurrentDayType + 1;
        e_OnNextDayArrived?.Invoke(CurrentDayType, (int)CurrentDayNumber);
        if (GameDataSystem.Instance is { } save && save.IsAlive() && ReferenceEquals(save.World, World)) save.SaveData(false, false);
    }
}
