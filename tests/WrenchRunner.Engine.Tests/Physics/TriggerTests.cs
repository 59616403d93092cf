/*
 * Exercises trigger volumes: enter, stay and exit calls, which pairs of colliders get them, and
 * what the scan for pairs costs. Each test opens a TestWorld, places boxes or a ball, steps the
 * world, then reads what the TriggerLog or StayCounter components received. The world has to exist
 * before the objects, since they are created without naming it. In these scenes a pair is reported
 * when at least one side is a trigger and at least one side carries a Rigidbody, and either side
 * may be the one that moves.
 */
using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Builds the common scene piece: a trigger box without a Rigidbody, so it counts as static.
    /// The log sits on the same object and records the calls in order as texts such as "enter
    /// Ball".
    /// </summary>
    private static (GameObject Zone, TriggerLog ZoneLog) Zone(Vector3 at)
    {
        var zone = Box("Zone", at, new Vector3(2, 2, 2), trigger: true);
        return (zone, zone.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// The ball starts at the origin and covers about 5 * 2.5 = 12.5 units, so it goes right
    /// through the zone at z = 5 and ends past z = 10. Both objects carry a log because the two
    /// sides are told separately, each with the other's name.
    /// </summary>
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
        // First and last entries are checked as well as the counts, which proves that no stay
        // comes before the enter or after the exit.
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
        // Three steps also log stays, in a number this test doesn't care about, so they are
        // filtered out before the comparison.
        Assert.Equal(new[] { "enter Player" }, zoneLog.Calls.Where(c => !c.StartsWith("stay", StringComparison.Ordinal)));

        player.SetActive(false);
        t.Step(3);
        Assert.Equal(1, zoneLog.Exits);

        player.SetActive(true);
        t.Step(3);
        Assert.Equal(2, zoneLog.Enters);

        // Here the object stays active and just its collider is switched off, which has to end the
        // overlap in the same way as deactivating the whole object.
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
        // One millisecond is meant to be too short for a fixed step, so the exit must come from
        // the destruction itself at the end of the frame.
        t.World.Step(0.001f);

        Assert.Equal(1, zoneLog.Exits);
        // Later fixed steps must not report the same exit a second time.
        t.Step(3);
        Assert.Equal(1, zoneLog.Exits);
    }

    /// <summary>
    /// The crate lies inside the zone from the start, but neither has a Rigidbody, so that pair
    /// must give no calls. The player is kinematic and is moved by setting its position, with no
    /// path between the two places.
    /// </summary>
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

    /// <summary>
    /// The probe is a trigger with a Rigidbody and the post has none. The post is solid in one run
    /// and a trigger in the other, and both sides must hear of the overlap either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_trigger_meets_static_solids_and_static_triggers_on_both_sides(bool otherIsTrigger)
    {
        using var t = new TestWorld();
        var post = Box("Post", new Vector3(0, 0, 5), new Vector3(1, 1, 1), trigger: otherIsTrigger);
        var postLog = post.AddComponent<TriggerLog>();
        var probe = Box("Probe", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var probeLog = probe.AddComponent<TriggerLog>();
        probe.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);
        Assert.Empty(probeLog.Calls);

        probe.Transform.Position = new Vector3(0, 0, 5);
        t.Step(3);
        Assert.Equal("enter Post", probeLog.Calls[0]);
        Assert.Equal("enter Probe", postLog.Calls[0]);

        probe.Transform.Position = new Vector3(0, 0, 10);
        t.Step(3);
        Assert.Equal("exit Post", probeLog.Calls[^1]);
        Assert.Equal("exit Probe", postLog.Calls[^1]);
        Assert.Equal(1, postLog.Enters);
    }

    /// <summary>
    /// The reverse of teleporting the player: the side with the Rigidbody rests while the static
    /// zone jumps onto it, so a change of the static side's position must be noticed too.
    /// </summary>
    [Fact]
    public void A_static_trigger_moved_onto_a_resting_mover_enters_at_the_next_step_and_exits_when_moved_away()
    {
        using var t = new TestWorld();
        var (zone, zoneLog) = Zone(new Vector3(30, 0, 0));
        var player = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);
        Assert.Empty(zoneLog.Calls);

        zone.Transform.Position = Vector3.Zero;
        t.Step(2);
        Assert.Equal(1, zoneLog.Enters);

        zone.Transform.Position = new Vector3(-30, 0, 0);
        t.Step(2);
        Assert.Equal(1, zoneLog.Exits);
    }

    [Fact]
    public void Switching_a_static_trigger_off_with_a_mover_inside_exits_and_switching_it_on_enters_again()
    {
        using var t = new TestWorld();
        var (zone, zoneLog) = Zone(Vector3.Zero);
        var player = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var playerLog = player.AddComponent<TriggerLog>();
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        t.Step(3);
        // The collider is switched instead of the object, so the zone's log stays active and can
        // count the second enter.
        var volume = zone.GetComponent<BoxCollider>()!;

        volume.Enabled = false;
        t.Step(3);
        Assert.Equal(1, playerLog.Exits);

        volume.Enabled = true;
        t.Step(3);
        Assert.Equal(2, playerLog.Enters);
        Assert.Equal(2, zoneLog.Enters);
    }

    /// <summary>
    /// Sets up 30 trigger boxes 10 units apart, each with 5 solid parts inside, 180 static
    /// colliders in total. The ball is the one mover, and the scan's candidate count shows how much
    /// of this it looked at.
    /// </summary>
    [Fact]
    public void The_scan_looks_only_around_movers_so_static_triggers_beside_static_walls_cost_nothing()
    {
        using var t = new TestWorld();
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(i * 10f, 0, 50);
            Box("Range", at, new Vector3(6, 6, 6), trigger: true);
            for (int k = 0; k < 5; k++) Box("Part", at + new Vector3(k * 0.5f - 1f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        }
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        ball.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var physics = PhysicsSystem.For(t.World);
        t.Step(3);
        int alone = physics.LastTriggerScanCandidates;

        // The ball stands in one range beside its parts: it sees that neighbourhood, never the other 29.
        ball.Transform.Position = new Vector3(0, 0, 50);
        t.Step(3);
        Assert.True(alone <= 1, $"{alone} candidates with nothing near the ball");
        // One range and its 5 parts make 6 neighbours; the limits of 2 and 8 leave some room,
        // while a scan over the whole row would far exceed them.
        Assert.InRange(physics.LastTriggerScanCandidates, 2, 8);
    }

    [Fact]
    public void Delivering_stays_allocates_nothing()
    {
        using var t = new TestWorld();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<StayCounter>();
        var counter = Box("Player", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<StayCounter>();
        counter.GameObject.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // The physics system is called directly, so the measurement covers its work after a fixed
        // step and not the rest of a world step.
        var physics = PhysicsSystem.For(t.World);
        t.Step(5);
        // Warm-up calls let one-time allocations happen before the first reading.
        for (int i = 0; i < 10; i++) physics.OnAfterFixedStep();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) physics.OnAfterFixedStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked first, because zero bytes would mean nothing if no stays had been delivered in
        // the measured calls.
        Assert.True(counter.Stays > 100 && zone.Stays > 100);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts stays in an integer. TriggerLog keeps a text for each call, which would itself
    /// allocate and spoil the measurement.
    /// </summary>
    private sealed class StayCounter : Component, ITriggerHandler
    {
        public int Stays { get; private set; }

        public void OnTriggerEnter(Collider other)
        {
        }

        public void OnTriggerStay(Collider other) => Stays++;

        public void OnTriggerExit(Collider other)
        {
        }
    }
}
