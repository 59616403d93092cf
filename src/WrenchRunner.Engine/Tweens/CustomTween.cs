namespace WrenchRunner.Engine;

/// <summary>A tween whose start and apply steps are given as callbacks (jumps, punches, shakes, and kinds added by other subsystems).</summary>
internal sealed class CustomTween : Tween
{
    private readonly Action _capture;
    private readonly Action<float> _apply;

    public CustomTween(float duration, Action capture, Action<float> apply)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(capture);
        ArgumentNullException.ThrowIfNull(apply);
        _capture = capture;
        _apply = apply;
    }

    private protected override void Capture() => _capture();

    private protected override void Apply(float position) => _apply(position);
}
