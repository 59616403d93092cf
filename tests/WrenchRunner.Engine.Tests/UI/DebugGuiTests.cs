/*
 * Tests the immediate-mode debug window: a component issues the window and its label on each
 * update, and the test reads the recorded commands and drags the window with the pointer.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class DebugGuiTests
{
    [Fact]
    public void WindowDragsFromAnywhereInsideAndRecordsItsLabel()
    {
        using var ui = new UiFixture();
        var owner = new GameObject("Fps").AddComponent<FpsWindow>();

        ui.Step();
        Assert.Equal(2, ui.Ui.DebugGui.Commands.Count);
        Assert.Equal("60 FPS", ui.Ui.DebugGui.Commands[1].Text);
        // The label's rectangle is relative to the window, so (10, 10) inside a window at (10, 10)
        // is recorded at (20, 20).
        Assert.Equal(new UiRect(20, 20, 200, 60), ui.Ui.DebugGui.Commands[1].Rect);

        // Window pixels y down: the window spans y 10..90; UI pointer y is 1080 - that.
        ui.Pointer.Press(new Vector2(100, 1080 - 50));
        ui.Step();
        ui.Pointer.MoveTo(new Vector2(400, 1080 - 250));
        ui.Step();
        ui.Pointer.Release();
        ui.Step();
        ui.Pointer.MoveTo(new Vector2(900, 100));
        ui.Step();

        // The drag moved by (300, 200), taking (10, 10) to (310, 210). The later move to (900,
        // 100) came after the release and must not count.
        Assert.Equal(new UiRect(310, 210, 220, 80), owner.Rect);
    }

    private sealed class FpsWindow : Component
    {
        public UiRect Rect { get; private set; } = new(10, 10, 220, 80);

        protected internal override void OnUpdate()
        {
            var gui = UiSystem.Of(World).DebugGui;
            // The returned rectangle has to be stored and passed in again, since that is how a
            // drag carries over from one frame to the next.
            Rect = gui.Window(1, Rect, Color.Black.WithAlpha(0.5f),
                _ => gui.Label(new UiRect(10, 10, 200, 60), "60 FPS", DebugGui.CenteredWhite));
        }
    }
}
