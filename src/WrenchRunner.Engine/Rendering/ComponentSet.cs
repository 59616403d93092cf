/*
 * Keeps components in a dense list plus a dictionary from each one to its list position, which Add
 * and Remove must update together.
 */
using System.Collections;

namespace WrenchRunner.Engine;

/// <summary>An unordered set of components with constant-time add and remove and index access for iteration.</summary>
public sealed class ComponentSet<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        // Fills the gap with the last item: removing A from [A, B, C] leaves [C, B], with C's
        // index now 0. A forward loop that removes its current item must visit that slot again.
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
