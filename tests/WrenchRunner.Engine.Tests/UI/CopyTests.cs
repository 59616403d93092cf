/*
 * Checks that GameObject.Instantiate gives a copy whose internal references point into the copy,
 * not back at the source. Both tests build a widget, copy it under the fixture's root, then act on
 * the copy and confirm that the source is unaffected.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class CopyTests
{
    [Fact]
    public void CopiedButtonHasItsOwnEventAndPlace()
    {
        using var ui = new UiFixture();
        var original = ui.Button("Element", new Vector2(300, 300), new Vector2(200, 80));
        int originalClicks = 0, copyClicks = 0;
        original.OnClick.AddListener(() => originalClicks++);
        ui.Step();

        var copyObject = GameObject.Instantiate(original.GameObject, ui.Root.Transform);
        var copy = copyObject.GetComponent<Button>()!;
        // Listeners added at run time are not carried over, so clicking the copy cannot raise
        // originalClicks.
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.RectTransform.AnchoredPosition = new Vector2(900, 600);
        copy.OnClick.AddListener(() => copyClicks++);

        Assert.Equal(new Vector2(900, 600), copy.RectTransform.ScreenRect.Center);
        // The target graphic must be the copy's own Image, otherwise pressing the copy would tint
        // the original.
        Assert.Same(copyObject.GetComponent<Image>(), copy.TargetGraphic);

        ui.Click(new Vector2(900, 600));
        ui.Click(new Vector2(300, 300));
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }

    [Fact]
    public void CopiedScrollViewDrivesItsOwnContentFromItsOwnScrollbar()
    {
        using var ui = new UiFixture();
        var view = ui.Box("View", new Vector2(500, 500), new Vector2(300, 100));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        // Anchored and pivoted at the top edge, the content has a y position of 0 at the top and a
        // growing one as it scrolls.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(300, 400);
        scroll.Content = content;
        var bar = RectTransform.Create("Bar", view).GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;

        var copy = GameObject.Instantiate(view.GameObject, ui.Root.Transform).GetComponent<ScrollRect>()!;
        var copyBar = copy.VerticalScrollbar!;
        Assert.NotSame(bar, copyBar);
        Assert.NotSame(content, copy.Content);
        // The frame lets the copied scroll view write its position to its own bar, where 1 is the
        // top.
        ui.Step();
        Assert.Equal(1f, copyBar.Value, 3);

        copyBar.Value = 0;
        // Content of 400 in a view of 100 leaves 300 to scroll, so value 0 moves the copy up by
        // 300 while the source stays at 0.
        Assert.Equal(300, copy.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }
}
