namespace WrenchRunner.Engine;

/// <summary>
/// Items in the order they were added, with adding, removing and membership in constant time however
/// many items there are. A removal leaves a hole that is closed up later (when holes outnumber the
/// items, or when the list is read), so the cost of closing them is spread over the removals.
/// </summary>
internal sealed class OrderedSet<T> where T : class
{
    private const int MinimumHolesToCompact = 32;

    // Holes are nulls; the list is only handed out after they are closed.
    private readonly List<T> _slots = new();
    private readonly Dictionary<T, int> _indices = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _indices.Count;

    public bool Contains(T item) => _indices.ContainsKey(item);

    /// <summary>Adds the item at the end; false when it is already in the set.</summary>
    public bool Add(T item)
    {
        if (!_indices.TryAdd(item, _slots.Count)) return false;
        _slots.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_indices.Remove(item, out int index)) return false;
        _slots[index] = null!;
        _holes++;
        if (_holes >= MinimumHolesToCompact && _holes > _indices.Count) Compact();
        return true;
    }

    /// <summary>The position of the item among the items (holes closed first), or -1.</summary>
    public int IndexOf(T item)
    {
        Compact();
        return _indices.TryGetValue(item, out int index) ? index : -1;
    }

    /// <summary>
    /// The items in order, without holes. The list is the set's own: read it (a foreach over it does not
    /// allocate), never change it, and do not keep it across changes of the set.
    /// </summary>
    public List<T> Items
    {
        get
        {
            Compact();
            return _slots;
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _slots.Count; read++)
        {
            var item = _slots[read];
            if (item is null) continue;
            _slots[write] = item;
            _indices[item] = write;
            write++;
        }
        _slots.RemoveRange(write, _slots.Count - write);
        _holes = 0;
    }
}
