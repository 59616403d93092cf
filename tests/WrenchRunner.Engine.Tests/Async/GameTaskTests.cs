using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Async;

/// <summary>Awaits in game code resume on the game thread at step 6, in a stable order, never inside the starting call.</summary>
public sealed class GameTaskTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _calls = new();
    private readonly Host _host;

    public GameTaskTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component
    {
        public Action? OnFrame { get; set; }

        public Action? OnLateFrame { get; set; }

        protected internal override void OnUpdate()
        {
            var once = OnFrame;
            OnFrame = null;
            once?.Invoke();
        }

        protected internal override void OnLateUpdate() => OnLateFrame?.Invoke();
    }

    private async Task Await(string name, Func<Task> wait)
    {
        _calls.Add($"{name} starts {Time.FrameCount}");
        await wait();
        Assert.True(_t.World.IsGameThread);
        _calls.Add($"{name} resumes {Time.FrameCount}");
    }

    [Fact]
    public void Continuations_run_on_later_frames_in_the_order_their_waits_completed()
    {
        _host.OnFrame = () =>
        {
            Await("a", () => GameTask.Delay(0.1f)).Forget();
            Await("b", GameTask.NextFrame).Forget();
            Await("c", () => GameTask.Delay(0.1f)).Forget();
            Await("d", () => GameTask.WaitUntil(() => Time.FrameCount >= 4)).Forget();
            Await("e", () => GameTask.Delay(100)).Forget();
            _calls.Add("started");
        };
        _host.OnLateFrame = () => _calls.Add($"late {Time.FrameCount}");
        _t.Step(8);
        Assert.Equal(new[]
        {
            "a starts 1", "b starts 1", "c starts 1", "d starts 1", "e starts 1", "started", "late 1",
            "b resumes 2", "late 2", "late 3", "d resumes 4", "late 4", "late 5", "late 6",
            "a resumes 7", "c resumes 7", "e resumes 7", "late 7", "late 8",
        }, _calls);
    }

    [Fact]
    public void A_zero_delay_never_completes_inside_the_starting_call()
    {
        _host.OnFrame = () =>
        {
            var task = GameTask.Delay(0f);
            Assert.False(task.IsCompleted);
            Await("zero", () => task).Forget();
            _calls.Add("after call");
        };
        _t.Step(2);
        Assert.Equal(new[] { "zero starts 1", "after call", "zero resumes 2" }, _calls);
    }

    [Fact]
    public void Delays_follow_the_game_clock_and_real_delays_the_real_one()
    {
        _t.World.Clock.TimeScale = 0f;
        _host.OnFrame = () =>
        {
            Await("scaled", () => GameTask.Delay(0.05f)).Forget();
            Await("real", () => GameTask.RealDelay(0.05f)).Forget();
        };
        _t.Step(10);
        Assert.Contains("real resumes 4", _calls);
        Assert.DoesNotContain(_calls, c => c.StartsWith("scaled resumes", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_finished_on_another_thread_resumes_on_the_game_thread_at_the_next_pump()
    {
        var gate = new TaskCompletionSource();
        int? resumedThread = null;
        _host.OnFrame = () => Run().Forget();
        async Task Run()
        {
            await gate.Task;
            resumedThread = Environment.CurrentManagedThreadId;
        }
        _t.Step(1);
        // The worker completes the task and, with it, posts the continuation before Join returns.
        var worker = new Thread(gate.SetResult);
        worker.Start();
        worker.Join();
        Assert.Equal(1, _t.World.SyncContext.PendingCount);
        Assert.Null(resumedThread);
        _t.Step(1);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
    }

    [Theory]
    [InlineData("instantiate")]
    [InlineData("load")]
    [InlineData("value")]
    public void A_load_started_in_a_frame_lands_with_its_awaiter_in_the_next_frame(string kind)
    {
        int built = 0;
        _t.World.Templates.Register("crate", () =>
        {
            Assert.True(_t.World.IsGameThread);
            built++;
            return new GameObject("crate");
        });
        _host.OnFrame = () => Load().Forget();
        async Task Load()
        {
            _calls.Add($"starts {Time.FrameCount}");
            var result = kind switch
            {
                "instantiate" => await Templates.InstantiateAsync("crate"),
                "load" => await Templates.LoadAsync("crate"),
                _ => await _t.World.Tasks.FromResultNextFrame(new GameObject("crate")),
            };
            Assert.True(_t.World.IsGameThread);
            _calls.Add($"{result.Name} {Time.FrameCount}");
        }
        _t.Step(2);
        Assert.Equal(new[] { "starts 1", "crate 2" }, _calls);
        Assert.Equal(kind == "value", built == 0);
    }

    [Fact]
    public void Loads_started_between_frames_are_all_complete_after_one_frame()
    {
        _t.World.Templates.Register("crate", () => new GameObject("crate"));
        var loads = Enumerable.Range(0, 50).Select(_ => Templates.InstantiateAsync("crate")).ToList();
        var missing = Templates.InstantiateAsync("no such crate");
        Assert.All(loads, l => Assert.False(l.IsCompleted));
        Assert.IsType<KeyNotFoundException>(missing.Exception!.InnerException);
        _t.Step(1);
        Assert.All(loads, l => Assert.True(l.IsCompletedSuccessfully));
        Assert.All(loads, l => Assert.Equal("crate", l.Result.Name));
        Assert.Equal(50, loads.Select(l => l.Result).Distinct().Count());
    }

    [Fact]
    public void A_failing_template_build_faults_its_load_on_the_next_frame()
    {
        _t.World.Templates.Register("broken", () => throw new InvalidOperationException("no wheels"));
        var load = Templates.InstantiateAsync("broken");
        _t.Step(1);
        Assert.True(load.IsFaulted);
        Assert.Equal("no wheels", load.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Forget_logs_a_failure_with_its_context()
    {
        _host.OnFrame = () => Fail().Forget("loading the truck");
        static async Task Fail()
        {
            await GameTask.NextFrame();
            throw new InvalidOperationException("no truck");
        }
        _t.Step(3);
        Assert.True(_t.Log.Contains("loading the truck", LogLevel.Error));
        Assert.True(_t.Log.Contains("no truck", LogLevel.Error));
    }

#if DEBUG
    [Theory]
    [InlineData("create")]
    [InlineData("add component")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("routine")]
    [InlineData("wait")]
    [InlineData("template")]
    public void Game_state_touched_from_another_thread_is_caught(string call)
    {
        _t.World.Templates.Register("crate", () => new GameObject("crate"));
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try
            {
                switch (call)
                {
                    case "create": _ = new GameObject("stray"); break;
                    case "add component": _host.GameObject.AddComponent<Host>(); break;
                    case "deactivate": _host.GameObject.SetActive(false); break;
                    case "destroy": GameObject.Destroy(_host.GameObject); break;
                    case "routine": _host.StartRoutine(Forever()); break;
                    case "wait": _ = GameTask.NextFrame(); break;
                    case "template": _ = Templates.InstantiateAsync("crate"); break;
                }
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("game thread", caught!.Message, StringComparison.Ordinal);
        Assert.Single(_t.World.Objects, o => o.Name != "[Templates]");
        Assert.True(_host.GameObject.ActiveSelf);
        Assert.Equal(0, _t.World.Tasks.PendingCount);
        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }
#endif
}
