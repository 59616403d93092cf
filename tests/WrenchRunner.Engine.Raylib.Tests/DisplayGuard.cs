using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>
/// Opens the window of a window test (one marked <see cref="WindowFactAttribute"/>, which is skipped
/// when there is no display): a window that then does not open fails the test.
/// </summary>
internal static class DisplayGuard
{
    public static RaylibHost Open(RaylibHostOptions options)
    {
        var host = RaylibHost.TryOpen(options, out var error);
        if (host is not null) return host;
        Assert.Fail($"The window did not open: {error}");
        return null!;
    }
}
