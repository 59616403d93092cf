/*
 * Turns a control path into an object that reads that control each frame. Parse normalises the
 * path, splits it into device and control, and lets one helper per device pick a delegate; an
 * unknown name comes back as null and makes Parse throw. Bindings then call Read, which runs the
 * delegate and weighs the result against any value fed from code under the same path. Mouse
 * buttons carry a second delegate for clicks that begin and end between two polls. Instances hold
 * no input state, since the InputSystem is passed in on each read.
 */
using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A control named by a path such as "&lt;Keyboard&gt;/w", "&lt;Mouse&gt;/delta", "&lt;Gamepad&gt;/leftStick",
/// "&lt;Gamepad&gt;/buttonSouth" or "&lt;Touchscreen&gt;/primaryTouch/tap" (the mouse stands in for touch).
/// Buttons read (0 or 1, 0); sticks and pointer values read as vectors. Code can feed any path through
/// <see cref="InputSystem.SetVirtualControl"/> (an on-screen stick feeding "&lt;Gamepad&gt;/leftStick");
/// a fed value wins over the device when it is larger. "&lt;Virtual&gt;/name" paths exist only when fed.
/// </summary>
public sealed class InputControl
{
    /// <summary>
    /// Chosen once in Parse, so a read each frame does no string matching.
    /// </summary>
    private readonly Func<InputSystem, Vector2> _read;
    /// <summary>
    /// Null for controls other than the three mouse buttons, including tap; WasClickedWithinFrame
    /// then answers false.
    /// </summary>
    private readonly Func<InputSystem, bool>? _clickedWithinFrame;

    private InputControl(string path, bool isButton, Func<InputSystem, Vector2> read, Func<InputSystem, bool>? clickedWithinFrame)
    {
        Path = path;
        IsButton = isButton;
        _read = read;
        _clickedWithinFrame = clickedWithinFrame;
    }

    /// <summary>The path in its normal form (lower case).</summary>
    public string Path { get; }

    /// <summary>
    /// Describes the named control, not the fed value: a virtual path is false even when code feeds
    /// it 0 or 1.
    /// </summary>
    public bool IsButton { get; }

    internal Vector2 Read(InputSystem input)
    {
        var device = _read(input);
        // Feeding matches on path text, not on the control behind it: a value fed to the gamepad's
        // "a" does not reach a binding on "buttonsouth".
        if (!input.TryGetVirtualControl(Path, out var fed)) return device;
        // Squared lengths order the same as lengths, and a tie goes to the fed value. Fed (0.3, 0)
        // against a stick at (0, 0.8) compares 0.09 with 0.64, so the stick is returned whole; the
        // two are never added.
        return fed.LengthSquared() >= device.LengthSquared() ? fed : device;
    }

    /// <summary>
    /// True when this is a mouse button that was pressed and released again within this frame: its level
    /// reads up at both ends, so an action sees the click only through this.
    /// </summary>
    internal bool WasClickedWithinFrame(InputSystem input) => _clickedWithinFrame?.Invoke(input) ?? false;

    /// <summary>Resolves a path; throws <see cref="ArgumentException"/> naming the path when it is not a known control.</summary>
    public static InputControl Parse(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var normal = Normalise(path);
        // Splits at the first slash only, so a control such as "dpad/up" keeps its own slash.
        int slash = normal.IndexOf('/');
        if (!normal.StartsWith('<') || slash < 0 || normal[slash - 1] != '>')
            throw new ArgumentException($"'{path}' is not a control path like <Keyboard>/w.", nameof(path));
        // For the keyboard's "w" path the slash is at index 10 and the closing bracket at 9, so
        // the range 1..9 gives "keyboard" and the rest from 11 gives "w".
        string device = normal[1..(slash - 1)];
        string control = normal[(slash + 1)..];
        // An unknown device and an unknown control both yield null and share the throw below.
        // Virtual accepts any control name and reads zero, so a fed value decides the result.
        var read = device switch
        {
            "keyboard" => Keyboard(control),
            "mouse" or "pointer" or "touchscreen" => Pointer(PointerControl(device, control)),
            "gamepad" => Gamepad(control),
            "virtual" => (false, static (InputSystem _) => Vector2.Zero),
            _ => ((bool, Func<InputSystem, Vector2>)?)null,
        } ?? throw new ArgumentException($"'{path}' names a control this input system does not know.", nameof(path));
        MouseButton? button = device is "mouse" or "pointer" or "touchscreen" ? PointerButton(PointerControl(device, control)) : null;
        // A press counted this frame with the button up now means it also ended before the poll.
        // InputAction asks for this only when it is not already pressed and the normal read stays
        // under the threshold.
        Func<InputSystem, bool>? clicked = button is MouseButton b
            ? input => input.Pointer.WasPressedThisFrame(b) && !input.Pointer.IsPressed(b)
            : null;
        return new InputControl(normal, read.Item1, read.Item2, clicked);
    }

