/*
 * Draws the local ad services' card through the real renderer and checks pixels of the captured
 * images. One world is started with both networks mapped, then an interstitial is shown, captured
 * and closed before a rewarded video is shown and captured. Sample points are card coordinates
 * scaled from a 1920-wide layout to the 1280-wide screen and measured from its centre.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using Image = Raylib_cs.Image;
using static WrenchRunner.Tests.UiWindowCapture;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Tests.Brisko;

/// <summary>The local ad services' advertisement card drawn in a real window (needs a display; see the README).</summary>
public sealed class AdCardWindowTests
{
    [WindowFact]
    public void The_interstitial_and_rewarded_cards_dim_the_game_and_draw_the_creative()
    {
        OpenWindow("advertisement card");
        try
        {
            using var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("show_type", "1"), ("interstitial_first_boot", "0")]));
            using var renderer = new UiRenderer();
            renderer.Attach(w.World);
            WrenchRunner.Engine.UI.UiSystem.Of(w.World).ScreenSize = new Vector2(1280, 720);
            BriskoAdsManager.SetIdForAd("unity_ads", typeof(AdsNetworkUnity));
            BriskoAdsManager.SetIdForAd("applovin_maxsdk", typeof(AdsNetworkApplovinMaxSdk));
            // Longer than the fixture's one second, so the capture 1.5 seconds into the show still
            // falls inside the countdown.
            w.Mediation.InterstitialSeconds = 5f;
            w.Mediation.RewardedSeconds = 2f;
            w.StepUntil(() => BriskoAdsManager.HasInterstitial() && AdsManager.GetCachedComponentsBundle().RewardedVideos.All(a => a.HasRewardedVideo()));

            Assert.True(BriskoAdsManager.ShowInterstitial());
            w.World.StepSeconds(1.5f);
            var interstitial = Capture(renderer, w.World, "ad-card-interstitial.png");
            // The factor is two thirds: a card offset of 630 becomes 420 pixels, so the body is
            // sampled near x = 220.
            float s = 1280f / 1920f;
            AssertNear(new Vector3(10, 23, 19) / 255f, Pixel(interstitial, 10, 10), "the dimmed game in the corner");
            AssertNear(new Vector3(24, 28, 40) / 255f, Pixel(interstitial, (int)(640 - 630 * s), 360), "the card's body");
            Assert.True(CountBright(interstitial, (int)(640 - 560 * s), (int)(360 - 230 * s), (int)(640 + 100 * s), (int)(360 - 100 * s)) > 300, "the title is drawn in white");
            // Brings the show to 5.5 seconds, past the 5 second countdown; a close request made
            // earlier would be ignored and the card would stay up.
            w.World.StepSeconds(4f);
            w.Mediation.ShowingCard!.RequestClose();
            w.Step(4);

            Assert.True(BriskoAdsManager.ShowRewardedVideo());
            w.World.StepSeconds(2.2f);
            var rewarded = Capture(renderer, w.World, "ad-card-rewarded.png");
            // Lands near (1021, 129): 572 and 316 scale to about 381 and 211 from the centre (640,
            // 360), then 20 pixels further up.
            var close = Pixel(rewarded, (int)(640 + 572 * s), (int)(360 - 316 * s) - 20);
            Assert.True(close.X > 0.8f && close.Y > 0.8f && close.Z > 0.8f, $"the unlocked close button is light, got {close * 255}");
            Raylib.UnloadImage(interstitial);
            Raylib.UnloadImage(rewarded);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
