/*
 * Exercises the consent dialog from first launch to the settings: the age gate, the accept panel,
 * the data panel with its two toggles, and what each path stores. Each test builds the dialog with
 * Dialog, steps one frame so that it decides which panel to open, then acts through the buttons or
 * their handlers. The results are read from three preference keys and from a list that grows each
 * time the dialog runs its "consents filled" action. Answers stored beforehand, and the device's
 * region or language, must be set before that first step.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Services.GDPR;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.Tests.StoreServices;

public sealed class ConsentTests : IDisposable
{
    private readonly StoreWorld _w;
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit uses this public constructor, which sets France as the region. Tests about other
    /// countries change the device's region before they build the dialog.
    /// </summary>
    public ConsentTests() : this("FR")
    {
    }

    private ConsentTests(string region)
    {
        _w = new StoreWorld(region: region, withServices: false);
        // Stands in for starting the services: each run adds one entry, so the tests can count the
        // starts as well as see them.
        GDPRMain.SetOnFilledConsentsAction(() => _calls.Add("started"));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The options are set after building but before the first frame, because that is when the
    /// dialog chooses its opening panel.
    /// </summary>
    private static (GDPRMain Main, GDPRUI Ui) Dialog(bool ageControl = true, int targetAge = ConsentDialogBuilder.TARGET_AGE, bool express = false)
    {
        var main = ConsentDialogBuilder.Build();
        main.AgeControl = ageControl;
        main.TargetAge = targetAge;
        main.ExpressGDPRPopup = express;
        return (main, main.GetComponent<GDPRUI>()!);
    }

    private static (int? Analytics, int? Advertisement, int? Age) Stored() =>
        (Get(GDPRMain.ANALYTICS_CONSENT_KEY), Get(GDPRMain.ADVERTISEMENT_CONSENT_KEY), Get(GDPRMain.APPROPRIATE_AGE_KEY));

    /// <summary>
    /// Null means the key was never written, which the tests must be able to tell from a stored
    /// refusal, 0.
    /// </summary>
    private static int? Get(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : null;

    private static Slider AgeSlider(GDPRUI ui) => ui._ageControlPanel.GetComponentInChildren<Slider>(includeInactive: true)!;

    private static void ChooseAge(GDPRUI ui, int age)
    {
        var slider = AgeSlider(ui);
        slider.Value = age;
        // For 0 the handler is called directly, so the test does not depend on the slider
        // reporting a change.
        if (age == 0) ui.HandleAgeChoice(slider);
    }

    private static Button Ok(GDPRUI ui) => ui._ageControlOkButton.GetComponent<Button>()!;

    /// <summary>
    /// In France 16 counts as adult and 15 does not; in the United States the limit is 13. With no
    /// known country 15 is still a minor, so the lower limit is not assumed. An age of 0 shows as
    /// "_ _" and counts as a minor.
    /// </summary>
    [Theory]
    [InlineData("FR", 16, true)]
    [InlineData("FR", 15, false)]
    [InlineData("US", 13, true)]
    [InlineData("US", 12, false)]
    [InlineData(null, 15, false)]
    [InlineData("FR", 0, false)]
    public void The_age_gate_tells_minors_by_the_rules_of_the_players_country(string? region, int age, bool adult)
    {
        _w.World.Device.Region = region;
        var (main, ui) = Dialog();
        _w.Step();
        Assert.True(ui._ageControlPanel.ActiveInHierarchy);

        ChooseAge(ui, age);
        if (age == 0) Assert.Equal("_ _", ui._ageText!.Value);
        Ok(ui).OnClick.Invoke();

        Assert.True(ui._gdpr1Panel.ActiveInHierarchy);
        // A minor is not offered the button that opens the data panel.
        Assert.Equal(adult, ui._gdpr1ManageData.ActiveSelf);
        ui.OnAcceptConsentsClick();
        // Both press the same accept button, but a minor's answer is stored as a refusal of
        // everything, and the services' action still runs.
        Assert.Equal(adult ? (1, 1, 1) : (0, 0, 0), Stored());
        Assert.Equal(["started"], _calls);
        Assert.False(ui.IsOpen);
        _ = main;
    }

    [Fact]
    public void The_age_gates_ok_waits_until_an_age_was_chosen()
    {
        var (_, ui) = Dialog();
        _w.Step();
        Assert.False(Ok(ui).Interactable);
        // Calls the handler past the disabled button, so the handler itself must also refuse while
        // no age has been chosen.
        ui.OnAgeAccept();
        Assert.True(ui._ageControlPanel.ActiveInHierarchy);
        ChooseAge(ui, 30);
        Assert.True(Ok(ui).Interactable);
        Assert.Equal("30", ui._ageText!.Value);
    }

    /// <summary>
    /// A target age equal to the country's limit needs no question: 16 in France and 13 in the
    /// United States. 12 is below 13 and is asked. With age control off even 12 in France is not
    /// asked, and the first consent panel opens instead.
    /// </summary>
    [Theory]
    [InlineData(true, 16, "FR", false)]
    [InlineData(true, 13, "US", false)]
    [InlineData(true, 12, "US", true)]
    [InlineData(false, 12, "FR", false)]
    public void The_age_is_asked_only_when_the_audience_reaches_below_the_countrys_age(bool ageControl, int targetAge, string region, bool asked)
    {
        _w.World.Device.Region = region;
        var (_, ui) = Dialog(ageControl, targetAge);
        _w.Step();
        Assert.Equal(asked, ui._ageControlPanel.ActiveInHierarchy);
        Assert.Equal(!asked, ui._gdpr1Panel.ActiveInHierarchy);
    }

    [Fact]
    public void Express_mode_accepts_everything_for_an_adult_at_the_age_panels_ok()
    {
        var (_, ui) = Dialog(express: true);
        _w.Step();
        ChooseAge(ui, 40);
        // In express mode this one press stores all three answers and closes the dialog, without a
        // press on the consent panel.
        ui.OnAgeAccept();
        Assert.Equal((1, 1, 1), Stored());
        Assert.False(ui.IsOpen);
    }

    [Fact]
    public void The_data_panel_edits_each_consent_and_shows_its_look()
    {
        var (_, ui) = Dialog(ageControl: false);
        _w.Step();
        ui.OnManageDataClick();
        Assert.True(ui._gdpr2Panel.ActiveInHierarchy);
        Assert.True(ui._analyticsToggleGroups[0].ActiveSelf);

        // True picks the analytics toggle and false would leave it alone. In each pair of looks
        // index 0 is shown for consent given and index 1 for consent refused, so only the
        // analytics pair changes here.
        ui.HandleToggleClick(true);
        Assert.False(ui._analyticsToggleGroups[0].ActiveSelf);
        Assert.True(ui._analyticsToggleGroups[1].ActiveSelf);
        Assert.True(ui._advertisementToggleGroups[0].ActiveSelf);
        ui.OnAcceptConsentsClick();

        // The age was not asked because age control is off, yet it is stored as 1, so the set of
        // answers is complete.
        Assert.Equal((0, 1, 1), Stored());
    }

    [Fact]
    public void Stored_answers_start_the_services_at_launch_and_the_settings_reopen_the_data_panel()
    {
        StoreWorld.Consent(analytics: true, advertisement: false);
        var (_, ui) = Dialog();
        _w.Step();
        Assert.False(ui.IsOpen);
        // All three answers exist, so the first frame runs the action without opening the dialog.
        Assert.Equal(["started"], _calls);

        GDPRMain.EnableGdprPanel();
        Assert.True(ui._gdpr2Panel.ActiveInHierarchy);
        Assert.True(ui._analyticsToggleGroups[0].ActiveSelf);
        // The panel shows the stored answers and not the defaults: advertisement was refused, so
        // its second look is active.
        Assert.True(ui._advertisementToggleGroups[1].ActiveSelf);
        ui.OnAcceptConsentsClick();
        ui.EnableGdprPanel(true);
        ui.OnAcceptConsentsClick();

        // One start at launch and two later accepts make two runs, so one of the accepts ran
        // nothing. No action is left registered at the end.
        Assert.Equal(["started", "started"], _calls);
        Assert.False(GDPRMain.HasFilledConsentsAction);
    }

    [Fact]
    public void The_settings_privacy_button_does_nothing_for_a_player_who_answered_as_a_minor()
    {
        StoreWorld.Consent(analytics: false, advertisement: false, adult: false);
        var (_, ui) = Dialog();
        _w.Step();
        // The same call opens the data panel for an adult, as the test with stored answers shows.
        // Here the stored age answer keeps it closed.
        GDPRMain.EnableGdprPanel();
        Assert.False(ui.IsOpen);
    }

    [Fact]
    public void Answers_without_the_age_ask_again_instead_of_never_starting_the_services()
    {
        Prefs.SetInt(GDPRMain.ANALYTICS_CONSENT_KEY, 1);
        Prefs.SetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, 1);
        // With the age key missing the answers count as incomplete, even though both consents are
        // stored and age control is off. The dialog opens, and accepting it completes them and
        // starts the services.
        var (_, ui) = Dialog(ageControl: false);
        _w.Step();
        Assert.Empty(_calls);
        Assert.True(ui.IsOpen);
        ui.OnAcceptConsentsClick();
        Assert.Equal(["started"], _calls);
    }

    [Fact]
    public void The_dialog_speaks_the_devices_language_and_lists_the_partners_once()
    {
        _w.World.Device.SystemLanguage = "German";
        var (main, ui) = Dialog(ageControl: false);
        _w.Step();
        Assert.Equal("Akzeptieren", ui._gdpr1AcceptButton!.Value);
        Assert.Contains("Wrench Runner", ui._gdpr1TopText!.Value, StringComparison.Ordinal);

        ui.EnableGdprPanel(false);
        var analyticsPartners = ui._analyticsPartnersContent!.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();
        // One text for each partner flagged for analytics. A list filled twice would give double
        // the count.
        Assert.Equal(main.GetPartnersDataList().Count(p => p.IsAnalyticsPartner), analyticsPartners.Count);
        Assert.All(analyticsPartners, p => Assert.StartsWith("● ", p, StringComparison.Ordinal));
        // Each entry is a bulleted name with the partner's web address on a second line.
        Assert.Contains("\nhttps://", analyticsPartners[0], StringComparison.Ordinal);
    }
}
