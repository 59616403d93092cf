namespace WrenchRunner.Warehouse;

/// <summary>The weekday of the game clock; the integer values are saved.</summary>
public enum DayType
{
    Monday = 0,
    Tuesday = 1,
    Wednesday = 2,
    Thursday = 3,
    Friday = 4,
    Saturday = 5,
    Sunday = 6,
}
