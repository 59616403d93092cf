/*
 * Pins down when routines resume, in which phase of the frame, and how they end. The tests start
 * iterators on a Host component in a fresh TestWorld, step the world by hand and compare frame
 * numbers, counters or call lists. StartRoutine runs the body up to its first yield at once, so a
 * routine started before any step begins its wait at frame 0 and time 0. Most expected numbers
 * follow from that first step plus one resume per frame.
 */
using System.Collections;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Routines;

/// <summary>Every routine wait against the deadline rule: a wait resumes on the first frame at or after its deadline.</summary>
public sealed class RoutineWaitTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Host _host;

    /// <summary>
    /// The field initialiser has already built the world when this body runs, so the new object has
    /// a world to live in. xUnit creates the class anew for each test case, so frame counts start
    /// again from 0.
    /// </summary>
    public RoutineWaitTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Lets a test run code inside the update or late update phase through a delegate, and owns the
    /// routines that the tests start.
    /// </summary>
    private sealed class Host : Component
    {
        public Action? OnFrame { get; set; }

        public Action? OnLateFrame { get; set; }

        protected internal override void OnUpdate() => OnFrame?.Invoke();

        protected internal override void OnLateUpdate() => OnLateFrame?.Invoke();
    }

    /// <summary>Starts a routine that yields <paramref name="wait"/> once; returns the frame it resumed in (0 while it has not).</summary>
    private Func<long> StartWaiting(object? wait)
    {
        // Zero can stand for "not resumed" because the first stepped frame is number 1. The
        // returned delegate reads the captured variable, so it shows the state at the time it is
        // called.
        long resumed = 0;
        _host.StartRoutine(Body());
        return () => resumed;

        IEnumerator Body()
        {
            yield return wait;
            resumed = Time.FrameCount;
        }
    }

    // Started between frames at time 0; frames are 1/60 s unless the time scale says otherwise.
    [Theory]
    [InlineData("null", 0f, 1f, 1)]
    [InlineData("seconds", 0f, 1f, 1)]
    [InlineData("seconds", 0.1f, 1f, 6)]
    [InlineData("seconds", 0.105f, 1f, 7)]
    [InlineData("seconds", 0.1f, 0.5f, 12)]
    [InlineData("seconds", 0.1f, 0f, 0)]
    [InlineData("real seconds", 0.1f, 0f, 6)]
    [InlineData("real seconds", 0.1f, 4f, 6)]
    [InlineData("until", 5f, 1f, 5)]
    [InlineData("while", 5f, 1f, 5)]
    [InlineData("end of frame", 0f, 1f, 1)]
    [InlineData("fixed step", 0f, 1f, 2)]
    public void Each_wait_resumes_on_its_frame(string kind, float value, float timeScale, long expectedFrame)
    {
        // The scale is set before the routine starts, so the whole wait runs under it. At scale
        // 0.5 a frame adds 1/120 s and 0.1 s takes 12 frames; at scale 0 the deadline is never
        // reached, while real seconds still need 6.
        _t.World.Clock.TimeScale = timeScale;
        object? wait = kind switch
        {
            "null" => null,
            "seconds" => new WaitSeconds(value),
            "real seconds" => new WaitRealSeconds(value),
            "until" => new WaitUntil(() => Time.FrameCount >= value),
            "while" => new WaitWhile(() => Time.FrameCount < value),
            "end of frame" => WaitEndOfFrame.Instance,
            "fixed step" => WaitFixedStep.Instance,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var resumedAt = StartWaiting(wait);
        // Thirty frames are a cap for waits that do not end; the paused case runs through all of
        // them and leaves 0. A wait of 0.105 s lasts 6.3 frames and so resumes on frame 7. The
        // fixed step takes until frame 2, because 1/60 s is less than the 0.02 s step and 2/60 s
        // is more.
        for (int frame = 1; frame <= 30; frame++)
        {
            _t.Step();
            if (resumedAt() != 0) break;
        }
        Assert.Equal(expectedFrame, resumedAt());
    }

    private sealed class FixedStepper : Component
    {
        public List<string> Calls { get; } = new();

        protected internal override void OnFixedUpdate() => Calls.Add("fixed");
    }

    /// <summary>
    /// The component and the routine write to one list, so the result shows their order:
    /// OnFixedUpdate comes first within a step, then the waiting routine.
    /// </summary>
    [Fact]
    public void A_fixed_step_wait_resumes_after_every_fixed_step_of_a_frame()
    {
        var stepper = new GameObject("stepper").AddComponent<FixedStepper>();
        _t.Step(2); // started, and the accumulator is at 0.0333 - 0.02
        stepper.Calls.Clear();
        IEnumerator Body()
        {
            // Yielding again while being resumed waits for the next fixed step, not the current
            // one, so one step adds one "resumed".
            while (true)
            {
                yield return WaitFixedStep.Instance;
                stepper.Calls.Add("resumed");
            }
        }
        _host.StartRoutine(Body());
        var perFrame = new List<string>();
        // 0.0133 + 0.1 is five steps; 0.0133 + 0.005 none; 0.0183 + 0.03 two.
        foreach (var delta in new[] { 0.1f, 0.005f, 0.03f })
        {
            _t.World.Step(delta);
            perFrame.Add(string.Join(",", stepper.Calls));
            stepper.Calls.Clear();
        }
        Assert.Equal(new[]
        {
            "fixed,resumed,fixed,resumed,fixed,resumed,fixed,resumed,fixed,resumed",
            "",
            "fixed,resumed,fixed,resumed",
        }, perFrame);
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_deadline_with_uneven_frames()
    {
        var resumedAt = StartWaiting(new WaitSeconds(0.25f));
        // The clock reads 0.1, 0.2, 0.24 and 0.44, so the 0.25 s deadline passes within frame 4.
        // The last delta would be used only if the wait came late.
        float[] deltas = [0.1f, 0.1f, 0.04f, 0.2f, 0.1f];
        var times = new List<double>();
        foreach (var d in deltas)
        {
            _t.World.Step(d);
            times.Add(_t.World.Clock.Time);
            if (resumedAt() != 0) break;
        }
        Assert.Equal(4, resumedAt());
        // The frame before the resume must still be short of the deadline, which rules out an
        // early or a late resume.
        Assert.True(times[^2] < 0.25 && times[^1] >= 0.25);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_handles_are_fresh()
    {
        int steps = 0;
        IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
        }
        var first = _host.StartRoutine(Body());
        Assert.Equal(1, steps);
        var second = _host.StartRoutine(Body());
        Assert.NotSame(first, second);
        Assert.NotEqual(first.Id, second.Id);
        _t.Step();
        // Both bodies have counted once on starting and once more in this frame, which makes 4.
        // Running off the end of the body is what clears IsRunning.
        Assert.Equal(4, steps);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_calls_and_in_the_frame_they_were_yielded_in()
    {
        var calls = new List<string>();
        IEnumerator Body()
        {
            calls.Add($"start {Time.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            calls.Add($"end of frame {Time.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            calls.Add($"end of frame {Time.FrameCount}");
        }
        _host.OnFrame = () =>
        {
            // Starting in the update phase of frame 2 leaves the end of that frame still ahead, so
            // the first wait ends in frame 2. The second is yielded during the end-of-frame phase
            // and therefore has to wait for frame 3.
            if (Time.FrameCount == 2) _host.StartRoutine(Body());
        };
        _host.OnLateFrame = () => calls.Add($"late {Time.FrameCount}");
        _t.Step(3);
        Assert.Equal(new[] { "late 1", "start 2", "late 2", "end of frame 2", "late 3", "end of frame 3" }, calls);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_the_parent_goes_on_in_the_same_frame()
    {
        var calls = new List<string>();
        IEnumerator Inner()
        {
            calls.Add($"inner {Time.FrameCount}");
            yield return new WaitSeconds(0.1f);
            calls.Add($"inner done {Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            // Yielding a bare iterator runs it as a child. Its first step happens at once, in
            // frame 0, and its 0.1 s end in frame 6. The parent then goes on and starts the second
            // child in that same frame, so that one ends in frame 12.
            yield return Inner();
            calls.Add($"outer {Time.FrameCount}");
            yield return Inner();
            calls.Add($"outer {Time.FrameCount}");
        }
        _host.StartRoutine(Outer());
        _t.Step(12);
        Assert.Equal(new[] { "inner 0", "inner done 6", "outer 6", "inner 6", "inner done 12", "outer 12" }, calls);
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_when_that_routine_ends()
    {
        IEnumerator Short()
        {
            yield return new WaitSeconds(0.1f);
        }
        var other = _host.StartRoutine(Short());
        var resumedAt = StartWaiting(other);
        _t.Step(10);
        // The other routine ends in frame 6 and the waiting one resumes in that frame, without a
        // frame of delay.
        Assert.Equal(6, resumedAt());
    }

    [Fact]
    public void Stopped_routines_never_resume()
    {
        int resumed = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                resumed++;
            }
        }
        var a = _host.StartRoutine(Body());
        _host.StartRoutine(Body());
        _host.StartRoutine(Body());
        _t.Step(2);
        // Three routines resumed over two frames give 6. With one stopped, two more frames add 4
        // and make 10, and after StopAllRoutines the number stays there.
        Assert.Equal(6, resumed);
        _host.StopRoutine(a);
        Assert.False(a.IsRunning);
        _t.Step(2);
        Assert.Equal(10, resumed);
        _host.StopAllRoutines();
        _t.Step(2);
        Assert.Equal(10, resumed);
        Assert.Equal(0, _t.World.Routines.Count);
    }

    [Fact]
    public void A_routine_stops_itself_from_inside_its_own_step()
    {
        int after = 0;
        RoutineHandle? self = null;
        IEnumerator Body()
        {
            // This yield lets StartRoutine return and assign self before the body uses it; without
            // it, self would still be null.
            yield return null;
            _host.StopRoutine(self);
            // The body runs on to this yield after stopping itself, but it is not resumed from
            // here.
            yield return null;
            after++;
        }
        self = _host.StartRoutine(Body());
        _t.Step(3);
        Assert.Equal(0, after);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended_and_others_go_on()
    {
        int ticks = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var bad = _host.StartRoutine(Bad());
        _host.StartRoutine(Good());
        _t.Step(3);
        Assert.False(bad.IsRunning);
        // One tick on starting and one in each of three frames: the exception in frame 1 neither
        // leaves Step nor holds up the other routine.
        Assert.Equal(4, ticks);
        Assert.True(_t.Log.Contains("routine broke", LogLevel.Error));
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_at_the_end_of_the_frame()
    {
        int ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var handle = _host.StartRoutine(Body());
        Component.Destroy(_host.GameObject);
        // Destroy takes effect at the end of a frame, so the routine is still running here. It
        // ticks once on starting and once in frame 1, and is gone before frame 2.
        Assert.True(handle.IsRunning);
        _t.Step(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(2, ticks);
    }
}
