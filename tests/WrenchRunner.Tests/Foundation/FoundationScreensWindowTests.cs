/*
 * Draws the loading cover and the saving-error popup through the real UI renderer and checks
 * sampled pixels of the captured images. The test opens a window, boots the game in a
 * FoundationWorld, captures the cover while it is opaque, steps on until it has faded, then shows
 * the popup and captures that. The pixel positions hold only for the 1280 by 720 screen size set
 * before the boot.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using Image = Raylib_cs.Image;
using WrenchRunner.Foundation;
using static WrenchRunner.Tests.UiWindowCapture;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Tests.Foundation;

/// <summary>The loading cover and the saving-error popup drawn in a real window (needs a display; see the README).</summary>
public sealed class FoundationScreensWindowTests
{
    [WindowFact]
    public void The_start_cover_and_the_saving_error_popup_draw_their_panels_and_texts()
    {
        OpenWindow("foundation screens");
        try
        {
            using var w = new FoundationWorld();
            HeadlessHost.Install(w.World);
            using var renderer = new UiRenderer();
            renderer.Attach(w.World);
            WrenchRunner.Engine.UI.UiSystem.Of(w.World).ScreenSize = new Vector2(1280, 720);
            OfflineGame.AnswerConsent(w.World);
            GameEntry.Boot(w.World);
            // Thirty frames are half a second, early enough for the cover still to be fully
            // opaque.
            w.Step(30);
            var cover = Capture(renderer, w.World, "loading-cover.png");
            Assert.Equal(1f, LoadingSystem.Instance.CoverAlpha);
            AssertNear(new Vector3(0.96f, 0.62f, 0.12f), Pixel(cover, 640, 373), "the accent stripe under the title");
            Assert.True(CountBright(cover, 170, 230, 1110, 330) > 500, "the title is drawn in white");

            w.StepSeconds(4.5f);
            // The popup is switched on directly, so no save has to fail; the next two frames let
            // it fill in its texts before the capture.
            GameDataSystem.Instance._savingErrorPopup!.SetActive(true);
            w.Step(2);
            Assert.Equal("Saving failed", GameDataSystem.Instance._savingErrorPopup.GetComponent<SavingErrorPopupUI>()!._titleText!.Value);
            var popup = Capture(renderer, w.World, "saving-error-popup.png");
            Assert.Equal(0f, LoadingSystem.Instance.CoverAlpha);
            AssertNear(new Vector3(0.14f, 0.15f, 0.18f), Pixel(popup, 400, 250), "the popup panel");
            AssertNear(new Vector3(0.96f, 0.62f, 0.12f), Pixel(popup, 520, 505), "the quit button");
            Assert.True(CountBright(popup, 500, 215, 780, 260) > 150, "the popup title is drawn");
            Raylib.UnloadImage(cover);
            Raylib.UnloadImage(popup);
        }
        finally
        {
            // The renderer and the world are declared inside the try block, so they are disposed
            // before the window closes, even when an assertion fails.
            Raylib.CloseWindow();
        }
    }
}
