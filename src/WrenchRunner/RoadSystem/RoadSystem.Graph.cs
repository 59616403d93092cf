using System.Numerics;

namespace WrenchRunner.RoadNetwork;

public sealed partial class RoadSystem
{
    /// <summary>
    /// The route graph: one node per intersection centre and per anchor, a dense weight matrix whose
    /// edges are the junction stubs, the roads, and straight virtual links between every other pair
    /// at <see cref="DistanceFactor"/> times their distance. Built at load; read by every search.
    /// </summary>
    public sealed partial class Graph
    {
        public RoadSystem? roadSystem;
        public List<Node> nodes = new();
        public TwoDimensionalArray<float> weights = new(0, 0);

        // The exact links of the search under way (search indices, both directions).
        private readonly List<(int From, int To, float Weight)> _links = new();

        /// <summary>Rebuilds nodes and weights from the owner's intersections and roads (validating each first).</summary>
        public void ConstructGraph()
        {
            var owner = roadSystem ?? throw new InvalidOperationException("The route graph has no road system.");
            // The matrix is sized from fresh anchor lists, so anchors added since the last validation count.
            foreach (var intersection in owner.intersections) intersection.Validate();
            int size = 0;
            foreach (var intersection in owner.intersections) size += intersection.anchorPoints.Length + 1;
            var list = new List<Node>(size);
            var w = new TwoDimensionalArray<float>(size, size);
            w.Fill(float.PositiveInfinity);

            foreach (var intersection in owner.intersections)
            {
                intersection.Invalidate();
                var centre = new Node(owner, intersection);
                int ci = list.Count;
                list.Add(centre);
                foreach (var anchor in intersection.anchorPoints)
                {
                    var node = new Node(owner, anchor);
                    int ai = list.Count;
                    list.Add(node);
                    float d = Vector3.Distance(centre.position, node.position);
                    w[ci, ai] = d;
                    w[ai, ci] = d;
                }
            }
            foreach (var road in owner.roads)
            {
                road.Validate();
                if (road.start is null || road.end is null) continue;
                int si = FindIndex(road.start, list);
                int ei = FindIndex(road.end, list);
                if (si < 0 || ei < 0) continue;
                float length = road.GetLength(1f, 1f);
                w[si, ei] = length;
                w[ei, si] = length;
            }
            for (int i = 0; i < list.Count; i++)
            {
                for (int j = i; j < list.Count; j++)
                {
                    float d = Vector3.Distance(list[i].position, list[j].position) * owner.DistanceFactor;
                    if (float.IsPositiveInfinity(w[i, j])) w[i, j] = d;
                    if (float.IsPositiveInfinity(w[j, i])) w[j, i] = d;
                }
            }
            nodes = list;
            weights = w;
            // Edge lists are made here, at load, rather than in the first search of a game frame.
            _adjacency = new Adjacency(nodes, weights, owner.DistanceFactor);
            owner.MarkNetworkChanged();
        }

        /// <summary>The edges for inspection: every ordered pair whose cost lies between 0.001 and 5000.</summary>
        public List<Edge> GetEdges()
        {
            var edges = new List<Edge>();
            for (int i = 0; i < nodes.Count; i++)
            {
                for (int j = 0; j < nodes.Count; j++)
                {
                    float c = weights[i, j];
                    if (c > 0.001f && c < 5000f) edges.Add(new Edge(nodes[i].GetWorldPosition(), nodes[j].GetWorldPosition(), c));
                }
            }
            return edges;
        }

        public List<Node> FindPath(Vector3 startPosWorld, Road startRoad, float startDistanceAlongRoad, Vector3 goalPosWorld, Road goalRoad, float goalDistanceAlongRoad) =>
            FindPath(startPosWorld, startRoad, null, startDistanceAlongRoad, goalPosWorld, goalRoad, null, goalDistanceAlongRoad);

