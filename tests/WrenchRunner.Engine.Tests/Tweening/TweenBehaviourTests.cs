/*
 * Checks how tweens behave over time by advancing a world a counted number of frames and comparing
 * the tweened value with one worked out by hand. The tests mostly tween the shared field _value
 * through the Linear helper, or the transform of a new GameObject; the frame count divided by 60
 * gives the seconds played. xUnit makes a new instance of the class for each test, so the world,
 * its log and _value start fresh. Probe and TweenInInput let a test run code from inside a frame
 * rather than between frames.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Tweening;

/// <summary>Loops, timing edges, control and ownership of tweens.</summary>
public sealed class TweenBehaviourTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    private readonly TestWorld _t = new();
    private float _value;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Filters the whole log of this test's world again on each read, so a count covers everything
    /// logged since the world was set up.
    /// </summary>
    private string[] Errors => _t.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    private string[] Warnings => _t.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    /// <summary>
    /// Sets the linear ease explicitly because the default is OutQuad; with it the value is simply
    /// start + (end - start) * elapsed / duration. Tweens made here share _value, so a later one
    /// starts from wherever an earlier one left it.
    /// </summary>
    private Tween Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    // A one-second tween from 0 to 10 with three loops, read at a number of frames (1/60 s each).
    [Theory]
    [InlineData(LoopType.Restart, 30, 5f)]
    [InlineData(LoopType.Restart, 75, 2.5f)]
    [InlineData(LoopType.Restart, 180, 10f)]
    [InlineData(LoopType.Yoyo, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 150, 5f)]
    [InlineData(LoopType.Yoyo, 180, 10f)]
    [InlineData(LoopType.Incremental, 75, 12.5f)]
    [InlineData(LoopType.Incremental, 150, 25f)]
    [InlineData(LoopType.Incremental, 180, 30f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int frames, float expected)
    {
        var tween = Linear(10f, 1f).SetLoops(3, type);
        // 75 frames are 1.25 s, a quarter into the second loop: Restart gives 2.5, Yoyo is on its
        // way back at 7.5, and Incremental adds the finished loop for 12.5. At 180 frames the
        // third loop ends, and Yoyo rests at 10 because an odd number of loops finishes going
        // forward.
        _t.Step(frames);
        Assert.Equal(expected, _value, Tolerance);
        Assert.Equal(frames < 180, tween.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete_and_yoyo_ends_each_pair_at_the_start()
    {
        bool completed = false;
        var tween = Linear(10f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 600 frames are 10 s, or 20 loops of 0.5 s; an even count leaves the yoyo at its start
        // value.
        _t.Step(60 * 10);
        Assert.Equal(0f, _value, Tolerance);
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        // A quarter of a second is half a loop, so both the value and Progress, which is measured
        // within the current loop, stand at the middle.
        _t.Step(15);
        Assert.Equal(5f, _value, Tolerance);
        Assert.Equal(0.5f, tween.Progress, Tolerance);
    }

    [Fact]
    public void A_zero_length_tween_lands_and_completes_at_the_next_tween_step()
    {
        var calls = new List<string>();
        var go = new GameObject("g");
        // The tween is made during OnUpdate of frame 2. The recorded order shows that making it
        // changes nothing at once, and that the tween step comes later in that same frame.
        go.AddComponent<Probe>(p => p.OnFrame = () =>
        {
            if (Time.FrameCount != 2) return;
            go.Transform.ScaleTo(0f, 0f).OnComplete(() => calls.Add($"complete in frame {Time.FrameCount}"));
            calls.Add($"unchanged: {go.Transform.LocalScale.X}");
        });
        _t.Step(3);
        Assert.Equal(new[] { "unchanged: 1", "complete in frame 2" }, calls);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_made_in_a_completion_first_plays_at_the_next_frame()
    {
        long finishedAt = 0;
        // The inner tween is made while the tween step of frame 1 is running. It has to wait for
        // frame 2, otherwise a chain of zero-length tweens could run through within a single step.
        Linear(1f, 0f).OnComplete(() => Linear(2f, 0f).OnComplete(() => finishedAt = Time.FrameCount));
        _t.Step(1);
        Assert.Equal(1f, _value);
        _t.Step(1);
        Assert.Equal(2f, _value);
        Assert.Equal(2, finishedAt);
    }

    [Fact]
    public void Killing_from_inside_a_completion_is_safe_and_runs_no_other_completion()
    {
        var go = new GameObject("g");
        var calls = new List<string>();
        go.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() =>
        {
            calls.Add("first");
            // Only the scale tween is still there to be killed: the move tween that is finishing
            // no longer counts, so the result is 1 and a second call finds nothing.
            Assert.Equal(1, Tweens.Kill(go.Transform));
            Assert.Equal(0, Tweens.Kill(go.Transform));
        });
        go.Transform.ScaleTo(2f, 1f).OnComplete(() => calls.Add("second"));
        var self = Linear(1f, 0.5f);
        // Killing a tween in its own completion must not take back its completed state, which
        // IsComplete confirms below.
        self.OnComplete(() => self.Kill());
        _t.Step(90);
        Assert.Equal(new[] { "first" }, calls);
        Assert.False(Tweens.IsTweening(go.Transform));
        Assert.True(self.IsComplete);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Kill_does_not_complete_unless_asked()
    {
        int completions = 0;
        var a = Linear(10f, 1f).OnComplete(() => completions++);
        _t.Step(30);
        // Killed halfway, the tween leaves _value at 5, and the 60 frames that follow neither move
        // it nor run the completion.
        a.Kill();
        _t.Step(60);
        Assert.Equal(5f, _value, Tolerance);
        Assert.Equal(0, completions);

        // Any object can serve as the target, here the test itself, which is what lets Tweens.Kill
        // find this tween. It starts from the 5 left by the first one.
        var b = Linear(20f, 1f).OnComplete(() => completions++).SetTarget(this);
        _t.Step(6);
        // With complete set, the value jumps to the end and the completion runs before the call
        // returns, as no frame is stepped before the checks.
        Assert.Equal(1, Tweens.Kill(this, complete: true));
        Assert.Equal(20f, _value, Tolerance);
        Assert.Equal(1, completions);
        Assert.True(b.IsComplete);
    }

    [Fact]
    public void Restart_then_kill_rewinds_the_target_to_where_its_tweens_began()
    {
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(1, 0, 0);
        go.Transform.MoveTo(new Vector3(9, 0, 0), 1f);
        go.Transform.LocalRotateTo(new Vector3(0, 90, 0), 1f).SetDelay(0.2f);
        go.Transform.ScaleTo(5f, 1f).SetDelay(2f);
        // After 0.75 s the move is under way, the rotation has played for 0.55 s after its delay,
        // and the scale is still waiting out its 2 s.
        _t.Step(45);
        Assert.NotEqual(1f, go.Transform.Position.X);

        // The count of 3 includes the tween that is still in its delay. The rewind happens inside
        // Restart, so the Kill right after it leaves the transform at the start values.
        Assert.Equal(3, Tweens.Restart(go.Transform));
        Tweens.Kill(go.Transform);
        // Stepping on proves that no killed tween writes to the transform again.
        _t.Step(30);

        Assert.Equal(1f, go.Transform.Position.X, Tolerance);
        Assert.Equal(0f, MathUtil.Angle(go.Transform.LocalRotation, Quaternion.Identity), 0.01f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Restart_plays_again_from_the_start_waiting_the_delay_again_when_asked()
    {
        var tween = Linear(10f, 1f).SetDelay(0.5f);
        // One second minus the 0.5 s delay leaves half of the tween played, hence 5.
        _t.Step(60);
        Assert.Equal(5f, _value, Tolerance);
        // The value goes back to 0 at once, before any step. The delay then has to pass again:
        // after 15 frames nothing has moved, and after 45 frames 0.25 s has been played, giving
        // 2.5.
        tween.Restart(includeDelay: true);
        Assert.Equal(0f, _value);
        _t.Step(15);
        Assert.Equal(0f, _value);
        _t.Step(30);
        Assert.Equal(2.5f, _value, Tolerance);
        // Without the delay, the same 2.5 is reached after only 15 frames.
        tween.Restart(includeDelay: false);
        _t.Step(15);
        Assert.Equal(2.5f, _value, Tolerance);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_has_passed()
    {
        _value = 100f;
        Linear(0f, 1f).SetDelay(0.5f);
        _t.Step(15);
        Assert.Equal(100f, _value);
        // Changed while the tween is still delayed. At one second the tween is half done from 40
        // to 0, which is 20; a start read at creation would have given 50.
        _value = 40f;
        _t.Step(15 + 30);
        Assert.Equal(20f, _value, Tolerance);
    }

    [Fact]
    public void A_tween_whose_target_died_is_dropped_silently()
    {
        var go = new GameObject("g");
        bool completed = false;
        var tween = go.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() => completed = true);
        // Targets a component instead of the transform, to show that destroying the GameObject
        // ends tweens bound to its components as well.
        var onComponent = Linear(5f, 0.5f).SetTarget(go.AddComponent<Probe>());
        _t.Step(6);
        GameObject.Destroy(go);
        // Runs well past the 0.5 s duration, so a tween that had survived would have completed or
        // logged something by now.
        _t.Step(60);
        Assert.False(tween.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.False(completed);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Tweens_keep_running_on_inactive_objects()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        go.Transform.LocalMoveTo(new Vector3(0, 3, 0), 0.5f);
        // 30 frames are the full 0.5 s, so the tween has to land although its object was inactive
        // from the start.
        _t.Step(30);
        Assert.Equal(3f, go.Transform.LocalPosition.Y, Tolerance);
    }

    [Fact]
    public void Unscaled_tweens_play_on_while_time_is_stopped()
    {
        float scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Linear(1f, 1f).SetUnscaled();
        // A time scale of 0 freezes the scaled tween at its start, while the unscaled one still
        // gets 1/60 s per frame and is halfway after 30 frames.
        _t.World.Clock.TimeScale = 0f;
        _t.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, _value, Tolerance);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_continues_from_it()
    {
        var tween = Linear(10f, 1f);
        _t.Step(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        _t.Step(60);
        Assert.Equal(2.5f, _value, Tolerance);
        // A null target is accepted and simply matches no tween.
        Assert.True(Tweens.IsTweening(null) == false);
        // Play resumes from the 0.25 s already played and does not make up for the paused second:
        // 15 more frames bring 2.5 to 5.
        tween.Play();
        _t.Step(15);
        Assert.Equal(5f, _value, Tolerance);
    }

    [Fact]
    public void Relative_tweens_add_their_end_to_the_start_read_at_start()
    {
        _value = 3f;
        Linear(4f, 0.5f).SetRelative();
        // The start is read at the first step, not at creation, so the end is 10 + 4 = 14 and not
        // 3 + 4 = 7.
        _value = 10f;
        _t.Step(30);
        Assert.Equal(14f, _value, Tolerance);
    }

    [Fact]
    public void IsTweening_covers_delayed_and_paused_tweens_until_they_end()
    {
        var go = new GameObject("g");
        Assert.False(Tweens.IsTweening(go.Transform));
        var tween = go.Transform.ScaleTo(2f, 0.5f).SetDelay(0.5f);
        Assert.True(Tweens.IsTweening(go.Transform));
        tween.Pause();
        Assert.True(Tweens.IsTweening(go.Transform));
        tween.Play();
        // Delay and duration add up to 60 frames; the target stops counting as tweened once they
        // are over.
        _t.Step(61);
        Assert.False(Tweens.IsTweening(go.Transform));
    }

    [Fact]
    public void Deactivation_stops_routines_for_good_and_keeps_tweens()
    {
        var go = new GameObject("g");
        var probe = go.AddComponent<Probe>();
        int ticks = 0;
        // The routine loops forever, so IsRunning can only turn false because the object was
        // deactivated.
        var routine = probe.StartRoutine(Tick());
        go.Transform.MoveXTo(6f, 1f).SetEase(Ease.Linear);
        _t.Step(30);
        go.SetActive(false);
        int before = ticks;
        // The tween also plays through these 15 inactive frames: 30 + 15 + 15 makes the full
        // second and X reaches 6. The routine adds no tick after deactivation, not even once the
        // object is active again.
        _t.Step(15);
        go.SetActive(true);
        _t.Step(15);
        Assert.Equal(before, ticks);
        Assert.False(routine.IsRunning);
        Assert.Equal(6f, go.Transform.Position.X, Tolerance);

        System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_and_is_logged()
    {
        // The setter would throw on each frame it is called. A single logged error after 30 frames
        // therefore shows the tween was dropped at the first throw, while the other tween plays to
        // its end.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Linear(1f, 0.5f);
        _t.Step(30);
        Assert.Equal(1f, _value, Tolerance);
        Assert.Single(Errors);
        Assert.Contains("boom", Errors[0]);
    }

    [Fact]
    public void The_tween_system_can_be_made_from_inside_another_system_hook()
    {
        // This test makes no tween beforehand, so the first one is requested from an input hook,
        // while the world is in the middle of running its systems.
        _t.World.AddSystem(new TweenInInput(() => Linear(1f, 0f)));
        _t.Step(2);
        Assert.Equal(1f, _value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Punches_swing_out_and_come_back_to_the_start()
    {
        var go = new GameObject("g");
        go.Transform.LocalPosition = new Vector3(1, 1, 1);
        go.Transform.PunchScale(new Vector3(0.1f), 0.1f, vibrato: 10, elasticity: 1f);
        go.Transform.PunchPosition(new Vector3(0, 2, 0), 1f, vibrato: 4, elasticity: 0.5f);
        float highest = 0f, lowest = 0f, biggest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The swings are only visible during play, so the extremes are collected frame by
            // frame. Y is measured from the start height of 1.
            _t.Step(1);
            highest = MathF.Max(highest, go.Transform.LocalPosition.Y - 1f);
            lowest = MathF.Min(lowest, go.Transform.LocalPosition.Y - 1f);
            biggest = MathF.Max(biggest, go.Transform.LocalScale.X);
        }
        Assert.Equal(2f, highest, 0.01f);
        // The swing back must be clearly there, yet stay under the punch of 2 scaled by the
        // elasticity of 0.5, which is 1.
        Assert.True(lowest is < -0.3f and > -1f, $"swing back {lowest}");
        Assert.InRange(biggest, 1.09f, 1.1f + Tolerance);
        // Compared without a tolerance: a punch must put back the exact start value, or repeated
        // punches would make the object drift.
        Assert.Equal(new Vector3(1, 1, 1), go.Transform.LocalPosition);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_return_to_the_start_and_repeat_with_the_seed()
    {
        float[] Run(int seed)
        {
            // Uses a world of its own, because the seed is fixed at construction and each run has
            // to begin with untouched random numbers.
            using var t = new TestWorld(seed);
            var go = new GameObject("g");
            go.Transform.ShakePosition(1f, 15f, vibrato: 10, randomness: 90f);
            go.Transform.ShakeRotation(0.05f, 0.2f, vibrato: 1, randomness: 20f);
            var samples = new List<float>();
            for (int i = 0; i < 60; i++)
            {
                t.Step(1);
                var p = go.Transform.LocalPosition;
                // The strength limits each axis, so the offset can be as long as the diagonal of a
                // cube with side 15, about 26.
                Assert.True(p.Length() <= 15f * MathF.Sqrt(3f) + Tolerance, $"shake went {p.Length()} away");
                samples.Add(p.X);
            }
            Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
            Assert.Equal(0f, MathUtil.Angle(go.Transform.LocalRotation, Quaternion.Identity), 0.01f);
            // Guards against a shake that hardly moves, which would pass the upper limit above.
            Assert.Contains(samples, x => MathF.Abs(x) > 3f);
            return samples.ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [InlineData(false, 150, 225f)]
    [InlineData(true, 150, 225f)]
    [InlineData(true, 240, 0f)]
    public void Incremental_rotations_keep_turning(bool relative, int frames, float expectedYaw)
    {
        var go = new GameObject("spinner");
        var tween = relative
            ? go.Transform.LocalRotateBy(new Vector3(0, 90, 0), 1f)
            : go.Transform.LocalRotateTo(new Vector3(0, 90, 0), 1f);
        tween.SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // 150 frames are 2.5 loops of 90 degrees, or 225. 240 frames are four loops, a full turn,
        // which compares equal to 0 because the check measures the angle between two rotations.
        _t.Step(frames);
        Assert.Equal(0f, MathUtil.Angle(go.Transform.LocalRotation, MathUtil.FromEulerDegrees(0, expectedYaw, 0)), 0.05f);
    }

    [Fact]
    public void Complete_on_an_endless_tween_ends_the_current_loop_and_runs_the_completion()
    {
        int completions = 0;
        var tween = Linear(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // 1.5 loops in, the yoyo is on its way back, so completing it lands on the start value 0
        // and not on 10. The second Complete finds a finished tween and must not run the
        // completion again.
        _t.Step(90);
        tween.Complete();
        tween.Complete();
        Assert.Equal(0f, _value, Tolerance);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_custom_tween_reads_its_start_once_and_gets_eased_positions()
    {
        var positions = new List<float>();
        int starts = 0;
        Tweens.Custom(1f, () => starts++, positions.Add).SetEase(Ease.InQuad).SetDelay(0.5f).SetTarget(this);
        // One frame short of the 0.5 s delay, so no position may have been passed on yet.
        _t.Step(29);
        Assert.Empty(positions);
        // Positions arrive from frame 30, at 0, to frame 90, at 1, which makes 61 calls; index 30
        // is halfway, where InQuad gives 0.5 * 0.5 = 0.25. The last 30 frames must add nothing.
        _t.Step(31 + 60);
        Assert.Equal(1, starts);
        Assert.Equal(0.25f, positions[30], Tolerance);
        Assert.Equal(1f, positions[^1]);
        Assert.Equal(61, positions.Count);
    }

    [Fact]
    public void A_sequence_drops_a_tween_whose_target_died_and_plays_the_rest()
    {
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept");
        Tweens.Sequence()
            .Append(doomed.Transform.MoveXTo(5f, 0.5f))
            .Join(kept.Transform.MoveXTo(5f, 0.5f));
        // The doomed object dies while both joined tweens are playing; the sequence must carry on
        // with the other one and log no error.
        _t.Step(6);
        GameObject.Destroy(doomed);
        _t.Step(60);
        Assert.Equal(5f, kept.Transform.Position.X, Tolerance);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Runs a test's delegate during the object's update. With no delegate set it does nothing and
    /// serves as a plain component, for a tween target or to start routines.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnFrame { get; set; }

        protected internal override void OnUpdate() => OnFrame?.Invoke();
    }

    private sealed class TweenInInput(Action make) : WorldSystem
    {
        private bool _done;

        public override SystemPhase Phase => SystemPhase.Input;

        protected internal override void OnInput()
        {
            // OnInput comes round every frame; without the flag a new tween would be made each
            // time.
            if (_done) return;
            _done = true;
            make();
        }
    }
}
