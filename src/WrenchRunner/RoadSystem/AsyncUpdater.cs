using System.Collections;
using System.Diagnostics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Keeps an expensive value fresh without recomputing it more than once per <see cref="interval"/>:
/// requests may come every frame; one run at a time computes the value at once (inside the request
/// that started it), holds it back for the rest of the interval in game time, then publishes it and
/// starts the next run if another request came meanwhile. Runs as a routine of the host component;
/// when that routine ends early (the host is destroyed or deactivated, or the computation throws)
/// the updater stays marked running and computes nothing further. Main thread.
/// </summary>
public sealed class AsyncUpdater<T>
{
    private T data;
    private readonly Func<T> updater;
    private readonly Component mb;
    private readonly object dispatcherLock = new();
    private readonly object dataLock = new();
    private bool routineRunning;
    private bool updateQueued;
    private readonly float interval;

    public AsyncUpdater(Component mb, Func<T> updater, T initialData, float interval = 0f)
    {
        this.mb = mb;
        this.updater = updater;
        data = initialData;
        this.interval = interval;
    }

    public AsyncUpdater(Component mb, Func<T> updater)
        : this(mb, updater, default!, 0f)
    {
    }

    /// <summary>The stopwatch a run's computing time is measured with (ticks of <see cref="Stopwatch.Frequency"/>); tests step it by hand.</summary>
    internal Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>True while a run is under way (including a run that was cut off).</summary>
    public bool IsRunning => routineRunning;

    public void RequestUpdate()
    {
        updateQueued = true;
        Dispatch();
    }

    /// <summary>The last published value.</summary>
    public T GetData()
    {
        lock (dataLock) return data;
    }

    private void Dispatch()
    {
        lock (dispatcherLock)
        {
            if (routineRunning || !updateQueued) return;
            routineRunning = true;
            updateQueued = false;
        }
        mb.StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        long start = Timestamp();
        var value = updater();
        float wait = interval - (float)Stopwatch.GetElapsedTime(start, Timestamp()).TotalSeconds;
        if (wait > 0f) yield return new WaitSeconds(wait);
        lock (dataLock) data = value;
        lock (dispatcherLock) routineRunning = false;
        Dispatch();
    }
}
