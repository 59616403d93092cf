using WrenchRunner.Engine;

namespace WrenchRunner.Tests.Brisko;

/// <summary>A random source that answers float draws with scripted fractions of the range (in turn, repeating) and integer draws with their minimum.</summary>
internal sealed class ScriptedRandom(params float[] fractions) : RandomSource(1)
{
    private int _next;

    public override float Range(float min, float max) => min + (max - min) * fractions[_next++ % fractions.Length];

    public override int Range(int minInclusive, int maxExclusive) => minInclusive;
}
