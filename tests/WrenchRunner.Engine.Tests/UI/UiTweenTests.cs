/*
 * Runs the tween extensions for UI objects and checks them part way and after their end. A tween
 * is started on a rect, image, group or scroll view, frames are stepped, and the property is read
 * back. A step is 1/60 s, so 30 frames are half of a one-second tween. The gradient cases also
 * test ColorGradient.Evaluate alone, without a world.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void UiValuesTweenLinearlyAndLandOnTheirEnds()
    {
        using var ui = new UiFixture();
        var rect = ui.Box("Popup", new Vector2(500, 500), new Vector2(200, 100));
        var image = rect.GameObject.AddComponent<Image>();
        image.FillAmount = 0;
        var group = rect.GameObject.AddComponent<CanvasGroup>();

        // Linear easing makes half the time half the change, so Y going from 500 to -500 passes 0
        // midway.
        rect.AnchorPosYTo(-500, 1f).SetEase(Ease.Linear);
        image.FillTo(1, 1f).SetEase(Ease.Linear);
        group.FadeTo(0, 1f).SetEase(Ease.Linear);
        image.ColorTo(Color.Black, 1f).SetEase(Ease.Linear);

        ui.Step(30);
        // The tolerance is 2% of the 1000-unit travel, or 20 units, a little over the 16.7 covered
        // in one frame.
        Assert.Equal(0, rect.AnchoredPosition.Y, 0.02f * 1000);
        Assert.Equal(500, rect.AnchoredPosition.X);
        Assert.Equal(0.5f, image.FillAmount, 0.02f);
        Assert.Equal(0.5f, group.Alpha, 0.02f);
        Assert.Equal(0.5f, image.Color.R, 0.02f);

        // 61 frames in all, one more than the tween needs, so the end values can be compared
        // exactly.
        ui.Step(31);
        Assert.Equal(new Vector2(500, -500), rect.AnchoredPosition);
        Assert.Equal((1f, 0f), (image.FillAmount, group.Alpha));
    }

    [Fact]
    public void KillingTheRectsTransformStopsItsPositionAndScaleTweens()
    {
        using var ui = new UiFixture();
        var rect = ui.Box("Bar", new Vector2(500, 500), new Vector2(200, 100));
        rect.AnchorPosXTo(1500, 1f);
        rect.ScaleTo(2f, 1f);
        ui.Step(10);
        Assert.True(Tweens.IsTweening(rect.Transform));

        // Both tweens were started through the rect and count as its own, so one call ends the two
        // and returns their number.
        Assert.Equal(2, rect.KillTweens());
        var held = (rect.AnchoredPosition, rect.LocalScale);
        // Longer than the 50 frames the tweens had left, so a survivor would show up as movement.
        ui.Step(60);
        Assert.Equal(held, (rect.AnchoredPosition, rect.LocalScale));
    }

    [Fact]
    public void PunchAndShakeReturnToTheStart()
    {
        using var ui = new UiFixture();
        var rect = ui.Box("Number", new Vector2(500, 500), new Vector2(200, 100));
        rect.PunchScale(0.15f, 0.3f);
        rect.ShakeAnchorPos(0.5f, strength: 15);
        // The punch lasts 18 frames and the shake 30, so both are still running at frame 6 and
        // over by frame 46.
        ui.Step(6);
        Assert.NotEqual(Vector2.One, rect.LocalScale);
        Assert.NotEqual(new Vector2(500, 500), rect.AnchoredPosition);

        ui.Step(40);
        Assert.Equal(Vector2.One, rect.LocalScale);
        Assert.Equal(new Vector2(500, 500), rect.AnchoredPosition);
    }

    [Fact]
    public void ScrollPositionTweens()
    {
        using var ui = new UiFixture();
        var view = ui.Box("Scroll", new Vector2(500, 500), new Vector2(300, 100));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(900, 100);
        scroll.Content = content;
        scroll.HorizontalNormalizedPosition = 1;
        // Content 900 wide in a view of 300 leaves 600 to scroll. With the left edge as pivot, the
        // far end is at -600.
        Assert.Equal(-600, content.AnchoredPosition.X, 2);

        scroll.HorizontalNormalizedPosTo(0, 0.1f);
        ui.Step(10);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(0, content.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The keys are passed out of order, so Evaluate must work by time: 0.25 is halfway from red to
    /// green, giving (0.5, 0.5, 0). Times outside 0..1 take the nearest end key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void GradientBlendsBetweenNeighbouringKeys(float time, float r, float g, float b)
    {
        var gradient = new ColorGradient((1f, Color.Blue), (0f, Color.Red), (0.5f, Color.Green));
        Assert.Equal(new Color(r, g, b), gradient.Evaluate(time));
        var stepped = new ColorGradient((0f, Color.Red), (0.5f, Color.Green)) { Stepped = true };
        // A stepped gradient holds a key's colour until the next key, so just before 0.5 it is
        // still pure red.
        Assert.Equal(Color.Red, stepped.Evaluate(0.49f));
    }

    [Fact]
    public void GradientTweenRunsTheColourAlongTheGradient()
    {
        using var ui = new UiFixture();
        var image = ui.Box("Bar", new Vector2(500, 500), new Vector2(200, 100)).GameObject.AddComponent<Image>();
        image.GradientTo(ColorGradient.Between(Color.Black, Color.White), 1f).SetEase(Ease.Linear);
        ui.Step(30);
        Assert.Equal(0.5f, image.Color.R, 0.02f);
        ui.Step(31);
        Assert.Equal(Color.White, image.Color);
    }
}
