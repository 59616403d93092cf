/*
 * Builds a small floor with a wall in code and checks path finding, walking agents and rebuilds of
 * the surface on it. Shop makes the scene, Build turns its colliders into walkable ground, and
 * agents then plan on SetDestination and walk as t.Step() advances frames. A rebuild does not
 * re-plan at once: agents notice it during a frame and queue, and the navigation system serves the
 * queue from the next frame on. The TestWorld has to exist before Shop is called, because the
 * objects join the current world.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>A 12 x 12 m floor with a wall across x = 0 that leaves a gap at one end.</summary>
    private static (NavSurface Surface, GameObject Wall) Shop()
    {
        var root = new GameObject("Shop");
        var floor = new GameObject("Floor", root.Transform);
        // With a height of 1, a centre at -0.5 puts the top of the floor at y = 0, the height
        // agents are expected to stand at.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 1, 12));
        var wall = new GameObject("Wall", root.Transform);
        // 10 m long: blocks z from -6 to 4, the gap is at z 4..6.
        wall.Transform.Position = new Vector3(0, 1, -1);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 2, 10));
        var surface = root.AddComponent<NavSurface>(s =>
        {
            s.AgentRadius = 0.3f;
            // Building is left to the explicit call below, so the surface is ready before the
            // first step and tests decide when it changes.
            s.BuildOnStart = false;
        });
        surface.Build();
        return (surface, wall);
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination()
    {
        using var t = new TestWorld();
        var (surface, _) = Shop();
        Assert.True(surface.IsBuilt);
        var customer = new GameObject("Customer");
        customer.Transform.Position = new Vector3(-3, 0, -3);
        var agent = customer.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3f;
            a.StoppingDistance = 0.2f;
        });

        Assert.True(agent.SetDestination(new Vector3(3, 0, -3)));
        // SetDestination plans within the call, so path length and corners can be read without a
        // step.
        Assert.False(agent.PathPending);
        // The straight line is 6 m, but the way leads through the gap. From (-3, -3) to (0, 4) is
        // the root of 9 + 49, about 7.6 m, and the same again on the far side makes about 15.2.
        Assert.True(agent.RemainingDistance > 14f, $"path {agent.RemainingDistance}");
        Assert.Contains(agent.PathCorners, c => c.Z > 4f);

        float closestToWall = float.MaxValue;
        // The step limit ends the loop if the agent never arrives; the assertion after it then
        // reports the failure.
        for (int i = 0; i < 60 * 10 && !agent.HasArrived; i++)
        {
            t.Step();
            var p = customer.Transform.Position;
            // Past z = 3.9 the agent is in the gap and has to cross x = 0, so only positions
            // beside the wall count.
            if (p.Z < 3.9f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X));
        }

        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -3), customer.Transform.Position) <= 0.25f, $"at {customer.Transform.Position}");
        // The wall reaches 0.2 m from x = 0. The agent's radius of 0.3 should keep its centre 0.5
        // away, and 0.25 leaves 5 cm of slack.
        Assert.True(closestToWall >= 0.2f + 0.25f, $"brushed the wall at {closestToWall}");
        Assert.Equal(0f, customer.Transform.Position.Y, 2);
    }

    [Fact]
    public void Rebuilding_after_the_obstacle_moved_changes_the_path_and_walking_agents_follow_it()
    {
        using var t = new TestWorld();
        var (surface, wall) = Shop();
        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Contains(corners, c => c.Z > 4f);

        var customer = new GameObject("Customer");
        customer.Transform.Position = new Vector3(-3, 0, 0);
        var agent = customer.AddComponent<NavAgent>(a => a.Speed = 2f);
        agent.SetDestination(new Vector3(3, 0, 0));
        t.Step(10);

        // The gap moves to the other end.
        wall.Transform.Position = new Vector3(0, 1, 1);
        surface.Build();

        // The same list is passed again. CalculatePath has to empty it first, or the old corners
        // beyond z = 4 would fail the second check below.
        Assert.True(surface.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Contains(corners, c => c.Z < -4f);
        Assert.DoesNotContain(corners, c => c.Z > 4f);
        // The agent sees the rebuild in its frame and re-plans at the start of the next.
        t.Step(2);
        Assert.Contains(agent.PathCorners, c => c.Z < -4f);

        for (int i = 0; i < 60 * 15 && !agent.HasArrived; i++) t.Step();
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Stopping_keeps_the_agent_in_place_until_resumed_and_unreachable_targets_fail()
    {
        using var t = new TestWorld();
        var (surface, _) = Shop();
        var customer = new GameObject("Customer");
        customer.Transform.Position = new Vector3(-3, 0, -3);
        var agent = customer.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(-3, 0, 3));
        t.Step(10);

        agent.IsStopped = true;
        var held = customer.Transform.Position;
        t.Step(30);
        // Compared exactly, without a tolerance: a stopped agent may not drift at all.
        Assert.Equal(held, customer.Transform.Position);

        agent.IsStopped = false;
        t.Step(30);
        Assert.NotEqual(held, customer.Transform.Position);

        // The floor ends at 6 m, so this point lies far off the surface and the request fails at
        // once.
        Assert.False(agent.SetDestination(new Vector3(40, 0, 40)));
        Assert.True(agent.PathFailed);
        Assert.True(surface.SamplePosition(new Vector3(0, 0, 0), 1f, out var near));
        // The sampled point lies in the middle of the wall, so the answer must be moved out
        // sideways, past the wall's 0.2 m and most of the agent's radius.
        Assert.True(MathF.Abs(near.X) >= 0.45f, $"sampled inside the wall at {near}");

        // The target floats 0.5 m up; Warp has to set the agent down on the surface.
        Assert.True(agent.Warp(new Vector3(4, 0.5f, 4)));
        Assert.Equal(0f, customer.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_agent_whose_path_failed_has_not_arrived_whether_at_the_start_or_after_a_rebuild_cut_it_off()
    {
        using var t = new TestWorld();
        var (surface, wall) = Shop();
        var customer = new GameObject("Customer");
        customer.Transform.Position = new Vector3(-3, 0, 0);
        var agent = customer.AddComponent<NavAgent>();

        Assert.False(agent.SetDestination(new Vector3(40, 0, 40)));
        Assert.True(agent.PathFailed);
        Assert.False(agent.HasArrived);

        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        t.Step(5);
        // The wall now spans the whole floor: the new plan finds no way across.
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(0.4f, 2, 14);
        surface.Build();
        // Gives the agent time to notice the rebuild, plan again and fail. Only then is its
        // position taken, since it may still walk in the frames before.
        t.Step(3);
        var held = customer.Transform.Position;
        t.Step(30);

        Assert.True(agent.PathFailed);
        Assert.False(agent.HasArrived);
        Assert.Equal(held, customer.Transform.Position);

        // Resetting drops the destination along with the failure, and an agent with nowhere to go
        // counts as arrived.
        agent.ResetPath();
        Assert.False(agent.PathFailed);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void A_closed_door_bars_the_way_until_it_opens_and_an_agent_that_accepts_partial_paths_waits_before_it()
    {
        using var t = new TestWorld();
        var (surface, _) = Shop();
        // The door fills the wall's gap; it is not part of the surface, only an obstacle on it.
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0, 1, 5);
        door.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 2, 2));
        var obstacle = door.AddComponent<NavObstacle>();
        // The obstacle acts in a frame, not when it is added, so the surface ignores the door
        // until this step has run.
        t.Step();
        Assert.Equal(1, obstacle.Rebuilds);
        var corners = new List<Vector3>();
        Assert.False(surface.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));

        var strict = new GameObject("Strict");
        strict.Transform.Position = new Vector3(-3, 0, -2);
        var failing = strict.AddComponent<NavAgent>();
        Assert.False(failing.SetDestination(new Vector3(3, 0, -2)));

        var customer = new GameObject("Customer");
        customer.Transform.Position = new Vector3(-3, 0, 0);
        var agent = customer.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3f;
            a.AcceptsPartialPath = true;
        });
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        // SetDestination returns true for a partial path, so callers have to look at PathPartial
        // to learn that the target itself is out of reach.
        Assert.True(agent.PathPartial);
        t.Step(5 * 60);
        var waiting = customer.Transform.Position;
        Assert.False(agent.HasArrived);
        // It waits where its side comes nearest the destination: against the wall, straight across from it.
        Assert.InRange(waiting.X, -1f, -0.3f);
        Assert.InRange(waiting.Z, -0.5f, 0.5f);
        // The requested target is kept, not replaced by the point where the agent waits; the later
        // re-plan depends on it.
        Assert.Equal(new Vector3(3, 0, 0), agent.Destination);
        Assert.True(failing.PathFailed);
        Assert.Equal(new Vector3(-3, 0, -2), strict.Transform.Position);

        // The door swings open against the wall; once it stands still the way is free.
        door.Transform.Position = new Vector3(-1, 1, 4.3f);
        // The quarter turn lays the 2 m side along x. The door then covers x from -2 to 0 and z
        // from 4.25 to 4.35, leaving the gap open from there to 6.
        door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.Step(5 * 60);
        Assert.True(obstacle.Rebuilds >= 2);
        Assert.False(agent.PathPartial);
        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), customer.Transform.Position) <= 0.3f, $"at {customer.Transform.Position}");
        // An agent whose plan failed plans again after the rebuild as well.
        Assert.True(failing.HasArrived);
    }

    [Fact]
    public void After_a_rebuild_a_crowd_re_plans_a_few_agents_a_frame_in_the_order_they_asked()
    {
        using var t = new TestWorld();
        var (surface, _) = Shop();
        var navigation = NavigationSystem.For(t.World);
        // Eight agents at three per frame need three frames: 3, 3 and 2.
        navigation.ReplansPerFrame = 3;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Customer" + i);
            go.Transform.Position = new Vector3(-4, 0, -4 + i);
            var agent = go.AddComponent<NavAgent>(a => a.Speed = 0.5f);
            Assert.True(agent.SetDestination(new Vector3(4, 0, -4 + i)));
            agents.Add(agent);
        }
        t.Step(2);
        Assert.DoesNotContain(agents, a => a.PathPending);

        surface.Build();
        t.Step(1);
        // In the first frame after the rebuild the agents only queue up. The next frame serves the
        // first three, in the order they were created, and two more finish the rest.
        Assert.All(agents, a => Assert.True(a.PathPending));
        t.Step(1);
        Assert.Equal(new[] { false, false, false, true, true, true, true, true }, agents.Select(a => a.PathPending));
        t.Step(2);

        Assert.DoesNotContain(agents, a => a.PathPending);
        Assert.Equal(0, navigation.PendingReplans);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    [Fact]
    public void Path_searches_allocate_nothing_and_rebuilds_of_an_unchanged_size_allocate_no_grid()
    {
        using var t = new TestWorld();
        var (surface, wall) = Shop();
        // Room for 64 corners up front, so growing the list cannot show up in the measurement.
        var corners = new List<Vector3>(64);
        var from = new Vector3(-3, 0, -3);
        var to = new Vector3(3, 0, -3);
        // This search and the build after it are a warm-up: buffers created on first use are paid
        // for before counting starts.
        Assert.True(surface.CalculatePath(from, to, corners));
        surface.Build();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) surface.CalculatePath(from, to, corners);
        long searching = GC.GetAllocatedBytesForCurrentThread() - before;
        // The wall moves before the counter is read again, so the cost of the move is not charged
        // to the rebuild.
        wall.Transform.Position = new Vector3(0, 1, 1);
        before = GC.GetAllocatedBytesForCurrentThread();
        surface.Build();
        long rebuilding = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(corners.Count > 2);
        Assert.Equal(0, searching);
        // Walking the object tree for the sources costs a few enumerators; the grid is 40 x 40 cells of 5 bytes.
        Assert.InRange(rebuilding, 0, 1024);
    }
}
