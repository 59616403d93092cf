using System.Numerics;

namespace WrenchRunner.RoadNetwork;

public sealed partial class RoadSystem
{
    public sealed partial class Graph
    {
        // Built from the matrix on the first search after the graph or its matrix changed; never stored.
        private Adjacency? _adjacency;
        private readonly SearchState _search = new();

        /// <summary>
        /// A* between two nodes of the graph itself (no temporary ends), over the same links as
        /// <see cref="FindPath(Vector3, Road?, RoadAnchor?, float, Vector3, Road?, RoadAnchor?, float)"/>.
        /// </summary>
        internal List<Node> FindShortestPath(Node start, Node goal)
        {
            var adjacency = CurrentAdjacency();
            int s = nodes.IndexOf(start), g = nodes.IndexOf(goal);
            if (s < 0 || g < 0) throw new ArgumentException("Both ends must be nodes of the graph.");
            return _search.Run(adjacency, null, null, s, g, AStar.DefaultHeuristic);
        }

        /// <summary>Nodes expanded by the last edge-list search, and how many of them had their virtual links expanded (diagnostics and tests).</summary>
        internal (int Nodes, int VirtualLinks) LastSearchExpansions => (_search.Expanded, _search.VirtualExpansions);

        private List<Node> Search(Node start, Node goal, List<(int From, int To, float Weight)> links) =>
            _search.Run(CurrentAdjacency(), start, goal, 0, 1, AStar.DefaultHeuristic, links);

        private Adjacency CurrentAdjacency()
        {
            float factor = roadSystem?.DistanceFactor ?? 1000f;
            if (_adjacency is null || !_adjacency.Describes(nodes, weights, factor)) _adjacency = new Adjacency(nodes, weights, factor);
            return _adjacency;
        }

        /// <summary>
        /// The matrix as edge lists. A cell equal to the virtual link of its pair (<c>DistanceFactor</c> times
        /// the straight distance, computed as construction computes it) is left implicit; every other finite
        /// cell is an edge. Searches then expand a node's virtual links only when the cheapest of them could
        /// still lead to a better route, which on a connected network is never: a constructed graph is
        /// searched over its handful of real links per node instead of a full matrix row.
        /// </summary>
        internal sealed class Adjacency
        {
            private readonly List<Node> _nodes;
            private readonly TwoDimensionalArray<float> _weights;
            private readonly int _count;
            private readonly int _version;

            public Adjacency(List<Node> nodes, TwoDimensionalArray<float> weights, float factor)
            {
                _nodes = nodes;
                _weights = weights;
                _version = weights.Version;
                _count = nodes.Count;
                Factor = factor;
                int n = Math.Min(nodes.Count, Math.Min(weights.Width, weights.Height));
                Count = n;
                Positions = new Vector3[n];
                for (int i = 0; i < n; i++) Positions[i] = nodes[i].position;
                // Virtual links stay implicit only when every cell off the diagonal holds one or a real link.
                Implicit = factor >= 0f && float.IsFinite(factor);
                for (int i = 0; i < n && Implicit; i++)
                {
                    for (int j = 0; j < n; j++)
                    {
                        if (i != j && float.IsPositiveInfinity(weights[i, j]))
                        {
                            Implicit = false;
                            break;
                        }
                    }
                }
                Start = new int[n + 1];
                NearestVirtual = new float[n];
                var to = new List<int>();
                var cost = new List<float>();
                for (int i = 0; i < n; i++)
                {
                    Start[i] = to.Count;
                    float nearest = float.PositiveInfinity;
                    for (int j = 0; j < n; j++)
                    {
                        float w = weights[i, j];
                        if (i == j || float.IsPositiveInfinity(w)) continue;
                        float link = Vector3.Distance(Positions[i], Positions[j]) * factor;
                        if (Implicit && w == link)
                        {
                            nearest = MathF.Min(nearest, link);
                            continue;
                        }
                        to.Add(j);
                        cost.Add(w);
                    }
                    NearestVirtual[i] = nearest;
                }
                Start[n] = to.Count;
                To = to.ToArray();
                Weight = cost.ToArray();
            }

            public float Factor { get; }

            public int Count { get; }

            public Vector3[] Positions { get; }

            /// <summary>True when every pair without an edge here is joined by its virtual link.</summary>
            public bool Implicit { get; }

            /// <summary>Edges of node i are To[Start[i]..Start[i + 1]) with their Weight.</summary>
            public int[] Start { get; }

            public int[] To { get; }

            public float[] Weight { get; }

            /// <summary>The cheapest implicit virtual link of each node to another graph node.</summary>
            public float[] NearestVirtual { get; }

            public Node NodeAt(int i) => _nodes[i];

            public bool Describes(List<Node> nodes, TwoDimensionalArray<float> weights, float factor) =>
                ReferenceEquals(nodes, _nodes) && ReferenceEquals(weights, _weights) && nodes.Count == _count && weights.Version == _version && factor == Factor;
        }

        /// <summary>
        /// One search's book-keeping, kept between searches. Search index 0 and 1 are the temporary start and
        /// goal when there are any, and graph node k is then index k + 2, as in the enlarged matrix of the
        /// route search; without temporary ends graph node k is index k. Main thread.
        /// </summary>
        private sealed class SearchState
        {
            private static readonly List<(int From, int To, float Weight)> s_noLinks = new();

            private float[] _g = [];
            private int[] _cameFrom = [];
            private bool[] _closed = [];
            private float[] _expandedVirtualAt = [];
            private int[] _mark = [];
            private Vector3[] _position = [];
            private float[] _heuristic = [];
            private int _markStamp;

            public int Expanded { get; private set; }

