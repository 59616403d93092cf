/*
 * Checks when components are created, enabled, started, updated, disabled and destroyed, and what
 * becomes of routines, exceptions and static handlers on the way. Recorder writes its calls to a
 * static list shared by the tests of this class, so a test that reads the list clears it first.
 * The tests of one class do not run in parallel, which keeps the list from being mixed up.
 * Stepping the world drives the starts, updates and deferred destruction, while creation and
 * enabling happen at once.
 */
using System.Collections;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();

        /// <summary>
        /// Set through the callback of AddComponent, which runs before OnCreate; otherwise the
        /// create entry would lack its tag.
        /// </summary>
        public string Tag2 { get; set; } = "";

        protected internal override void OnCreate() => Calls.Add($"{Tag2}:create");

        protected internal override void OnEnabled() => Calls.Add($"{Tag2}:enable");

        protected internal override void OnStart() => Calls.Add($"{Tag2}:start");

        protected internal override void OnUpdate() => Calls.Add($"{Tag2}:update");

        protected internal override void OnDisabled() => Calls.Add($"{Tag2}:disable");

        protected internal override void OnDestroyed() => Calls.Add($"{Tag2}:destroy");
    }

    [Fact]
    public void Scenes_loaded_together_create_every_object_before_any_start()
    {
        Recorder.Calls.Clear();
        var seenByA = -1;
        _t.World.Scenes.Register("A", _ =>
        {
            new GameObject("a").AddComponent<Recorder>(r => r.Tag2 = "a");
            // Reads the count while scene A is being built. A value of 1 shows that B's object did
            // not exist yet, so the scenes are built one after the other.
            seenByA = _t.World.Objects.Count;
        });
        _t.World.Scenes.Register("B", _ => new GameObject("b").AddComponent<Recorder>(r => r.Tag2 = "b"));

        _t.World.LoadScenes(true, "A", "B");
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable" }, Recorder.Calls);
        Assert.Equal(1, seenByA);

        // The first frame runs both starts before either update, so an update can rely on the
        // other scene having started.
        _t.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:update", "b:update" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("x");
        var child = new GameObject("child", go.Transform);
        var r = go.AddComponent<Recorder>(c => c.Tag2 = "x");
        child.AddComponent<Recorder>(c => c.Tag2 = "child");
        _t.Step();
        // Clears the create, enable, start and first update entries, so the list below holds only
        // what follows the call to Destroy.
        Recorder.Calls.Clear();

        GameObject.Destroy(go);
        Assert.True(go.IsAlive());
        Assert.True(go.IsDestroying);
        _t.Step();

        Assert.False(go.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(r.IsAlive());
        // Per-frame calls stop at the call to Destroy; the disabled and destroyed calls come at the end of the frame.
        Assert.Equal(new[] { "x:disable", "x:destroy", "child:disable", "child:destroy" }, Recorder.Calls);
        Assert.DoesNotContain(go, _t.World.Objects);
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        GameObject? nothing = null;
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void Deactivation_stops_routines_for_good_and_reactivation_restarts_nothing()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var handle = r.StartRoutine(Tick());
        // StartRoutine runs the routine up to its first yield at once, so the count is 1 before
        // any frame. Two frames bring it to 3.
        Assert.Equal(1, ticks);
        _t.Step(2);
        Assert.Equal(3, ticks);

        go.SetActive(false);
        Assert.False(handle.IsRunning);
        go.SetActive(true);
        _t.Step(3);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        Recorder.Calls.Clear();
        // The throwing component is added first, so its exception comes before the update of the
        // good one, which must still run.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>(c => c.Tag2 = "good");
        _t.Step();
        Assert.Contains("good:update", Recorder.Calls);
        Assert.True(_t.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void IsAlive_is_false_for_null_and_turns_false_at_the_end_of_the_destroying_frame_for_good()
    {
        GameObject? none = null;
        Component? noComponent = null;
        Assert.False(none.IsAlive());
        Assert.False(noComponent.IsAlive());

        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        int lateCalls = 0;
        go.AddComponent<LateProbe>(p => p.OnLate = () => lateCalls++);
        _t.Step();
        Assert.Equal(1, lateCalls);
        GameObject.Destroy(go);
        Assert.True(go.IsAlive());
        Assert.True(go.IsDestroying);
        _t.Step();
        // The count stays at 1 because the late update is already withheld in the frame that
        // carries out the destruction.
        Assert.Equal(1, lateCalls);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        // The managed object outlives its destruction in the world, and its name can still be
        // read.
        Assert.Equal("x", go.Name);
        _t.Step(3);
        Assert.False(go.IsAlive());
        Assert.DoesNotContain(go, _t.World.Objects);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.51f, 31)]
    public void Destroy_after_a_delay_happens_at_the_end_of_the_first_frame_at_or_after_it(float delay, int frame)
    {
        var go = new GameObject("x");
        GameObject.Destroy(go, delay);
        // At 60 frames a second 0.5 seconds end exactly on frame 30, while 0.51 seconds are 30.6
        // frames and so wait for frame 31. The object must still be alive one frame earlier.
        _t.Step(frame - 1);
        Assert.True(go.IsAlive());
        _t.Step();
        Assert.False(go.IsAlive());
    }

    private sealed class LateProbe : Component
    {
        public Action? OnLate { get; set; }

        protected internal override void OnLateUpdate() => OnLate?.Invoke();
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
    private sealed class StaticListener : Component
    {
        /// <summary>
        /// A static event belongs to no world, so a handler left on it would keep its component
        /// referenced and go on being called after the world is gone.
        /// </summary>
        public static event Action? e_Ping;

        public int Pings { get; private set; }

        public static void Ping() => e_Ping?.Invoke();

        protected internal override void OnEnabled() => e_Ping += OnPing;

        protected internal override void OnDisabled() => e_Ping -= OnPing;

        private void OnPing() => Pings++;
    }

    [Fact]
    public void Disposing_a_world_runs_disabled_calls_so_static_handlers_leave_with_it()
    {
        // The new world becomes the current one, so the object made next belongs to it and not to
        // the world of the test class.
        var old = new World(new WorldOptions { DataDirectory = _t.DataDirectory });
        var listener = new GameObject("old").AddComponent<StaticListener>();
        StaticListener.Ping();
        Assert.Equal(1, listener.Pings);

        // Disposal has to run OnDisabled, which takes the handler off the event. The second ping
        // then reaches nobody and the count stays at 1.
        old.Dispose();
        StaticListener.Ping();

        Assert.Equal(1, listener.Pings);
    }
}
