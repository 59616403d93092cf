/*
 * Checks where layout groups and content fitters put their children, with expected rectangles
 * worked out by hand. Three tests call LayoutRebuilder directly after building the hierarchy, and
 * the text test lets a stepped frame do the layout. Rectangles are given by their lower-left
 * corner in y-up canvas space, so a list that runs downwards has falling y values.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void VerticalListOfMixedSizesIsPlacedWithPaddingAndSpacing()
    {
        using var ui = new UiFixture();
        var list = RectTransform.Create("List", ui.Root);
        list.AnchorMin = list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.AnchoredPosition = new Vector2(100, -50);
        list.SizeDelta = new Vector2(400, 10);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top and bottom, as the results show: x starts at 100 +
        // 10, the width is 400 - 10 - 20, and the first row begins 30 below the top.
        group.Padding = new RectPadding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        float[] heights = [50, 80, 20, 100, 35];
        var items = new List<RectTransform>();
        foreach (var h in heights)
        {
            var item = RectTransform.Create("Item", list);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = h;
            items.Add(item);
        }
        // Neither an inactive child nor one with IgnoreLayout may take up height or add a gap. The
        // 999 would make such a mistake obvious.
        var hidden = RectTransform.Create("Hidden", list);
        hidden.GameObject.AddComponent<LayoutElement>().PreferredHeight = 999;
        hidden.GameObject.SetActive(false);
        var ignored = RectTransform.Create("Ignored", list);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        // Canvas space: the list's top edge is at 1080 - 50 = 1030, its left edge at 100.
        float top = 1030 - 30;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].CanvasRect;
            // The first row has its top at 1000 and height 50, so its y is 950. The next top is
            // 1000 - 50 - 5 = 945.
            Assert.Equal(new UiRect(110, top - heights[i], 370, heights[i]), r);
            top -= heights[i] + 5;
        }
        // The heights add up to 285 and five rows have four gaps, giving 375 in place of the
        // initial height of 10.
        Assert.Equal(30 + 285 + 4 * 5 + 40, list.Rect.Height);
    }

    [Fact]
    public void HorizontalGroupAlignsUncontrolledChildrenAndSharesSurplusWithFlexibleOnes()
    {
        using var ui = new UiFixture();
        var row = ui.Box("Row", new Vector2(500, 500), new Vector2(600, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without control over child sizes the group only positions them: both are centred on y
        // 500, at 480..520 and 470..530.
        group.ChildAlignment = Alignment.MiddleCenter;
        group.Spacing = 10;
        var a = RectTransform.Create("A", row);
        a.SizeDelta = new Vector2(100, 40);
        var b = RectTransform.Create("B", row);
        b.SizeDelta = new Vector2(50, 60);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 160 of content centred in 600: starts 220 from the row's left edge (200).
        Assert.Equal(new UiRect(420, 480, 100, 40), a.CanvasRect);
        Assert.Equal(new UiRect(530, 470, 50, 60), b.CanvasRect);

        group.ControlChildWidth = true;
        // B alone is flexible, so it takes what is left: 600 - 100 - 10 = 490. A keeps its
        // preferred 100.
        b.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        a.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(100, a.Rect.Width);
        Assert.Equal(490, b.Rect.Width);
    }

    /// <summary>
    /// Five cells in three columns fill one row and start a second. Cell 4 is in column 1 of row 1,
    /// so x is 335 + 110 = 445 and y is 650 - 50 - 20 - 50 = 530.
    /// </summary>
    [Fact]
    public void GridFillsRowsFromTheUpperLeft()
    {
        using var ui = new UiFixture();
        var grid = ui.Box("Grid", new Vector2(500, 500), new Vector2(330, 300));
        var group = grid.GameObject.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 50);
        group.Spacing = new Vector2(10, 20);
        group.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        group.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create("Cell" + i, grid)).ToList();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // Grid's upper-left corner is at (335, 650).
        Assert.Equal(new UiRect(335, 600, 100, 50), cells[0].CanvasRect);
        Assert.Equal(new UiRect(555, 600, 100, 50), cells[2].CanvasRect);
        Assert.Equal(new UiRect(445, 530, 100, 50), cells[4].CanvasRect);
        Assert.Equal(2 * 50 + 20, group.PreferredHeight);
    }

    /// <summary>
    /// Wrapping depends on the width, so the fitted height is right only if the width of 300 is
    /// used when the text is measured.
    /// </summary>
    [Fact]
    public void TextHeightFollowsItsWidthThroughContentFitting()
    {
        using var ui = new UiFixture();
        var label = ui.Box("Label", new Vector2(500, 500), new Vector2(300, 10));
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 30;
        text.Value = "a few words that wrap over more than one line here";
        label.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        ui.Step();
        var lines = text.Layout.Lines.Count;
        // Rules out a text that fits on one line, where the height check would say nothing about
        // wrapping.
        Assert.True(lines > 1);
        Assert.Equal(lines * ApproximateFontMetrics.Instance.LineHeight(30), label.Rect.Height, 3);
    }
}
