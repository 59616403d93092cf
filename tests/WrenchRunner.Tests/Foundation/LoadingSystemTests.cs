/*
 * Checks the timing of a loading cover by stepping simulated time. Each test opens its own
 * FoundationWorld first, gets a loading system from NewLoading, calls HandleLoad or the
 * continue-button variant, and then advances the world to sample the cover's alpha, its active
 * state and whether the action ran. A normal run goes through fade in, action, delay and fade out,
 * so the sample times sit just before or after those borders.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;

namespace WrenchRunner.Tests.Foundation;

public sealed class LoadingSystemTests
{
    /// <summary>
    /// Passing false skips the screen builder, which leaves the component with no cover to fade.
    /// </summary>
    private static LoadingSystem NewLoading(bool withCover = true)
    {
        var owner = new GameObject("LoadingSystem");
        var loading = owner.AddComponent<LoadingSystem>();
        if (withCover) FoundationScreensBuilder.BuildLoadingScreen(loading, owner);
        return loading;
    }

    [Fact]
    public void The_game_start_cover_is_opaque_from_the_first_frame_stays_3_seconds_and_is_gone_at_4()
    {
        using var w = new FoundationWorld();
        var loading = NewLoading();
        loading.HandleLoad(null, "", 1f, 3f, true);
        w.Step();
        Assert.Equal(1f, loading.CoverAlpha);
        w.StepSeconds(2.95f);
        Assert.Equal(1f, loading.CoverAlpha);
        // The cover holds until 3 s. This lands near 3.45 s, about 0.45 into the 1 s fade, so
        // alpha should be near 0.55.
        w.StepSeconds(0.5f);
        Assert.InRange(loading.CoverAlpha, 0.4f, 0.6f);
        w.StepSeconds(0.6f);
        Assert.False(loading._loadingCanvasObject!.ActiveSelf);
        Assert.Equal(0f, loading.CoverAlpha);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 1f)]
    public void The_action_runs_while_covered_between_the_fades(float fadeSpeed, float fadeOutDelay)
    {
        using var w = new FoundationWorld();
        var loading = NewLoading();
        float? alphaAtAction = null;
        double timeAtAction = 0;
        loading.HandleLoad(() => { alphaAtAction = loading.CoverAlpha; timeAtAction = w.World.Clock.Time; }, "", fadeSpeed, fadeOutDelay, false);
        w.StepSeconds(fadeSpeed / 2f);
        Assert.Null(alphaAtAction);
        Assert.InRange(loading.CoverAlpha, 0.45f, 0.55f);
        w.StepSeconds(fadeSpeed / 2f + 0.05f);
        Assert.Equal(1f, alphaAtAction);
        Assert.InRange(timeAtAction, fadeSpeed - 0.02, fadeSpeed + 0.05);
        // With speed 3 and delay 1, the action runs at 3 s and the fade out starts at 4 s. This
        // sample falls at 5.5 s, halfway down, and the next at 7.1 s, just past the end at 7 s.
        w.StepSeconds(fadeOutDelay + fadeSpeed / 2f - 0.05f);
        Assert.InRange(loading.CoverAlpha, 0.45f, 0.6f);
        w.StepSeconds(fadeSpeed / 2f + 0.1f);
        Assert.False(loading._loadingCanvasObject!.ActiveSelf);
    }

    [Fact]
    public void Without_a_cover_nothing_happens_and_the_action_never_runs()
    {
        using var w = new FoundationWorld();
        var loading = NewLoading(withCover: false);
        bool ran = false;
        loading.HandleLoad(() => ran = true, "", 1f, 0f, false);
        w.StepSeconds(3f);
        Assert.False(ran);
    }

    [Fact]
    public void A_call_during_a_running_cover_keeps_both_actions_and_the_cover_up_until_its_own_fade_out()
    {
        using var w = new FoundationWorld();
        var loading = NewLoading();
        var ran = new List<string>();
        loading.HandleLoad(() => ran.Add("first"), "", 1f, 0f, false);
        w.StepSeconds(0.5f);
        // The second call restarts the 1 s fade in from 0.5 s, so nothing has run at 1.1 s and
        // both actions have run by 1.55 s. Its own delay of 1 s then holds the cover until 2.5 s.
        loading.HandleLoad(() => ran.Add("second"), "", 1f, 1f, false);
        w.StepSeconds(0.6f);
        Assert.Empty(ran);
        w.StepSeconds(0.45f);
        Assert.Equal(new[] { "first", "second" }, ran);
        w.StepSeconds(0.9f);
        Assert.Equal(1f, loading.CoverAlpha);
        w.StepSeconds(1.2f);
        Assert.False(loading._loadingCanvasObject!.ActiveSelf);
    }

    [Fact]
    public void The_continue_variant_waits_for_the_button()
    {
        using var w = new FoundationWorld();
        var loading = NewLoading();
        bool ran = false;
        loading.HandleLoadWithContinueButton(() => ran = true, "Ready", 0.5f, 0f, false);
        w.StepSeconds(0.6f);
        Assert.True(ran);
        Assert.True(loading._continueButton!.GameObject.ActiveSelf);
        Assert.Equal("Ready", loading._loadingText!.Value);
        // The fade-out delay is 0, so only the unpressed button can keep the cover opaque this
        // long.
        w.StepSeconds(3f);
        Assert.Equal(1f, loading.CoverAlpha);
        loading._continueButton.OnClick.Invoke();
        Assert.False(loading._continueButton.GameObject.ActiveSelf);
        w.StepSeconds(0.6f);
        Assert.False(loading._loadingCanvasObject!.ActiveSelf);
    }
}
