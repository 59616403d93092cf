using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>The first gamepad. Sticks have a radial dead zone of <see cref="DeadZone"/>, rescaled so they still reach 1.</summary>
public sealed class Gamepad
{
    private readonly InputDeviceState _now;
    private readonly InputDeviceState _before;

    internal Gamepad(InputDeviceState now, InputDeviceState before)
    {
        _now = now;
        _before = before;
    }

    public float DeadZone { get; set; } = 0.15f;

    public bool IsConnected => _now.GamepadConnected;

    /// <summary>+x right, +y up (pushed away from the player).</summary>
    public Vector2 LeftStick => ApplyDeadZone(_now.LeftStick);

    public Vector2 RightStick => ApplyDeadZone(_now.RightStick);

    public float LeftTrigger => Math.Clamp(_now.LeftTrigger, 0f, 1f);

    public float RightTrigger => Math.Clamp(_now.RightTrigger, 0f, 1f);

    /// <summary>The d-pad as a vector with components -1, 0 or 1.</summary>
    public Vector2 Dpad => new(
        (IsPressed(GamepadButton.DpadRight) ? 1 : 0) - (IsPressed(GamepadButton.DpadLeft) ? 1 : 0),
        (IsPressed(GamepadButton.DpadUp) ? 1 : 0) - (IsPressed(GamepadButton.DpadDown) ? 1 : 0));

    public bool IsPressed(GamepadButton button) => _now.GamepadConnected && _now.IsGamepadDown(button);

    public bool WasPressedThisFrame(GamepadButton button) => IsPressed(button) && !_before.IsGamepadDown(button);

    public bool WasReleasedThisFrame(GamepadButton button) => !IsPressed(button) && _before.IsGamepadDown(button);

    private Vector2 ApplyDeadZone(Vector2 v)
    {
        if (!_now.GamepadConnected) return Vector2.Zero;
        float length = v.Length();
        if (length <= DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v / length * scaled;
    }
}
