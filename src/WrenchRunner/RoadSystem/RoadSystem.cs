using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// The root of a road network: the intersections and roads below it, the route graph over them, and
/// route finding between two world positions (each snapped to the nearest road or junction stub).
/// The graph is built once by the load-time pass (<see cref="ConstructGraph"/>); nothing at run time
/// rebuilds it. Main thread only.
/// </summary>
public sealed partial class RoadSystem : Component
{
    /// <summary>One graph edge for inspection, between world positions.</summary>
    public readonly struct Edge
    {
        public readonly Vector3 start;
        public readonly Vector3 end;
        public readonly float cost;

        public Edge(Vector3 start, Vector3 end, float cost)
        {
            this.start = start;
            this.end = end;
            this.cost = cost;
        }
    }

    public Intersection[] intersections = Array.Empty<Intersection>();
    public Road[] roads = Array.Empty<Road>();
    public Graph graph = new();

    /// <summary>Display switches kept with the network; nothing reads them.</summary>
    public bool ShowDebugInfo = true;

    public bool ShowEdgeWeights = true;

    /// <summary>The cost multiplier of straight virtual links; keep it large, or routes leave the roads.</summary>
    public float DistanceFactor = 1000f;

    public IReadOnlyList<Intersection> Intersections => intersections;

    public IReadOnlyList<Road> Roads => roads;

    /// <summary>Collects the active intersections and roads below this object, in hierarchy order.</summary>
    public void Validate()
    {
        intersections = GetComponentsInChildren<Intersection>().ToArray();
        roads = GetComponentsInChildren<Road>().ToArray();
        graph.roadSystem = this;
    }

    /// <summary>Changes whenever the graph is constructed or a road's curve changes, so routes over the network know to be made again.</summary>
    internal int NetworkVersion { get; private set; }

    internal void MarkNetworkChanged() => NetworkVersion++;

    public void ConstructGraph()
    {
        Validate();
        graph.ConstructGraph();
    }

    public void RebuildAllRoads()
    {
        ConstructGraph();
        foreach (var road in roads) road.OnCurveChanged(true);
    }

    public List<Edge> GetGraphEdges() => graph.GetEdges();

    /// <summary>The nearest road: its distance (heights weighted by <paramref name="yScale"/>), closest point and along distance; +infinity without roads.</summary>
    public float GetMinDistance(Vector3 worldPosition, float stepSize, float yScale, out Road? closestRoad, out Vector3 closestPoint, out float distanceAlongRoad)
    {
        float best = float.PositiveInfinity;
        closestRoad = null;
        closestPoint = Vector3.Zero;
        distanceAlongRoad = 0f;
        foreach (var road in roads)
        {
            // The box test weights heights itself; the bound it gets is the plain best distance.
            if (!road.IsMaybeCloser(worldPosition, best, yScale)) continue;
            float d = road.GetMinDistance(worldPosition, stepSize, yScale, out var point, out var along);
            if (d < best)
            {
                best = d;
                closestRoad = road;
                closestPoint = point;
                distanceAlongRoad = along;
            }
        }
        return best;
    }

    /// <summary>The nearest junction stub (the segment from an intersection's centre to one of its anchors); +infinity without anchors.</summary>
    public float GetMinDistance(Vector3 worldPosition, float yScale, out Intersection? closestIntersection, out RoadAnchor? closestAnchor,
        out Vector3 closestPoint, out float distanceAlongRoad)
    {
        float best = float.PositiveInfinity;
        closestIntersection = null;
        closestAnchor = null;
        closestPoint = Vector3.Zero;
        distanceAlongRoad = 0f;
        foreach (var intersection in intersections)
        {
            if (intersection is null || intersection.IsDestroyed) continue;
            var c = intersection.Transform.Position;
            if (!(best > ScaledDistance(worldPosition, c, yScale) - intersection.radius)) continue;
            foreach (var anchor in intersection.anchorPoints)
            {
                var a = anchor.Transform.Position;
                float h = Vector3.Distance(a, c);
                var dir = RoadMath.Normalised(a - c);
                float l = Vector3.Dot(worldPosition - c, dir);
                Vector3 foot;
                if (l < 0f)
                {
                    l = 0f;
                    foot = c;
                }
                else if (l > h)
                {
                    l = h;
                    foot = a;
                }
                else
                {
                    foot = c + dir * l;
                }
                float d = ScaledDistance(worldPosition, foot, yScale);
                if (d < best)
                {
                    best = d;
                    closestPoint = foot;
                    distanceAlongRoad = l;
                    closestIntersection = intersection;
                    closestAnchor = anchor;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The route from <paramref name="startPosWorld"/> to <paramref name="goalPosWorld"/> as points in
    /// world space, about <paramref name="stepSize"/> apart along roads. A network without roads or
    /// anchors has nothing to route over and gives an empty route.
    /// </summary>
    public List<Bezier.OrientedPoint> FindPath(Vector3 startPosWorld, Vector3 goalPosWorld, float yScale = 1f, float stepSize = 1f, float minDstToRoadToConnect = 10f)
    {
        if (!Snap(startPosWorld, yScale, stepSize, out var startPoint, out var startRoad, out var startAnchor, out float startAlong)
            || !Snap(goalPosWorld, yScale, stepSize, out var goalPoint, out var goalRoad, out var goalAnchor, out float goalAlong))
        {
            return new List<Bezier.OrientedPoint>();
        }
        var nodes = graph.FindPath(startPoint, startRoad, startAnchor, startAlong, goalPoint, goalRoad, goalAnchor, goalAlong);
        return GenerateSmoothPath(startPosWorld, goalPosWorld, nodes, stepSize, minDstToRoadToConnect);
    }

    private bool Snap(Vector3 position, float yScale, float stepSize, out Vector3 point, out Road? road, out RoadAnchor? anchor, out float along)
    {
        float roadDistance = GetMinDistance(position, stepSize, yScale, out var nearestRoad, out var roadPoint, out float roadAlong);
        float stubDistance = GetMinDistance(position, yScale, out _, out var nearestAnchor, out var stubPoint, out float stubAlong);
        if (nearestRoad is not null && (roadDistance < stubDistance || nearestAnchor is null))
        {
            point = roadPoint;
            road = nearestRoad;
            anchor = null;
            along = roadAlong;
            return true;
        }
        point = stubPoint;
        road = null;
        anchor = nearestAnchor;
        along = stubAlong;
        return nearestAnchor is not null;
    }

    private static float ScaledDistance(Vector3 a, Vector3 b, float yScale)
    {
        var d = a - b;
        d.Y *= yScale;
        return d.Length();
    }
}
