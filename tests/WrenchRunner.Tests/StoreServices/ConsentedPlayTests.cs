using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Platform.Store;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Services.IAP;
using WrenchRunner.Tests.Foundation;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The whole game, headless: the first-launch dialog answered through its buttons, then a stretch of play.</summary>
public sealed class ConsentedPlayTests : IDisposable
{
    private readonly FoundationWorld _w = new();

    /// <summary>
    /// The field initializer has already built the world when this runs. With DefaultAnswer set,
    /// the store completes the purchase below without anyone answering a card.
    /// </summary>
    public ConsentedPlayTests()
    {
        StoreClient.Current = new LocalStore { DefaultAnswer = StoreAnswer.Succeed };
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
    }

    public void Dispose()
    {
        _w.Dispose();
        StoreClient.Current = new LocalStore();
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
    }

    private string EventsPath => Path.Combine(_w.DataDirectory, EventsFile.FileName);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_leaves_the_game_over_a_stretch_of_play_follows_the_first_launch_answer(bool consent)
    {
        HeadlessHost.Install(_w.World);
        GameEntry.Boot(_w.World);
        _w.Step(2);
        // Single also fails the test if the boot made no consent dialog or more than one.
        var ui = _w.World.Objects.Select(o => o.GetComponent<GDPRUI>()).Single(u => u is not null)!;
        Assert.True(ui.IsOpen);
        Assert.True(ui._ageControlPanel.ActiveInHierarchy, "an unknown country counts as the EU, where the age is asked");

        ui._ageControlPanel.GetComponentInChildren<Slider>()!.Value = 34;
        Click(ui._ageControlOkButton);
        Click(ui._gdpr1ManageData);
        // The toggles start switched on: the consenting case touches none of them and still ends
        // with analytics allowed. Refusing therefore means one click on each, and the Button sits
        // on the parent of the toggle group.
        if (!consent)
        {
            Click(ui._analyticsToggleGroups[0].Transform.Parent!.GameObject);
            Click(ui._advertisementToggleGroups[0].Transform.Parent!.GameObject);
        }
        // The field refers to a child object, and the Button is on its parent.
        Click(ui._gdpr2AcceptButton!.Transform.Parent!.GameObject);
        Assert.False(ui.IsOpen);
        Assert.Equal(consent, GDPRMain.IsAnalyticsConsent());

        _w.StepUntil(() => InAppSystem.Instance.IsInitialized, 120);
        InAppSystem.Instance.Purchase("com.vlx.wrenchrunner.cash_1000");
        _w.StepSeconds(20f);
        AnalyticsSystem.Instance.SendEvent("STARTED_HEIST", "STARTED_HEIST", false);
        AnalyticsSystem.Instance.SendEvent("Tutorial_1", "Tutorial_1", true);
        GameAdsSystem.Instance.ShowInterstitial();
        _w.StepSeconds(5f);

        // The sum is 1550 with either answer, so a purchase pays out whether or not analytics is
        // allowed.
        Assert.Equal(550f + 1000f, PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money));
        if (consent)
        {
            var lines = File.ReadAllLines(EventsPath);
            Assert.Contains(lines, l => l.Contains("\"event\":\"business\"", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("STARTED_HEIST", StringComparison.Ordinal));
        }
        else
        {
            // Without consent the file must not even be created, so an empty one would fail too.
            Assert.False(File.Exists(EventsPath), "nothing may leave the game without consent");
        }
    }

    /// <summary>
    /// Invokes the handler directly, which would work on a hidden button as well, hence the check
    /// that the target is active. The step afterwards lets the game react before the next click.
    /// </summary>
    private void Click(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, target.Name + " is not on screen");
        target.GetComponent<Button>()!.OnClick.Invoke();
        _w.Step();
    }
}
