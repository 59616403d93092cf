using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A* over a dense weight matrix (weights[i, j] is the cost from node i to node j; +infinity means
/// no edge). The open list is kept stably sorted by estimate, and there is no closed set: a node is
/// opened again whenever a cheaper way to it is found. Main thread or any single thread.
/// </summary>
public static class AStar
{
    /// <summary>A node of the search: its position in the graph owner's local space.</summary>
    public class NodeBase
    {
        public Vector3 position;
    }

    /// <summary>The estimated remaining cost from a node to the goal.</summary>
    public delegate float Heuristic(NodeBase node, NodeBase goal);

    public static float DefaultHeuristic(NodeBase node, NodeBase goal) => Vector3.Distance(node.position, goal.position);

    /// <summary>The nodes from <paramref name="start"/> to <paramref name="goal"/>; throws "No Path Found!" when the goal cannot be reached.</summary>
    public static List<T> FindShortestPath<T>(IReadOnlyList<T> nodes, TwoDimensionalArray<float> weights, T start, T goal, Heuristic? heuristic = null)
        where T : NodeBase
    {
        heuristic ??= DefaultHeuristic;
        var index = new Dictionary<T, int>(nodes.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < nodes.Count; i++) index.TryAdd(nodes[i], i);

        var open = new List<T> { start };
        var inOpen = new HashSet<T>(ReferenceEqualityComparer.Instance) { start };
        var cameFrom = new Dictionary<T, T>(ReferenceEqualityComparer.Instance);
        var g = new Dictionary<T, float>(ReferenceEqualityComparer.Instance) { [start] = 0f };
        var f = new Dictionary<T, float>(ReferenceEqualityComparer.Instance) { [start] = heuristic(start, goal) };
        var neighbours = new List<(T Node, float Weight)>();

        while (open.Count > 0)
        {
            StableSortByEstimate(open, f);
            var current = open[0];
            open.RemoveAt(0);
            inOpen.Remove(current);
            if (ReferenceEquals(current, goal)) return ReconstructPath(cameFrom, goal);
            neighbours.Clear();
            if (index.TryGetValue(current, out int row)) CollectNeighbors(nodes, weights, row, neighbours);
            float gCurrent = g.GetWithDefault(current, float.PositiveInfinity);
            foreach (var (neighbour, w) in neighbours)
            {
                float tentative = gCurrent + w;
                if (!(tentative < g.GetWithDefault(neighbour, float.PositiveInfinity))) continue;
                cameFrom[neighbour] = current;
                g[neighbour] = tentative;
                f[neighbour] = tentative + heuristic(neighbour, goal);
                if (inOpen.Add(neighbour)) open.Add(neighbour);
            }
        }
        throw new InvalidOperationException("No Path Found!");
    }

    /// <summary>Every node reachable from <paramref name="current"/> in one edge with its weight, in node order (the node itself among them).</summary>
    public static List<(T Node, float Weight)> GetNeighbors<T>(IReadOnlyList<T> nodes, TwoDimensionalArray<float> weights, T current) where T : NodeBase
    {
        var result = new List<(T, float)>();
        int i = -1;
        for (int k = 0; k < nodes.Count; k++)
        {
            if (!ReferenceEquals(nodes[k], current)) continue;
            i = k;
            break;
        }
        if (i >= 0) CollectNeighbors(nodes, weights, i, result);
        return result;
    }

    /// <summary>
    /// The path ending at <paramref name="current"/>, following <paramref name="cameFrom"/> back.
    /// Stops at a node it has already visited, so a cycle in the links cannot make it run for ever.
    /// </summary>
    public static List<T> ReconstructPath<T>(Dictionary<T, T> cameFrom, T current) where T : NodeBase
    {
        var path = new List<T> { current };
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance) { current };
        while (cameFrom.TryGetValue(current, out var previous) && seen.Add(previous))
        {
            path.Add(previous);
            current = previous;
        }
        path.Reverse();
        return path;
    }

    private static void CollectNeighbors<T>(IReadOnlyList<T> nodes, TwoDimensionalArray<float> weights, int row, List<(T Node, float Weight)> into)
    {
        int count = Math.Min(nodes.Count, weights.Width);
        for (int j = 0; j < count; j++)
        {
            float w = weights[row, j];
            if (!float.IsPositiveInfinity(w)) into.Add((nodes[j], w));
        }
    }

    // Insertion sort: stable, and cheap on the nearly sorted list that each step leaves behind.
    private static void StableSortByEstimate<T>(List<T> open, Dictionary<T, float> f) where T : notnull
    {
        for (int i = 1; i < open.Count; i++)
        {
            var item = open[i];
            float key = f.GetWithDefault(item, float.PositiveInfinity);
            int j = i - 1;
            while (j >= 0 && f.GetWithDefault(open[j], float.PositiveInfinity) > key)
            {
                open[j + 1] = open[j];
                j--;
            }
            open[j + 1] = item;
        }
    }
}
