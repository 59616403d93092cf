/*
 * Checks the popup's whole run by stepping a WarehouseWorld and reading its values at the start,
 * after the entrance and after it has hidden itself.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Warehouse;

public sealed class WellDonePopupTests
{
    [Fact]
    public void Each_showing_fades_in_pops_the_thumb_slides_the_text_and_puts_itself_away()
    {
        using var w = new WarehouseWorld();
        var popup = HudScreensBuilder.BuildWellDonePopup(Canvas.Create("Popups", 0).RectTransform);
        // The second run proves that activating the same popup again resets what the first run
        // left behind.
        for (int run = 0; run < 2; run++)
        {
            popup.GameObject.SetActive(true);
            Assert.Equal(0f, popup._mainCanvasGroup!.Alpha);
            Assert.Equal(Vector2.Zero, popup._thumbImage!.LocalScale);
            Assert.Equal(WellDonePopupUI.TextStart, popup._taskCompletedText!.AnchoredPosition);

            // Scale and position are compared to one decimal only, alpha to three.
            w.StepSeconds(0.7f);
            Assert.Equal(1f, popup._mainCanvasGroup.Alpha, 3);
            Assert.Equal(1f, popup._thumbImage.LocalScale.X, 1);
            Assert.Equal(WellDonePopupUI.TextEnd.X, popup._taskCompletedText.AnchoredPosition.X, 1);
            Assert.True(popup.GameObject.ActiveSelf);

            // By now 2.7 s have passed since activation.
            w.StepSeconds(2.0f);
            Assert.False(popup.GameObject.ActiveSelf);
            Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        }
    }
}
