/*
 * Checks how a list of graph nodes becomes the points of a drivable route: how many points each
 * piece gets, where they lie and which way a road is followed. Most tests hand GenerateSmoothPath
 * a node list made by hand, which fixes the path and leaves only the point placement to test; one
 * goes through FindPath instead. Build comes before the calls, as some nodes are taken from the
 * finished graph.
 */
using System.Numerics;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class SmoothPathTests
{
    /// <summary>
    /// Makes a start or goal node on a stub, the given distance from the junction's centre towards
    /// the anchor. The anchor must belong to a junction and lie away from its centre, or there is
    /// no direction to normalise.
    /// </summary>
    private static RoadSystem.Graph.Node StubEnd(RoadSystem system, RoadAnchor anchor, float along)
    {
        var centre = anchor.Intersection!.Transform.Position;
        var dir = Vector3.Normalize(anchor.Transform.Position - centre);
        return new RoadSystem.Graph.Node(system, centre + dir * along, anchor, along);
    }

    /// <summary>
    /// A leg of 2.5 rounds to the even 2 steps and so has 3 points, 3.5 rounds to 4 steps and 5
    /// points, and 0.4 is raised to the minimum of 2 steps.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 3)]
    [InlineData(2.5f, 3)]
    [InlineData(3.5f, 5)]
    public void StubLegsCountStepsHalfToEvenAndAtLeastTwo(float legLength, int startPoints)
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 4f, 0f);
        w.Build();
        var anchor = RoadWorld.Exit(a, 0f);
        var anchorNode = w.System.graph.nodes[RoadSystem.Graph.FindIndex(anchor, w.System.graph.nodes)];
        var start = StubEnd(w.System, anchor, 4f - legLength);
        var goal = StubEnd(w.System, anchor, 4f - 0.4f);

        var route = w.System.GenerateSmoothPath(start.GetWorldPosition(), goal.GetWorldPosition(), new List<RoadSystem.Graph.Node> { start, anchorNode, goal }, 1f, 100f);

        // The goal leg of 0.4 also has 3 points, but shares the anchor with the start leg, so it
        // adds 2.
        Assert.Equal(startPoints + 2, route.Count);
        Assert.Equal(4f - legLength, route[0].position.Z, 4);
        Assert.Equal(4f, route[startPoints - 1].position.Z, 4);
        Assert.Equal(3.6f, route[^1].position.Z, 4);
    }

    [Theory]
    [InlineData(25f, 25)]
    [InlineData(9.9f, 0)]
    public void FarStartGetsAStraightLeadIn(float distance, int leadPoints)
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 20f);
        w.Build();
        var nodes = new List<RoadSystem.Graph.Node>
        {
            new(w.System, new Vector3(5, 0, 0), road, 5f),
            new(w.System, new Vector3(10, 0, 0), road, 10f),
        };
        var start = new Vector3(5, 0, -distance);

        var route = w.System.GenerateSmoothPath(start, new Vector3(10, 0, 0), nodes);

        // The road from x = 5 to x = 10 gives 6 points at whole steps. A start 25 away adds 25
        // points before them, beginning at the start itself; one 9.9 away adds none.
        Assert.Equal(6 + leadPoints, route.Count);
        if (leadPoints > 0) Assert.Equal(start, route[0].position);
        Assert.Equal(new Vector3(5, 0, 0), RoadTests.Round(route[leadPoints].position));
    }

    [Fact]
    public void SameRoadBackwardsRunsFromTheStartDownToTheGoal()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 10f);
        w.Build();

        var route = w.System.FindPath(new Vector3(7.3f, 0, 0.2f), new Vector3(2.7f, 0, 0.2f));

        // The ends are rounded to whole steps, 7.3 to 7 and 2.7 to 3. The order follows the
        // travel, but forward keeps the road's own direction, +x.
        Assert.Equal(new[] { 7f, 6f, 5f, 4f, 3f }, route.Select(p => MathF.Round(p.position.X, 3)).ToArray());
        Assert.All(route, p => Assert.Equal(Vector3.UnitX, RoadTests.Round(p.forward)));
    }

    [Fact]
    public void RoadWithoutAStartAnchorLeavesTowardsItsEnd()
    {
        using var w = new RoadWorld();
        var b = w.Junction("B", new Vector3(22, 0, 0), 2f, 270f);
        var road = w.StraightX("R", Vector3.Zero, 20f);
        // The road is attached by its end alone, at x = 20, and its start at x = 0 stays free.
        RoadWorld.Exit(b, 270f).SetRoad(road, false);
        road.Validate();
        var other = w.Junction("C", new Vector3(22, 0, 30), 2f, 180f);
        w.Build();
        var intersectionNode = w.System.graph.nodes[RoadSystem.Graph.FindIndex(other, w.System.graph.nodes)];
        // The list goes from the road straight to junction C, so no anchor node says by which end
        // to leave.
        var nodes = new List<RoadSystem.Graph.Node>
        {
            new(w.System, new Vector3(5.5f, 0, 0), road, 5.5f),
            intersectionNode,
            new(w.System, new Vector3(22, 0, 25), RoadWorld.Exit(other, 180f), 5f),
        };

        var route = w.System.GenerateSmoothPath(new Vector3(5.5f, 0, 0), new Vector3(22, 0, 25), nodes, 1f, 100f);

        Assert.Equal(5.5f, route[0].position.X, 3);
        Assert.Equal(6f, route[1].position.X, 3);
        Assert.Contains(route, p => MathF.Abs(p.position.X - 20f) < 1e-3f && MathF.Abs(p.position.Z) < 1e-3f);
    }

    [Fact]
    public void NoNodesGiveNoRoute()
    {
        using var w = new RoadWorld();
        w.Build();
        // The points are 100 apart, yet without nodes there is not even a straight lead-in.
        Assert.Empty(w.System.GenerateSmoothPath(Vector3.Zero, new Vector3(100, 0, 0), new List<RoadSystem.Graph.Node>()));
    }
}
