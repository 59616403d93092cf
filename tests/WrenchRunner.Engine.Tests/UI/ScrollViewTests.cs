/*
 * Exercises ScrollRect through scripted pointer input and direct position changes, reading the
 * result from the content's anchored Y. BuildList makes the same list for each test: a masked view
 * whose content is sized by a layout group and a fitter. Tests then drag, scroll or assign a
 * position, step frames so that input and inertia take effect, and compare offsets. With 1200
 * units of content in a 300-unit view, the resting range is 0 at the top to 900 at the bottom.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 400x300 vertical view at (500, 500) over a column of 20 rows of 60 (1200 units tall), each row a button.</summary>
    private static (ScrollRect Scroll, RectTransform Content, List<Button> Rows) BuildList(UiFixture ui)
    {
        var view = ui.Box("Scroll", new Vector2(500, 500), new Vector2(400, 300));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        // Anchors and pivot sit on the top edge, so AnchoredPosition.Y is 0 with the first row at
        // the top and grows as the content moves up. The offsets expected in the tests depend on
        // this.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows are created with zero width, so the group has to give them the width of the
        // content.
        group.ControlChildWidth = group.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.SizeDelta = new Vector2(0, 60);
            row.GameObject.AddComponent<Image>();
            rows.Add(row.GameObject.AddComponent<Button>());
        }
        // Gives layout a frame to run before a test relies on the content's height.
        ui.Step();
        return (scroll, content, rows);
    }

    [Fact]
    public void DragStartedOnAButtonScrollsTheViewAndClicksNothing()
    {
        using var ui = new UiFixture();
        var (scroll, content, rows) = BuildList(ui);
        int clicks = 0;
        foreach (var row in rows) row.OnClick.AddListener(() => clicks++);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // An upward drag of 200 pixels over row 1 in steps of 20: the drag begins after the first
        // step passes the 10-pixel threshold, and the content follows the remaining 180.
        ui.Drag(new Vector2(500, 560), new Vector2(500, 760), steps: 10, release: false);
        Assert.Equal(180, content.AnchoredPosition.Y, 1);
        Assert.True(scroll.IsDragging);
        // The press landed on row 1, which covers y 530..590 at the start. Once the drag begins,
        // the button must lose its pressed state, or the release could count as a click.
        Assert.NotEqual(SelectionState.Pressed, rows[1].CurrentState);
        ui.Pointer.Release();
        ui.Step();

        Assert.Equal(0, clicks);
        Assert.False(scroll.IsDragging);

        // A plain click on the same list still works.
        ui.Step(120);
        // The rows share one counter, so the test need not know which row has coasted under the
        // pointer.
        ui.Click(new Vector2(500, 500));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SmallMovementUnderTheThresholdIsStillAClick()
    {
        using var ui = new UiFixture();
        var (_, content, rows) = BuildList(ui);
        int clicks = 0;
        rows[0].OnClick.AddListener(() => clicks++);

        // Row 0 covers y 590..650, so the press and the release both fall on it, and 6 pixels stay
        // below the 10-pixel threshold.
        ui.Drag(new Vector2(500, 620), new Vector2(500, 626), steps: 3);

        Assert.Equal(1, clicks);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ReleasedContentCoastsThenStaysInsideAndOverscrollSpringsBack()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildList(ui);

        ui.Drag(new Vector2(500, 450), new Vector2(500, 650), steps: 4);
        float atRelease = content.AnchoredPosition.Y;
        ui.Step(10);
        Assert.True(content.AnchoredPosition.Y > atRelease + 20, "inertia carries the content on");
        // Ten seconds at 60 frames each is long enough for the velocity to reach exactly zero, not
        // just a small value.
        ui.Step(600);
        Assert.True(scroll.Velocity == Vector2.Zero);
        Assert.InRange(content.AnchoredPosition.Y, 0, 900.01f);

        // Dragging down past the top stretches less than the pointer moved, then springs back to 0.
        scroll.VerticalNormalizedPosition = 1;
        ui.Step();
        ui.Drag(new Vector2(500, 600), new Vector2(500, 400), steps: 5, release: false);
        Assert.InRange(content.AnchoredPosition.Y, -199f, -1f);
        ui.Pointer.Release();
        ui.Step(180);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void NormalisedPositionsMapToContentOffsets()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildList(ui);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);

        // Position 1 is the top and 0 the bottom, so the offset is (1 - position) * 900: 0 gives
        // 900 and 0.5 gives 450. The setter moves the content at once, without a step.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(900, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(450, content.AnchoredPosition.Y, 2);
        ui.Step();
        // Looks at the last notification, so the test does not fix how many are sent.
        Assert.Equal(0.5f, seen[^1].Y, 3);
    }

    [Fact]
    public void ClampedViewStopsAtTheEdges()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildList(ui);
        scroll.MovementType = ScrollMovement.Clamped;

        // The same pull that stretches the view in the spring-back test must leave a clamped one
        // at 0.
        ui.Drag(new Vector2(500, 600), new Vector2(500, 400), steps: 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        ui.Pointer.MoveTo(new Vector2(500, 500));
        // Forty ticks reach the bottom if each moves at least 900 / 40 = 22.5 units; the surplus
        // ticks show that the edge holds.
        for (int i = 0; i < 40; i++)
        {
            ui.Pointer.Scroll(new Vector2(0, -1));
            ui.Step();
        }
        Assert.Equal(900, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ScrollbarFollowsTheViewAndDrivesIt()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = BuildList(ui);
        var track = ui.Box("Track", new Vector2(720, 500), new Vector2(20, 300));
        var handle = RectTransform.Create("Handle", track);
        handle.SizeDelta = Vector2.Zero;
        handle.GameObject.AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        // Puts value 1 at the upper end, in line with a vertical position of 1 at the top.
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        ui.Step();

        // The bar's size is the visible share of the content, 300 / 1200.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        bar.Value = 0;
        Assert.Equal(900, content.AnchoredPosition.Y, 2);
    }
}
