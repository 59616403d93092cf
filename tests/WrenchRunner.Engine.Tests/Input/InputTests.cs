/*
 * Drives the input system with scripted devices and checks what actions, the pointer and the
 * static Input report frame by frame. Devices only queues a change; a call to _t.Step() runs the
 * frame in which it becomes visible, so tests alternate between the two. State such as "pressed
 * this frame" lasts for one frame, which makes the number and position of the Step calls part of
 * what is tested. An action also has to be enabled before it reads anything but rest.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly HeadlessHost _host;
    private readonly InputSystem _input;

    public InputTests()
    {
        _host = HeadlessHost.Install(_t.World);
        _input = InputSystem.Of(_t.World);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Keys, buttons and sticks set here stay as they are until released or changed, across any
    /// number of steps.
    /// </summary>
    private ScriptedInputBackend Devices => _host.Input;

    /// <summary>
    /// W and D together give (1, 1). DigitalNormalized scales that to length 1, so each part is 1 /
    /// sqrt(2) = 0.7071, while Digital leaves it alone. Opposite keys cancel to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, CompositeMode.DigitalNormalized, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.D }, CompositeMode.DigitalNormalized, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.W, Key.D }, CompositeMode.Digital, 1f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, CompositeMode.DigitalNormalized, 0f, 0f)]
    [InlineData(new[] { Key.A, Key.S }, CompositeMode.DigitalNormalized, -0.7071f, -0.7071f)]
    public void Wasd_composite_reads_a_vector(Key[] keys, CompositeMode mode, float x, float y)
    {
        var move = _input.AddMap("Player").AddAction("Move", InputActionType.PassThrough)
            .AddComposite2D("<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d", mode);
        move.Enable();
        foreach (var k in keys) Devices.Press(k);
        _t.Step();
        var v = move.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Fact]
    public void The_larger_of_stick_and_keys_wins_and_a_disabled_action_reads_rest()
    {
        var move = _input.AddMap("Player").AddAction("Move", InputActionType.PassThrough)
            .AddBinding("<Gamepad>/rightStick")
            .AddComposite2D("<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d");
        Devices.SetRightStick(new Vector2(0.5f, 0f));
        Devices.Press(Key.S);
        _t.Step();
        // Both devices are already held during this step, yet the action is not enabled, so it
        // reads zero.
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        _input.EnableAll();
        _t.Step();
        // The S key gives a vector of length 1 and the half-pushed stick a shorter one, so the key
        // wins outright; the two are not added.
        Assert.Equal(new Vector2(0, -1), move.ReadValue<Vector2>());
        Devices.Release(Key.S);
        _t.Step();
        var stick = move.ReadValue<Vector2>();
        // The first 0.15 of the deflection is cut off and the rest stretched over 0.85: 0.5 reads
        // as 0.35 / 0.85, about 0.412, and a full 1 would still read as 1.
        Assert.Equal((0.5f - 0.15f) / 0.85f, stick.X, 4);
        // Lookup ignores case in both the map and the action name, and an unknown action gives
        // null, not an exception.
        Assert.Same(move, Engine.Input.Action("player/move"));
        Assert.Null(_input.FindAction("Player/Jump"));
    }

    [Fact]
    public void Keys_and_buttons_report_pressed_and_released_this_frame_once()
    {
        Devices.Press(Key.Backspace);
        Devices.PressMouse(MouseButton.Right);
        _t.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Backspace));
        Assert.True(_input.Pointer.WasPressedThisFrame(MouseButton.Right));
        _t.Step();
        // The key is still held, so only the "down" edge has passed; GetKey keeps answering true
        // until the release.
        Assert.False(Engine.Input.GetKeyDown(Key.Backspace));
        Assert.True(Engine.Input.GetKey(Key.Backspace));
        Devices.Release(Key.Backspace);
        _t.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.Backspace));
        Assert.False(Engine.Input.GetKey(Key.Backspace));
    }

    [Fact]
    public void Button_actions_perform_once_per_press_and_cancel_on_release_or_disable()
    {
        var jump = _input.AddMap("Player").AddAction("Jump", InputActionType.Button).AddBinding("<Keyboard>/space").AddBinding("<Gamepad>/buttonSouth");
        var log = new List<string>();
        jump.Started += _ => log.Add("started");
        jump.Performed += c => log.Add("performed " + c.ReadValue<float>());
        jump.Canceled += _ => log.Add("canceled");
        jump.Enable();
        Devices.Press(Key.Space);
        // Three frames with the key held must add one started and one performed entry, not one per
        // frame.
        _t.Step(3);
        Assert.Equal(new[] { "started", "performed 1" }, log);
        Devices.PressGamepad(GamepadButton.South);
        _t.Step();
        Devices.Release(Key.Space);
        _t.Step();
        // The gamepad button was pressed before Space was let go, so the action never returned to
        // rest. Changing hands between bindings raises neither a second performed nor a canceled.
        Assert.Equal(2, log.Count);
        jump.Disable();
        // Disable raises canceled inside the call, without waiting for a step. Letting go of the
        // button later must not raise it again, which the final count of 3 checks.
        Assert.Equal("canceled", log[^1]);
        Assert.False(jump.IsPressed());
        Devices.ReleaseGamepad(GamepadButton.South);
        _t.Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Performed_this_frame_is_the_press_frame_only_even_without_handlers()
    {
        var use = _input.AddMap("Player").AddAction("Use", InputActionType.Button).AddBinding("<Mouse>/rightButton");
        use.Enable();
        Devices.PressMouse(MouseButton.Right);
        _t.Step();
        // No handler is attached on purpose: the per-frame flags must be kept whether or not
        // anyone listens to the events.
        Assert.True(use.WasPerformedThisFrame());
        Assert.True(use.WasPressedThisFrame());
        _t.Step();
        Assert.False(use.WasPerformedThisFrame());
        Devices.ReleaseMouse(MouseButton.Right);
        _t.Step();
        Assert.False(use.WasPerformedThisFrame());
        Assert.True(use.WasReleasedThisFrame());
    }

    [Fact]
    public void Pass_through_performs_on_every_change_including_back_to_rest()
    {
        var look = _input.AddMap("Player").AddAction("Rotate", InputActionType.PassThrough).AddBinding("<Mouse>/delta", scale: 0.5f);
        var values = new List<Vector2>();
        look.Performed += c => values.Add(c.ReadValue<Vector2>());
        look.Enable();
        Devices.MovePointer(new Vector2(10, 4));
        _t.Step();
        Devices.MovePointer(new Vector2(10, 4));
        _t.Step();
        _t.Step();
        // The move to (10, 4) gives a delta of (10, 4), halved by the scale to (5, 2). Moving to
        // the same place makes the delta zero, which is a change and performs once; the third step
        // changes nothing and stays silent. The pointer position itself is not scaled.
        Assert.Equal(new[] { new Vector2(5, 2), Vector2.Zero }, values);
        Assert.Equal(new Vector2(10, 4), _input.Pointer.Position);
    }

    [Fact]
    public void A_tap_is_a_click_without_a_drag()
    {
        var tap = _input.AddMap("Touch").AddAction("Tap", InputActionType.Button).AddBinding("<Touchscreen>/primaryTouch/tap");
        int taps = 0;
        tap.Performed += _ => taps++;
        tap.Enable();
        // Spreads press, move and release over separate frames, then runs one more so the tap is
        // over before the next click begins.
        void Click(Vector2 from, Vector2 to)
        {
            Devices.MovePointer(from);
            Devices.PressMouse();
            _t.Step();
            Devices.MovePointer(to);
            _t.Step();
            Devices.ReleaseMouse();
            _t.Step();
            _t.Step();
        }
        // This click moves 4 and 3 units, a distance of 5, and still counts as a tap. The next
        // moves 60 and counts as a drag.
        Click(new Vector2(100, 100), new Vector2(104, 103));
        Assert.Equal(1, taps);
        Click(new Vector2(100, 100), new Vector2(160, 100));
        Assert.Equal(1, taps);
        Devices.MovePointer(new Vector2(100, 100));
        Devices.PressMouse();
        _t.Step();
        Devices.MovePointer(new Vector2(200, 100));
        _t.Step();
        Assert.True(_input.Pointer.IsDragging());
        // Returning to the starting point before the release does not undo the drag: the gesture
        // is judged by how far it went on the way, not by where it ended.
        Devices.MovePointer(new Vector2(100, 100));
        Devices.ReleaseMouse();
        _t.Step();
        Assert.False(_input.Pointer.WasTappedThisFrame);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_pressed_released_and_tapped_in_one()
    {
        var map = _input.AddMap("Mouse");
        var use = map.AddAction("Use", InputActionType.Button).AddBinding("<Mouse>/leftButton");
        var tap = map.AddAction("Tap", InputActionType.Value).AddBinding("<Touchscreen>/primaryTouch/tap");
        var log = new List<string>();
        use.Started += _ => log.Add("use started");
        use.Performed += c => log.Add("use performed " + c.ReadValue<float>());
        use.Canceled += _ => log.Add("use canceled");
        tap.Performed += _ => log.Add("tap performed");
        map.Enable();
        Devices.MovePointer(new Vector2(300, 200));
        // The move gets a frame of its own, so the click that follows starts from a pointer at
        // rest.
        _t.Step();

        // Both changes fall between two steps. Comparing only the button state at frame ends would
        // see "up" twice and lose the click, so presses and releases have to be counted as they
        // come in.
        Devices.PressMouse();
        Devices.ReleaseMouse();
        _t.Step();
        var pointer = _input.Pointer;
        Assert.True(pointer.WasPressedThisFrame());
        Assert.True(pointer.WasReleasedThisFrame());
        Assert.True(pointer.WasTappedThisFrame);
        Assert.False(pointer.IsPressed());
        Assert.Equal(new Vector2(300, 200), pointer.PressPosition());
        Assert.True(use.WasPerformedThisFrame());
        // The cancel is missing here although the button is already up. It follows in the next
        // frame, so the action spends one whole frame as performed.
        Assert.Equal(new[] { "use started", "use performed 1", "tap performed" }, log);

        _t.Step();
        Assert.False(pointer.WasPressedThisFrame());
        Assert.False(pointer.WasTappedThisFrame);
        Assert.True(use.WasReleasedThisFrame());
        Assert.Equal("use canceled", log[^1]);
        _t.Step(2);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_dragged_press_released_and_clicked_again_within_one_frame_taps_once()
    {
        var pointer = _input.Pointer;
        Devices.MovePointer(new Vector2(100, 100));
        Devices.PressMouse();
        _t.Step();
        Devices.MovePointer(new Vector2(200, 100));
        _t.Step();
        Assert.True(pointer.IsDragging());

        // The first release ends the drag; the press and release after it form a new click. That
        // makes one press and two releases in the frame, and the drag must not spoil the tap of
        // the second click.
        Devices.ReleaseMouse();
        Devices.PressMouse();
        Devices.ReleaseMouse();
        _t.Step();
        Assert.Equal(1, pointer.PressCountThisFrame());
        Assert.Equal(2, pointer.ReleaseCountThisFrame());
        Assert.True(pointer.WasTappedThisFrame, "the second click did not move");
        Assert.False(pointer.IsPressed());
    }

    [Fact]
    public void An_on_screen_stick_feeds_the_path_an_action_is_bound_to()
    {
        var move = _input.AddMap("Player").AddAction("Move").AddBinding("<Gamepad>/leftStick");
        var hud = _input.AddMap("Hud").AddAction("Boost", InputActionType.Button).AddBinding("<Virtual>/boost");
        _input.EnableAll();
        // Paths match without regard to case, both when set and when cleared. The value reaches
        // the action unchanged, with none of the rescaling a physical stick goes through.
        _input.SetVirtualControl("<Gamepad>/LeftStick", new Vector2(0.3f, 0.9f));
        _input.SetVirtualControl("<Virtual>/boost", 1f);
        _t.Step();
        Assert.Equal(new Vector2(0.3f, 0.9f), move.ReadValue<Vector2>());
        Assert.True(hud.WasPressedThisFrame());
        _input.ClearVirtualControl("<gamepad>/leftStick");
        _t.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.False(hud.WasPressedThisFrame());
        // Only the stick was cleared. The virtual button keeps its value of 1 between frames, so
        // it is still held but no longer newly pressed.
        Assert.True(hud.IsPressed());
    }

    /// <summary>
    /// The rows are an unknown key on a known device, an unknown device, and a path with no device
    /// part. The message must repeat the path so a wrong binding can be found.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/nope")]
    [InlineData("<Joystick>/trigger")]
    [InlineData("space")]
    public void Unknown_control_paths_are_refused_by_name(string path)
    {
        var e = Assert.Throws<ArgumentException>(() => InputControl.Parse(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void Scripted_input_keeps_working_while_the_window_is_unfocused()
    {
        _t.World.NotifyFocusChanged(false);
        Devices.Press(Key.W);
        _t.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.W));
        _t.Step();
        Assert.True(Engine.Input.GetKey(Key.W));
    }
}
