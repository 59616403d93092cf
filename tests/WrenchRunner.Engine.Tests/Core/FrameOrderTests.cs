/*
 * Pins down the order of work within a frame. In the main test, probes write numbered entries to a
 * shared Journal, which is switched on for a single prepared frame, and the number at the start of
 * an entry gives its expected stage. The other tests check the sorting of systems by phase, layout
 * after a tween, and the end of a tween along with its owner. Whatever has to happen in the
 * recorded frame is set up right before it, because starts, trigger entries and destruction occur
 * once.
 */
using System.Collections;
using System.Numerics;
using WrenchRunner.Engine.Tests.UI;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.Core;

/// <summary>The order of everything inside one frame, and the order of the world's systems.</summary>
public sealed class FrameOrderTests
{
    private sealed class Journal
    {
        public bool Recording { get; set; }

        public List<string> Entries { get; } = new();

        public void Add(string entry)
        {
            // Drops entries while recording is off, so the probes can run through the warm-up
            // frames without filling the list.
            if (Recording) Entries.Add(entry);
        }
    }

    /// <summary>
    /// A single system hooks both the input and the draw stage; its phase only decides its place
    /// among the other systems in each stage.
    /// </summary>
    private sealed class StepProbe(Journal journal, SystemPhase phase) : WorldSystem
    {
        public override SystemPhase Phase => phase;

        protected internal override void OnInput() => journal.Add("1 input");

        protected internal override void OnDraw() => journal.Add("9 draw");
    }

    private sealed class PressProbe : Component, IPointerDownHandler
    {
        public Journal Journal { get; set; } = null!;

        public void OnPointerDown(PointerEventData eventData) => Journal.Add("1 pointer down");
    }

    private sealed class Lifecycle : Component, ITriggerHandler
    {
        public Journal Journal { get; set; } = null!;

        protected internal override void OnStart() => StartRoutine(EveryFrame());

        protected internal override void OnFixedUpdate() => Journal.Add("2 fixed update");

        protected internal override void OnUpdate() => Journal.Add("4 update");

        protected internal override void OnLateUpdate() => Journal.Add("7 late update");

