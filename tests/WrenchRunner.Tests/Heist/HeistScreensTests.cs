/*
 * Plays heists, observation and thief sense in a simulated MainRoadWorld without opening a window,
 * and reads the screens' state after each stretch of game time. Each test builds its own world,
 * finds the screen through Screen, and moves the clock with Step or StepSeconds. FixedRandom
 * supplies the countdown length, so 30 means a 30 s heist and the step lengths are chosen around
 * that number. Click handlers are called directly, and Premium sets the exact balance before a
 * purchase is tried.
 */
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Heists;

public sealed class HeistScreensTests
{
    /// <summary>Sets the premium balance (a new player starts with some).</summary>
    private static void Premium(MainRoadWorld w, float amount)
    {
        // The whole current balance is removed before the amount is added, so the result is exact
        // whatever the player started with; an amount of 0 leaves nothing.
        w.Player.RemoveCurrency(CurrencyType.Premium, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        w.Player.AddCurrency(CurrencyType.Premium, amount);
    }

    /// <summary>
    /// Single throws when the world holds no living component of the type or more than one, so a
    /// missing or duplicated screen fails the test at once.
    /// </summary>
    private static T Screen<T>(MainRoadWorld w) where T : class =>
        w.W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<T>()).Single();

    /// <summary>
    /// With a 30 s countdown, 15 s gives half a bar and 15 + 5.2 s leaves 9.8 s, just inside the
    /// last 10 s where the run warning must show.
    /// </summary>
    [Fact]
    public void The_heist_bar_shows_the_countdown_in_white_then_warns_to_run_in_the_last_10_s()
    {
        using var w = new MainRoadWorld(47, new FixedRandom(30));
        var bar = Screen<HeistTopBarUI>(w);
        w.Step();
        // Checked before a heist has started: zero divided by zero would put NaN in the fill.
        Assert.False(float.IsNaN(bar._barFill!.FillAmount));
        // Marking the offer as already shown keeps it from opening at 98 percent and pausing the
        // countdown.
        Screen<PoliceDelayScreenUI>(w)._wasDelayScreenShown = true;
        w.Heist.StartHeist(w.Vehicle());
        w.StepSeconds(15f);
        Assert.Equal(0.5f, bar._barFill.FillAmount, 1);
        Assert.Equal(Color.White, bar._barFill.Color);
        Assert.StartsWith("Police arrive in: 1", bar._policeArrivalText!.Value);
        Assert.False(bar._runText!.GameObject.ActiveSelf);
        Assert.Equal(TopBarAnimations.SHOWN_Y, bar._barContainer!.AnchoredPosition.Y, 1);
        w.StepSeconds(5.2f);
        Assert.True(bar._runText.GameObject.ActiveSelf);
        w.Heist.FinishHeist();
        // Half a second lets the bar finish sliding back to its hidden position.
        w.StepSeconds(0.5f);
        Assert.Equal(TopBarAnimations.HIDDEN_Y, bar._barContainer.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_jammed_heist_shows_a_green_bar_falling_from_full_with_the_jammed_text_no_run_warning_and_no_offer()
    {
        using var w = new MainRoadWorld(7, new FixedRandom(30));
        // The jammer must be owned before the heist starts, because the test looks at the bar only
        // one step later.
        w.Player.UpgradePlayerTool(ToolType.AlarmJammer);
        var bar = Screen<HeistTopBarUI>(w);
        w.Heist.StartHeist(w.Vehicle());
        w.Step();
        Assert.True(bar._barFill!.FillAmount > 0.95f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), bar._barFill.Color);
        Assert.Same(bar._barIcons[1], bar._barIcon!.Sprite);
        Assert.Equal("Police radio jammed", bar._policeArrivalText!.Value);
        Assert.False(bar._runText!.GameObject.ActiveSelf);
        Assert.False(Screen<PoliceDelayScreenUI>(w).IsOpen);
    }

    /// <summary>
    /// 12.125 and 12.375 are exact in binary, so both are true ties: half to even gives 12.12 and
    /// 12.38, while rounding ties away from zero would give 12.13 for the first. German and French
    /// formatting would also write a decimal comma, and 7 shows that no trailing zeros are added.
    /// </summary>
    [Theory]
    [InlineData(12.125f, "de-DE", "Police arrive in: 12.12")]
    [InlineData(12.375f, "en-US", "Police arrive in: 12.38")]
    [InlineData(7f, "fr-FR", "Police arrive in: 7")]
    public void Seconds_to_the_police_are_rounded_half_to_even_and_written_alike_in_every_culture(float seconds, string culture, string expected)
    {
        using var w = new MainRoadWorld();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, HeistTopBarUI.ArrivalText(false, seconds));
        }
        finally
        {
            // Restored even when the assertion fails, so the changed culture does not leak into
            // tests that run later on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// 98 percent of 30 s is 29.4 s, so the offer is still closed at 29.3 s and open at 29.5 s.
    /// </summary>
    [Fact]
    public void The_delay_offer_comes_once_per_heist_at_98_percent_and_pauses_the_heist_while_open()
    {
        using var w = new MainRoadWorld(47, new FixedRandom(30, 30));
        var offer = Screen<PoliceDelayScreenUI>(w);
        Premium(w, 0f);
        w.Heist.StartHeist(w.Vehicle());
        w.StepSeconds(29.3f);
        Assert.False(offer.IsOpen);
        w.StepSeconds(0.2f);
        Assert.True(offer.IsOpen);
        Assert.False(w.Body._controller!.Enabled);
        // Compared without a tolerance after 3 s more: an open offer must stop the countdown
        // completely, not just slow it.
        float left = w.Heist.TimeToPoliceArrive;
        w.StepSeconds(3f);
        Assert.Equal(left, w.Heist.TimeToPoliceArrive);

        // With too little premium the premium button does nothing; the ad button does nothing while ads are not ready.
        offer.OnPremiumBuyClicked();
        offer.OnAdBuyClicked();
        Assert.True(offer.IsOpen);
        offer.OnCancelClicked();
        Assert.False(offer.IsOpen);
        Assert.True(w.Body._controller!.Enabled);
        // About half a second was left when the offer opened, so one more second runs the
        // countdown out. The offer stays closed and the player is caught.
        w.StepSeconds(1f);
        Assert.False(offer.IsOpen);
        Assert.True(w.Heist.WasPlayerCatched);

        // The caught flag is cleared before the second heist, whose offer shows that the
        // once-per-heist mark does not carry over.
        w.Heist.ResetPlayerCatchedFlag();
        w.Heist.StartHeist(w.Vehicle());
        w.StepSeconds(29.5f);
        Assert.True(offer.IsOpen);
    }

    [Fact]
    public void Buying_the_delay_with_premium_adds_45_s_to_both_times_and_a_heist_that_ends_closes_an_open_offer()
    {
        using var w = new MainRoadWorld(47, new FixedRandom(30));
        var offer = Screen<PoliceDelayScreenUI>(w);
        // The balance equals the price, so the purchase must succeed and leave exactly 0.
        Premium(w, offer._delayPremiumCost);
        w.Heist.StartHeist(w.Vehicle());
        w.StepSeconds(29.5f);
        Assert.True(offer.IsOpen);
        float left = w.Heist.TimeToPoliceArrive;
        offer.OnPremiumBuyClicked();
        Assert.False(offer.IsOpen);
        Assert.Equal(0f, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        // The 30 s base grows to 30 + 45 = 75 s, and the time left grows by the same 45 s.
        Assert.Equal(75f, w.Heist.BaseTimeToPoliceArrive);
        Assert.Equal(left + 45f, w.Heist.TimeToPoliceArrive, 2);

        // Clearing the mark lets the offer open again in the same heist. 98 percent of 75 s is
        // 73.5 s, and 44.5 s more brings the heist to about 74 s, past that point but short of the
        // arrest.
        offer._wasDelayScreenShown = false;
        w.StepSeconds(44.5f);
        Assert.True(offer.IsOpen);
        w.Heist.FinishHeist();
        Assert.False(offer.IsOpen);
        Assert.False(offer._wasDelayScreenShown);
        Assert.True(w.Body._controller!.Enabled);
    }

    [Fact]
    public void The_observation_speed_up_with_exactly_enough_premium_leaves_none_and_ends_the_watch_within_a_frame()
    {
        using var w = new MainRoadWorld();
        var bar = Screen<ObservationTopBarUI>(w);
        var vehicle = w.Vehicle();
        vehicle.SetObservationTimeLeft(90f);
        // The vehicle is locked first, so that finding it unlocked at the end proves the watch was
        // ended.
        vehicle.HandleVehicleInteractionBlock(true);
        bar.EnableObservationBar(vehicle);
        w.Step();
        Assert.Equal(0.5f, bar._barFill!.FillAmount, 2);
        Assert.Equal("Vehicle under observation: 01:30", bar._observationText!.Value);

        // One unit short of the price: the click must leave the 90 s as they were.
        Premium(w, bar._speedUpCost - 1);
        bar.OnSpeedUpButtonClicked();
        Assert.Equal(90f, vehicle.GetObservationTimeLeft(), 0);
        Premium(w, bar._speedUpCost);
        bar.OnSpeedUpButtonClicked();
        Assert.Equal(0f, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        // The purchase takes effect through the next update, which brings the time to 0, unlocks
        // the vehicle and makes the bar let go of it.
        w.Step();
        Assert.Equal(0f, vehicle.GetObservationTimeLeft());
        Assert.False(vehicle.IsLockedFromInteraction);
        Assert.False(bar._isEnabled);
        Assert.Null(bar.ShownVehicle);
    }

    /// <summary>
    /// Runs four cases in order on one world: too little premium, no target, a successful purchase,
    /// and the two ways the button slides out.
    /// </summary>
    [Fact]
    public void The_thief_sense_button_opens_the_bank_tab_when_short_charges_nothing_without_a_vehicle_and_shows_the_sense_running()
    {
        using var w = new MainRoadWorld();
        w.Own(ToolType.Screwdriver);
        var button = Screen<ThiefSenseScreenUI>(w);
        var management = Screen<MainManagementScreenUI>(w);
        var vehicle = w.Vehicle();
        Premium(w, w.Heist.GetThiefSenseCost() - 1);
        w.Heist.SetThiefSenseTargetVehicle(vehicle);
        button.OnThiefSenseButtonClicked();
        Assert.True(management.IsOpen);
        Assert.Equal(UiManager.BANK_TAB_INDEX, management.CurrentTab);
        Assert.False(w.Heist.IsThiefSenseActive());

        // The failed purchase must not take part of the balance either.
        Assert.Equal(w.Heist.GetThiefSenseCost() - 1, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        int cost = w.Heist.GetThiefSenseCost();
        Premium(w, cost);
        w.Heist.SetThiefSenseTargetVehicle(null);
        button.OnThiefSenseButtonClicked();
        Assert.Equal(cost, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));

        w.Heist.SetThiefSenseTargetVehicle(vehicle);
        // The button is slid in first, so that the later checks of IsButtonShown see it change
        // from shown to hidden.
        button.HandleButtonAnimation(true);
        button.OnThiefSenseButtonClicked();
        Assert.Equal(0f, w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        Assert.True(w.Heist.IsThiefSenseActive());
        Assert.False(button._thiefSenseButton!.Interactable);
        Assert.False(button._thiefSenseCostText!.GameObject.ActiveSelf);
        Assert.True(button._progressBar!.GameObject.ActiveSelf);
        w.StepSeconds(5f);
        // The bar is compared with the manager's own normalized time, so the test does not depend
        // on how long the sense lasts.
        Assert.Equal(w.Heist.GetThiefSenseTimeLeftNormalized(), button._thiefSenseProgressBarFill!.FillAmount, 2);

        // Walking away ends the sense and, with no vehicle left to sense, slides the button out.
        w.Heist.SetThiefSenseTargetVehicle(null);
        Assert.True(button._thiefSenseButton.Interactable);
        Assert.False(button._progressBar.GameObject.ActiveSelf);
        Assert.False(button.IsButtonShown);

        // Getting into a vehicle slides it out as well.
        button.HandleButtonAnimation(true);
        var car = GameContent.DrivableVehicleBuilder.BuildHatchback(new GameObject("Town").Transform, new System.Numerics.Vector3(0f, 0f, 30f), 0f);
        w.Step();
        w.Vehicles.EnterVehicle(car);
        Assert.False(button.IsButtonShown);
        w.Vehicles.ForceExitVehicle();
    }
}
