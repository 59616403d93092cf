namespace WrenchRunner.Engine;

/// <summary>
/// Components in creation order, with removals applied lazily so iteration during a frame is safe.
/// A snapshot taken at the start of a phase is what that phase calls.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private int _snapshotCount;
    private bool _dirty = true;
    private int _removed;

    public int Count => _items.Count - _removed;

    public void Add(Component component)
    {
        _items.Add(component);
        _dirty = true;
    }

    public void Remove(Component component)
    {
        // Destroyed components are skipped by callers and compacted at the next snapshot.
        _removed++;
        _dirty = true;
    }

    public ReadOnlySpan<Component> Snapshot()
    {
        if (_dirty)
        {
            if (_removed > 0)
            {
                _items.RemoveAll(static c => c.IsDestroyed);
                _removed = 0;
            }
            if (_snapshot.Length < _items.Count) _snapshot = new Component[Math.Max(16, _items.Count * 2)];
            _items.CopyTo(_snapshot);
            _snapshotCount = _items.Count;
            _dirty = false;
        }
        return new ReadOnlySpan<Component>(_snapshot, 0, _snapshotCount);
    }
}
