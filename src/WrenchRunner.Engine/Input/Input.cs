using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>Static facade over the current world's <see cref="InputSystem"/>, for game code.</summary>
public static class Input
{
    public static InputSystem System => InputSystem.Current;

    public static Keyboard Keyboard => System.Keyboard;

    public static Pointer Pointer => System.Pointer;

    public static Gamepad Gamepad => System.Gamepad;

    /// <summary>The pointer in window pixels, y down.</summary>
    public static Vector2 PointerPosition => System.Pointer.Position;

    public static bool GetKey(Key key) => System.Keyboard.IsPressed(key);

    public static bool GetKeyDown(Key key) => System.Keyboard.WasPressedThisFrame(key);

    public static bool GetKeyUp(Key key) => System.Keyboard.WasReleasedThisFrame(key);

    /// <summary>An action by "Map/Action"; throws when there is none.</summary>
    public static InputAction Action(string fullName) =>
        System.FindAction(fullName) ?? throw new KeyNotFoundException($"There is no input action '{fullName}'.");
}
