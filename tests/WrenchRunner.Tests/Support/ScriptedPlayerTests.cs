/*
 * Shows an interstitial in a stepped ad world and lets ScriptedPlayer.PassAd wait it out and click
 * it away, counting the steps until no card is active.
 */
using System.Numerics;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Ads;
using WrenchRunner.Tests.Brisko;

namespace WrenchRunner.Tests.Support;

public sealed class ScriptedPlayerTests
{
    [Fact]
    public void An_advertisement_is_waited_out_and_closed_with_its_close_button_and_the_keys_let_go()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("show_type", "1"), ("interstitial_first_boot", "0")]));
        UiSystem.Of(w.World).ScreenSize = new Vector2(1280, 720);
        var input = new ScriptedInputBackend();
        InputSystem.Of(w.World).Backend = input;
        BriskoAdsManager.SetIdForAd("unity_ads", typeof(AdsNetworkUnity));
        BriskoAdsManager.SetIdForAd("applovin_maxsdk", typeof(AdsNetworkApplovinMaxSdk));
        w.Mediation.InterstitialSeconds = 2f;
        w.StepUntil(() => BriskoAdsManager.HasInterstitial());
        // The size must match ScreenSize above, because Pixel flips y by the height: a centre at
        // 700 becomes window pixel 20.
        var player = new ScriptedPlayer(input, 1280, 720);
        Assert.False(player.PassAd());

        // W goes down before the card shows, so the last assertion proves that PassAd released it.
        player.Hold(Key.W, true);
        Assert.True(BriskoAdsManager.ShowInterstitial());
        w.Step();
        int frames = 0;
        // The cap ends the loop if the card never closes, and the assertions below then fail.
        while (player.PassAd() && frames < 600)
        {
            w.Step();
            frames++;
        }
        Assert.DoesNotContain(ScriptedPlayer.FindObjects<AdCard>(), a => a.GameObject.ActiveInHierarchy);
        // The card closes only once its two seconds are up, on the first click after.
        Assert.InRange(frames, 115, 130);
        Assert.False(player.IsHeld(Key.W));
    }
}
