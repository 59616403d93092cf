/*
 * Puts the world's object, root, start and per-frame lists through additions and removals and
 * compares them with what plain LINQ filters predict. Small private components count their own
 * calls, so a skipped or doubled call shows up as a wrong number. Destruction is deferred, so the
 * tests step a frame between a Destroy or Release and the checks on its outcome. The test class is
 * built anew for each test, which gives each one its own world, and Dispose closes it.
 */
using System.Runtime.CompilerServices;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Core;

/// <summary>The world's lists of objects, roots, starts and per-frame calls through many additions and removals.</summary>
public sealed class BookkeepingTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Counter : Component
    {
        public int Starts { get; private set; }

        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        protected internal override void OnStart() => Starts++;

        protected internal override void OnUpdate() => Updates++;

        protected internal override void OnLateUpdate() => LateUpdates++;
    }

    /// <summary>Declares methods named like the frame calls with other signatures; only the overrides are frame calls.</summary>
    private sealed class Overloads : Component
    {
        public int Updates { get; private set; }

        public int Focus { get; private set; }

        protected internal override void OnUpdate() => Updates++;

        /// <summary>
        /// Adds to the same counter as the real frame call, so a mistaken call to this overload
        /// would spoil the expected count of 2.
        /// </summary>
        public void OnUpdate(float step) => Updates += (int)step;

        public void OnLateUpdate(int times) => Updates += times;

        protected internal override void OnFocusChanged(bool hasFocus) => Focus++;

        /// <summary>
        /// The jump of 100 makes a call to this overload stand out from the single step of the
        /// override.
        /// </summary>
        public void OnFocusChanged() => Focus += 100;
    }

    [Fact]
    public void A_component_overloading_a_frame_method_is_added_and_only_its_override_is_called()
    {
        var c = new GameObject("o").AddComponent<Overloads>();
        _t.Step(2);
        _t.World.NotifyFocusChanged(false);

        Assert.Equal(2, c.Updates);
        Assert.Equal(1, c.Focus);
    }

    [Fact]
    public void Objects_and_scene_roots_keep_creation_order_through_many_removals()
    {
        var roots = Enumerable.Range(0, 100).Select(i => new GameObject($"r{i}")).ToList();
        // 98 is not a multiple of 3, so this parent survives the removals below and the child must
        // stay in the object list.
        var child = new GameObject("child", roots[98].Transform);
        // Taken before the loop, which destroys the first root.
        var scene = roots[0].Scene!;
        for (int i = 0; i < roots.Count; i += 3) GameObject.Destroy(roots[i]);
        // Under a new parent r1 stops being a root but stays alive, so it is missing from the
        // expected roots and present in the expected objects. Of 100 roots 34 are destroyed, which
        // leaves 65 roots plus the late one.
        roots[1].Transform.SetParent(roots[2].Transform);
        _t.Step();
        var added = new GameObject("late");

        var expectedRoots = roots.Where((_, i) => i % 3 != 0 && i != 1).Append(added).ToList();
        Assert.Equal(expectedRoots, scene.RootObjects);
        Assert.Equal(Enumerable.Range(0, expectedRoots.Count), expectedRoots.Select(r => r.Transform.GetSiblingIndex()));
        var expectedObjects = roots.Where((_, i) => i % 3 != 0).Append(child).Append(added).ToList();
        Assert.Equal(expectedObjects, _t.World.Objects);
    }

    [Fact]
    public void Per_frame_calls_reach_every_survivor_once_after_most_components_are_destroyed()
    {
        var counters = Enumerable.Range(0, 200).Select(i => new GameObject($"c{i}").AddComponent<Counter>()).ToList();
        _t.Step();
        var destroyed = counters.Where((_, i) => i % 4 != 0).ToList();
        // Of the 150 doomed counters, 100 go with their object and 50 as a bare component, so both
        // ways of removal are covered. Neither kind gets another call after this point, hence one
        // update each, while the survivors reach 1 + 1 + 3 = 5.
        foreach (var c in destroyed.Take(100)) GameObject.Destroy(c.GameObject);
        foreach (var c in destroyed.Skip(100)) Component.Destroy(c);
        _t.Step();
        var bornLate = new GameObject("late").AddComponent<Counter>();
        _t.Step(3);

        Assert.All(counters.Where((_, i) => i % 4 == 0), c => Assert.Equal((1, 5, 5), (c.Starts, c.Updates, c.LateUpdates)));
        Assert.All(destroyed, c => Assert.Equal((1, 1, 1), (c.Starts, c.Updates, c.LateUpdates)));
        Assert.Equal((1, 3, 3), (bornLate.Starts, bornLate.Updates, bornLate.LateUpdates));
    }

    [Fact]
    public void A_steady_frame_of_per_frame_calls_fixed_steps_and_tweens_allocates_nothing()
    {
        var counters = Enumerable.Range(0, 20).Select(i => new GameObject($"c{i}").AddComponent<Counter>()).ToList();
        new GameObject("moved").Transform.LocalMoveTo(new System.Numerics.Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo);
        // These frames let the starts run and the lists and buffers reach their working size, so
        // that the measured frames show only the steady cost.
        _t.Step(30);

        // The count covers the current thread alone, so tests running on other threads do not
        // disturb it. It is read again before the assertion boxes its arguments.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(12, 0.025f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(counters, c => Assert.Equal(42, c.Updates));
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_once_when_enabled_again()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.Enabled = false;
        _t.Step(2);
        Assert.Equal(0, c.Starts);

        // Switching on, off and on again before the next frame could queue the start twice; the
        // count of 1 shows that it is not.
        c.Enabled = true;
        c.Enabled = false;
        c.Enabled = true;
        _t.Step(2);

        Assert.Equal((1, 2), (c.Starts, c.Updates));
    }

    private sealed class Part : Component
    {
        public int Destroyed { get; private set; }

        protected internal override void OnDestroyed() => Destroyed++;
    }

    [Fact]
    public void A_released_template_instance_is_destroyed_once_and_not_kept_by_the_world()
    {
        _t.World.Templates.Register("crate", () =>
        {
            var root = new GameObject("crate");
            root.AddComponent<Part>();
            new GameObject("lid", root.Transform).AddComponent<Part>();
            return root;
        });
        var (instance, parts) = ReleaseTwice();
        _t.Step();

        Assert.Equal(new[] { 1, 1 }, parts.Select(p => ((Part)p.Target!).Destroyed));
        // The parts are held through weak references, so neither they nor this array can keep the
        // instance alive. The second collection picks up objects that were still waiting for a
        // finalizer during the first.
        parts = [];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(instance.IsAlive, "the released instance is still referenced");
    }

    /// <summary>
    /// Keeps the strong reference to the instance in a stack frame of its own. Inlined into the
    /// test, the local could live on and make the collection check fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Instance, WeakReference[] Parts) ReleaseTwice()
    {
        var instance = _t.World.Templates.Instantiate("crate");
        _t.World.Templates.Release(instance);
        // The second release must have no effect: the parts are expected to count one destruction
        // each.
        _t.World.Templates.Release(instance);
        return (new WeakReference(instance), instance.GetComponentsInChildren<Part>().Select(p => new WeakReference(p)).ToArray());
    }
}
