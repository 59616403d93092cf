/*
 * Covers the value controls Slider, Scrollbar and Toggle, both set from code and driven by the
 * pointer or by navigation. Each test records OnValueChanged in a list or reads the value back, so
 * it can tell a silent change from a notified one. Visual state is checked through the anchors of
 * the fill and handle, or through the checkmark's Enabled flag. Pointer tests step a frame after
 * each input, because input is handled during a step.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// Builds a slider with a fill and a handle, each inside an area stretched over the full 400 x
    /// 40 track. The default range and value are left for the test to change.
    /// </summary>
    private static Slider BuildSlider(UiFixture ui)
    {
        var rt = ui.Box("Slider", new Vector2(600, 400), new Vector2(400, 40));
        rt.GameObject.AddComponent<Image>();
        var fillArea = RectTransform.Create("FillArea", rt);
        fillArea.Stretch();
        var fill = RectTransform.Create("Fill", fillArea);
        // With no size of its own the fill spans exactly its anchors, so the slider can show its
        // value by moving them.
        fill.SizeDelta = Vector2.Zero;
        fill.GameObject.AddComponent<Image>();
        var handleArea = RectTransform.Create("HandleArea", rt);
        handleArea.Stretch();
        var handle = RectTransform.Create("Handle", handleArea);
        handle.SizeDelta = new Vector2(30, 0);
        handle.GameObject.AddComponent<Image>();
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void SliderNotifiesOnlyWhenAskedAndClampsIntoItsRange()
    {
        using var ui = new UiFixture();
        var slider = BuildSlider(ui);
        slider.MinValue = 10;
        slider.MaxValue = 110;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.SetValueWithoutNotify(60);
        Assert.Equal(60, slider.Value);
        Assert.Empty(seen);
        // (60 - 10) / (110 - 10) = 0.5. The silent setter still has to update the fill.
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X, 4);

        slider.Value = 500;
        // The second 500 clamps to 110 again, which is already the value, so no second
        // notification follows.
        slider.Value = 500;
        Assert.Equal([110f], seen);

        // 110 is already whole, so turning rounding on adds nothing to the list.
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(42.6f);
        Assert.Equal(43, slider.Value);
        Assert.Equal([110f], seen);
    }

    [Fact]
    public void PressingAndDraggingAlongTheSliderSetsTheValue()
    {
        using var ui = new UiFixture();
        var slider = BuildSlider(ui);
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Step();

        // The slider spans x 400..800.
        ui.Pointer.Press(new Vector2(500, 400));
        ui.Step();
        // The press itself sets the value from the pointer: (500 - 400) / 400 * 100 = 25.
        Assert.Equal(25, slider.Value);
        ui.Pointer.MoveTo(new Vector2(703, 410));
        ui.Step();
        // (703 - 400) / 400 * 100 = 75.75, rounded to 76.
        Assert.Equal(76, slider.Value);
        // Far beyond the right end at x 800; the held drag goes on and clamps to 100.
        ui.Pointer.MoveTo(new Vector2(1200, 410));
        ui.Step();
        ui.Pointer.Release();
        ui.Step();

        Assert.Equal([25f, 76f, 100f], seen);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void ScrollbarNotifiesOnlyWhenAskedAndSnapsToSteps()
    {
        using var ui = new UiFixture();
        var track = ui.Box("Track", new Vector2(600, 400), new Vector2(400, 30));
        var handle = RectTransform.Create("Handle", track);
        handle.SizeDelta = Vector2.Zero;
        handle.GameObject.AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        bar.SetValueWithoutNotify(0.4f);
        Assert.Empty(seen);
        // A handle of size 0.25 leaves 0.75 of the track to travel, so its left anchor is 0.4 *
        // 0.75 = 0.3.
        Assert.Equal(0.3f, handle.AnchorMin.X, 4);

        // Five steps allow 0, 0.25, 0.5, 0.75 and 1. Setting the count snaps the current 0.4 to
        // 0.5 at once and notifies.
        bar.NumberOfSteps = 5;
        Assert.Equal([0.5f], seen);
        bar.Value = 0.7f;
        Assert.Equal([0.5f, 0.75f], seen);
    }

    [Fact]
    public void ScrollbarHandleDragsWithThePointer()
    {
        using var ui = new UiFixture();
        var track = ui.Box("Track", new Vector2(600, 400), new Vector2(400, 30));
        track.GameObject.AddComponent<Image>();
        var handle = RectTransform.Create("Handle", track);
        handle.SizeDelta = Vector2.Zero;
        handle.GameObject.AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        ui.Step();

        // Handle covers x 400..500; grab it 10 right of its centre and move 150 right: value 150/300.
        ui.Drag(new Vector2(460, 400), new Vector2(610, 400), steps: 5);
        Assert.Equal(0.5f, bar.Value, 3);

        // Pressing the track to the right of the handle pages by one handle size.
        ui.Click(new Vector2(790, 400));
        // At 0.5 the handle covers x 550..650, so 790 is on bare track. One page adds 0.25 rather
        // than jumping to the pointer.
        Assert.Equal(0.75f, bar.Value, 3);
    }

    [Fact]
    public void ToggleFlipsOnClickAndNotifiesOnlyWhenAsked()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("Toggle", new Vector2(300, 300), new Vector2(60, 60));
        rt.GameObject.AddComponent<Image>();
        var check = RectTransform.Create("Check", rt).GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // Shows the checkmark without notifying, so the list later holds just the false from the
        // click.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        ui.Click(new Vector2(300, 300));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal([false], seen);
    }

    [Fact]
    public void SelectedSliderStepsWithLeftAndRightAndLetsUpAndDownNavigate()
    {
        using var ui = new UiFixture();
        var slider = BuildSlider(ui);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        // Placed straight above the slider so that Up has a target to select.
        var above = ui.Button("Above", new Vector2(600, 700), new Vector2(200, 80));
        ui.Step();

        slider.Select();
        ui.Pointer.Navigate(MoveDirection.Right);
        ui.Step();
        // A frame with no new Navigate call. The total must be 5 + 1 + 1 = 7, so the first move
        // may not repeat here.
        ui.Step();
        ui.Pointer.Navigate(MoveDirection.Right);
        ui.Step();
        Assert.Equal(7, slider.Value);

        // Up runs across the slider's axis, so it moves the selection and leaves the value alone.
        ui.Pointer.Navigate(MoveDirection.Up);
        ui.Step();
        Assert.Equal(above.GameObject, ui.Ui.Events.Selected);
        Assert.Equal(7, slider.Value);
    }
}
