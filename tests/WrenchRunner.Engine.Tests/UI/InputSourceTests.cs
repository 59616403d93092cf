/*
 * Runs mouse and keyboard input through InputSystem, with a scripted backend, all the way to a
 * Button. The backend works in window pixels with y down, while the interface has y up, so the
 * test clicks at two heights to check the conversion. Backend changes are picked up on the next
 * world step.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class InputSourceTests
{
    [Fact]
    public void MouseFromTheInputSystemClicksButtonsAndEnterSubmits()
    {
        using var world = new TestWorld();
        var backend = new ScriptedInputBackend();
        var ui = UiSystem.Of(world.World);
        InputSystem.Of(world.World).Backend = backend;
        ui.ScreenSize = new Vector2(1280, 720);
        var canvas = Canvas.Create("Canvas");
        // Lower-left quarter of the screen: window pixels y 360..720 (y down).
        var rt = RectTransform.Create("Button", canvas.RectTransform);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Window y 100 is 620 from the bottom, above the button's 0..360. Without the flip this
        // point would hit the button, hence the expected count of 0.
        backend.MovePointer(new Vector2(100, 100));
        world.Step();
        backend.PressMouse();
        world.Step();
        backend.ReleaseMouse();
        world.Step();
        Assert.Equal(0, clicks);

        // Window y 600 is 120 from the bottom, inside the button.
        backend.MovePointer(new Vector2(100, 600));
        world.Step();
        Assert.True(EventSystem.IsPointerOverUi());
        backend.PressMouse();
        world.Step();
        backend.ReleaseMouse();
        world.Step();
        Assert.Equal(1, clicks);

        // The mouse click left the button selected, so Enter has a target to submit to. Press and
        // release together add one click.
        backend.Press(Key.Enter);
        world.Step();
        backend.Release(Key.Enter);
        world.Step();
        Assert.Equal(2, clicks);

        // A press and release between two frames (a touchpad tap) is a click too.
        backend.PressMouse();
        backend.ReleaseMouse();
        world.Step();
        Assert.Equal(3, clicks);
    }
}
