/*
 * Checks that the game's own actions reach the events file as design events. The constructor
 * starts consented analytics on top of an already built road world, each test drives the heist or
 * tutorial code, and DesignEvents reads the names back from that world's data directory.
 */
using WrenchRunner.Engine;
using WrenchRunner.Tests.Vehicles;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The design events the game's own code sends, as they reach the analytics service's file.</summary>
public sealed class GameEventsTests : IDisposable
{
    private readonly MainRoadWorld _w = new(47, new FixedRandom(30));

    public GameEventsTests()
    {
        RecordedEvents.StartConsentedAnalytics();
        _w.W.Step(2);
    }

    /// <summary>
    /// The world goes first, so the SDKs are reset only when nothing in it is left to use them.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        RecordedEvents.ResetSdks();
    }

    private List<string> DesignEvents() => RecordedEvents.DesignEvents(_w.W.DataDirectory);

    [Fact]
    public void A_heist_reports_its_start_the_thief_sense_and_the_bust()
    {
        var vehicle = _w.Vehicle();
        _w.Heist.StartHeist(vehicle);
        _w.Heist.SetThiefSenseTargetVehicle(vehicle);
        _w.Heist.ActivateThiefSense();
        _w.Bust();
        // Names are compared in order, and each may occur only once.
        Assert.Equal(["STARTED_HEIST", "THIEF_SENSE_USED", "PLAYER_BUSTED"], DesignEvents());
    }

    [Fact]
    public void Each_tutorial_objective_reports_its_end_once_per_save()
    {
        var third = WrenchRunner.Tests.Tutorial.TutorialWorld.Objective<WrenchRunner.Tutorial.WaitForOrderTutorialObjective>(3);
        var fourth = WrenchRunner.Tests.Tutorial.TutorialWorld.Objective<WrenchRunner.Tutorial.WaitForOrderTutorialObjective>(4);
        third.HandleObjectiveEnd();
        // The repeated end adds no second 'Tutorial_3', while the fourth objective still reports,
        // so the memory is kept per objective.
        third.HandleObjectiveEnd();
        fourth.HandleObjectiveEnd();
        Assert.Equal(["Tutorial_3", "Tutorial_4"], DesignEvents());
    }
}
