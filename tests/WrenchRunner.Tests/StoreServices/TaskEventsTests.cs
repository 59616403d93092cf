/*
 * Plays a destroy-vehicle task in a test world and reads back the design events recorded under
 * that world's data directory. The constructor enters the game context and starts analytics before
 * a task exists; Dispose ends the world first and resets the SDKs after it. Both tests compare the
 * whole event list, so an extra, missing or reordered event fails them.
 */
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Tasks;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The bar's tasks report their acceptance and their outcome to the analytics service.</summary>
public sealed class TaskEventsTests : IDisposable
{
    private readonly TaskWorld _w = new();

    public TaskEventsTests()
    {
        _w.M.EnterGameContext();
        RecordedEvents.StartConsentedAnalytics();
        _w.Step(2);
    }

    public void Dispose()
    {
        _w.Dispose();
        RecordedEvents.ResetSdks();
    }

    private List<string> DesignEvents() => RecordedEvents.DesignEvents(_w.M.W.DataDirectory);

    private DestroyVehicleTask DestroyTask()
    {
        var task = new DestroyVehicleTask();
        task.InitializeTask(TaskType.DestroyVehicle, _w.M.Resources._vehicleDatas[0].GetVehicleId());
        return task;
    }

    [Theory]
    [InlineData(true, "MISSION_FINISHED_SUCCESS")]
    [InlineData(false, "MISSION_FINISHED_FAILED")]
    public void An_accepted_task_reports_its_approval_and_then_how_it_ended(bool success, string finished)
    {
        _w.NewGame();
        _w.StartWith(DestroyTask());
        Assert.Equal(["MISSION_APPROVED"], DesignEvents());

        _w.Tasks.FinishTask(success);
        _w.Step();

        Assert.Equal(["MISSION_APPROVED", finished], DesignEvents());
    }

    [Fact]
    public void A_task_failed_before_its_vehicle_arrived_reports_the_failure_and_no_approval()
    {
        _w.NewGame();
        var start = _w.Tasks.StartTask(DestroyTask());
        // The start has not been awaited, so the failure lands while it is still pending; the
        // extra steps afterwards would expose a late approval.
        _w.Tasks.FinishTask(false);
        _w.StepUntil(() => start.IsCompleted);
        _w.Step(2);
        Assert.Equal(["MISSION_FINISHED_FAILED"], DesignEvents());
    }
}
