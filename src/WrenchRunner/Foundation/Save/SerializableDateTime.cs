using System.Globalization;

namespace WrenchRunner.Foundation;

/// <summary>A local date and time in the save data, to the second (no milliseconds, no time-zone kind).</summary>
public struct SerializableDateTime : IEquatable<SerializableDateTime>
{
    public int Year;
    public int Month;
    public int Day;
    public int Hour;
    public int Minute;
    public int Second;

    public SerializableDateTime(DateTime dateTime)
    {
        Year = dateTime.Year;
        Month = dateTime.Month;
        Day = dateTime.Day;
        Hour = dateTime.Hour;
        Minute = dateTime.Minute;
        Second = dateTime.Second;
    }

    /// <summary>The minimum date, 0001-01-01 00:00:00: the date of a container that was never written to.</summary>
    public static SerializableDateTime MinValue => new(DateTime.MinValue);

    /// <summary>The date of unspecified kind; throws <see cref="ArgumentOutOfRangeException"/> when the fields hold no valid date.</summary>
    public readonly DateTime GetDateTime() => new(Year, Month, Day, Hour, Minute, Second, DateTimeKind.Unspecified);

    public readonly bool IsValid()
    {
        if (Year is < 1 or > 9999 || Month is < 1 or > 12 || Hour is < 0 or > 23 || Minute is < 0 or > 59 || Second is < 0 or > 59) return false;
        return Day >= 1 && Day <= DateTime.DaysInMonth(Year, Month);
    }

    public readonly bool Equals(SerializableDateTime other) =>
        Year == other.Year && Month == other.Month && Day == other.Day && Hour == other.Hour && Minute == other.Minute && Second == other.Second;

    public override readonly bool Equals(object? obj) => obj is SerializableDateTime other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Year, Month, Day, Hour, Minute, Second);

    public static bool operator ==(SerializableDateTime left, SerializableDateTime right) => left.Equals(right);

    public static bool operator !=(SerializableDateTime left, SerializableDateTime right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Year:D4}-{Month:D2}-{Day:D2} {Hour:D2}:{Minute:D2}:{Second:D2}");
}
