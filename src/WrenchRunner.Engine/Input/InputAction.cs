using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A named intent ("Player/Move") fed by bindings. Its value each frame is the binding with the
/// largest magnitude. Actions start disabled: a disabled action reads its rest value and raises
/// nothing; disabling an actuated action cancels it. A mouse button clicked within one frame (press and
/// release between two polls) makes a resting action pressed for that frame, released the next.
/// Updated in the frame's input step, where its callbacks run. Game-thread only.
/// </summary>
public sealed class InputAction
{
    /// <summary>Magnitude at which a button counts as pressed.</summary>
    public const float PressThreshold = 0.5f;

    private readonly List<InputBinding> _bindings = new();
    private Vector2 _value;
    private bool _pressed;
    private bool _actuated;
    private long _pressedFrame = -1;
    private long _releasedFrame = -1;
    private long _performedFrame = -1;
    private long _frame;

    internal InputAction(InputActionMap map, string name, InputActionType type)
    {
        Map = map;
        Name = name;
        Type = type;
    }

    public InputActionMap Map { get; }

    public string Name { get; }

    /// <summary>"Map/Name".</summary>
    public string FullName => $"{Map.Name}/{Name}";

    public InputActionType Type { get; }

    public bool Enabled { get; private set; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public event Action<InputActionContext>? Started;

    public event Action<InputActionContext>? Performed;

    public event Action<InputActionContext>? Canceled;

    public InputAction AddBinding(string path, float scale = 1f)
    {
        _bindings.Add(InputBinding.Control(path, scale));
        return this;
    }

    public InputAction AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        return this;
    }

    /// <summary>Adds a two-dimensional composite of four button paths (up, down, left, right).</summary>
    public InputAction AddComposite2D(string up, string down, string left, string right, CompositeMode mode = CompositeMode.DigitalNormalized)
    {
        _bindings.Add(InputBinding.Composite2D(up, down, left, right, mode));
        return this;
    }

    public void Enable() => Enabled = true;

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        bool wasActuated = _actuated;
        _value = Vector2.Zero;
        _actuated = false;
        if (_pressed)
        {
            _pressed = false;
            _releasedFrame = _frame;
        }
        if (wasActuated && Type != InputActionType.PassThrough) Raise(Canceled, performed: false);
    }

    /// <summary>The current value as float (x, or the length of a vector), Vector2, or bool (pressed).</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(_value);

    /// <summary>True while the value's magnitude is at least <see cref="PressThreshold"/>.</summary>
    public bool IsPressed() => _pressed;

    public bool WasPressedThisFrame() => _pressedFrame == _frame && _frame > 0;

    public bool WasReleasedThisFrame() => _releasedFrame == _frame && _frame > 0;

    public bool WasPerformedThisFrame() => _performedFrame == _frame && _frame > 0;

    internal void Update(InputSystem input, long frame)
    {
        _frame = frame;
        if (!Enabled) return;
        var value = Vector2.Zero;
        foreach (var b in _bindings)
        {
            var v = b.Read(input);
            if (v.LengthSquared() > value.LengthSquared()) value = v;
        }
        if (!_pressed && value.Length() < PressThreshold)
        {
            foreach (var b in _bindings)
            {
                var v = b.ReadClickWithinFrame(input);
                if (v.LengthSquared() > value.LengthSquared()) value = v;
            }
        }
        var previous = _value;
        bool wasActuated = _actuated;
        bool wasPressed = _pressed;
        _value = value;
        _actuated = value != Vector2.Zero;
        _pressed = value.Length() >= PressThreshold;
        if (_pressed && !wasPressed) _pressedFrame = frame;
        if (!_pressed && wasPressed) _releasedFrame = frame;

        switch (Type)
        {
            case InputActionType.Value:
                if (_actuated && !wasActuated) Raise(Started, performed: false);
                if (_actuated && value != previous) Raise(Performed, performed: true);
                if (!_actuated && wasActuated) Raise(Canceled, performed: false);
                break;
            case InputActionType.Button:
                if (_pressed && !wasPressed)
                {
                    Raise(Started, performed: false);
                    Raise(Performed, performed: true);
                }
                if (!_pressed && wasPressed) Raise(Canceled, performed: false);
                break;
            case InputActionType.PassThrough:
                if (value != previous) Raise(Performed, performed: true);
                break;
        }
    }

    private void Raise(Action<InputActionContext>? handler, bool performed)
    {
        if (performed) _performedFrame = _frame;
        if (handler is null) return;
        var context = new InputActionContext(this, _value, Map.System.World.Clock.Time);
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<InputActionContext>)d)(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"input action {FullName}");
            }
        }
    }

    internal static T Convert<T>(Vector2 value) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return (T)(object)value;
        if (typeof(T) == typeof(float)) return (T)(object)(value.Y == 0f ? value.X : value.Length());
        if (typeof(T) == typeof(bool)) return (T)(object)(value.Length() >= PressThreshold);
        if (typeof(T) == typeof(double)) return (T)(object)(double)(value.Y == 0f ? value.X : value.Length());
        throw new NotSupportedException($"Input actions read as float, double, Vector2 or bool, not {typeof(T).Name}.");
    }

    public override string ToString() => $"InputAction({FullName})";
}
