namespace WrenchRunner.Engine.UI;

/// <summary>
/// Colours along [0, 1] (a crosshair's tint by distance, a bar's colour by fill): keys at times,
/// blended linearly between neighbours (or held until the next key with <see cref="Stepped"/>);
/// before the first key and after the last the end colours hold. Immutable once built.
/// </summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    /// <summary>Keys in any order; times are clamped into [0, 1]. At least one key is needed.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        _keys = keys.Select(k => (Math.Clamp(k.Time, 0f, 1f), k.Color)).OrderBy(k => k.Item1).ToArray();
    }

    /// <summary>A blend from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>When set, each key's colour holds until the next key instead of blending.</summary>
    public bool Stepped { get; init; }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (t1, c1) = _keys[i];
            if (time > t1) continue;
            var (t0, c0) = _keys[i - 1];
            if (Stepped) return time < t1 ? c0 : c1;
            float span = t1 - t0;
            return span <= 0 ? c1 : Color.LerpUnclamped(c0, c1, (time - t0) / span);
        }
        return _keys[^1].Color;
    }
}
