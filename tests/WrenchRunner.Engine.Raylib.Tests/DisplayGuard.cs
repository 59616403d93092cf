namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>
/// Window tests need a display. Without one they return early, unless WRENCHRUNNER_REQUIRE_DISPLAY=1
/// (CI under Xvfb), where a missing display fails the test.
/// </summary>
internal static class DisplayGuard
{
    public static RaylibHost? Open(RaylibHostOptions options)
    {
        var host = RaylibHost.TryOpen(options, out var error);
        if (host is not null) return host;
        if (Environment.GetEnvironmentVariable("WRENCHRUNNER_REQUIRE_DISPLAY") == "1")
            Assert.Fail($"A display is required (WRENCHRUNNER_REQUIRE_DISPLAY=1) but none works: {error}");
        return null;
    }
}
