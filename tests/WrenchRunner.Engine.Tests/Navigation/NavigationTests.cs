using System.Numerics;

namespace WrenchRunner.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>A 12 x 12 m floor with a wall across x = 0 that leaves a gap at one end.</summary>
    private static (NavSurface Surface, GameObject Wall) Shop()
    {
        var root = new GameObject("Shop");
        var floor = new GameObject("Floor", root.Transform);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 1, 12));
        var wall = new GameObject("Wall", root.Transform);
        // 10 m long: blocks z from -6 to 4, the gap is at z 4..6.
        wall.Transform.Position = new Vector3(0, 1, -1);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 2, 10));
        var surface = root.AddComponent<NavSurface>(s =>
        {
            s.AgentRadius = 0.3f;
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
        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance > 14f, $"path {agent.RemainingDistance}");
        Assert.Contains(agent.PathCorners, c => c.Z > 4f);

        float closestToWall = float.MaxValue;
        for (int i = 0; i < 60 * 10 && !agent.HasArrived; i++)
        {
            t.Step();
            var p = customer.Transform.Position;
            if (p.Z < 3.9f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X));
        }

        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -3), customer.Transform.Position) <= 0.25f, $"at {customer.Transform.Position}");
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

        Assert.True(surface.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Contains(corners, c => c.Z < -4f);
        Assert.DoesNotContain(corners, c => c.Z > 4f);
        t.Step(1);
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
        Assert.Equal(held, customer.Transform.Position);

        agent.IsStopped = false;
        t.Step(30);
        Assert.NotEqual(held, customer.Transform.Position);

        Assert.False(agent.SetDestination(new Vector3(40, 0, 40)));
        Assert.True(agent.PathFailed);
        Assert.True(surface.SamplePosition(new Vector3(0, 0, 0), 1f, out var near));
        Assert.True(MathF.Abs(near.X) >= 0.45f, $"sampled inside the wall at {near}");

        Assert.True(agent.Warp(new Vector3(4, 0.5f, 4)));
        Assert.Equal(0f, customer.Transform.Position.Y, 2);
    }
}
