namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A cached value that others depend on. Invalidating it clears it, then every dependant in
/// <see cref="children"/> order; an object already being invalidated further up the same chain is
/// skipped, so cycles end. Main thread only.
/// </summary>
public abstract class InValidatable
{
    /// <summary>The caches invalidated together with this one.</summary>
    public readonly List<InValidatable> children = new();

    public void Invalidate(Stack<InValidatable>? callStack = null)
    {
        callStack ??= new Stack<InValidatable>();
        if (callStack.Contains(this)) return;
        OnInvalidate();
        callStack.Push(this);
        foreach (var child in children) child.Invalidate(callStack);
        callStack.Pop();
    }

    /// <summary>Clears this cache's own data.</summary>
    public abstract void OnInvalidate();
}
