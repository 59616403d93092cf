using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A scene object: a name, a layer, an active flag, a <see cref="Transform"/> and its components.
/// A new object joins the world's active scene (or its parent's). While the world defers lifecycle
/// calls (scene loading, template building) components are only attached; their creation and
/// enabled calls run when the batch ends.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
    {
        World = World.Current ?? throw new InvalidOperationException("No world exists; create a World before scene objects.");
        World.AssertGameThread("creating an object", name);
        _name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        Id = World.NextObjectId();
        World.RegisterObject(this);
        if (parent is null)
        {
            World.AddRootToScene(this);
            _activeInHierarchy = _activeSelf;
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
            _activeInHierarchy = _activeSelf && parent.GameObject.ActiveInHierarchy;
        }
    }

    public World World { get; }

    /// <summary>A number unique within the world, in creation order.</summary>
    public long Id { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True from the call to Destroy until the object leaves the world.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the object has left the world (end of the frame of its destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set on roots only: the scene the object tree lives in.</summary>
    internal Scene? SceneOfRoot { get; set; }

    public Scene? Scene => Transform.Root.GameObject.SceneOfRoot;

    /// <summary>When set, copies of this object are built by running the factory again instead of cloning.</summary>
    public Func<GameObject>? TemplateFactory { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        World.AssertGameThread("activating or deactivating an object", _name);
        if (_activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Keeps this object's tree alive across single scene loads (moves the root to the persistent scene).</summary>
    public void MarkPersistent()
    {
        var root = Transform.Root.GameObject;
        World.MoveRootToPersistent(root);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before its creation call.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        return AddComponent(component, configure);
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal T AddComponent<T>(T component, Action<T>? configure = null) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        World.AssertGameThread("adding a component", _name);
        component.Attach(this);
        _components.Add(component);
        World.HierarchyChanged();
        configure?.Invoke(component);
        if (_activeInHierarchy) World.ActivateComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or up its parent chain (active objects only unless asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, in hierarchy order (pre-order).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every component whose class name is <paramref name="typeName"/> (or derives from it), below this object.</summary>
    public List<Component> GetComponentsInChildrenByTypeName(string typeName, bool includeInactive = false)
    {
        var all = GetComponentsInChildren<Component>(includeInactive);
        return all.FindAll(c => IsTypeNamed(c.GetType(), typeName));

        static bool IsTypeNamed(Type? type, string name)
        {
            for (; type is not null; type = type.BaseType)
            {
                if (type.Name == name || type.FullName == name) return true;
            }
            return false;
        }
    }

    /// <summary>Deferred destruction of this object and its children (end of frame).</summary>
    public static void Destroy(GameObject? gameObject, float delaySeconds = 0f)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        gameObject.World.Destroy(gameObject, delaySeconds);
    }

    /// <summary>A copy of <paramref name="original"/>, placed under <paramref name="parent"/> with its local pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        original.World.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        original.World.Instantiate(original, parent, position, rotation);

    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == wasActiveInHierarchy && now == _activeInHierarchy) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool parentChainActive)
    {
        bool now = _activeSelf && parentChainActive;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        World.HierarchyChanged();
        if (now)
        {
            // Creation and enabled calls of this object run before those of its children.
            foreach (var c in _components.ToArray()) World.ActivateComponent(c);
            foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActive(true);
        }
        else
        {
            foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActive(false);
            foreach (var c in _components.ToArray()) World.DeactivateComponent(c, objectDeactivated: true);
        }
    }

    public override string ToString() => $"GameObject({Name})";
}
