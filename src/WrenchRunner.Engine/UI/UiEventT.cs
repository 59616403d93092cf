/*
 * Keeps handlers in the order added and passes each the invoked value, logging what one throws so
 * the caller doesn't see it.
 */
namespace WrenchRunner.Engine.UI;

/// <summary>A widget event carrying a value (a slider's value, a toggle's state). Same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        // A listener added twice loses only its later entry; an unknown one gives -1 and changes
        // nothing.
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Iterates a copy, since a listener that changes the list would make enumerating it throw.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
