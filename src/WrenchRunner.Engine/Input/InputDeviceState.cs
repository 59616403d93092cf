using System.Numerics;
using System.Text;

namespace WrenchRunner.Engine;

/// <summary>
/// The raw state of keyboard, mouse and gamepad at one poll, written by an <see cref="IInputBackend"/>.
/// Pointer positions are window pixels from the top-left, y down. Delta, scroll, typed text and mouse presses
/// are what happened since the previous poll.
/// </summary>
public sealed class InputDeviceState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _pad = new bool[GamepadButtonCount];
    private readonly int[] _mousePresses = new int[3];

    public Vector2 PointerPosition { get; set; }

    public Vector2 PointerDelta { get; set; }

    public Vector2 Scroll { get; set; }

    public bool GamepadConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public StringBuilder TypedText { get; } = new();

    public bool IsKeyDown(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if (key != Key.None) _keys[(int)key] = down;
    }

    public bool IsMouseDown(MouseButton button) => _mouse[(int)button];

    public void SetMouse(MouseButton button, bool down) => _mouse[(int)button] = down;

    /// <summary>
    /// Presses of <paramref name="button"/> that began since the previous poll, counted by a back end
    /// that sees each press even when its release also came before the poll (a fast click, a touchpad
    /// tap), which the button's level alone loses. 0 from a back end that reports only levels.
    /// </summary>
    public int MousePresses(MouseButton button) => _mousePresses[(int)button];

    public void AddMousePress(MouseButton button) => _mousePresses[(int)button]++;

    /// <summary>Forgets the counted presses (before the next poll).</summary>
    public void ClearMousePresses() => Array.Clear(_mousePresses);

    public bool IsGamepadDown(GamepadButton button) => _pad[(int)button];

    public void SetGamepad(GamepadButton button, bool down) => _pad[(int)button] = down;

    /// <summary>Releases every key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
    }

    public void CopyFrom(InputDeviceState other)
    {
        other._keys.CopyTo(_keys, 0);
        other._mouse.CopyTo(_mouse, 0);
        other._pad.CopyTo(_pad, 0);
        other._mousePresses.CopyTo(_mousePresses, 0);
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        Scroll = other.Scroll;
        GamepadConnected = other.GamepadConnected;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        LeftTrigger = other.LeftTrigger;
        RightTrigger = other.RightTrigger;
        TypedText.Clear().Append(other.TypedText);
    }
}
