using System.Numerics;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class RouteGraphTests
{
    /// <summary>Two junctions 14 apart along +x, each with one exit 2 from its centre, joined by a straight road of length 10.</summary>
    private static (Road Road, Intersection A, Intersection B) Pair(RoadWorld w)
    {
        var a = w.Junction("A", Vector3.Zero, 2f, 90f);
        var b = w.Junction("B", new Vector3(14, 0, 0), 2f, 270f);
        var road = w.Connect(RoadWorld.Exit(a, 90f), RoadWorld.Exit(b, 270f));
        w.Build();
        return (road, a, b);
    }

    [Fact]
    public void GraphLinksStubsRoadsAndEverythingElseByVirtualLinks()
    {
        using var w = new RoadWorld();
        var (road, _, _) = Pair(w);
        var g = w.System.graph;

        Assert.Equal(4, g.nodes.Count);
        Assert.Equal(new[] { RoadSystem.Graph.Node.NodeType.INTERSECTION, RoadSystem.Graph.Node.NodeType.ANCHOR, RoadSystem.Graph.Node.NodeType.INTERSECTION, RoadSystem.Graph.Node.NodeType.ANCHOR },
            g.nodes.Select(n => n.nodeType).ToArray());
        Assert.Equal(10f, road.GetLength(), 3);
        var expected = new float[,]
        {
            { 0, 2, 14000, 12000 },
            { 2, 0, 12000, 10 },
            { 14000, 12000, 0, 2 },
            { 12000, 10, 2, 0 },
        };
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++) Assert.Equal(expected[i, j], g.weights[i, j], 2);
        }
        var edges = w.System.GetGraphEdges();
        Assert.Equal(6, edges.Count);
        Assert.Equal(new Vector3(2, 0, 0), RoadTests.Round(edges.Single(e => MathF.Abs(e.cost - 10f) < 0.01f && e.start.X < e.end.X).start));
    }

    [Fact]
    public void StartAndGoalOnOneRoadAreLinkedDirectly()
    {
        using var w = new RoadWorld();
        var (road, _, _) = Pair(w);

        var path = w.System.graph.FindPath(new Vector3(5, 0, 0), road, 3f, new Vector3(9, 0, 0), road, 7f);

        Assert.Equal(2, path.Count);
        Assert.All(path, n => Assert.Equal(RoadSystem.Graph.Node.NodeType.ENTRY_EXIT, n.nodeType));
        Assert.Equal(new Vector3(5, 0, 0), path[0].GetWorldPosition());
    }

    [Fact]
    public void StartAndGoalOnOneStubAreLinkedDirectly()
    {
        using var w = new RoadWorld();
        Pair(w);

        var route = w.System.FindPath(new Vector3(0.5f, 0, 0.2f), new Vector3(1.5f, 0, -0.2f), 1f, 0.25f);

        Assert.Equal(0.5f, route[0].position.X, 3);
        Assert.Equal(1.5f, route[^1].position.X, 3);
        Assert.All(route, p => Assert.Equal(0f, p.position.Z, 3));
    }

    [Fact]
    public void RouteRunsFromStubOverTheRoadToTheOtherStub()
    {
        using var w = new RoadWorld();
        Pair(w);

        var route = w.System.FindPath(new Vector3(0, 0, 0.5f), new Vector3(14, 0, -0.5f));

        Assert.Equal(0f, route[0].position.X, 3);
        Assert.Equal(14f, route[^1].position.X, 3);
        for (int i = 1; i < route.Count; i++)
        {
            Assert.True(route[i].position.X >= route[i - 1].position.X - 1e-3f, $"point {i} goes back");
            Assert.True(Vector3.Distance(route[i].position, route[i - 1].position) <= 1.5f, $"gap before point {i}");
        }
    }

    [Fact]
    public void EqualDistancesToRoadAndStubSnapToTheStub()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 90f);
        w.StraightX("R", new Vector3(0, 0, 4), 10f);
        w.Build();

        // 2 from the stub's end (the anchor at x = 2) and 2 from the road at z = 4.
        var position = new Vector3(2, 0, 2);
        float stub = w.System.GetMinDistance(position, 1f, out var intersection, out var anchor, out _, out _);
        float road = w.System.GetMinDistance(position, 1f, 1f, out var nearestRoad, out _, out _);
        Assert.Equal(stub, road, 4);
        Assert.NotNull(nearestRoad);

        var route = w.System.FindPath(position, new Vector3(1, 0, 0), 1f, 1f, 100f);
        Assert.NotEmpty(route);
        Assert.Equal(a, intersection);
        Assert.Equal(RoadWorld.Exit(a, 90f), anchor);
        Assert.All(route, p => Assert.Equal(0f, p.position.Z, 3));
    }

    [Fact]
    public void NearerRoadWinsWhateverTheHeightWeight()
    {
        using var w = new RoadWorld();
        w.StraightX("Far", new Vector3(0, 0, 10), 10f);
        w.StraightX("Near", new Vector3(0, 0, -7), 10f);
        w.System.Validate();

        float d = w.System.GetMinDistance(new Vector3(5, 0, 0), 1f, 0.5f, out var road, out _, out _);

        Assert.Equal("Near", road!.Name);
        Assert.Equal(7f, d, 3);
        w.System.GetMinDistance(new Vector3(5, 30, 0), 1f, 0f, out var flat, out _, out _);
        Assert.Equal("Near", flat!.Name);
    }

    [Fact]
    public void SearchNearTheEndOfACurvedRoadFinishes()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 0f);
        var b = w.Junction("B", new Vector3(22, 0, 20), 2f, 270f);
        var road = w.Connect(RoadWorld.Exit(a, 0f), RoadWorld.Exit(b, 270f));
        w.Build();
        float length = road.GetLength();

        // Along distances count whole steps, so near the end of a curve they pass the chord length.
        Vector3? probe = null;
        var s = road.GetEvenlySpacedPoints(1f);
        for (int i = s.Length - 3; i < s.Length - 1 && probe is null; i++)
        {
            var chord = s[i + 1].position - s[i].position;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, chord));
            for (int k = 0; k <= 400 && probe is null; k++)
            {
                foreach (var offset in new[] { 0.3f, -0.3f })
                {
                    var candidate = s[i].position + chord * (k / 400f) + side * offset;
                    w.System.GetMinDistance(candidate, 1f, 1f, out var snapped, out _, out float along);
                    float stub = w.System.GetMinDistance(candidate, 1f, out _, out _, out _, out _);
                    float onRoad = road.GetMinDistance(candidate, 1f, 1f, out _, out _);
                    if (snapped == road && along > length && onRoad < stub) probe = candidate;
                }
            }
        }
        Assert.True(probe.HasValue, "no point snaps past the road's length");

        List<Bezier.OrientedPoint>? route = null;
        var search = new Thread(() => route = w.System.FindPath(probe!.Value, new Vector3(0, 0, 1))) { IsBackground = true };
        search.Start();
        Assert.True(search.Join(TimeSpan.FromSeconds(20)), "the route search did not finish");
        Assert.NotNull(route);
        Assert.NotEmpty(route);
        Assert.Equal(1f, route[^1].position.Z, 2);
    }

    [Fact]
    public void EmptyRoadSystemGivesAnEmptyRoute()
    {
        using var w = new RoadWorld();
        w.Build();

        Assert.Empty(w.System.FindPath(Vector3.Zero, new Vector3(50, 0, 50)));
        Assert.Empty(w.System.GetGraphEdges());
    }

    [Fact]
    public void DisconnectedPairIsBridgedByAStraightHop()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 90f);
        var b = w.Junction("B", new Vector3(20, 0, 0), 2f, 270f);
        w.Connect(RoadWorld.Exit(a, 90f), RoadWorld.Exit(b, 270f));
        var c = w.Junction("C", new Vector3(0, 0, 60), 2f, 90f);
        var d = w.Junction("D", new Vector3(20, 0, 60), 2f, 270f);
        w.Connect(RoadWorld.Exit(c, 90f), RoadWorld.Exit(d, 270f));
        w.Build();

        var route = w.System.FindPath(new Vector3(6, 0, 0.5f), new Vector3(14, 0, 60.5f));

        Assert.Equal(6f, route[0].position.X, 2);
        Assert.Equal(14f, route[^1].position.X, 2);
        float length = 0f;
        for (int i = 1; i < route.Count; i++) length += Vector3.Distance(route[i - 1].position, route[i].position);
        // Along one road to an end, across the gap, along the other: never the whole of a road it does not use.
        Assert.InRange(length, 60f, 80f);
    }

    [Fact]
    public void SearchKeepsTiesInOpenOrderAndAZeroHeuristicFindsTheSameCost()
    {
        var nodes = Enumerable.Range(0, 4).Select(i => new AStar.NodeBase { position = new Vector3(i, 0, 0) }).ToList();
        var weights = new TwoDimensionalArray<float>(4, 4);
        weights.Fill(float.PositiveInfinity);
        void Link(int i, int j, float c) => (weights[i, j], weights[j, i]) = (c, c);
        Link(0, 1, 1f);
        Link(0, 2, 1f);
        Link(1, 3, 1f);
        Link(2, 3, 1f);

        var flat = AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3], (_, _) => 0f);
        Assert.Equal(new[] { nodes[0], nodes[1], nodes[3] }, flat);
        var guided = AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3]);
        Assert.Equal(3, guided.Count);
        Assert.Equal(2f, weights[0, nodes.IndexOf(guided[1])] + weights[nodes.IndexOf(guided[1]), 3]);

        Assert.Equal(new[] { nodes[1], nodes[2] }, AStar.GetNeighbors(nodes, weights, nodes[3]).Select(n => n.Node));
        weights[1, 3] = weights[2, 3] = float.PositiveInfinity;
        var e = Assert.Throws<InvalidOperationException>(() => AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3]));
        Assert.Equal("No Path Found!", e.Message);
    }

    [Fact]
    public void PathReconstructionStopsAtACycle()
    {
        var a = new AStar.NodeBase();
        var b = new AStar.NodeBase();
        var cameFrom = new Dictionary<AStar.NodeBase, AStar.NodeBase> { [a] = b, [b] = a };

        Assert.Equal(new[] { a, b }, AStar.ReconstructPath(cameFrom, b));
    }

    [Theory]
    [InlineData("RoadSystem", "RS")]
    [InlineData("Road", "R")]
    [InlineData("main road-network", "MRN")]
    [InlineData("snake_case_name", "SCN")]
    [InlineData("", "")]
    public void InitialsOfNames(string name, string initials) => Assert.Equal(initials, StringUtility.GetInitials(name));

    [Fact]
    public void InitialsOfNothingIsNothing()
    {
        Assert.Null(StringUtility.GetInitials(null));
        Assert.Equal(5, new Dictionary<string, int>().GetWithDefault("x", 5));
    }
}
