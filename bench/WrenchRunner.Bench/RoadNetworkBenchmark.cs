/*
 * Builds a grid town from a generated description and runs several route searches over its graph,
 * printing their path costs before their times so that the results can be compared as well as the
 * speed. PathCost and Dijkstra read the same weight matrix, in which positive infinity means no
 * edge. The later stages use the town's road system for a whole route search and as the parent of
 * a long road for mesh generation. That road is made only after the route timings, so it plays no
 * part in them.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Bench;

/// <summary>
/// The road kit on a generated grid town of 20 × 20 junctions (1,920 graph nodes): the route graph's A*
/// search between opposite corners, and the generic A* over the bare matrix, next to a plain Dijkstra
/// (binary heap) over the same weight matrix and end nodes, then the whole route search (snapping, the enlarged search matrix, the
/// smooth path), the town's own navigator route, and the mesh generation time of a 1 km road with the
/// town's tile.
/// </summary>
internal static class RoadNetworkBenchmark
{
    private const int GridSide = 20;
    private const float BlockSize = 60f;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var system = RoadNetworkBuilder.Build(GridTown());
            var nodes = system.graph.nodes;
            var weights = system.graph.weights;
            var from = nodes[1];
            var to = nodes[^1];
            Console.WriteLine($"grid town: {system.Intersections.Count} junctions, {system.Roads.Count} roads, {nodes.Count} graph nodes");

            var graph = system.graph;
            graph.FindShortestPath(from, to);
            // All three costs are sums over the same weights, so searches that each find a
            // shortest path agree up to rounding.
            float aStarCost = PathCost(weights, nodes, graph.FindShortestPath(from, to));
            float matrixCost = PathCost(weights, nodes, AStar.FindShortestPath(nodes, weights, from, to));
            float dijkstraCost = Dijkstra(weights, nodes.IndexOf(from), nodes.IndexOf(to));
            Console.WriteLine($"corner to corner: A* cost {aStarCost:F1}, matrix A* cost {matrixCost:F1}, Dijkstra cost {dijkstraCost:F1}");
            double aStar = Measure.MedianMilliseconds(() => graph.FindShortestPath(from, to), warmup: 5, runs: 51);
            // The two IndexOf calls are linear scans of the node list and are timed along with the
            // search.
            double plain = Measure.MedianMilliseconds(() => Dijkstra(weights, nodes.IndexOf(from), nodes.IndexOf(to)), warmup: 3, runs: 15);
            Measure.Report("route search, A* of the kit against plain Dijkstra", aStar, plain);
            double matrix = Measure.MedianMilliseconds(() => AStar.FindShortestPath(nodes, weights, from, to), warmup: 3, runs: 15);
            Measure.Report("A* over the bare matrix (the generic form) against plain Dijkstra", matrix, plain);

            // Halfway between the first two junctions of the first column and 5 m to the side of
            // their street, so the search has to snap to the road. The goal, at (1135, 0, 1110),
            // mirrors it in the opposite corner.
            var start = new Vector3(5f, 0f, 30f);
            var goal = new Vector3((GridSide - 1) * BlockSize - 5f, 0f, (GridSide - 1) * BlockSize - 30f);
            int points = system.FindPath(start, goal).Count;
            double whole = Measure.MedianMilliseconds(() => system.FindPath(start, goal), warmup: 2, runs: 9);
            Console.WriteLine($"whole route search (snapping, search matrix, smooth path, {points} points): {whole:F1} ms");

            var townText = Content.ReadText(RoadNetworkBuilder.TOWN_DESCRIPTION_PATH);
            // Without a readable description that has a navigator entry, this measurement is
            // skipped and prints nothing.
            if (townText is not null && GameJson.Deserialize<RoadNetworkDescription>(townText) is { navigator: { } nav } town)
            {
                var townSystem = RoadNetworkBuilder.Build(town);
                var from3 = new Vector3(nav.position[0], nav.position[1], nav.position[2]);
                var to3 = new Vector3(nav.goal[0], nav.goal[1], nav.goal[2]);
                double townMs = Measure.MedianMilliseconds(() => townSystem.FindPath(from3, to3), warmup: 20, runs: 200);
                Console.WriteLine($"the town's navigator route ({townSystem.graph.nodes.Count} graph nodes): {townMs:F3} ms");
            }

            var road = Kilometre(system);
            var generator = road.GetComponent<RoadMeshGenerator>()!;
            double mesh = Measure.MedianMilliseconds(generator.GenerateRoadMesh, warmup: 2, runs: 11);
            // Read after the timing, so it is the mesh left by the last generation; three indices
            // make one triangle.
            var generated = road.GetComponent<MeshRenderer>()!.SharedMesh!;
            Console.WriteLine($"mesh of a {road.GetLength():F0} m road: {mesh:F1} ms ({generated.VertexCount} vertices, {generated.Triangles.Length / 3} triangles)");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static RoadNetworkDescription GridTown()
    {
        var description = new RoadNetworkDescription { name = "Grid town" };
        for (int z = 0; z < GridSide; z++)
        {
            for (int x = 0; x < GridSide; x++)
            {
                var exits = new List<float>();
                // Exits are headings in degrees, 0 along +z and 90 along +x, and only sides with a
                // neighbour get one. Junction (0, 0) has 0 and 90; an inner junction has all four.
                if (z < GridSide - 1) exits.Add(0f);
                if (x < GridSide - 1) exits.Add(90f);
                if (z > 0) exits.Add(180f);
                if (x > 0) exits.Add(270f);
                description.intersections.Add(new RoadNetworkDescription.IntersectionDescription
                {
                    name = Name(x, z),
                    position = new[] { x * BlockSize, 0f, z * BlockSize },
                    exits = exits.ToArray(),
                });
                // Each junction links only to the neighbour before it on each axis, so every road
                // is added once, 760 in all, and both of its ends are already in the list. The
                // exit used at each end exists because x > 0 gave this junction 270 and its
                // neighbour 90.
                if (x > 0) description.roads.Add(new RoadNetworkDescription.RoadDescription { from = Name(x - 1, z), fromExit = 90f, to = Name(x, z), toExit = 270f });
                if (z > 0) description.roads.Add(new RoadNetworkDescription.RoadDescription { from = Name(x, z - 1), fromExit = 0f, to = Name(x, z), toExit = 180f });
            }
        }
        return description;
    }

    /// <summary>
    /// Roads refer to junctions by this text, so it must be unique. The underscore keeps (1, 11)
    /// and (11, 1) apart as J1_11 and J11_1.
    /// </summary>
    private static string Name(int x, int z) => $"J{x}_{z}";

    /// <summary>A gently winding 1 km road beside the town, made like the town's roads.</summary>
    private static Road Kilometre(RoadSystem system)
    {
        var road = new GameObject("Kilometre", system.Transform).AddComponent<Road>();
        road.autoSetControlPoints = true;
        road.RefreshEndPoints(false);
        // 200 m to the side of the town, whose junctions start at x = 0.
        var origin = new Vector3(-200f, 0f, 0f);
        road.MovePoint(0, origin);
        // Points 0 and 3 are the ends of the first segment; the two between them are left to
        // autoSetControlPoints.
        road.MovePoint(3, origin + new Vector3(0f, 0f, 100f));
        // Starts at 2 because the first segment already ends at 100 m. Ends alternate 15 m to
        // either side: (15, 200), then (-15, 300), relative to the origin. The loop stops at the
        // first length of 1000 m or more, so the printed length can be somewhat over.
        for (int i = 2; road.GetLength() < 1000f; i++) road.AppendSegment(origin + new Vector3(i % 2 == 0 ? 15f : -15f, 0f, i * 100f), false);
        road.AddComponent<MeshRenderer>();
        road.AddComponent<MeshCollider>();
        var generator = road.AddComponent<RoadMeshGenerator>();
        generator.SourceMesh = RoadTileMeshes.CreateTile(new RoadNetworkDescription.RoadTileDescription());
        generator.settings.SourceOrientation.Preset = "ENGINE";
        return road;
    }

    /// <summary>
    /// Adds the weight of each step in its direction of travel. A path of fewer than two nodes
    /// costs 0, and a step without an edge makes the sum infinite. Every step scans the node list
    /// twice, so this is kept out of the timed calls.
    /// </summary>
    private static float PathCost(TwoDimensionalArray<float> weights, List<RoadSystem.Graph.Node> nodes, List<RoadSystem.Graph.Node> path)
    {
        float cost = 0f;
        for (int i = 1; i < path.Count; i++) cost += weights[nodes.IndexOf(path[i - 1]), nodes.IndexOf(path[i])];
        return cost;
    }

    /// <summary>Textbook Dijkstra with a binary heap over the dense matrix (every finite cell is an edge); returns the cost.</summary>
    private static float Dijkstra(TwoDimensionalArray<float> weights, int source, int target)
    {
        // Takes the matrix to be square, with rows and columns in the order of the node list.
        int n = weights.Width;
        var dist = new float[n];
        var done = new bool[n];
        Array.Fill(dist, float.PositiveInfinity);
        dist[source] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(source, 0f);
        while (queue.TryDequeue(out int u, out float d))
        {
            // A node is queued again each time its distance drops, so outdated entries remain and
            // are skipped here.
            if (done[u]) continue;
            done[u] = true;
            // With no negative weights, the first time a node leaves the queue its distance is
            // final, so the search can stop early.
            if (u == target) return d;
            for (int v = 0; v < n; v++)
            {
                float w = weights[u, v];
                if (done[v] || float.IsPositiveInfinity(w)) continue;
                float alt = d + w;
                // If v stood at 10 and u at 4 with an edge of 5, v becomes 9 and is queued again;
                // its entry at 10 is dropped later.
                if (alt < dist[v])
                {
                    dist[v] = alt;
                    queue.Enqueue(v, alt);
                }
            }
        }
        // The queue ran dry without meeting the target, so no route exists.
        return float.PositiveInfinity;
    }
}
