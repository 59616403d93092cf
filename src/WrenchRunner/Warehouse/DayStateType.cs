namespace WrenchRunner.Warehouse;

/// <summary>Whether the clock is inside its day window; the integer values are saved.</summary>
public enum DayStateType
{
    Day = 0,
    Night = 1,
}