    /// <summary>
    /// Only touchscreen paths lose the prefix: "primarytouch/tap" becomes "tap", while the same
    /// text under mouse stays whole and is rejected as unknown.
    /// </summary>
    private static string PointerControl(string device, string control) =>
        device == "touchscreen" && control.StartsWith("primarytouch/", StringComparison.Ordinal) ? control["primarytouch/".Length..] : control;

    /// <summary>
    /// Must list the same names as the button cases in Pointer, or a name would read its level but
    /// miss clicks within one frame.
    /// </summary>
    private static MouseButton? PointerButton(string control) => control switch
    {
        "press" or "leftbutton" => MouseButton.Left,
        "rightbutton" => MouseButton.Right,
        "middlebutton" => MouseButton.Middle,
        _ => null,
    };

    /// <summary>
    /// InputSystem passes fed paths through this too; its dictionary compares ordinally, so both
    /// sides must normalise alike to meet.
    /// </summary>
    internal static string Normalise(string path) => path.Trim().ToLowerInvariant();

    private static Vector2 Button(bool down) => down ? Vector2.UnitX : Vector2.Zero;

    private static (bool, Func<InputSystem, Vector2>)? Keyboard(string control)
    {
        if (control == "anykey")
        {
            return (true, static input =>
            {
                // Starts at 1 to skip value 0, and stops at the size of the key state array.
                for (int k = 1; k < InputDeviceState.KeyCount; k++)
                {
                    if (input.Keyboard.IsPressed((Key)k)) return Vector2.UnitX;
                }
                return Vector2.Zero;
            });
        }
        // The digit case must come before Enum.TryParse, which would take "7" as the numeric value
        // 7 instead of Digit0 + 7. That sum relies on the digit keys being consecutive. Shift,
        // ctrl and alt stand for the left key only.
        Key? key = control switch
        {
            "shift" => Key.LeftShift,
            "ctrl" => Key.LeftCtrl,
            "alt" => Key.LeftAlt,
            "return" => Key.Enter,
            "esc" => Key.Escape,
            _ when control.Length == 1 && char.IsAsciiDigit(control[0]) => Key.Digit0 + (control[0] - '0'),
            _ => Enum.TryParse<Key>(control, ignoreCase: true, out var k) && k != Key.None ? k : null,
        };
        if (key is not Key found) return null;
        return (true, input => Button(input.Keyboard.IsPressed(found)));
    }

    /// <summary>
    /// The flag in each pair becomes IsButton. Tap is set in Pointer.Update, which runs before the
    /// actions are updated, and reads 1 only in the frame of the tap.
    /// </summary>
    private static (bool, Func<InputSystem, Vector2>)? Pointer(string control) => control switch
    {
        "position" => (false, static input => input.Pointer.Position),
        "delta" => (false, static input => input.Pointer.Delta),
        "scroll" => (false, static input => input.Pointer.Scroll),
        "press" or "leftbutton" => (true, static input => Button(input.Pointer.IsPressed(MouseButton.Left))),
        "rightbutton" => (true, static input => Button(input.Pointer.IsPressed(MouseButton.Right))),
        "middlebutton" => (true, static input => Button(input.Pointer.IsPressed(MouseButton.Middle))),
        "tap" => (true, static input => Button(input.Pointer.WasTappedThisFrame)),
        _ => null,
    };

    private static (bool, Func<InputSystem, Vector2>)? Gamepad(string control)
    {
        GamepadButton? button = control switch
        {
            "buttonsouth" or "a" or "cross" => GamepadButton.South,
            "buttoneast" or "b" or "circle" => GamepadButton.East,
            "buttonwest" or "x" or "square" => GamepadButton.West,
            "buttonnorth" or "y" or "triangle" => GamepadButton.North,
            "leftshoulder" => GamepadButton.LeftShoulder,
            "rightshoulder" => GamepadButton.RightShoulder,
            "leftstickpress" => GamepadButton.LeftStickPress,
            "rightstickpress" => GamepadButton.RightStickPress,
            "start" => GamepadButton.Start,
            "select" => GamepadButton.Select,
            "dpad/up" => GamepadButton.DpadUp,
            "dpad/down" => GamepadButton.DpadDown,
            "dpad/left" => GamepadButton.DpadLeft,
            "dpad/right" => GamepadButton.DpadRight,
            _ => null,
        };
        if (button is GamepadButton b) return (true, input => Button(input.Gamepad.IsPressed(b)));
        // Reached when the name is not a button, so "dpad" reads as a vector while "dpad/up" was
        // matched above. Triggers put their value in x with y at 0, which lets a float read return
        // it directly.
        return control switch
        {
            "leftstick" => (false, static input => input.Gamepad.LeftStick),
            "rightstick" => (false, static input => input.Gamepad.RightStick),
            "lefttrigger" => (false, static input => new Vector2(input.Gamepad.LeftTrigger, 0)),
            "righttrigger" => (false, static input => new Vector2(input.Gamepad.RightTrigger, 0)),
            "dpad" => (false, static input => input.Gamepad.Dpad),
            _ => null,
        };
    }

    public override string ToString() => Path;
}
