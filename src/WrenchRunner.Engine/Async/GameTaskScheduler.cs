namespace WrenchRunner.Engine;

/// <summary>
/// Awaitable waits on the game clock. Every wait completes at step 6 of a later frame, on the game
/// thread, and never through the thread pool: a wait made in frame N that is due in frame M completes
/// inside frame M's step, and a continuation that awaited it from game code runs in the same step.
/// </summary>
public sealed class GameTaskScheduler
{
    private readonly World _world;
    private readonly List<Pending> _pending = new();

    internal GameTaskScheduler(World world) => _world = world;

    public int PendingCount => _pending.Count;

    /// <summary>Completes on the first frame at or after the scaled-time deadline (never the current frame).</summary>
    public Task Delay(float seconds) => Add(new Pending(_world.Clock.Time + Math.Max(0, seconds), scaled: true, null)).Task;

    /// <summary>Like <see cref="Delay"/> on real time.</summary>
    public Task RealDelay(float seconds) => Add(new Pending(_world.Clock.RealTime + Math.Max(0, seconds), scaled: false, null)).Task;

    /// <summary>Completes on the next frame.</summary>
    public Task NextFrame() => Delay(0);

    /// <summary>Completes on the first later frame at which the predicate holds.</summary>
    public Task WaitUntil(Func<bool> predicate) => Add(new Pending(0, scaled: true, predicate)).Task;

    /// <summary>A task that completes with <paramref name="value"/> on the next frame, through the game thread.</summary>
    public Task<T> FromResultNextFrame<T>(T value) => NextFrame(() => value);

    /// <summary>
    /// Runs <paramref name="make"/> on the game thread at step 6 of the next frame and completes the
    /// task with its result (or its exception). Engine loads go through here so they land on a known frame.
    /// </summary>
    internal Task<T> NextFrame<T>(Func<T> make)
    {
        var source = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var pending = Add(new Pending(_world.Clock.Time, scaled: true, null));
        pending.Then = () =>
        {
            try
            {
                source.TrySetResult(make());
            }
            catch (Exception e)
            {
                source.TrySetException(e);
            }
        };
        return source.Task;
    }

    private Pending Add(Pending pending)
    {
        _world.AssertGameThread("an awaitable wait");
        pending.Frame = _world.Clock.FrameCount;
        _pending.Add(pending);
        return pending;
    }

    internal void CompleteDue()
    {
        if (_pending.Count == 0) return;
        var clock = _world.Clock;
        // Waits added by what completes here have this frame's number and are left for a later frame.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.Frame >= clock.FrameCount) continue;
            bool due;
            if (p.Predicate is not null)
            {
                try
                {
                    due = p.Predicate();
                }
                catch (Exception e)
                {
                    p.Done = true;
                    p.Fail(e);
                    continue;
                }
            }
            else
            {
                due = (p.Scaled ? clock.Time : clock.RealTime) + 1e-9 >= p.Deadline;
            }
            if (!due) continue;
            p.Done = true;
            p.Complete();
        }
        _pending.RemoveAll(static p => p.Done);
    }

    private sealed class Pending(double deadline, bool scaled, Func<bool>? predicate)
    {
        private TaskCompletionSource? _source;

        public long Frame { get; set; }

        public double Deadline { get; } = deadline;

        public bool Scaled { get; } = scaled;

        public Func<bool>? Predicate { get; } = predicate;

        /// <summary>Game-thread work run in place of completing a task of this wait.</summary>
        public Action? Then { get; set; }

        public bool Done { get; set; }

        // Continuations are never run inline, so what awaits a wait cannot re-enter the loop completing it.
        public Task Task => (_source ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

        public void Complete()
        {
            if (Then is { } then)
            {
                try
                {
                    then();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "next-frame work");
                }
            }
            _source?.TrySetResult();
        }

        public void Fail(Exception e) => (_source ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetException(e);
    }
}

/// <summary>Static facade over the current world's awaitable waits.</summary>
public static class GameTask
{
    public static Task Delay(float seconds) => World.RequireCurrent().Tasks.Delay(seconds);

    public static Task Delay(int milliseconds) => World.RequireCurrent().Tasks.Delay(milliseconds / 1000f);

    public static Task RealDelay(float seconds) => World.RequireCurrent().Tasks.RealDelay(seconds);

    public static Task NextFrame() => World.RequireCurrent().Tasks.NextFrame();

    public static Task WaitUntil(Func<bool> predicate) => World.RequireCurrent().Tasks.WaitUntil(predicate);

    /// <summary>Lets a task run without awaiting it; a failure is logged with its stack.</summary>
    public static async void Forget(this Task task, string? context = null)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, context ?? "fire-and-forget task");
        }
    }
}
