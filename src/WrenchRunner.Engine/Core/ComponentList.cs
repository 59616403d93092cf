using System.Diagnostics;

namespace WrenchRunner.Engine;

/// <summary>
/// Components with one kind of per-frame call, in creation order. A phase calls the first
/// <c>count</c> items that <see cref="Begin"/> gave it: components registered during the phase are
/// appended and first called in the next one. Removal is lazy (destroyed components are skipped by
/// the caller) and the list is compacted at the start of a phase once a quarter of it is dead, so
/// neither registering nor removing depends on how many components there are.
/// </summary>
internal sealed class ComponentList
{
    private Component[] _items = new Component[16];
    private int _count;
    private int _removed;

    public int Count => _count - _removed;

    public void Add(Component component)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = component;
    }

    /// <summary>Notes that a component of the list has been destroyed (it must already be marked so).</summary>
    public void Remove(Component component)
    {
        Debug.Assert(component.IsDestroyed, "Only destroyed components leave a frame-call list.");
        _removed++;
    }

    /// <summary>
    /// Starts a phase: the array to call and how many of its items. The array stays valid through the
    /// phase even when components are added meanwhile; it is never compacted while a phase runs.
    /// </summary>
    public Component[] Begin(out int count)
    {
        if (_removed > 0 && _removed * 4 >= _count) Compact();
        count = _count;
        return _items;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (!c.IsDestroyed) _items[write++] = c;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _removed = 0;
    }
}
