using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>How a two-dimensional composite of four buttons treats diagonals.</summary>
public enum CompositeMode
{
    /// <summary>Diagonals are scaled to length 1, so moving diagonally is not faster.</summary>
    DigitalNormalized,

    /// <summary>Each axis is -1, 0 or 1 on its own; diagonals have length √2.</summary>
    Digital,
}

/// <summary>
/// One source of an action's value: a single control, or a composite of up, down, left and right
/// buttons into a vector (WASD). <see cref="Scale"/> multiplies the value (mouse delta to a rate, say).
/// </summary>
public sealed class InputBinding
{
    private readonly InputControl? _control;
    private readonly InputControl[]? _parts;

    private InputBinding(InputControl? control, InputControl[]? parts, CompositeMode mode)
    {
        _control = control;
        _parts = parts;
        Mode = mode;
    }

    public static InputBinding Control(string path, float scale = 1f) => new(InputControl.Parse(path), null, default) { Scale = scale };

    public static InputBinding Composite2D(string up, string down, string left, string right, CompositeMode mode = CompositeMode.DigitalNormalized) =>
        new(null, new[] { InputControl.Parse(up), InputControl.Parse(down), InputControl.Parse(left), InputControl.Parse(right) }, mode);

    public bool IsComposite => _parts is not null;

    public CompositeMode Mode { get; }

    public float Scale { get; init; } = 1f;

    /// <summary>The control path, or the four part paths joined by commas for a composite.</summary>
    public string Path => _control?.Path ?? string.Join(",", _parts!.Select(p => p.Path));

    internal Vector2 Read(InputSystem input)
    {
        if (_control is not null) return _control.Read(input) * Scale;
        var parts = _parts!;
        float Pressed(int i) => parts[i].Read(input).Length() >= InputAction.PressThreshold ? 1f : 0f;
        var v = new Vector2(Pressed(3) - Pressed(2), Pressed(0) - Pressed(1));
        if (Mode == CompositeMode.DigitalNormalized && v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        return v * Scale;
    }

    /// <summary>The value a press of this binding's mouse button reads, when it was clicked within this frame; else zero.</summary>
    internal Vector2 ReadClickWithinFrame(InputSystem input) =>
        _control is not null && _control.WasClickedWithinFrame(input) ? Vector2.UnitX * Scale : Vector2.Zero;

    public override string ToString() => Path;
}
