/*
 * Measures UI work by counting calls into two probe components, one in the layout and one in
 * pointer hit testing. Tests first step until things settle, set the counter to zero, and then
 * compare it with the frames stepped. They also check that saving work never gives a stale answer
 * after a widget is shown, hidden or moved.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

/// <summary>How much UI work a frame does: layout passes and pointer-over searches.</summary>
public sealed class FrameWorkTests
{
    /// <summary>
    /// A list item that counts layout passes. The tests give a size through PreferredHeight alone,
    /// and the other sizes stay at -1.
    /// </summary>
    private sealed class CountingElement : Component, ILayoutElement
    {
        public int Passes { get; set; }

        public float MinWidth => -1;

        public float PreferredWidth => -1;

        public float FlexibleWidth => -1;

        public float MinHeight => -1;

        public float PreferredHeight { get; set; } = -1;

        public float FlexibleHeight => -1;

        public int LayoutPriority => 1;

        /// <summary>
        /// Counting in the horizontal step alone, with the vertical one empty, makes one full pass
        /// add exactly 1.
        /// </summary>
        public void CalculateLayoutInputHorizontal() => Passes++;

        public void CalculateLayoutInputVertical()
        {
        }
    }

    private sealed class CountingGraphic : Graphic
    {
        public int HitTests { get; set; }

        /// <summary>
        /// Counts the call and returns the base result, so the probe does not alter what the
        /// pointer hits.
        /// </summary>
        public override bool HitTest(Vector2 screenPoint)
        {
            HitTests++;
            return base.HitTest(screenPoint);
        }
    }

    /// <summary>
    /// Builds a list pinned to the screen's upper-left corner whose height is fitted to its rows.
    /// First is 100 tall; Hidden, a button also 100 tall, starts inactive and takes no space until
    /// a test shows it.
    /// </summary>
    private static (RectTransform List, CountingElement First, RectTransform Hidden) List(UiFixture ui)
    {
        var list = RectTransform.Create("List", ui.Root);
        list.AnchorMin = list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.SizeDelta = new Vector2(400, 0);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildHeight = true;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var first = RectTransform.Create("First", list).GameObject.AddComponent<CountingElement>();
        first.PreferredHeight = 100f;
        var hidden = RectTransform.Create("Hidden", list);
        hidden.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
        hidden.GameObject.AddComponent<Image>();
        hidden.GameObject.AddComponent<Button>();
        hidden.GameObject.SetActive(false);
        return (list, first, hidden);
    }

    [Fact]
    public void A_frame_lays_out_once_and_a_change_made_between_frames_is_laid_out_before_the_pointer_is_read()
    {
        using var ui = new UiFixture();
        var (list, first, hidden) = List(ui);
        ui.Step(2);
        first.Passes = 0;
        ui.Step(3);
        // One pass per frame over three frames, even though nothing changed.
        Assert.Equal(3, first.Passes);

        // Shown between frames: its place in the list (below the first item) is known when this frame's press is read.
        hidden.GameObject.SetActive(true);
        int clicks = 0;
        hidden.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Once shown, Hidden covers 100..200 below the top edge, so 150 is its middle. A press
        // read before the new layout would miss it.
        ui.Click(new Vector2(200, 1080 - 150));

        Assert.Equal(1, clicks);
        Assert.Equal(200f, list.Rect.Height);
    }

    [Fact]
    public void Asking_whether_the_pointer_is_over_the_interface_searches_it_again_only_after_it_changed()
    {
        using var ui = new UiFixture();
        var widget = ui.Box("Widget", new Vector2(300, 300), new Vector2(200, 200));
        var graphic = widget.GameObject.AddComponent<CountingGraphic>();
        ui.Pointer.MoveTo(new Vector2(300, 300));
        ui.Step();
        graphic.HitTests = 0;

        ui.Step();
        for (int i = 0; i < 50; i++) Assert.True(ui.Ui.Events.IsPointerOver());
        // The single hit test belongs to the stepped frame; the 50 queries reuse its result.
        Assert.Equal(1, graphic.HitTests);

        // No step follows, so the query itself has to notice that the widget is gone.
        widget.GameObject.SetActive(false);
        Assert.False(ui.Ui.Events.IsPointerOver());
        widget.GameObject.SetActive(true);
        // The widget now spans x 600..800 while the pointer is still at x 300.
        widget.AnchoredPosition = new Vector2(700, 300);
        Assert.False(ui.Ui.Events.IsPointerOver());
        ui.Pointer.MoveTo(new Vector2(700, 300));
        ui.Step();
        Assert.True(ui.Ui.Events.IsPointerOver());
    }
}
