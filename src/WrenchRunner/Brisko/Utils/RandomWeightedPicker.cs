using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Picks items with a probability proportional to their weight, from the world's random source.
/// The draw is single precision over [0, total], both ends included; ties go to the earlier item.
/// </summary>
public sealed class RandomWeightedPicker<T> where T : IWeighted
{
    private readonly List<T> _items;
    private readonly double _totalWeight;

    public RandomWeightedPicker(IEnumerable<T> items)
    {
        _items = new List<T>(items);
        foreach (var item in _items) _totalWeight += item.Weight;
    }

    /// <summary>
    /// The picked item. Throws <see cref="InvalidOperationException"/> when nothing can be picked (no
    /// items, weights summing to zero or less, or a draw at the very top of the range).
    /// </summary>
    public T Next()
    {
        if (TryNext(out var item)) return item;
        throw new InvalidOperationException("No item could be picked by weight.");
    }

    public bool TryNext(out T item)
    {
        double r = GameRandom.Range(0f, (float)_totalWeight);
        foreach (var candidate in _items)
        {
            r -= candidate.Weight;
            if (r < 0)
            {
                item = candidate;
                return true;
            }
        }
        item = default!;
        return false;
    }
}
