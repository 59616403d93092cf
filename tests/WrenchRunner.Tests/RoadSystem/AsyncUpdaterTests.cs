/*
 * Checks when AsyncUpdater computes, when it publishes and how it merges requests, using an
 * injected Timestamp so that real computing time plays no part. A request computes at once, but
 * GetData keeps the old value until the interval has passed in stepped frames.
 */
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class AsyncUpdaterTests
{
    private sealed class Host : Component
    {
    }

    [Fact]
    public void RequestsInOneFrameMakeOneRunAndOneMoreAfterPublication()
    {
        using var w = new RoadWorld();
        var host = new GameObject("Host").AddComponent<Host>();
        int runs = 0;
        var updater = new AsyncUpdater<int>(host, () => ++runs, -1, 0.1f) { Timestamp = () => 0 };

        for (int i = 0; i < 10; i++) updater.RequestUpdate();

        // The first request ran at once; the other nine came while it awaited publication and
        // merge into a single later run.
        Assert.Equal(1, runs);
        Assert.Equal(-1, updater.GetData());
        w.Step(3);
        Assert.Equal(-1, updater.GetData());
        w.Step(6);
        Assert.Equal(1, updater.GetData());
        // Publishing the first result has already started the second run, whose value waits a full
        // interval in turn.
        Assert.Equal(2, runs);
        w.Step(7);
        Assert.Equal(2, updater.GetData());
        Assert.Equal(2, runs);
        Assert.False(updater.IsRunning);
    }

    // The stopwatch moves only inside the computation, by the given milliseconds.
    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(60, 100, 3)]
    [InlineData(20, 100, 5)]
    public void TheComputingTimeIsTakenOffTheWaitBeforePublication(int computeMs, int intervalMs, int framesUntilPublished)
    {
        using var w = new RoadWorld();
        var host = new GameObject("Host").AddComponent<Host>();
        long now = 0;
        var updater = new AsyncUpdater<string>(host, () =>
        {
            // Milliseconds become Stopwatch ticks. 60 of 100 ms leaves 40, three frames; 5 of 1 ms
            // leaves nothing, so the result is out before any step.
            now += computeMs * System.Diagnostics.Stopwatch.Frequency / 1000;
            return "done";
        }, "initial", intervalMs / 1000f) { Timestamp = () => now };

        updater.RequestUpdate();

        for (int frame = 0; frame < framesUntilPublished; frame++)
        {
            Assert.Equal("initial", updater.GetData());
            w.Step();
        }
        Assert.Equal("done", updater.GetData());
        Assert.False(updater.IsRunning);
    }
}
