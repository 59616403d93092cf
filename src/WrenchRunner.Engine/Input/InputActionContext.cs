using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>What a callback of an action receives: the action, its value at the time, and the game time.</summary>
public readonly struct InputActionContext
{
    private readonly Vector2 _value;

    internal InputActionContext(InputAction action, Vector2 value, double time)
    {
        Action = action;
        _value = value;
        Time = time;
    }

    public InputAction Action { get; }

    public double Time { get; }

    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(_value);
}
