/*
 * Checks that touch input reaches PlayerInputSystem and the look event in the way the player
 * expects. The constructor sets the screen size and pointer source before it builds the controls,
 * then steps the world twice so that tests start from a settled scene. Tests steer the pointer,
 * step the world and read the result from the stick's graphics, from the input system or from the
 * collected look vectors. Drag returns with the pointer still pressed, so a test that cares about
 * release has to do that itself and step again.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

/// <summary>The look area and the floating sticks, driven by a manual pointer on a 1920x1080 screen (UI space: y up).</summary>
public sealed class PlayerControlsTests : IDisposable
{
    private readonly FoundationWorld _w = new();
    private readonly ManualPointer _pointer = new();
    private readonly PlayerInputSystem _input;
    private readonly PlayerControllersUI _controllers;
    private readonly List<Vector2> _looks = new();

    public PlayerControlsTests()
    {
        var ui = UiSystem.Of(_w.World);
        ui.ScreenSize = new Vector2(1920, 1080);
        ui.PointerSource = _pointer;
        _w.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        _input = new GameObject(nameof(PlayerInputSystem)).AddComponent<PlayerInputSystem>();
        PlayerBuilder.BuildControls();
        // Single makes the setup fail at once unless exactly one live PlayerControllersUI exists,
        // so later tests cannot read a wrong one.
        _controllers = _w.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<PlayerControllersUI>()).Single();
        // The event is static and outlives this instance, so Dispose has to remove the same
        // handler; otherwise this list would go on collecting looks raised by later tests.
        ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag += _looks.Add;
        _w.Step(2);
    }

    public void Dispose()
    {
        ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag -= _looks.Add;
        _w.Dispose();
    }

    private GameObject Standard => _controllers._standardControllersGroup!;

    private GameObject Alternative => _controllers._alternativeControllersGroup!;

    private JoystickControllerUI MoveStick(GameObject group) => group.Transform.Find("MoveStickArea")!.GameObject.GetComponent<JoystickControllerUI>()!;

    /// <summary>
    /// Steps the world once after the press and once after each point, so every move arrives as its
    /// own frame. The extra step at the end runs a frame in which the pointer is held but does not
    /// move.
    /// </summary>
    private void Drag(Vector2 from, params Vector2[] path)
    {
        _pointer.Press(from);
        _w.Step();
        foreach (var point in path)
        {
            _pointer.MoveTo(point);
            _w.Step();
        }
        _w.Step();
    }

    [Fact]
    public void A_drag_on_the_left_puts_the_stick_under_the_pointer_and_walks_until_released()
    {
        var stick = MoveStick(Standard);
        var ring = stick._mainJoystickObject!;
        // The rest position must be read before the drag, because the press moves the ring; it is
        // compared again after the release.
        var rest = ring.GetComponent<RectTransform>()!.ScreenRect.Center;
        var start = new Vector2(400f, 300f);
        // The last point lies 300 units to the right, yet the movement read below is 1, so a pull
        // beyond the stick's reach counts as full deflection and no more.
        Drag(start, start + new Vector2(10f, 0f), start + new Vector2(60f, 0f), start + new Vector2(300f, 0f));
        Assert.True(stick.IsDragging);
        Assert.Equal(JoystickControllerUI.HELD_ALPHA, ring.Alpha);
        Assert.Equal(start.X, ring.GetComponent<RectTransform>()!.ScreenRect.Center.X, 1);
        var move = _input.GetPlayerMovementInput();
        Assert.Equal(1f, move.X, 2);
        Assert.Equal(0f, move.Y, 2);
        // A drag that starts on the left must not raise even a zero look, or walking would also
        // disturb the camera.
        Assert.Empty(_looks);

        // A second press while held does not move the stick.
        stick.EnableJoystick(new PointerEventData { PressPosition = new Vector2(100f, 100f) });
        Assert.Equal(start.X, ring.GetComponent<RectTransform>()!.ScreenRect.Center.X, 1);

        _pointer.Release();
        _w.Step(2);
        Assert.False(stick.IsDragging);
        Assert.Equal(1f, ring.Alpha);
        Assert.Equal(rest, ring.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(Vector2.Zero, _input.GetPlayerMovementInput());
    }

    [Fact]
    public void A_drag_on_the_right_looks_by_its_movement_times_150_over_the_areas_height_and_the_release_stops()
    {
        var start = new Vector2(1400f, 600f);
        Drag(start, start + new Vector2(30f, 0f), start + new Vector2(40f, 0f));
        // The look area covers the 1080-unit-high screen: the last 10-unit step looks by 10 x 150 / 1080.
        var last = _looks.Last(v => v != Vector2.Zero);
        Assert.Equal(10f * 150f / 1080f, last.X, 3);
        Assert.Equal(0f, last.Y, 3);
        _pointer.Release();
        _w.Step();
        // Releasing has to raise one last zero vector. A listener that holds on to the latest look
        // would otherwise keep turning after the finger is lifted.
        Assert.Equal(Vector2.Zero, _looks[^1]);
        Assert.Equal(Vector2.Zero, _input.GetPlayerMovementInput());
    }

    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    public void The_groups_follow_the_layout_and_hide_while_driving(bool alternative, bool bodyOn, bool standardShown, bool alternativeShown)
    {
        // The scene starts in the standard layout and ChangeControllerType toggles, so one call
        // reaches the alternative one.
        if (alternative) _input.ChangeControllerType();
        Assert.Equal(!alternative, Standard.ActiveSelf);
        Assert.Equal(alternative, Alternative.ActiveSelf);
        var player = new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>(m => m._playerObject = PlayerBuilder.BuildBody());
        _w.Step();
        // Switching the body off first makes the following call a real change in the rows where
        // bodyOn is true.
        player.HandlePlayerObject(false);
        player.HandlePlayerObject(bodyOn);
        Assert.Equal(standardShown, Standard.ActiveSelf);
        Assert.Equal(alternativeShown, Alternative.ActiveSelf);

        // A layout change shows its group at once, whatever the body's state.
        _input.ChangeControllerType();
        // The expectations are swapped because the toggle has left the other layout active. In the
        // row (false, false), for instance, both groups were hidden and the alternative one now
        // shows.
        Assert.Equal(alternative, Standard.ActiveSelf);
        Assert.Equal(!alternative, Alternative.ActiveSelf);
    }

    [Fact]
    public void The_alternative_layout_looks_with_its_right_stick()
    {
        _input.ChangeControllerType();
        _w.Step();
        var start = new Vector2(1600f, 300f);
        Drag(start, start + new Vector2(0f, 20f), start + new Vector2(0f, 45f));
        var look = _input.GetPlayerRotationInput();
        // The pointer ends 45 units above the press, which reads as half deflection upwards; in
        // this layout the look comes from a held stick position, not from movement per frame.
        Assert.Equal(0.5f, look.Y, 2);
        Assert.Equal(0f, look.X, 2);
        Assert.Equal(Vector2.Zero, _input.GetPlayerMovementInput());
        _pointer.Release();
        _w.Step(2);
        Assert.Equal(Vector2.Zero, _input.GetPlayerRotationInput());
    }
}
