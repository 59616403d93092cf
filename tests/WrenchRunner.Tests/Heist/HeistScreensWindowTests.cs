/*
 * Draws the heist bar, the delay offer and the busted screen in a real window and checks chosen
 * pixels in the captured pictures. One heist with a 30 s countdown supplies all three: 21 s in for
 * the bar, 29.5 s for the offer, and past the end for the arrest. The order matters, because each
 * picture continues from the state the previous one left.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.TestSupport;
using WrenchRunner.UI;
using static WrenchRunner.Tests.UiWindowCapture;

namespace WrenchRunner.Tests.Heists;

/// <summary>The heist bar, the police-delay offer and the busted screen drawn at both window sizes (needs a display).</summary>
public sealed class HeistScreensWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_heist_screens_draw_legibly_where_they_belong(int width, int height)
    {
        OpenWindow("heist screens", width, height);
        // Positions are written for a height of 1080 and scaled by k, so at 720 a distance of 300
        // becomes 200 pixels.
        float k = height / 1080f;
        try
        {
            // The world and renderer are disposed when the try block ends, before the finally
            // block closes the window, so the renderer is released while the window still exists.
            using var w = new MainRoadWorld(47, new FixedRandom(30));
            using var renderer = new UiRenderer();
            renderer.Attach(w.W.World);
            WrenchRunner.Engine.UI.UiSystem.Of(w.W.World).ScreenSize = new Vector2(width, height);
            var offer = w.W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<PoliceDelayScreenUI>()).Single();
            w.Heist.StartHeist(w.Vehicle());
            // Leaves 9 s of 30, inside the last 10 s, so the red run warning is on screen too.
            w.StepSeconds(21f);
            var bar = Capture(renderer, w.W.World, $"heist-bar-{width}.png");
            int barY = (int)(225f * k);
            AssertNear(new Vector3(0.09f, 0.1f, 0.12f), Pixel(bar, width / 2 + (int)(300 * k), barY - (int)(45 * k)), "the bar's dark panel");
            // Pixel counts grow with area, so the minimum is scaled by k squared: 120 at 1080
            // becomes about 53 at 720.
            Assert.True(CountBright(bar, width / 2 - (int)(270 * k), barY - (int)(55 * k), width / 2 + (int)(380 * k), barY - (int)(5 * k)) > 120 * k * k, "the countdown text is drawn in white");
            var run = Pixel(bar, width / 2, barY + (int)(110 * k));
            Assert.True(run.X > 0.8f && run.Y < 0.4f, $"the run warning is drawn in red below the bar, got {run * 255}");

            w.StepSeconds(8.5f);
            Assert.True(offer.IsOpen);
            // Thirty frames let the offer settle; the countdown is paused meanwhile.
            w.Step(30);
            var popup = Capture(renderer, w.W.World, $"heist-offer-{width}.png");
            int panelY = height / 2 + (int)(HeistScreensBuilder.OFFER_DROP * k);
            AssertNear(new Vector3(0.12f, 0.13f, 0.16f), Pixel(popup, width / 2 - (int)(400 * k), panelY + (int)(40 * k)), "the offer's panel");
            AssertNear(new Vector3(0.96f, 0.62f, 0.12f), Pixel(popup, width / 2 - (int)(215 * k), panelY + (int)(150 * k)), "the video button, below its label");
            Assert.True(CountBright(popup, width / 2 - (int)(420 * k), panelY - (int)(120 * k), width / 2 + (int)(420 * k), panelY - (int)(40 * k)) > 200 * k * k, "the offer's title is drawn");

            offer.OnCancelClicked();
            // Cancelling resumes the roughly half second that was left, so 1.1 s is enough to
            // reach the arrest.
            w.StepSeconds(1.1f);
            Assert.True(w.Heist.WasPlayerCatched);
            var busted = Capture(renderer, w.W.World, $"heist-busted-{width}.png");
            var stamp = Pixel(busted, width / 2 - (int)(330 * k), height / 2 + (int)(80 * k));
            Assert.True(stamp.X > 0.7f && stamp.Y < 0.35f, $"the red busted stamp, got {stamp * 255}");
            Assert.True(CountBright(busted, width / 2 - (int)(300 * k), height / 2 - (int)(60 * k), width / 2 + (int)(300 * k), height / 2 + (int)(60 * k)) > 300 * k * k, "the busted text is drawn");
            // Captured images live in native memory that the garbage collector does not free.
            Raylib.UnloadImage(bar);
            Raylib.UnloadImage(popup);
            Raylib.UnloadImage(busted);
            w.StepSeconds(3f);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
