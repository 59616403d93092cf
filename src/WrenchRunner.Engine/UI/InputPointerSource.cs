using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Feeds the UI from the world's <see cref="InputSystem"/>: the mouse as the pointer (converted
/// from window pixels, y down, to UI screen pixels, y up), arrow keys, the pad's d-pad and left
/// stick for navigation, Enter or the pad's south button to submit, Escape or east to cancel.
/// The UI system uses it when no other source is set.
/// </summary>
public sealed class InputPointerSource : IPointerSource, INavigationSource
{
    private const float StickThreshold = 0.5f;

    private readonly UiSystem _ui;

    public InputPointerSource(UiSystem ui) => _ui = ui;

    private InputSystem? Input => _ui.World.GetSystem<InputSystem>();

    public PointerState ReadPointer()
    {
        if (Input is not { } input) return new PointerState(Vector2.Zero, false, Present: false);
        var p = input.Pointer;
        var position = new Vector2(p.Position.X, _ui.ScreenSize.Y - p.Position.Y);
        return new PointerState(position, p.IsPressed(MouseButton.Left), p.Scroll, Presses: p.PressCountThisFrame(MouseButton.Left));
    }

    public NavigationInput ReadNavigation()
    {
        if (Input is not { } input) return default;
        var keys = input.Keyboard;
        var pad = input.Gamepad;
        var stick = pad.IsConnected ? pad.LeftStick + pad.Dpad : Vector2.Zero;
        var move = MoveDirection.None;
        if (keys.IsPressed(Key.UpArrow) || stick.Y > StickThreshold) move = MoveDirection.Up;
        else if (keys.IsPressed(Key.DownArrow) || stick.Y < -StickThreshold) move = MoveDirection.Down;
        else if (keys.IsPressed(Key.LeftArrow) || stick.X < -StickThreshold) move = MoveDirection.Left;
        else if (keys.IsPressed(Key.RightArrow) || stick.X > StickThreshold) move = MoveDirection.Right;
        bool submit = keys.WasPressedThisFrame(Key.Enter) || keys.WasPressedThisFrame(Key.NumpadEnter) || pad.WasPressedThisFrame(GamepadButton.South);
        bool cancel = keys.WasPressedThisFrame(Key.Escape) || pad.WasPressedThisFrame(GamepadButton.East);
        return new NavigationInput(move, submit, cancel);
    }
}
