namespace WrenchRunner.Engine;

/// <summary>A named set of root objects. Scenes are built in code by builders registered with <see cref="SceneRegistry"/>.</summary>
public sealed class Scene
{
    private readonly OrderedSet<GameObject> _roots = new();

    internal Scene(string name, bool isPersistent = false)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>The scene that holds objects kept across single scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots.Items;

    internal void AddRoot(GameObject gameObject)
    {
        _roots.Add(gameObject);
        gameObject.SceneOfRoot = this;
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        _roots.Remove(gameObject);
        if (gameObject.SceneOfRoot == this) gameObject.SceneOfRoot = null;
    }

    internal int IndexOfRoot(GameObject gameObject) => _roots.IndexOf(gameObject);

    public override string ToString() => $"Scene({Name})";
}

/// <summary>Scene builders by name. A builder creates the scene's objects; lifecycle calls wait until every scene of the load is built.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Action<Scene> Get(string name) =>
        _builders.TryGetValue(name, out var builder) ? builder : throw new KeyNotFoundException($"No scene named '{name}' is registered.");
}
