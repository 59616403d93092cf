namespace WrenchRunner.Engine.UI;

/// <summary>Finds and calls UI event handlers on objects; also for components that forward events (a button passing drags to its scroll view).</summary>
public static class EventDispatch
{
    /// <summary>The first object from <paramref name="start"/> up its parents with an active component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    public static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return false;
        for (int i = 0; i < gameObject.Components.Count; i++)
        {
            var c = gameObject.Components[i];
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every active <typeparamref name="T"/> of <paramref name="target"/>; an exception is logged and the others still run.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI event {typeof(T).Name} on '{target.Name}'");
            }
        }
        return any;
    }

    /// <summary>Finds the handler up from <paramref name="start"/> and calls it; returns the object that handled the event.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var handler = FindHandler<T>(start);
        if (handler is not null) Execute(handler, call);
        return handler;
    }
}
