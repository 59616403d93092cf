using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A* over a dense weight matrix (weights[i, j] is the cost from node i to node j; +infinity means
/// no edge). The open list is a binary heap ordered by estimate and then by when an entry was made, so
/// equal estimates come out first-come first-served; a closed set skips nodes already expanded, and a
/// cheaper way into a closed node opens it again, so a heuristic that is admissible but not consistent
/// still finds the cheapest path. A route graph searches its own edge lists instead
/// (<see cref="RoadSystem.Graph"/>). Main thread or any single thread.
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
        // Book-keeping by node index; a start or goal outside the list gets an index past its end.
        var index = new Dictionary<T, int>(nodes.Count + 2, ReferenceEqualityComparer.Instance);
        var all = new List<T>(nodes.Count + 2);
        foreach (var node in nodes)
        {
            if (index.TryAdd(node, all.Count)) all.Add(node);
        }
        int searchable = Math.Min(nodes.Count, weights.Width);
        int IndexOf(T node)
        {
            if (index.TryGetValue(node, out int i)) return i;
            index[node] = all.Count;
            all.Add(node);
            return all.Count - 1;
        }
        int startIndex = IndexOf(start);
        int goalIndex = IndexOf(goal);

        var g = new float[all.Count];
        var cameFrom = new int[all.Count];
        var closed = new bool[all.Count];
        Array.Fill(g, float.PositiveInfinity);
        Array.Fill(cameFrom, -1);
        g[startIndex] = 0f;
        long order = 0;
        var open = new PriorityQueue<int, (float Estimate, long Order)>();
        open.Enqueue(startIndex, (heuristic(start, goal), order++));

        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current]) continue;
            closed[current] = true;
            if (current == goalIndex) return Reconstruct(all, cameFrom, goalIndex);
            if (current >= searchable) continue;
            float gCurrent = g[current];
            for (int j = 0; j < searchable; j++)
            {
                float w = weights[current, j];
                if (float.IsPositiveInfinity(w)) continue;
                float tentative = gCurrent + w;
                if (!(tentative < g[j])) continue;
                cameFrom[j] = current;
                g[j] = tentative;
                closed[j] = false;
                open.Enqueue(j, (tentative + heuristic(all[j], goal), order++));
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

    /// <summary>Follows the recorded predecessors back from the goal, stopping at a node already on the path.</summary>
    private static List<T> Reconstruct<T>(List<T> all, int[] cameFrom, int goal)
    {
        var path = new List<T>();
        var seen = new bool[all.Count];
        for (int i = goal; i >= 0 && !seen[i]; i = cameFrom[i])
        {
            seen[i] = true;
            path.Add(all[i]);
        }
        path.Reverse();
        return path;
    }
}
