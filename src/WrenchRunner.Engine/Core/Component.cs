using System.Collections;
using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Calls, each on the game thread:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (or at the end of a scene load);</item>
/// <item><see cref="OnEnabled"/> after creation and whenever the component or its object becomes active again;</item>
/// <item><see cref="OnStart"/> once, at step 3 of the next frame, before the first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnFixedUpdate"/> per fixed step, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> per frame, in creation order;</item>
/// <item><see cref="OnDisabled"/> when the component or its object is deactivated (object deactivation also stops its routines for good);</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which Destroy was called, after <see cref="OnDisabled"/>.</item>
/// </list>
/// Only overridden per-frame methods are called, so an empty component costs nothing per frame.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _isDestroying;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>The component's own switch; per-frame calls run only while it and its object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || IsDestroyed) return;
            World.HierarchyChanged();
            if (value) World.ActivateComponent(this);
            else World.DeactivateComponent(this, objectDeactivated: false);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroying;

    public string Name => GameObject.Name;

    /// <summary>True from the call to Destroy until the end of that frame, then <see cref="IsDestroyed"/>.</summary>
    public bool IsDestroying
    {
        get => _isDestroying;
        internal set
        {
            if (value && !_isDestroying && this is Renderer { MergedInto: not null }) BatchedChanges.Note();
            _isDestroying = value;
        }
    }

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsInEnabledState { get; set; }

    internal bool IsStarted { get; set; }

    internal long CreationOrder { get; set; }

    /// <summary>True while the component waits in the world's list of starts to run.</summary>
    internal bool IsPendingStart { get; set; }

    /// <summary>The frame-call lists the component is registered in (none before creation and after destruction).</summary>
    internal FrameCalls FrameCalls { get; set; }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null) throw new InvalidOperationException("A component belongs to one object.");
        _gameObject = gameObject;
    }

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFixedUpdate() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>The application is about to close; finish anything that must reach the disk now.</summary>
    protected internal virtual void OnQuitting() { }

    /// <summary>Starts a routine owned by this component. Its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner == this) World.Routines.Stop(handle);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Deferred destruction of an object (end of frame, or after a delay in scaled seconds).</summary>
    public static void Destroy(GameObject? gameObject, float delaySeconds = 0f) => GameObject.Destroy(gameObject, delaySeconds);

    /// <summary>Deferred removal of a component (end of frame, or after a delay in scaled seconds).</summary>
    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.IsDestroyed || component._gameObject is null) return;
        component.World.Destroy(component, delaySeconds);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => GameObject.Instantiate(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(original, position, rotation, parent);

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}
