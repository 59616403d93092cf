using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Devices driven by code: tests (and the headless host) press keys, move the pointer and push sticks;
/// the next frame's input step sees it. Pointer moves, scrolls and mouse presses add up until that poll,
/// so a press and release between two frames is a click, as it is on a real mouse.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputDeviceState _state = new();
    private Vector2 _delta;
    private Vector2 _scroll;

    public bool CursorLocked { get; private set; }

    public void Press(Key key) => _state.SetKey(key, true);

    public void Release(Key key) => _state.SetKey(key, false);

    public void PressMouse(MouseButton button = MouseButton.Left)
    {
        if (!_state.IsMouseDown(button)) _state.AddMousePress(button);
        _state.SetMouse(button, true);
    }

    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _state.SetMouse(button, false);

    /// <summary>Moves the pointer to a window position; the move counts as pointer delta.</summary>
    public void MovePointer(Vector2 position)
    {
        _delta += position - _state.PointerPosition;
        _state.PointerPosition = position;
    }

    /// <summary>Mouse motion without the pointer moving (a locked cursor).</summary>
    public void MoveMouse(Vector2 delta) => _delta += delta;

    public void Scroll(Vector2 amount) => _scroll += amount;

    public void Type(string text) => _state.TypedText.Append(text);

    public void ConnectGamepad(bool connected = true) => _state.GamepadConnected = connected;

    public void SetLeftStick(Vector2 value)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = value;
    }

    public void SetRightStick(Vector2 value)
    {
        _state.GamepadConnected = true;
        _state.RightStick = value;
    }

    public void SetTriggers(float left, float right)
    {
        _state.GamepadConnected = true;
        _state.LeftTrigger = left;
        _state.RightTrigger = right;
    }

    public void PressGamepad(GamepadButton button)
    {
        _state.GamepadConnected = true;
        _state.SetGamepad(button, true);
    }

    public void ReleaseGamepad(GamepadButton button) => _state.SetGamepad(button, false);

    public void Poll(InputDeviceState state)
    {
        _state.PointerDelta = _delta;
        _state.Scroll = _scroll;
        state.CopyFrom(_state);
        _delta = Vector2.Zero;
        _scroll = Vector2.Zero;
        _state.TypedText.Clear();
        _state.ClearMousePresses();
    }

    public void SetCursorLocked(bool locked) => CursorLocked = locked;
}