        public List<Node> FindPath(Vector3 startPosWorld, RoadAnchor startAnchor, float startDistanceAlongRoad, Vector3 goalPosWorld, RoadAnchor goalAnchor, float goalDistanceAlongRoad) =>
            FindPath(startPosWorld, null, startAnchor, startDistanceAlongRoad, goalPosWorld, null, goalAnchor, goalDistanceAlongRoad);

        /// <summary>
        /// Searches from a start on a road (or else on a junction stub) to a goal likewise. The two
        /// points join the graph as temporary nodes linked exactly to their road's or stub's nodes.
        /// Exact links never go below 0: an along distance measured in whole steps can pass a curved
        /// road's chord length, and a negative two-way link would make the search chase its own tail.
        /// </summary>
        public List<Node> FindPath(Vector3 startPosWorld, Road? startRoad, RoadAnchor? startAnchor, float startDistanceAlongRoad,
            Vector3 goalPosWorld, Road? goalRoad, RoadAnchor? goalAnchor, float goalDistanceAlongRoad) =>
            FindPath(startPosWorld, startRoad, startAnchor, startDistanceAlongRoad, goalPosWorld, goalRoad, goalAnchor, goalDistanceAlongRoad, overMatrix: false);

        /// <summary>
        /// The search over the graph's edge lists, or with <paramref name="overMatrix"/> over the enlarged
        /// matrix with the generic A* (the reference the edge-list search must agree with).
        /// </summary>
        internal List<Node> FindPath(Vector3 startPosWorld, Road? startRoad, RoadAnchor? startAnchor, float startDistanceAlongRoad,
            Vector3 goalPosWorld, Road? goalRoad, RoadAnchor? goalAnchor, float goalDistanceAlongRoad, bool overMatrix)
        {
            var owner = roadSystem ?? throw new InvalidOperationException("The route graph has no road system.");
            var startNode = MakeEnd(owner, startPosWorld, startRoad, startAnchor, startDistanceAlongRoad);
            var goalNode = MakeEnd(owner, goalPosWorld, goalRoad, goalAnchor, goalDistanceAlongRoad);
            var links = _links;
            links.Clear();
            float d0 = startDistanceAlongRoad, d1 = goalDistanceAlongRoad;
            if (startNode.road is not null && startNode.road == goalNode.road)
            {
                var road = startNode.road;
                Link(links, 0, 1, MathF.Abs(d0 - d1));
                float length = road.GetLength(1f, 1f);
                if (d0 > d1)
                {
                    Link(links, 0, NodeIndex(road.end), length - d0);
                    Link(links, 1, NodeIndex(road.start), d1);
                }
                else
                {
                    Link(links, 0, NodeIndex(road.start), d0);
                    Link(links, 1, NodeIndex(road.end), length - d1);
                }
            }
            else if (startNode.anchor is not null && startNode.anchor == goalNode.anchor)
            {
                var anchor = startNode.anchor;
                Link(links, 0, 1, Vector3.Distance(startNode.position, goalNode.position));
                float e = StubLength(anchor);
                int ai = NodeIndex(anchor);
                int ii = NodeIndex(anchor.Intersection);
                if (d0 > d1)
                {
                    Link(links, 0, ai, e - d0);
                    Link(links, 1, ii, d1);
                }
                else
                {
                    Link(links, 0, ii, d0);
                    Link(links, 1, ai, e - d1);
                }
            }
            else
            {
                LinkEnd(links, 0, startNode);
                LinkEnd(links, 1, goalNode);
            }
            if (!overMatrix && CurrentAdjacency().Implicit) return Search(startNode, goalNode, links);
            return SearchEnlargedMatrix(owner, startNode, goalNode, links);
        }

