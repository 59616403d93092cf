namespace WrenchRunner.Engine;

/// <summary>A tween of a value read and written through a getter and a setter, interpolated without clamping.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly Func<T, T, T> _offset;
    private T _start;
    private T _end;

    /// <param name="interpolate">Value between start and end at a position (0 start, 1 end, beyond allowed).</param>
    /// <param name="offset">The end of a relative tween from its start and the setting.</param>
    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate, Func<T, T, T> offset)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _interpolate = interpolate;
        _offset = offset;
    }

    private protected override void Capture()
    {
        _start = _getter();
        _end = IsRelative ? _offset(_start, _endSetting) : _endSetting;
    }

    private protected override void Apply(float position) => _setter(_interpolate(_start, _end, position));
}
