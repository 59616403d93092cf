using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>Calendar time for validity dates, from the world's wall clock.</summary>
public static class TimeUtils
{
    /// <summary>
    /// Whole seconds since 1970-01-01 00:00:00 UTC, truncated. Returned as a 64-bit number so that
    /// dates after January 2038 still compare correctly.
    /// </summary>
    public static long NowSeconds() => (long)(Time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
