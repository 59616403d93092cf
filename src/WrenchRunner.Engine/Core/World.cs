using System.Numerics;
using System.Reflection;

namespace WrenchRunner.Engine;

/// <summary>Options for a new world. Tests pass a temporary data directory, a seed and a manual wall clock.</summary>
public sealed class WorldOptions
{
    /// <summary>The persistent data directory (saves, preferences, logs). Null: resolved from the environment.</summary>
    public string? DataDirectory { get; init; }

    public int? RandomSeed { get; init; }

    public IWallClock? WallClock { get; init; }

    public DeviceInfo? Device { get; init; }

    /// <summary>The HTTP transport game code fetches through. Null: the process-wide framework client.</summary>
    public IHttpTransport? HttpTransport { get; init; }
}

/// <summary>
/// The game world: objects, scenes, the clock, routines, async continuations and the systems of the
/// frame. <see cref="Step"/> advances it by one frame in this order:
/// 1 input and UI pointer events; 2 fixed steps (fixed calls, physics, trigger and collision callbacks);
/// 3 start calls; 4 per-frame calls; 5 routines; 6 async continuations; 7 late per-frame calls;
/// 8 tweens (and other late-frame systems); 9 drawing; 10 end-of-frame routine waits; 11 deferred destruction.
/// An exception escaping a component's call is logged and the frame goes on.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static bool s_inStep;
    private static World? s_current;
    // Live worlds in creation order; the last is the current one, so disposing it returns to the one before.
    private static readonly List<World> s_live = new();

    // Replaced (never mutated) on add, so a system added from inside a hook does not break the frame's loop over them.
    private WorldSystem[] _systems = Array.Empty<WorldSystem>();
    private readonly OrderedSet<GameObject> _objects = new();
    private readonly List<Scene> _scenes = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly ComponentList _fixedUpdates = new();
    private readonly ComponentList _updates = new();
    private readonly ComponentList _lateUpdates = new();
    private readonly ComponentList _focusListeners = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(double Time, object Target)> _delayedDestroys = new();
    private readonly List<GameObject> _deferredActivation = new();
    private readonly HashSet<GameObject> _deferredSet = new();
    private readonly SynchronizationContext? _previousContext;
    private Scene? _activeScene;
    private Scene? _persistentScene;
    private long _nextObjectId;
    private long _nextCreationOrder;
    private int _deferDepth;
    private double _fixedAccumulator;
    private Preferences? _preferences;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        DataDirectory = options.DataDirectory ?? Engine.DataDirectory.Resolve(null);
        Clock = new GameClock(options.WallClock ?? SystemWallClock.Instance);
        Random = options.RandomSeed is int seed ? new RandomSource(seed) : new RandomSource();
        Device = options.Device ?? DeviceInfo.Detect();
        Http = options.HttpTransport ?? SystemHttpTransport.Shared;
        Routines = new RoutineScheduler(this);
        SyncContext = new GameSynchronizationContext(this);
        Tasks = new GameTaskScheduler(this);
        Scenes = new SceneRegistry();
        Templates = new TemplateRegistry(this);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        GameThread = Environment.CurrentManagedThreadId;
        lock (s_live)
        {
            s_live.Add(this);
            s_current = this;
        }
    }

    /// <summary>The world the static facades point at: the one created last of those not yet disposed.</summary>
    public static World? Current => s_current;

    public static World RequireCurrent() => s_current ?? throw new InvalidOperationException("No world exists.");

    public string DataDirectory { get; }

    public GameClock Clock { get; }

    public RandomSource Random { get; set; }

    public DeviceInfo Device { get; set; }

    /// <summary>Where game code sends HTTP requests; tests replace it with a fake or point it at a local server.</summary>
    public IHttpTransport Http { get; set; }

    public RoutineScheduler Routines { get; }

    public GameSynchronizationContext SyncContext { get; }

    public GameTaskScheduler Tasks { get; }

    public SceneRegistry Scenes { get; }

    public TemplateRegistry Templates { get; }

    /// <summary>Key-value store in the data directory; the changes of a frame are written together at its end.</summary>
    public Preferences Preferences => _preferences ??= new Preferences(Path.Combine(DataDirectory, Preferences.FileName), writeThrough: false);

    public int GameThread { get; }

    /// <summary>
    /// True once <see cref="Dispose"/> has run its components' disabled calls and shut the systems down;
    /// from then on no object of this world is alive.
    /// </summary>
    public bool IsDisposed { get; private set; }

    public bool IsGameThread => Environment.CurrentManagedThreadId == GameThread;

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Objects that have not left the world, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects.Items;

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public Scene ActiveScene
    {
        get => _activeScene ??= CreateScene("Untitled");
        set => _activeScene = value;
    }

    /// <summary>True while lifecycle calls are held back (scene loads, template builds).</summary>
    public bool IsDeferringLifecycle => _deferDepth > 0;

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Counts changes of the object tree: objects made, parented, reordered, activated or destroyed,
    /// components added, enabled or removed. Lets systems that derive data from the tree (UI layout)
    /// tell whether anything moved since they last looked.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void RegisterObject(GameObject gameObject)
    {
        HierarchyVersion++;
        _objects.Add(gameObject);
        if (_deferDepth > 0 && _deferredSet.Add(gameObject)) _deferredActivation.Add(gameObject);
    }

    // ---------------- systems ----------------

    /// <summary>Adds a system; it takes its place among the others by its phase and order, not by when it was added.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        var systems = new WorldSystem[_systems.Length + 1];
        int at = 0;
        while (at < _systems.Length && CompareSystems(_systems[at], system) <= 0) at++;
        Array.Copy(_systems, systems, at);
        systems[at] = system;
        Array.Copy(_systems, at, systems, at + 1, _systems.Length - at);
        _systems = systems;
        return system;
    }

    /// <summary>The world's systems in the order they run at every step.</summary>
    public IReadOnlyList<WorldSystem> Systems => _systems;

    private static int CompareSystems(WorldSystem a, WorldSystem b)
    {
        int c = a.Phase.CompareTo(b.Phase);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        if (c == 0) c = string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        return c;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---------------- scenes ----------------

    private Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        return scene;
    }

    internal void AddRootToScene(GameObject gameObject)
    {
        ActiveScene.AddRoot(gameObject);
    }

    internal void MoveRootToPersistent(GameObject root)
    {
        _persistentScene ??= new Scene("Persistent", isPersistent: true);
        if (!_scenes.Contains(_persistentScene)) _scenes.Add(_persistentScene);
        root.SceneOfRoot?.RemoveRoot(root);
        _persistentScene.AddRoot(root);
    }

    public Scene? GetLoadedScene(string name) => _scenes.Find(s => s.Name == name && s.IsLoaded);

    /// <summary>
    /// Loads the named scenes together: every object of all of them is created first, then creation
    /// and enabled calls run in creation order. With <paramref name="additive"/> false, every loaded
    /// scene but the persistent one is unloaded first. The first scene becomes the active scene.
    /// </summary>
    public IReadOnlyList<Scene> LoadScenes(bool additive, params string[] names)
    {
        if (!additive) UnloadAllScenes();
        var loaded = new List<Scene>();
        var previousActive = _activeScene;
        using (DeferLifecycle())
        {
            foreach (var name in names)
            {
                var builder = Scenes.Get(name);
                var scene = CreateScene(name);
                _activeScene = scene;
                builder(scene);
                loaded.Add(scene);
            }
            _activeScene = additive && previousActive is not null ? previousActive : loaded.FirstOrDefault() ?? previousActive;
        }
        if (!additive && loaded.Count > 0) _activeScene = loaded[0];
        return loaded;
    }

    public Scene LoadScene(string name, bool additive = false) => LoadScenes(additive, name)[0];

    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent || !scene.IsLoaded) return;
        foreach (var root in scene.RootObjects.ToArray()) Destroy(root, 0);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_activeScene == scene) _activeScene = _scenes.FirstOrDefault(s => !s.IsPersistent);
    }

    private void UnloadAllScenes()
    {
        foreach (var scene in _scenes.ToArray())
        {
            if (!scene.IsPersistent) UnloadScene(scene);
        }
    }

    /// <summary>Holds creation and enabled calls back until the returned scope ends (nesting allowed).</summary>
    public IDisposable DeferLifecycle()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        var batch = _deferredActivation.ToArray();
        _deferredActivation.Clear();
        _deferredSet.Clear();
        foreach (var go in batch)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components.ToArray()) ActivateComponent(c);
        }
    }

    private sealed class DeferScope(World world) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            world.EndDefer();
        }
    }

    // ---------------- lifecycle ----------------

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.IsDestroying || !c.GameObject.ActiveInHierarchy) return;
        if (_deferDepth > 0)
        {
            if (_deferredSet.Add(c.GameObject)) _deferredActivation.Add(c.GameObject);
            return;
        }
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.CreationOrder = ++_nextCreationOrder;
            RegisterFrameCalls(c);
            Invoke(c, static x => x.OnCreate());
            if (c.IsDestroying || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsInEnabledState)
        {
            c.IsInEnabledState = true;
            Invoke(c, static x => x.OnEnabled());
            if (!c.IsStarted && !c.IsPendingStart)
            {
                c.IsPendingStart = true;
                _pendingStart.Add(c);
            }
        }
    }

    internal void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (objectDeactivated) Routines.StopAll(c);
        if (!c.IsInEnabledState) return;
        c.IsInEnabledState = false;
        Invoke(c, static x => x.OnDisabled());
    }

    private void RegisterFrameCalls(Component c)
    {
        var calls = ComponentTypeInfo.Get(c.GetType());
        c.FrameCalls = calls;
        if ((calls & FrameCalls.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((calls & FrameCalls.Update) != 0) _updates.Add(c);
        if ((calls & FrameCalls.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((calls & FrameCalls.Focus) != 0) _focusListeners.Add(c);
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name} on '{c.GameObject.Name}'");
        }
    }

    // ---------------- destruction ----------------

    internal void Destroy(GameObject gameObject, float delaySeconds)
    {
        AssertGameThread("destroying an object", gameObject.Name);
        if (gameObject.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((Clock.Time + delaySeconds, gameObject));
            return;
        }
        if (gameObject.IsDestroying) return;
        MarkDestroying(gameObject);
        _destroyQueue.Add(gameObject);
    }

    internal void Destroy(Component component, float delaySeconds)
    {
        AssertGameThread("destroying a component", component.GameObject.Name);
        if (component.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((Clock.Time + delaySeconds, component));
            return;
        }
        if (component.IsDestroying) return;
        component.IsDestroying = true;
        _destroyQueue.Add(component);
    }

    private static void MarkDestroying(GameObject gameObject)
    {
        gameObject.IsDestroying = true;
        foreach (var c in gameObject.Components) c.IsDestroying = true;
        foreach (var child in gameObject.Transform.Children) MarkDestroying(child.GameObject);
    }

    private void RunDestruction()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (time, target) = _delayedDestroys[i];
            if (Clock.Time + 1e-9 < time) continue;
            _delayedDestroys.RemoveAt(i);
            if (target is GameObject go) Destroy(go, 0);
            else if (target is Component c) Destroy(c, 0);
        }
        // Destroyed calls may destroy more; keep going until the queue is empty.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go, detach: true);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    private void DestroyNow(GameObject gameObject, bool detach)
    {
        if (gameObject.IsDestroyed) return;
        foreach (var c in gameObject.Components.ToArray())
        {
            if (c.IsInEnabledState)
            {
                c.IsInEnabledState = false;
                Invoke(c, static x => x.OnDisabled());
            }
        }
        foreach (var c in gameObject.Components.ToArray())
        {
            Routines.StopAll(c);
            if (c.IsCreated) Invoke(c, static x => x.OnDestroyed());
        }
        foreach (var child in gameObject.Transform.Children.ToArray()) DestroyNow(child.GameObject, detach: false);
        foreach (var s in _systems) s.OnObjectDestroyed(gameObject);
        foreach (var c in gameObject.Components)
        {
            c.IsDestroyed = true;
            UnregisterFrameCalls(c);
        }
        gameObject.IsDestroyed = true;
        HierarchyVersion++;
        if (detach)
        {
            if (gameObject.Transform.Parent is { } parent) parent.RemoveChildInternal(gameObject.Transform);
            else gameObject.Scene?.RemoveRoot(gameObject);
        }
        _objects.Remove(gameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsInEnabledState)
        {
            c.IsInEnabledState = false;
            Invoke(c, static x => x.OnDisabled());
        }
        Routines.StopAll(c);
        if (c.IsCreated) Invoke(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        UnregisterFrameCalls(c);
        c.GameObject.RemoveComponentInternal(c);
        HierarchyVersion++;
    }

    // A pending start of a destroyed component is skipped by RunStarts, so it is not searched for here.
    private void UnregisterFrameCalls(Component c)
    {
        var calls = c.FrameCalls;
        c.FrameCalls = FrameCalls.None;
        if ((calls & FrameCalls.FixedUpdate) != 0) _fixedUpdates.Remove(c);
        if ((calls & FrameCalls.Update) != 0) _updates.Remove(c);
        if ((calls & FrameCalls.LateUpdate) != 0) _lateUpdates.Remove(c);
        if ((calls & FrameCalls.Focus) != 0) _focusListeners.Remove(c);
    }

    // ---------------- copies ----------------

    internal GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        GameObject copy;
        using (DeferLifecycle())
        {
            copy = original.TemplateFactory is { } factory ? factory() : ObjectCloner.Clone(original);
            copy.TemplateFactory ??= original.TemplateFactory;
            copy.Name = original.Name;
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.LocalPosition = original.Transform.LocalPosition;
            copy.Transform.LocalRotation = original.Transform.LocalRotation;
            copy.Transform.LocalScale = original.Transform.LocalScale;
            if (position is Vector3 p) copy.Transform.Position = p;
            if (rotation is Quaternion r) copy.Transform.Rotation = r;
            copy.SetActive(original.ActiveSelf);
        }
        return copy;
    }

    // ---------------- application events ----------------

    /// <summary>Tells components that the application gained or lost focus (host thread, between frames).</summary>
    public void NotifyFocusChanged(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        using var _ = EnterGameThreadContext();
        var listeners = _focusListeners.Begin(out int count);
        for (int i = 0; i < count; i++)
        {
            var c = listeners[i];
            if (c.IsActiveAndEnabled) Invoke(c, x => x.OnFocusChanged(hasFocus));
        }
    }

    /// <summary>Tells every live component that the application is closing; they finish their writes synchronously.</summary>
    public void NotifyQuitting()
    {
        using var _ = EnterGameThreadContext();
        foreach (var go in _objects.Items.ToArray())
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c.IsCreated && !c.IsDestroyed) Invoke(c, static x => x.OnQuitting());
            }
        }
        _preferences?.Save();
    }

    public void RequestQuit() => QuitRequested = true;

    // ---------------- the frame ----------------

    /// <summary>Advances the world by one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (s_inStep) throw new InvalidOperationException("World.Step is not re-entrant.");
        s_inStep = true;
        using var _ = EnterGameThreadContext();
        try
        {
            Clock.BeginFrame(deltaSeconds);

            foreach (var s in _systems) SafeSystem(s, static x => x.OnInput());

            _fixedAccumulator += Clock.DeltaTime;
            int fixedSteps = 0;
            while (_fixedAccumulator + 1e-9 >= Clock.FixedDeltaTime && fixedSteps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= Clock.FixedDeltaTime;
                fixedSteps++;
                Clock.InFixedStep = true;
                try
                {
                    RunFrameCalls<FixedUpdateCall>(_fixedUpdates);
                    foreach (var s in _systems) SafeSystem(s, Clock.FixedDeltaTime, static (x, dt) => x.OnFixedStep(dt));
                    foreach (var s in _systems) SafeSystem(s, static x => x.OnAfterFixedStep());
                    Routines.ResumeFixed();
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }
            if (fixedSteps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
            float fraction = (float)Math.Clamp(_fixedAccumulator / Clock.FixedDeltaTime, 0.0, 1.0);
            foreach (var s in _systems) SafeSystem(s, fraction, static (x, f) => x.OnFixedStepsDone(f));

            RunStarts();

            RunFrameCalls<UpdateCall>(_updates);

            Routines.ResumeFrame();

            Tasks.CompleteDue();
            SyncContext.Pump();

            RunFrameCalls<LateUpdateCall>(_lateUpdates);

            foreach (var s in _systems) SafeSystem(s, static x => x.OnLateFrame());

            foreach (var s in _systems) SafeSystem(s, static x => x.OnDraw());

            Routines.ResumeEndOfFrame();

            RunDestruction();

            _preferences?.SaveAtFrameEnd();
        }
        finally
        {
            s_inStep = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        double end = Clock.Time + seconds - 1e-9;
        while (Clock.Time < end) Step(deltaSeconds);
    }

    public const int MaxFixedStepsPerFrame = 8;

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components enabled by a start call wait for the next frame's starts, in the other list.
        var batch = _pendingStart;
        _pendingStart = _startBatch;
        _startBatch = batch;
        foreach (var c in batch)
        {
            c.IsPendingStart = false;
        }
        foreach (var c in batch)
        {
            if (c.IsStarted || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                continue; // Start waits until the component is next enabled.
            }
            c.IsStarted = true;
            Invoke(c, static x => x.OnStart());
        }
        batch.Clear();
    }

    /// <summary>
    /// One per-frame call of every started, active component of <paramref name="list"/>. The call is
    /// bound through the struct type so it is a direct virtual call; an exception from one component
    /// is logged and the loop goes on with the next.
    /// </summary>
    private static void RunFrameCalls<TCall>(ComponentList list) where TCall : struct, IFrameCall
    {
        var items = list.Begin(out int count);
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = items[i];
                    if (c.IsStarted && c.IsInEnabledState && !c.IsDestroying) default(TCall).Call(c);
                }
            }
            catch (Exception e)
            {
                var c = items[i];
                Log.Exception(e, $"{c.GetType().Name} on '{c.GameObject.Name}'");
                i++;
            }
        }
    }

    private interface IFrameCall
    {
        void Call(Component c);
    }

    private readonly struct FixedUpdateCall : IFrameCall
    {
        public void Call(Component c) => c.OnFixedUpdate();
    }

    private readonly struct UpdateCall : IFrameCall
    {
        public void Call(Component c) => c.OnUpdate();
    }

    private readonly struct LateUpdateCall : IFrameCall
    {
        public void Call(Component c) => c.OnLateUpdate();
    }

    // The argument is passed through so the hook can be a static lambda: nothing is allocated per frame.
    private static void SafeSystem(WorldSystem system, float argument, Action<WorldSystem, float> call)
    {
        try
        {
            call(system, argument);
        }
        catch (Exception e)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }

    private static void SafeSystem(WorldSystem system, Action<WorldSystem> call)
    {
        try
        {
            call(system);
        }
        catch (Exception e)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }

    private ContextScope EnterGameThreadContext()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        return new ContextScope(previous);
    }

    private readonly struct ContextScope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }

    /// <summary>
    /// Ends the world: every component still enabled gets its disabled call (so handlers it added to
    /// static events leave with it) and its routines stop, then the systems shut down and preferences
    /// changed since the last frame are written.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using (EnterGameThreadContext())
        {
            foreach (var go in _objects.Items.ToArray())
            {
                foreach (var c in go.Components.ToArray())
                {
                    Routines.StopAll(c);
                    if (!c.IsInEnabledState) continue;
                    c.IsInEnabledState = false;
                    Invoke(c, static x => x.OnDisabled());
                }
            }
        }
        foreach (var s in _systems) SafeSystem(s, static x => x.OnShutdown());
        _preferences?.Save();
        IsDisposed = true;
        lock (s_live)
        {
            s_live.Remove(this);
            s_current = s_live.Count > 0 ? s_live[^1] : null;
        }
        if (SynchronizationContext.Current == SyncContext)
        {
            // Back to the world that is current again when it runs on this thread; never to a disposed world's context.
            var next = s_current is { IsGameThread: true } live ? live.SyncContext
                : _previousContext is GameSynchronizationContext ? null : _previousContext;
            SynchronizationContext.SetSynchronizationContext(next);
        }
    }

    /// <summary>Which per-frame methods a component type overrides, found once per type.</summary>
    private static class ComponentTypeInfo
    {
        private static readonly Dictionary<Type, FrameCalls> s_cache = new();
        private static readonly object s_lock = new();

        public static FrameCalls Get(Type type)
        {
            lock (s_lock)
            {
                if (s_cache.TryGetValue(type, out var calls)) return calls;
                calls = FrameCalls.None;
                if (Overrides(type, nameof(Component.OnFixedUpdate), Type.EmptyTypes)) calls |= FrameCalls.FixedUpdate;
                if (Overrides(type, nameof(Component.OnUpdate), Type.EmptyTypes)) calls |= FrameCalls.Update;
                if (Overrides(type, nameof(Component.OnLateUpdate), Type.EmptyTypes)) calls |= FrameCalls.LateUpdate;
                if (Overrides(type, nameof(Component.OnFocusChanged), [typeof(bool)])) calls |= FrameCalls.Focus;
                s_cache[type] = calls;
                return calls;
            }
        }

        // Looked up by signature: a component may declare an overload of the same name (OnUpdate(float)) that the frame never calls.
        private static bool Overrides(Type type, string name, Type[] parameters)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
            return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>The per-frame calls a component type overrides, so only those are made.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,
}
