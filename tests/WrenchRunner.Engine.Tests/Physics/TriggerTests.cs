using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private static (GameObject Zone, TriggerLog ZoneLog) Zone(Vector3 at)
    {
        var zone = Box("Zone", at, new Vector3(2, 2, 2), trigger: true);
        return (zone, zone.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gives_one_enter_stays_and_one_exit_to_both_sides()
    {
        using var t = new TestWorld();
        var (_, zoneLog) = Zone(new Vector3(0, 0, 5));
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        var rb = ball.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var ballLog = ball.AddComponent<TriggerLog>();
        rb.Velocity = new Vector3(0, 0, 5);

        t.World.StepSeconds(2.5f);

        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, zoneLog.Exits);
        Assert.True(zoneLog.Stays > 5);
        Assert.Equal("enter Ball", zoneLog.Calls[0]);
        Assert.Equal("exit Ball", zoneLog.Calls[^1]);
        Assert.Equal("enter Zone", ballLog.Calls[0]);
        Assert.Equal("exit Zone", ballLog.Calls[^1]);
        Assert.True(ball.Transform.Position.Z > 10f, "a trigger does not block");
    }

    [Fact]
    public void Deactivating_inside_gives_an_exit_and_reactivating_an_enter()
    {
        using var t = new TestWorld();
        var (_, zoneLog) = Zone(Vector3.Zero);
        var player = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);
        Assert.Equal(new[] { "enter Player" }, zoneLog.Calls.Where(c => !c.StartsWith("stay", StringComparison.Ordinal)));

        player.SetActive(false);
        t.Step(3);
        Assert.Equal(1, zoneLog.Exits);

        player.SetActive(true);
        t.Step(3);
        Assert.Equal(2, zoneLog.Enters);

        player.GetComponent<BoxCollider>()!.Enabled = false;
        t.Step(3);
        Assert.Equal(2, zoneLog.Exits);
    }

    [Fact]
    public void Destroying_inside_gives_an_exit_even_without_a_fixed_step_before_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var (_, zoneLog) = Zone(Vector3.Zero);
        var player = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);

        GameObject.Destroy(player);
        t.World.Step(0.001f);

        Assert.Equal(1, zoneLog.Exits);
        t.Step(3);
        Assert.Equal(1, zoneLog.Exits);
    }

    [Fact]
    public void Teleporting_into_and_out_of_a_volume_is_seen_at_the_next_step_and_static_pairs_stay_silent()
    {
        using var t = new TestWorld();
        var (_, zoneLog) = Zone(new Vector3(20, 0, 0));
        Box("Crate", new Vector3(20, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var player = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);
        Assert.Empty(zoneLog.Calls);

        player.Transform.Position = new Vector3(20, 0, 0);
        t.Step(2);
        Assert.Equal(1, zoneLog.Enters);

        player.Transform.Position = Vector3.Zero;
        t.Step(2);
        Assert.Equal(1, zoneLog.Exits);
        Assert.DoesNotContain(zoneLog.Calls, c => c.Contains("Crate", StringComparison.Ordinal));
    }
}
