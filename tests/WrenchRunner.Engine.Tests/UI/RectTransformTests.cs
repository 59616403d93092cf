/*
 * Checks how anchors, pivots, canvas scale, rotation and screen size turn into screen rectangles.
 * Canvas units refer to a 1920 by 1080 screen, and ScreenRect gives the scaled result in pixels
 * with y up. Expected values are therefore canvas distances times the scale, measured from a
 * screen edge.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The match value picks between the width ratio at 0 and the height ratio at 1. A 3840 by 1080
    /// screen has ratios 2 and 1, so the two ends differ; at 1280 by 720 both are 2/3 and match has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0f, 2f)]
    public void CanvasScalesFromTheReferenceResolution(float width, float height, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(width, height), Canvas.DefaultReferenceResolution, match), 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void StretchedAnchorsHoldTheirMarginsAtEveryScreenSize(float width, float height)
    {
        using var ui = new UiFixture(width, height);
        // The width ratio is enough here because both screens have the reference shape.
        float scale = width / 1920f;

        // A panel stretched across the top with 40-unit side margins, 200 units tall, 20 below the top edge.
        var panel = RectTransform.Create("TopBar", ui.Root);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        // With stretched anchors the delta is added to the parent's width: 1920 - 80 leaves 1840,
        // or 40 on each side. The vertical anchors coincide, so 200 is the height itself.
        panel.SizeDelta = new Vector2(-80, 200);
        panel.AnchoredPosition = new Vector2(0, -20);
        // A child pinned to the panel's lower-right corner.
        var badge = RectTransform.Create("Badge", panel);
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 0);
        badge.Pivot = new Vector2(1, 0);
        badge.SizeDelta = new Vector2(50, 30);
        badge.AnchoredPosition = new Vector2(-10, 10);
        ui.Step();

        var screen = panel.ScreenRect;
        Assert.Equal(40 * scale, screen.XMin, 3);
        Assert.Equal(width - 40 * scale, screen.XMax, 3);
        Assert.Equal(height - 20 * scale, screen.YMax, 3);
        Assert.Equal(200 * scale, screen.Height, 3);

        var b = badge.ScreenRect;
        // The panel's margin of 40 and the badge's own 10 add up to 50 from the screen's right
        // edge.
        Assert.Equal(width - 50 * scale, b.XMax, 3);
        Assert.Equal(screen.YMin + 10 * scale, b.YMin, 3);
    }

    [Fact]
    public void ScreenPointMapsToLocalPointThroughScaleAndRotation()
    {
        using var ui = new UiFixture();
        var hand = ui.Box("Hand", new Vector2(600, 400), new Vector2(200, 100));
        hand.LocalScale = new Vector2(2, 2);
        hand.Rotation = 90;

        // The point is 40 above the centre. Undoing the quarter turn makes that (40, 0), and
        // undoing the scale of 2 gives (20, 0).
        Assert.True(hand.ScreenPointToLocalPoint(new Vector2(600, 440), out var local));
        Assert.Equal(20, local.X, 3);
        Assert.Equal(0, local.Y, 3);
        // Turned and doubled, the hand covers x 500..700 and y 200..600. The second point would be
        // inside only if the rotation were ignored.
        Assert.True(hand.ContainsScreenPoint(new Vector2(600, 590)));
        Assert.False(hand.ContainsScreenPoint(new Vector2(790, 400)));
    }

    [Fact]
    public void ResizingTheScreenMovesAnchoredChildren()
    {
        using var ui = new UiFixture();
        var corner = RectTransform.Create("Corner", ui.Root);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 100);
        Assert.Equal(new Vector2(1920, 1080), corner.ScreenRect.Max);

        // No frame is stepped after the change, so the rectangle must follow the new size as soon
        // as it is read.
        ui.Ui.ScreenSize = new Vector2(1280, 720);
        Assert.Equal(new Vector2(1280, 720), corner.ScreenRect.Max);
        Assert.Equal(100 * 2f / 3f, corner.ScreenRect.Width, 3);
    }
}