        /// <summary>
        /// The search over the enlarged matrix itself, for a matrix with missing links (not one built by
        /// <see cref="ConstructGraph"/>), where virtual links cannot be taken as given.
        /// </summary>
        private List<Node> SearchEnlargedMatrix(RoadSystem owner, Node startNode, Node goalNode, List<(int From, int To, float Weight)> links)
        {
            var searchNodes = new List<Node>(nodes.Count + 2) { startNode, goalNode };
            searchNodes.AddRange(nodes);
            int n = searchNodes.Count;
            var w = new TwoDimensionalArray<float>(n, n);
            weights.CopyInto(float.PositiveInfinity, w, new Vector2Int(2, 2), new Vector2Int(0, 0));
            float factor = owner.DistanceFactor;
            for (int k = 0; k < n; k++)
            {
                float ds = Vector3.Distance(startNode.position, searchNodes[k].position) * factor;
                w[0, k] = ds;
                w[k, 0] = ds;
                float dg = Vector3.Distance(goalNode.position, searchNodes[k].position) * factor;
                w[1, k] = dg;
                w[k, 1] = dg;
            }
            foreach (var (from, to, weight) in links) w[from, to] = weight;
            return AStar.FindShortestPath(searchNodes, w, startNode, goalNode);
        }

        /// <summary>The first ANCHOR node of <paramref name="anchor"/>, −1 when none.</summary>
        public static int FindIndex(RoadAnchor? anchor, List<Node> nodes)
        {
            if (anchor is null) return -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].nodeType == Node.NodeType.ANCHOR && nodes[i].anchor == anchor) return i;
            }
            return -1;
        }

        /// <summary>The first INTERSECTION node of <paramref name="intersection"/>, −1 when none.</summary>
        public static int FindIndex(Intersection? intersection, List<Node> nodes)
        {
            if (intersection is null) return -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i].nodeType == Node.NodeType.INTERSECTION && nodes[i].intersection == intersection) return i;
            }
            return -1;
        }

        private static Node MakeEnd(RoadSystem owner, Vector3 worldPosition, Road? road, RoadAnchor? anchor, float distance)
        {
            if (road is not null) return new Node(owner, worldPosition, road, distance);
            if (anchor is not null) return new Node(owner, worldPosition, anchor, distance);
            throw new ArgumentException("A route end needs a road or an anchor.");
        }

        private void LinkEnd(List<(int From, int To, float Weight)> links, int end, Node node)
        {
            float d = node.distanceAlongRoad;
            if (node.road is not null)
            {
                Link(links, end, NodeIndex(node.road.end), node.road.GetLength(1f, 1f) - d);
                Link(links, end, NodeIndex(node.road.start), d);
            }
            else if (node.anchor is not null)
            {
                Link(links, end, NodeIndex(node.anchor.Intersection), d);
                Link(links, end, NodeIndex(node.anchor), StubLength(node.anchor) - d);
            }
        }

        /// <summary>The search-matrix index of a graph node (graph node k is search node k + 2), −1 when it has none.</summary>
        private int NodeIndex(RoadAnchor? anchor)
        {
            int i = FindIndex(anchor, nodes);
            return i < 0 ? -1 : i + 2;
        }

        private int NodeIndex(Intersection? intersection)
        {
            int i = FindIndex(intersection, nodes);
            return i < 0 ? -1 : i + 2;
        }

        private static float StubLength(RoadAnchor anchor)
        {
            var intersection = anchor.Intersection;
            return intersection is null ? 0f : Vector3.Distance(anchor.Transform.Position, intersection.Transform.Position);
        }

        /// <summary>Sets the exact link between two search nodes both ways; a later link of the same pair replaces an earlier one.</summary>
        private static void Link(List<(int From, int To, float Weight)> links, int a, int b, float weight)
        {
            if (a < 0 || b < 0) return;
            weight = MathF.Max(0f, weight);
            for (int i = links.Count - 1; i >= 0; i--)
            {
                var l = links[i];
                if ((l.From == a && l.To == b) || (l.From == b && l.To == a)) links.RemoveAt(i);
            }
            links.Add((a, b, weight));
            if (a != b) links.Add((b, a, weight));
        }
    }
}
