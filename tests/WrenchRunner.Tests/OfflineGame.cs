using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Services.GDPR;

namespace WrenchRunner.Tests;

/// <summary>What a test that boots the whole game needs to know of the store and advertising services.</summary>
internal static class OfflineGame
{
    private const string AdsSdkPrefix = "<color=white>brisko</color>: ";

    private static readonly string[] OfflineAdsErrors =
    [
        "error occurred while downloading",
        "couldn't download any config. default behaviour is enabled.",
        "brisko plugin is not initialized! Call Brisko.Initialize first.",
    ];

    /// <summary>Stores the consent answers of an earlier launch, so the first-launch consent dialog stays closed.</summary>
    public static void AnswerConsent(World world)
    {
        world.Preferences.SetInt(GDPRMain.ANALYTICS_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, 1);
        world.Preferences.SetInt(GDPRMain.APPROPRIATE_AGE_KEY, 1);
    }

    /// <summary>The whole game booted headless on <paramref name="data"/>, consent answered, stepped until its load opens saving.</summary>
    public static World BootHeadless(string data, int seed)
    {
        var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = seed });
        HeadlessHost.Install(world);
        AnswerConsent(world);
        GameEntry.Boot(world);
        for (int i = 0; i < 1500 && GameDataSystem.Instance is not { IsDataLoaded: true }; i++) world.Step(HeadlessHost.FrameDelta);
        Assert.True(GameDataSystem.Instance is { IsDataLoaded: true }, "the game did not finish loading");
        return world;
    }

    /// <summary>
    /// True for the advertising SDK's report that the content server cannot be reached (none runs in the
    /// tests): the game runs on without advertisements.
    /// </summary>
    public static bool IsOfflineAdsError(string message) =>
        message.Contains(AdsSdkPrefix, StringComparison.Ordinal) && OfflineAdsErrors.Any(e => message.Contains(e, StringComparison.Ordinal));
}
