/*
 * Fills an InputDeviceState from raylib once per poll and switches the cursor lock. Poll copies
 * levels (keys, mouse buttons, pad buttons) and values (pointer, wheel, sticks, triggers) into the
 * state, then adds what levels cannot show: presses counted by MouseButtonEvents and typed
 * characters from raylib's queue. Both of those are consumed by reading, so one poll must have one
 * reader. The static tables pair engine keys and buttons with raylib's and decide which ones are
 * reported at all.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad from raylib (events arrive when a frame is presented). Mouse
/// presses are also counted as they arrive (<see cref="MouseButtonEvents"/>), so a click whose release
/// came before the frame's poll still counts. Game thread only.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Built once for the process. Poll walks this table, so a key without a pair here never has
    /// its state set.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

    /// <summary>
    /// Face buttons are paired by position, not by label. The table serves both pad branches of
    /// Poll, so a button added here is also released when the pad goes away.
    /// </summary>
    private static readonly (Engine.GamepadButton Button, RlButton Raylib)[] s_buttons =
    {
        (Engine.GamepadButton.South, RlButton.RightFaceDown),
        (Engine.GamepadButton.East, RlButton.RightFaceRight),
        (Engine.GamepadButton.West, RlButton.RightFaceLeft),
        (Engine.GamepadButton.North, RlButton.RightFaceUp),
        (Engine.GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (Engine.GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (Engine.GamepadButton.LeftStickPress, RlButton.LeftThumb),
        (Engine.GamepadButton.RightStickPress, RlButton.RightThumb),
        (Engine.GamepadButton.Start, RlButton.MiddleRight),
        (Engine.GamepadButton.Select, RlButton.MiddleLeft),
        (Engine.GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (Engine.GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (Engine.GamepadButton.DpadRight, RlButton.LeftFaceRight),
    };

    /// <summary>
    /// The buttons whose press counts Poll collects. TakePresses uses the enum value as an index
    /// into an array of three, so a button added here needs a slot there.
    /// </summary>
    private static readonly Engine.MouseButton[] s_mouseButtons = { Engine.MouseButton.Left, Engine.MouseButton.Right, Engine.MouseButton.Middle };

    /// <summary>
    /// Levels are overwritten on each call, while presses and typed text are added to what the
    /// state already holds.
    /// </summary>
    public void Poll(InputDeviceState state)
    {
        foreach (var (key, rk) in s_keys) state.SetKey(key, Rl.IsKeyDown(rk));
        state.PointerPosition = Rl.GetMousePosition();
        state.PointerDelta = Rl.GetMouseDelta();
        state.Scroll = Rl.GetMouseWheelMoveV();
        state.SetMouse(Engine.MouseButton.Left, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouse(Engine.MouseButton.Right, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouse(Engine.MouseButton.Middle, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // Asked on every poll because the counter belongs to one window: for the same window this
        // is only a handle comparison, and for a new one it installs the counter again. When it
        // returns false, the levels set above are all there is.
        if (MouseButtonEvents.EnsureInstalled())
        {
            foreach (var button in s_mouseButtons)
            {
                // TakePresses resets the count as it reads it, so it is called once, in the loop's
                // initialiser. Two fast clicks between polls give n = 2 and two AddMousePress
                // calls, even if the level above reads as up.
                for (int n = MouseButtonEvents.TakePresses(button); n > 0; n--) state.AddMousePress(button);
            }
        }
        // GetCharPressed removes one code point from raylib's queue and returns 0 when it is
        // empty, so the loop takes everything typed since the last poll, in order.
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogate values and on anything above 0x10FFFF, so those
            // are filtered out first, along with control characters below 0x20. A code point above
            // 0xFFFF, such as 0x1F600, is appended as two chars.
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) state.TypedText.Append(char.ConvertFromUtf32(c));
        }
        // Only pad 0 is read; others are ignored.
        bool pad = Rl.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            // raylib's stick y grows downward; the engine's grows upward (pushed away from the player).
            state.LeftStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // A stick pushed fully up reads -1 from raylib and is stored as 1. No dead zone is
            // applied here.
            state.RightStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Maps raylib's trigger range of -1 (released) to 1 (fully pressed) onto 0 to 1: -1
            // gives 0, 0 gives 0.5 and 1 gives 1.
            state.LeftTrigger = (Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            state.RightTrigger = (Rl.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach (var (button, rb) in s_buttons) state.SetGamepad(button, Rl.IsGamepadButtonDown(0, rb));
        }
        else
        {
            // Without a pad everything is set to rest; otherwise a stick or button held at the
            // moment of unplugging would stay held in the state.
            state.LeftStick = state.RightStick = Vector2.Zero;
            state.LeftTrigger = state.RightTrigger = 0f;
            foreach (var (button, _) in s_buttons) state.SetGamepad(button, false);
        }
    }

    public void SetCursorLocked(bool locked)
    {
        // DisableCursor hides the cursor and holds it to the window, while mouse movement keeps
        // arriving as deltas; EnableCursor undoes both.
        if (locked) Rl.DisableCursor();
        else Rl.EnableCursor();
    }

    /// <summary>
    /// Runs from a static initialiser, before the first poll can read the table.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The loops rely on both enums numbering these keys consecutively: A + 25 must be Z,
        // Digit0 + 9 must be Digit9 and F1 + 11 must be F12. Reordering the engine's Key enum
        // would silently pair the wrong keys.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Numpad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Keys without a shared consecutive run are paired by hand.
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Backquote, KeyboardKey.Grave),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.NumpadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
