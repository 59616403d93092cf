/*
 * Checks route finding over a road network: the node and weight graph that Build makes, the
 * snapping of a free point to a road or a stub (the line from a junction's centre to one of its
 * exits), and the route that results. The road tests each lay out a small network in a fresh
 * RoadWorld, and those that read the graph or ask for a route call Build first. Two tests compare
 * the graph's own search with a plain A* over the whole weight matrix, which serves as the
 * reference. The last few cover A* itself and small string and dictionary helpers without a world.
 */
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

    /// <summary>
    /// Nodes come junction by junction, each followed by its exits, so the matrix order is A, A's
    /// anchor, B, B's anchor. Real links cost their length: 2 for a stub, 10 for the road. Every
    /// other pair gets a virtual link at 1000 times its straight distance: A to B is 14 apart,
    /// hence 14000, and a junction to the other's anchor is 12 apart, hence 12000.
    /// </summary>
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
        // Four nodes make 4 × 3 / 2 = 6 unordered pairs, which is the number of edges expected,
        // virtual ones included. The edge of cost 10 is the road, and it starts at A's exit at x =
        // 2.
        var edges = w.System.GetGraphEdges();
        Assert.Equal(6, edges.Count);
        Assert.Equal(new Vector3(2, 0, 0), RoadTests.Round(edges.Single(e => MathF.Abs(e.cost - 10f) < 0.01f && e.start.X < e.end.X).start));
    }

    [Fact]
    public void StartAndGoalOnOneRoadAreLinkedDirectly()
    {
        using var w = new RoadWorld();
        var (road, _, _) = Pair(w);

        // The road begins at A's exit at x = 2, so the world points x = 5 and x = 9 lie 3 and 7
        // along it. With both on one road the path holds just the two entry nodes and makes no
        // detour through an anchor.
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

        // The two points lie 0.2 to either side of A's stub, which runs from x = 0 to x = 2 on z =
        // 0. Both are projected onto it, so z is 0 all the way while x keeps 0.5 and 1.5.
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
        // The route passes stub, road and stub in turn. Checking that x does not fall and that
        // neighbours stay within 1.5 catches a piece laid in reverse or a hole where two pieces
        // meet.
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

        // The goal lies on the stub too, so a start snapped to the stub keeps the whole route on z
        // = 0. A start snapped to the road would bring in points at z = 4.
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
        // The farther road is added first, so being first in the list must not decide the result.
        w.StraightX("Far", new Vector3(0, 0, 10), 10f);
        w.StraightX("Near", new Vector3(0, 0, -7), 10f);
        w.System.Validate();

        float d = w.System.GetMinDistance(new Vector3(5, 0, 0), 1f, 0.5f, out var road, out _, out _);

        Assert.Equal("Near", road!.Name);
        Assert.Equal(7f, d, 3);
        // Both roads lie at y = 0, so raising the point by 30 adds the same height difference to
        // each, and Near still wins with 7 against 10.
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
        // Tries the last two intervals between the road's spaced points, in 400 steps along each
        // chord and 0.3 to either side, until a point meets all the conditions below.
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
                    // The point has to snap to this road, at a distance along it beyond the road's
                    // length, and be closer to the road than to a stub. Otherwise the route search
                    // would snap it to the stub and the case under test would not arise.
                    if (snapped == road && along > length && onRoad < stub) probe = candidate;
                }
            }
        }
        // Without this check a change in the curve's shape could leave the test with nothing to
        // probe.
        Assert.True(probe.HasValue, "no point snaps past the road's length");

        List<Bezier.OrientedPoint>? route = null;
        // The search runs on its own thread so that one that never ends fails the test after 20
        // seconds instead of hanging the run. A background thread does not keep the process alive
        // afterwards.
        var search = new Thread(() => route = w.System.FindPath(probe!.Value, new Vector3(0, 0, 1))) { IsBackground = true };
        search.Start();
        Assert.True(search.Join(TimeSpan.FromSeconds(20)), "the route search did not finish");
        Assert.NotNull(route);
        Assert.NotEmpty(route);
        Assert.Equal(1f, route[^1].position.Z, 2);
    }

    /// <summary>
    /// With no nodes and no roads to snap to, both calls return an empty list rather than null or
    /// an exception.
    /// </summary>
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
        // An infinite weight means no link, so only the four pairs linked below can be walked.
        weights.Fill(float.PositiveInfinity);
        void Link(int i, int j, float c) => (weights[i, j], weights[j, i]) = (c, c);
        Link(0, 1, 1f);
        Link(0, 2, 1f);
        Link(1, 3, 1f);
        Link(2, 3, 1f);

        // The links form a diamond: 0-1-3 and 0-2-3 both cost 2. With a zero heuristic nodes 1 and
        // 2 tie, and node 1, opened first, must win.
        var flat = AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3], (_, _) => 0f);
        Assert.Equal(new[] { nodes[0], nodes[1], nodes[3] }, flat);
        // The default heuristic may prefer either middle node, so only the number of nodes and the
        // total cost of 2 are checked.
        var guided = AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3]);
        Assert.Equal(3, guided.Count);
        Assert.Equal(2f, weights[0, nodes.IndexOf(guided[1])] + weights[nodes.IndexOf(guided[1]), 3]);

        Assert.Equal(new[] { nodes[1], nodes[2] }, AStar.GetNeighbors(nodes, weights, nodes[3]).Select(n => n.Node));
        // Only the direction into node 3 is closed; the weights from 3 back to 1 and 2 stay at 1.
        // The search reads a weight as [from, to], so node 3 is now out of reach and the search
        // throws instead of returning an empty path.
        weights[1, 3] = weights[2, 3] = float.PositiveInfinity;
        var e = Assert.Throws<InvalidOperationException>(() => AStar.FindShortestPath(nodes, weights, nodes[0], nodes[3]));
        Assert.Equal("No Path Found!", e.Message);
    }

    /// <summary>
    /// A 4 x 3 town of junctions 50 apart, each moved a little so no two routes cost the same, with one
    /// road left out and a separate pair of junctions beyond a gap that only a virtual link crosses.
    /// </summary>
    private static void UnevenTown(RoadWorld w)
    {
        // The fixed seed gives the same offsets, below 8 on each axis, on each run, so a failure
        // can be repeated.
        var random = new Random(5);
        var junctions = new Intersection[4, 3];
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                var at = new Vector3(x * 50f + random.NextSingle() * 8f, 0f, z * 50f + random.NextSingle() * 8f);
                junctions[x, z] = w.Junction($"J{x}{z}", at, 3f, 0f, 90f, 180f, 270f);
            }
        }
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                // Each junction connects back to its neighbours at x - 1 and z - 1, which the
                // loops have already created. The road left out is the one between J11 and J21.
                if (x > 0 && !(x == 2 && z == 1)) w.Connect(RoadWorld.Exit(junctions[x - 1, z], 90f), RoadWorld.Exit(junctions[x, z], 270f));
                if (z > 0) w.Connect(RoadWorld.Exit(junctions[x, z - 1], 0f), RoadWorld.Exit(junctions[x, z], 180f));
            }
        }
        var far = w.Junction("Far", new Vector3(260, 0, 40), 3f, 90f);
        var farther = w.Junction("Farther", new Vector3(300, 0, 44), 3f, 270f);
        w.Connect(RoadWorld.Exit(far, 90f), RoadWorld.Exit(farther, 270f));
    }

    /// <summary>Where the route search snaps a point: the nearer road, else the nearer stub.</summary>
    private static (Vector3 Point, Road? Road, RoadAnchor? Anchor, float Along) Snap(RoadSystem system, Vector3 p)
    {
        float toRoad = system.GetMinDistance(p, 1f, 1f, out Road? road, out var roadPoint, out float roadAlong);
        float toStub = system.GetMinDistance(p, 1f, out Intersection? _, out RoadAnchor? anchor, out var stubPoint, out float stubAlong);
        // The strict comparison sends a tie to the stub, as
        // EqualDistancesToRoadAndStubSnapToTheStub expects. Exactly one of Road and Anchor is
        // returned as non-null by choice of branch, and Along belongs to that one.
        return toRoad < toStub ? (roadPoint, road, null, roadAlong) : (stubPoint, null, anchor, stubAlong);
    }

    /// <summary>
    /// At factor 1000 virtual links are so dear that they serve to cross the gap; at 1.5 they
    /// compete with real roads, which tests the search where both kinds mix.
    /// </summary>
    [Theory]
    [InlineData(1000f)]
    [InlineData(1.5f)]
    public void EdgeListSearchFindsTheSameRoutesAsTheSearchOverTheWholeMatrix(float distanceFactor)
    {
        using var w = new RoadWorld();
        UnevenTown(w);
        // Set before Build, so that the virtual links are priced with this factor.
        w.System.DistanceFactor = distanceFactor;
        w.Build();
        var graph = w.System.graph;
        var random = new Random(11);
        int virtualExpansions = 0;
        for (int i = 0; i < 24; i++)
        {
            // The points range over x from -10 to 310 and z from -10 to 110, which covers the
            // town, the gap and the separate pair.
            var from = Snap(w.System, new Vector3(random.NextSingle() * 320f - 10f, 0f, random.NextSingle() * 120f - 10f));
            var to = Snap(w.System, new Vector3(random.NextSingle() * 320f - 10f, 0f, random.NextSingle() * 120f - 10f));
            var fast = graph.FindPath(from.Point, from.Road, from.Anchor, from.Along, to.Point, to.Road, to.Anchor, to.Along, overMatrix: false);
            // Read before the reference search runs, because the counter describes the latest
            // search.
            virtualExpansions += graph.LastSearchExpansions.VirtualLinks;
            var reference = graph.FindPath(from.Point, from.Road, from.Anchor, from.Along, to.Point, to.Road, to.Anchor, to.Along, overMatrix: true);

            // Nodes are compared by index. IndexOf gives -1 for a node outside the list, so entry
            // nodes created for one search match those of the other without being the same
            // objects.
            Assert.Equal(reference.Select(n => graph.nodes.IndexOf(n)), fast.Select(n => graph.nodes.IndexOf(n)));
        }
        // Both the gap and cheap virtual links make the search expand them somewhere.
        Assert.True(virtualExpansions > 0);
    }

    [Fact]
    public void OnAConnectedTownTheSearchNeverOpensVirtualLinksAndLeavesMostNodesClosed()
    {
        using var w = new RoadWorld();
        var junctions = new Intersection[6, 6];
        for (int x = 0; x < 6; x++)
        {
            for (int z = 0; z < 6; z++)
            {
                junctions[x, z] = w.Junction($"J{x}{z}", new Vector3(x * 40f, 0f, z * 40f), 3f, 0f, 90f, 180f, 270f);
                if (x > 0) w.Connect(RoadWorld.Exit(junctions[x - 1, z], 90f), RoadWorld.Exit(junctions[x, z], 270f));
                if (z > 0) w.Connect(RoadWorld.Exit(junctions[x, z - 1], 0f), RoadWorld.Exit(junctions[x, z], 180f));
            }
        }
        w.Build();
        var graph = w.System.graph;
        var start = graph.nodes[RoadSystem.Graph.FindIndex(junctions[0, 2], graph.nodes)];
        var goal = graph.nodes[RoadSystem.Graph.FindIndex(junctions[5, 3], graph.nodes)];

        var route = graph.FindShortestPath(start, goal);

        // On this even grid many routes cost the same, so equal routes also require both searches
        // to break ties alike.
        Assert.Equal(AStar.FindShortestPath(graph.nodes, graph.weights, start, goal), route);
        Assert.Equal(0, graph.LastSearchExpansions.VirtualLinks);
        // 36 junctions with 4 exits each make 36 × 5 = 180 nodes, so at most 90 may be expanded.
        // The lower bound holds because each node on the route except the goal must be expanded to
        // reach the next.
        Assert.InRange(graph.LastSearchExpansions.Nodes, route.Count - 1, graph.nodes.Count / 2);
    }

    [Fact]
    public void PathReconstructionStopsAtACycle()
    {
        var a = new AStar.NodeBase();
        var b = new AStar.NodeBase();
        var cameFrom = new Dictionary<AStar.NodeBase, AStar.NodeBase> { [a] = b, [b] = a };

        // Walking back from b gives b, then a, then b again, where the walk ends. The result is
        // turned round to run from start to goal, hence a before b.
        Assert.Equal(new[] { a, b }, AStar.ReconstructPath(cameFrom, b));
    }

    /// <summary>
    /// A word starts at the first letter, at a capital inside a name, or after a space, hyphen or
    /// underscore. Its first letter is returned in upper case, so "main road-network" gives MRN.
    /// </summary>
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
        // Null stays null, whereas the empty name above gives an empty string.
        Assert.Null(StringUtility.GetInitials(null));
        Assert.Equal(5, new Dictionary<string, int>().GetWithDefault("x", 5));
    }
}
