using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Templates stand in for prefabs: a key and a factory that builds a fresh object tree. Each
/// template also has one inactive prototype, built once, for code that reads a template's
/// components without instantiating it. Asynchronous loads are built on the game thread at step 6
/// of the next frame, and what awaits them from game code resumes in that same step; an empty or
/// unknown key gives a faulted task at once, never a hang.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _prototypes = new(StringComparer.Ordinal);
    private GameObject? _holder;

    internal TemplateRegistry(World world) => _world = world;

    public IEnumerable<string> Keys => _factories.Keys;

    /// <summary>Registers (or replaces) the factory of a template. The factory's root may be created active.</summary>
    public void Register(string key, Func<GameObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _world.AssertGameThread("a template registration");
        _factories[key] = factory;
        if (_prototypes.Remove(key, out var old)) GameObject.Destroy(old);
    }

    public bool Contains(string? key) => key is not null && _factories.ContainsKey(key);

    /// <summary>The inactive prototype of a template: its components exist but have had no lifecycle calls.</summary>
    public GameObject GetPrototype(string key)
    {
        if (_prototypes.TryGetValue(key, out var prototype) && !prototype.IsDestroying) return prototype;
        var factory = GetFactory(key);
        _holder ??= CreateHolder();
        using (_world.DeferLifecycle())
        {
            prototype = factory();
            prototype.TemplateFactory = factory;
            prototype.Transform.SetParent(_holder.Transform, worldPositionStays: false);
        }
        _prototypes[key] = prototype;
        return prototype;
    }

    public T? GetPrototypeComponent<T>(string key) where T : class => GetPrototype(key).GetComponent<T>();

    /// <summary>Builds a fresh copy at once, at the root of the active scene or under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(string key, Transform? parent = null) => Build(key, parent, null, null);

    public GameObject Instantiate(string key, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(key, parent, position, rotation);

    /// <summary>Loads the template (its prototype) at step 6 of the next frame.</summary>
    public Task<GameObject> LoadAsync(string? key) => Later(key, k => GetPrototype(k));

    /// <summary>Builds a fresh copy at step 6 of the next frame, on the game thread.</summary>
    public Task<GameObject> InstantiateAsync(string? key, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Later(key, k => Build(k, parent, position, rotation));

    /// <summary>
    /// Destroys an instance made from a template, with its children; a second release does nothing.
    /// Nothing is remembered about a released instance: once it has left the world it can be collected.
    /// </summary>
    public void Release(GameObject? instance)
    {
        if (instance is null || instance.IsDestroying || instance.IsDestroyed) return;
        GameObject.Destroy(instance);
    }

    private GameObject Build(string key, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var prototype = GetPrototype(key);
        var copy = _world.Instantiate(prototype, parent, position, rotation);
        if (parent is null && copy.Transform.Parent is not null) copy.Transform.SetParent(null);
        return copy;
    }

    private Task<GameObject> Later(string? key, Func<string, GameObject> make)
    {
        _world.AssertGameThread("a template load");
        if (string.IsNullOrEmpty(key) || !_factories.ContainsKey(key))
        {
            return Task.FromException<GameObject>(new KeyNotFoundException(string.IsNullOrEmpty(key) ? "The asset reference is empty." : $"No template named '{key}'."));
        }
        return _world.Tasks.NextFrame(() => make(key));
    }

    private Func<GameObject> GetFactory(string key) =>
        _factories.TryGetValue(key, out var factory) ? factory : throw new KeyNotFoundException($"No template named '{key}'.");

    private GameObject CreateHolder()
    {
        var holder = new GameObject("[Templates]", active: false);
        holder.MarkPersistent();
        return holder;
    }
}

/// <summary>Static facade over the current world's templates.</summary>
public static class Templates
{
    private static TemplateRegistry Registry => World.RequireCurrent().Templates;

    public static void Register(string key, Func<GameObject> factory) => Registry.Register(key, factory);

    public static GameObject GetPrototype(string key) => Registry.GetPrototype(key);

    public static GameObject Instantiate(string key, Transform? parent = null) => Registry.Instantiate(key, parent);

    public static GameObject Instantiate(string key, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Registry.Instantiate(key, position, rotation, parent);

    public static Task<GameObject> LoadAsync(string? key) => Registry.LoadAsync(key);

    public static Task<GameObject> InstantiateAsync(string? key, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Registry.InstantiateAsync(key, position, rotation, parent);

    public static void Release(GameObject? instance) => Registry.Release(instance);
}
