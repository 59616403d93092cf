using WrenchRunner.Engine;
using WrenchRunner.Services.GDPR;

namespace WrenchRunner.Bench;

/// <summary>Starts the game for a benchmark as a returning player finds it: the first launch's consent already answered, so no dialog covers the town.</summary>
internal static class BenchGame
{
    public static void Boot(World world)
    {
        world.Preferences.SetInt(GDPRMain.ANALYTICS_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.APPROPRIATE_AGE_KEY, 1);
        GameEntry.Boot(world);
    }
}
