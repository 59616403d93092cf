/*
 * Drives a scripted mouse through the real input, UI and click handling to tell a tap from a drag.
 * The constructor fixes the screen size, builds the controls and puts a clickable box on the
 * camera's axis, so the screen centre always maps to it. Each test then moves, presses and
 * releases the pointer, stepping frames in between, and counts the clicks that reach the box.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;

namespace WrenchRunner.Tests.Interaction;

/// <summary>Screen taps on world objects, with the game's own controls and heads-up screens in place.</summary>
public sealed class ScreenTapTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    private static readonly Vector2 Centre = Screen / 2f;

    private readonly MainRoadWorld _w = new();
    private readonly ScriptedInputBackend _devices;
    private readonly Clickable _target;

    public ScreenTapTests()
    {
        var world = _w.W.World;
        _devices = (ScriptedInputBackend)InputSystem.Of(world).Backend;
        UiSystem.Of(world).ScreenSize = Screen;
        // The viewport must match the UI's screen size, or the pointer position and the ray
        // through it would not agree.
        RenderWorld.Of(world).SetViewport((int)Screen.X, (int)Screen.Y);
        PlayerBuilder.BuildControls();
        new GameObject(nameof(MouseClickHandler)).AddComponent<MouseClickHandler>();
        var eye = _w.Body.GetCameraTransform();
        var box = new GameObject("Register");
        // Three units straight ahead of the camera, so the box lies under the centre pixel.
        box.Transform.Position = eye.Position + eye.Forward * 3f;
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f));
        _target = box.AddComponent<Clickable>();
        _w.Step(2);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_tap_at_the_centre_of_the_view_reaches_the_object_there_through_the_look_area()
    {
        _devices.MovePointer(Centre);
        _w.Step();
        Assert.True(UiSystem.Of(_w.W.World).Events.IsPointerOver(), "the look area covers the view");

        _devices.PressMouse();
        _w.Step();
        // The press alone must not click, as it may still turn into a drag; the click comes with
        // the release.
        Assert.Equal(0, _target.Clicks);
        _devices.ReleaseMouse();
        _w.Step(2);
        Assert.Equal(1, _target.Clicks);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_is_a_tap()
    {
        _devices.MovePointer(Centre);
        _w.Step();
        // Both changes arrive before the next step, so no frame ever sees the button held down.
        _devices.PressMouse();
        _devices.ReleaseMouse();
        _w.Step(2);
        Assert.Equal(1, _target.Clicks);
    }

    [Fact]
    public void A_drag_that_turns_the_view_is_no_tap()
    {
        _devices.MovePointer(Centre);
        _w.Step();
        _devices.PressMouse();
        _w.Step();
        _devices.MovePointer(Centre + new Vector2(60f, 0f));
        _w.Step();
        // Returns to the starting point before the release, so press and release positions are
        // equal. Only the 60 pixels travelled in between show that this was a drag.
        _devices.MovePointer(Centre);
        _w.Step();
        _devices.ReleaseMouse();
        _w.Step(2);
        Assert.Equal(0, _target.Clicks);
    }

    private sealed class Clickable : Component, IClickable
    {
        public int Clicks;

        public void OnMouseClick() => Clicks++;
    }
}
