namespace WrenchRunner.Engine.UI;

/// <summary>
/// A widget event with listeners added and removed at run time, including handlers bound with a
/// constant argument (a tab button calling ChangeTab(2)). Listeners run in the order added; one
/// that throws is logged and the rest still run. Adding or removing during an invoke affects the
/// next invoke.
/// </summary>
public sealed class UiEvent
{
    private readonly List<(Delegate Handler, object? Argument, Action Call)> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add((listener, null, listener));

    /// <summary>Adds <paramref name="listener"/> to be called with <paramref name="argument"/> on every invoke.</summary>
    public void AddListener<T>(Action<T> listener, T argument) => _listeners.Add((listener, argument, () => listener(argument)));

    /// <summary>Removes the most recently added registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => RemoveLast(listener, null, matchArgument: false);

    /// <summary>Removes the most recently added binding of <paramref name="listener"/> with this argument.</summary>
    public void RemoveListener<T>(Action<T> listener, T argument) => RemoveLast(listener, argument, matchArgument: true);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var (_, _, call) in _listeners.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }

    private void RemoveLast(Delegate listener, object? argument, bool matchArgument)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            var entry = _listeners[i];
            if (!entry.Handler.Equals(listener)) continue;
            if (matchArgument && !Equals(entry.Argument, argument)) continue;
            _listeners.RemoveAt(i);
            return;
        }
    }
}