            public int VirtualExpansions { get; private set; }
            private readonly PriorityQueue<int, (float Estimate, long Order)> _open = new();

            public List<Node> Run(Adjacency graph, Node? start, Node? goal, int startIndex, int goalIndex, AStar.Heuristic heuristic,
                List<(int From, int To, float Weight)>? links = null)
            {
                links ??= s_noLinks;
                int offset = start is null ? 0 : 2;
                int total = graph.Count + offset;
                Prepare(total);
                Node NodeOf(int i) => offset == 0 ? graph.NodeAt(i) : i == 0 ? start! : i == 1 ? goal! : graph.NodeAt(i - offset);
                var goalNode = NodeOf(goalIndex);
                for (int i = 0; i < total; i++)
                {
                    _position[i] = offset == 0 ? graph.Positions[i] : i == 0 ? start!.position : i == 1 ? goal!.position : graph.Positions[i - offset];
                    _heuristic[i] = float.NaN;
                }
                float factor = graph.Factor;
                bool implicitLinks = graph.Implicit;

                long order = 0;
                Expanded = VirtualExpansions = 0;
                _g[startIndex] = 0f;
                _open.Enqueue(startIndex, (Estimate(startIndex), order++));
                while (_open.TryDequeue(out int entry, out _))
                {
                    if (entry < 0)
                    {
                        ExpandVirtual(~entry);
                        continue;
                    }
                    int current = entry;
                    if (_closed[current]) continue;
                    _closed[current] = true;
                    if (current == goalIndex) return Reconstruct();
                    Expanded++;
                    float here = _g[current];
                    if (current >= offset)
                    {
                        int k = current - offset;
                        for (int e = graph.Start[k]; e < graph.Start[k + 1]; e++) Relax(current, graph.To[e] + offset, graph.Weight[e]);
                    }
                    foreach (var link in links)
                    {
                        if (link.From == current) Relax(current, link.To, link.Weight);
                    }
                    if (!implicitLinks) continue;
                    // The cheapest virtual link bounds every route through one: expand them only if that bound comes up.
                    float bound = here + NearestVirtualLink(current);
                    if (float.IsFinite(bound)) _open.Enqueue(~current, (bound, order++));
                }
                throw new InvalidOperationException("No Path Found!");

                float Estimate(int i)
                {
                    float h = _heuristic[i];
                    if (float.IsNaN(h)) h = _heuristic[i] = heuristic(NodeOf(i), goalNode);
                    return _g[i] + h;
                }

                void Relax(int from, int to, float weight)
                {
                    float tentative = _g[from] + weight;
                    if (!(tentative < _g[to])) return;
                    _g[to] = tentative;
                    _cameFrom[to] = from;
                    // A cheaper way into a closed node opens it again, as a search without a closed set would.
                    _closed[to] = false;
                    _open.Enqueue(to, (Estimate(to), order++));
                }

                bool LinkedExplicitly(int from, int to)
                {
                    foreach (var link in links)
                    {
                        if (link.From == from && link.To == to) return true;
                    }
                    return false;
                }

                float VirtualLink(int a, int b) => Vector3.Distance(_position[a], _position[b]) * factor;

                float NearestVirtualLink(int i)
                {
                    float nearest = float.PositiveInfinity;
                    if (i >= offset) nearest = graph.NearestVirtual[i - offset];
                    else
                    {
                        for (int j = offset; j < total; j++)
                        {
                            if (!LinkedExplicitly(i, j)) nearest = MathF.Min(nearest, VirtualLink(i, j));
                        }
                    }
                    for (int j = 0; j < offset; j++)
                    {
                        if (j != i && !LinkedExplicitly(i, j)) nearest = MathF.Min(nearest, VirtualLink(i, j));
                    }
                    return nearest;
                }

                List<Node> Reconstruct()
                {
                    _open.Clear();
                    var path = new List<Node>();
                    // Marks guard against a cycle in the predecessors.
                    int stamp = ++_markStamp;
                    for (int i = goalIndex; i >= 0 && _mark[i] != stamp; i = _cameFrom[i])
                    {
                        _mark[i] = stamp;
                        path.Add(NodeOf(i));
                    }
                    path.Reverse();
                    return path;
                }

                void ExpandVirtual(int u)
                {
                    float here = _g[u];
                    if (!(here < _expandedVirtualAt[u])) return;
                    _expandedVirtualAt[u] = here;
                    VirtualExpansions++;
                    int stamp = ++_markStamp;
                    _mark[u] = stamp;
                    if (u >= offset)
                    {
                        int k = u - offset;
                        for (int e = graph.Start[k]; e < graph.Start[k + 1]; e++) _mark[graph.To[e] + offset] = stamp;
                    }
                    foreach (var link in links)
                    {
                        if (link.From == u) _mark[link.To] = stamp;
                    }
                    for (int v = 0; v < total; v++)
                    {
                        if (_mark[v] != stamp) Relax(u, v, VirtualLink(u, v));
                    }
                }
            }

            private void Prepare(int total)
            {
                if (_g.Length < total)
                {
                    _g = new float[total];
                    _cameFrom = new int[total];
                    _closed = new bool[total];
                    _expandedVirtualAt = new float[total];
                    _mark = new int[total];
                    _position = new Vector3[total];
                    _heuristic = new float[total];
                    _markStamp = 0;
                }
                Array.Fill(_g, float.PositiveInfinity, 0, total);
                Array.Fill(_cameFrom, -1, 0, total);
                Array.Clear(_closed, 0, total);
                Array.Fill(_expandedVirtualAt, float.PositiveInfinity, 0, total);
                _open.Clear();
            }
        }
    }
}