        public void OnTriggerEnter(Collider other) => Journal.Add("2 trigger enter");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Waiting first keeps the start itself out of the journal. From then on a frame
                // resumes the loop twice, once after the updates and once at its end, and so gives
                // one entry of each kind.
                yield return null;
                Journal.Add("5 routine");
                yield return WaitEndOfFrame.Instance;
                Journal.Add("10 end of frame");
            }
        }
    }

    private sealed class Newcomer : Component
    {
        public Journal Journal { get; set; } = null!;

        protected internal override void OnStart() => Journal.Add("3 start");
    }

    private sealed class Doomed : Component
    {
        public Journal Journal { get; set; } = null!;

        protected internal override void OnDestroyed() => Journal.Add("11 destroyed");
    }

    [Fact]
    public void One_frame_runs_input_fixed_steps_starts_updates_routines_async_late_calls_tweens_drawing_end_of_frame_and_destruction_in_that_order()
    {
        using var ui = new UiFixture();
        var journal = new Journal();
        ui.World.AddSystem(new StepProbe(journal, SystemPhase.Input));
        var widget = ui.Box("Widget", new Vector2(300, 300), new Vector2(200, 200));
        widget.GameObject.AddComponent<Image>();
        widget.GameObject.AddComponent<PressProbe>(p => p.Journal = journal);
        var trigger = new GameObject("Trigger");
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4, 4, 4);
        });
        var mover = new GameObject("Mover");
        var lifecycle = mover.AddComponent<Lifecycle>(l => l.Journal = journal);
        float progress = 0f;
        Tweens.Custom(10f, () => { }, p =>
        {
            progress = p;
            journal.Add("8 tween");
        });
        // Lets Lifecycle start and its routine reach its rhythm, so that the only start in the
        // recorded frame is that of Newcomer.
        ui.World.StepFrames(3, 0.02f);

        // The mover gets its collider only now; with it from the beginning, it would have entered
        // the trigger during the unrecorded frames.
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        new GameObject("Newcomer").AddComponent<Newcomer>(n => n.Journal = journal);
        var doomed = new GameObject("Doomed").AddComponent<Doomed>(d => d.Journal = journal);
        // Destroy only marks the object here, and the destroyed call comes at the end of the next
        // frame, after the end-of-frame routines.
        GameObject.Destroy(doomed.GameObject);
        ui.World.SyncContext.Post(_ => journal.Add("6 async"), null);
        // The press is delivered in the input stage of the next frame, not in this call, so its
        // entry is recorded although recording starts a line later.
        ui.Pointer.Press(new Vector2(300, 300));
        journal.Recording = true;
        ui.World.StepFrames(1, 0.02f);
        journal.Recording = false;

        Assert.Equal(
            new[]
            {
                "1 input", "1 pointer down", "2 fixed update", "2 trigger enter", "3 start", "4 update", "5 routine",
                "6 async", "7 late update", "8 tween", "9 draw", "10 end of frame", "11 destroyed",
            },
            journal.Entries);
        Assert.True(progress > 0f);
        Assert.True(lifecycle.IsAlive());
    }

    [Fact]
    public void Systems_run_by_phase_whatever_order_they_were_made_in()
    {
        using var t = new TestWorld();
        // The systems are requested in an order that differs from the expected one, so a list kept
        // in order of creation would fail.
        AudioSystem.Of(t.World);
        UiSystem.Of(t.World);
        t.World.GetOrAddSystem<TweenSystem>();
        PhysicsSystem.For(t.World);

        Assert.Equal(
            new[] { typeof(InputSystem), typeof(PhysicsSystem), typeof(TweenSystem), typeof(UiSystem), typeof(AudioSystem) },
            t.World.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void A_tween_that_resizes_a_laid_out_widget_is_laid_out_in_the_frame_it_lands_though_the_interface_came_first()
    {
        using var ui = new UiFixture();
        var list = RectTransform.Create("List", ui.Root);
        list.AnchorMin = list.AnchorMax = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        list.GameObject.AddComponent<VerticalLayoutGroup>().ControlChildHeight = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var item = RectTransform.Create("Item", list).GameObject.AddComponent<LayoutElement>();
        item.PreferredHeight = 50f;
        ui.Step();
        Assert.Equal(50f, list.Rect.Height);

        // A tween of zero duration lands on its end value in the next frame. The item's new height
        // must then pass through the layout group and the fitter before that frame ends, taking
        // the list from 50 to 120.
        Tweens.To(() => item.PreferredHeight, h => item.PreferredHeight = h, 120f, 0f).SetTarget(item);
        ui.Step();

        Assert.Equal(120f, list.Rect.Height);
    }

    private sealed class Holder
    {
        public float Value { get; set; }
    }

    private sealed class Blinker : Component
    {
        public int Completions { get; set; }
    }

    [Fact]
    public void An_endless_tween_owned_by_a_component_ends_without_completion_when_its_object_is_destroyed()
    {
        using var t = new TestWorld();
        var holder = new Holder();
        var owner = new GameObject("Lamp").AddComponent<Blinker>();
        var other = new GameObject("Other").AddComponent<Blinker>();
        // Target and owner play different parts: the target is what IsTweening looks up, while the
        // owner's destruction ends the tween. The target is a plain object, so the tween's end can
        // come only from the owner.
        var owned = Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(holder).SetOwner(owner)
            .OnComplete(() => owner.Completions++);
        // Has a different owner and must go on playing, which shows that only the destroyed
        // owner's tween is ended.
        var kept = Tweens.To(() => 0f, _ => { }, 1f, 0.5f).SetLoops(-1).SetOwner(other);
        t.Step(10);

        owner.GameObject.SetActive(false);
        t.Step(2);
        Assert.True(owned.IsPlaying, "deactivation leaves tweens running");
        GameObject.Destroy(owner.GameObject);
        t.Step(2);
        // Read after the destruction has taken effect, so any later change would mean that the
        // tween still writes to the holder.
        float left = holder.Value;
        t.Step(10);

        Assert.False(owned.IsActive);
        Assert.False(Tweens.IsTweening(holder));
        Assert.Equal(left, holder.Value);
        Assert.Equal(0, owner.Completions);
        Assert.True(kept.IsPlaying);
    }
}
