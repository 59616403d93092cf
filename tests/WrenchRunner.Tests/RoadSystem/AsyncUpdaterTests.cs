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
        var updater = new AsyncUpdater<int>(host, () => ++runs, -1, 0.1f);

        for (int i = 0; i < 10; i++) updater.RequestUpdate();

        Assert.Equal(1, runs);
        Assert.Equal(-1, updater.GetData());
        w.Step(3);
        Assert.Equal(-1, updater.GetData());
        w.Step(6);
        Assert.Equal(1, updater.GetData());
        Assert.Equal(2, runs);
        w.Step(7);
        Assert.Equal(2, updater.GetData());
        Assert.Equal(2, runs);
        Assert.False(updater.IsRunning);
    }

    [Fact]
    public void ComputationSlowerThanTheIntervalPublishesAtOnce()
    {
        using var w = new RoadWorld();
        var host = new GameObject("Host").AddComponent<Host>();
        var updater = new AsyncUpdater<string>(host, () =>
        {
            Thread.Sleep(5);
            return "done";
        }, "initial", 0.001f);

        updater.RequestUpdate();

        Assert.Equal("done", updater.GetData());
        Assert.False(updater.IsRunning);
    }
}
