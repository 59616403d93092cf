namespace WrenchRunner.Engine;

/// <summary>
/// Awaitable waits on the game clock. Tasks complete at step 6 of a later frame and their
/// continuations run on the game thread, so tests that step the world stay deterministic.
/// </summary>
public sealed class GameTaskScheduler
{
    private readonly World _world;
    private readonly List<Pending> _pending = new();

    internal GameTaskScheduler(World world) => _world = world;

    public int PendingCount => _pending.Count;

    /// <summary>Completes on the first frame at or after the scaled-time deadline (never the current frame).</summary>
    public Task Delay(float seconds) =>
        Add(new Pending(_world.Clock.FrameCount, _world.Clock.Time + Math.Max(0, seconds), Scaled: true, null));

    /// <summary>Like <see cref="Delay"/> on real time.</summary>
    public Task RealDelay(float seconds) =>
        Add(new Pending(_world.Clock.FrameCount, _world.Clock.RealTime + Math.Max(0, seconds), Scaled: false, null));

    /// <summary>Completes on the next frame.</summary>
    public Task NextFrame() => Delay(0);

    /// <summary>Completes on the first later frame at which the predicate holds.</summary>
    public Task WaitUntil(Func<bool> predicate) =>
        Add(new Pending(_world.Clock.FrameCount, 0, Scaled: true, predicate));

    /// <summary>A task that completes with <paramref name="value"/> on the next frame, through the game thread.</summary>
    public Task<T> FromResultNextFrame<T>(T value)
    {
        var source = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        NextFrame().ContinueWith(_ => source.TrySetResult(value), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }

    private Task Add(Pending pending)
    {
        _pending.Add(pending);
        return pending.Source.Task;
    }

    internal void CompleteDue()
    {
        if (_pending.Count == 0) return;
        var clock = _world.Clock;
        for (int i = 0; i < _pending.Count; i++)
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
                    p.Source.TrySetException(e);
                    p.Done = true;
                    continue;
                }
            }
            else
            {
                due = (p.Scaled ? clock.Time : clock.RealTime) + 1e-9 >= p.Deadline;
            }
            if (!due) continue;
            p.Done = true;
            p.Source.TrySetResult();
        }
        _pending.RemoveAll(static p => p.Done);
    }

    private sealed record Pending(long Frame, double Deadline, bool Scaled, Func<bool>? Predicate)
    {
        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Done { get; set; }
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
