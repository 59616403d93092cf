using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Keeps a route from its own position to <see cref="Goal"/> over <see cref="currentRoadSystem"/>
/// fresh: a new route is requested through a throttled updater in every frame in which the navigator or
/// its goal moved, a setting changed or the network changed (a standing navigator costs nothing), a newly published route
/// is adopted on the next fixed step (its points past the goal dropped), and every fixed step drops
/// the points already passed. Main thread.
/// </summary>
public sealed class RoadSystemNavigator : Component
{
    /// <summary>One 144th of a second: at common frame rates, at most one recomputation per frame.</summary>
    public const float UPDATE_INTERVAL = 0.0069444445f;

    private const float MIN_GRAPH_STEP_SIZE = 0.1f;

    public RoadSystem? currentRoadSystem;

    /// <summary>World position of the goal.</summary>
    public Vector3 Goal;

    /// <summary>The route's sampling step in metres (used as at least 0.1).</summary>
    public float GraphStepSize = 1f;

    /// <summary>How much height differences count when snapping to the network.</summary>
    public float MinDistanceYScale = 1f;

    /// <summary>Beyond this distance from the network, straight lead legs join the route to the true start and goal.</summary>
    public float MinDistanceToRoadToConnect = 10f;

    /// <summary>The route as currently shown, in world space; empty until the first route is published.</summary>
    public List<Bezier.OrientedPoint> CurrentPoints = new();

    private AsyncUpdater<List<Bezier.OrientedPoint>>? currentPoints;

    // What the last requested route was made from.
    [NotCloned] private RouteRequest lastRequest;
    [NotCloned] private bool requested;

    private readonly record struct RouteRequest(Vector3 Start, Vector3 Goal, RoadSystem? System, int NetworkVersion, float StepSize, float YScale, float ConnectDistance);

    protected override void OnCreate()
    {
        currentPoints = new AsyncUpdater<List<Bezier.OrientedPoint>>(this, GetNewWayPoints, new List<Bezier.OrientedPoint>(), UPDATE_INTERVAL);
    }

    protected override void OnUpdate()
    {
        var request = new RouteRequest(Transform.Position, Goal, currentRoadSystem, currentRoadSystem?.NetworkVersion ?? 0, GraphStepSize, MinDistanceYScale, MinDistanceToRoadToConnect);
        if (requested && request == lastRequest) return;
        lastRequest = request;
        requested = true;
        currentPoints?.RequestUpdate();
    }

    protected override void OnFixedUpdate()
    {
        if (currentPoints is null) return;
        var published = currentPoints.GetData();
        if (!ReferenceEquals(published, CurrentPoints))
        {
            CurrentPoints = published;
            RemovePointsAhead();
        }
        RemovePointsBehind();
    }

    /// <summary>A new route from the navigator's position; throws when there is no road system to route over.</summary>
    public List<Bezier.OrientedPoint> GetNewWayPoints()
    {
        var system = currentRoadSystem ?? throw new InvalidOperationException("The navigator has no road system to route over.");
        return system.FindPath(Transform.Position, Goal, MinDistanceYScale, MathF.Max(GraphStepSize, MIN_GRAPH_STEP_SIZE), MinDistanceToRoadToConnect);
    }

    public void CalculateWayPointsSync() => CurrentPoints = GetNewWayPoints();

    public float GetMinDistance(out Road? road, out Vector3 closestPoint, out float distanceAlongRoad)
    {
        if (currentRoadSystem is null)
        {
            road = null;
            closestPoint = Vector3.Zero;
            distanceAlongRoad = 0f;
            return float.PositiveInfinity;
        }
        return currentRoadSystem.GetMinDistance(Transform.Position, MathF.Max(GraphStepSize, MIN_GRAPH_STEP_SIZE), MinDistanceYScale, out road, out closestPoint, out distanceAlongRoad);
    }

    public float GetMinDistance(out Intersection? intersection, out RoadAnchor? anchor, out Vector3 closestPoint, out float distanceAlongRoad)
    {
        if (currentRoadSystem is null)
        {
            intersection = null;
            anchor = null;
            closestPoint = Vector3.Zero;
            distanceAlongRoad = 0f;
            return float.PositiveInfinity;
        }
        return currentRoadSystem.GetMinDistance(Transform.Position, MinDistanceYScale, out intersection, out anchor, out closestPoint, out distanceAlongRoad);
    }

    /// <summary>Drops the points already passed: while the next point is at least as near, or the current one lies within half a step.</summary>
    public void RemovePointsBehind()
    {
        var p = Transform.Position;
        float r2 = GraphStepSize * GraphStepSize / 4f;
        int k = 0;
        while (k < CurrentPoints.Count - 1)
        {
            float here = Vector3.DistanceSquared(p, CurrentPoints[k].position);
            float next = Vector3.DistanceSquared(p, CurrentPoints[k + 1].position);
            if (here < next && here > r2) break;
            k++;
        }
        if (k > 0) CurrentPoints.RemoveRange(0, k);
    }

    /// <summary>Drops the points beyond the goal, and a last point within half a step of it.</summary>
    public void RemovePointsAhead()
    {
        var g = Goal;
        float r2 = GraphStepSize * GraphStepSize / 4f;
        int count = CurrentPoints.Count;
        int i = 0;
        while (i < count - 1)
        {
            float later = Vector3.DistanceSquared(g, CurrentPoints[count - 1 - i].position);
            float earlier = Vector3.DistanceSquared(g, CurrentPoints[count - 2 - i].position);
            if (later < earlier && later > r2) break;
            i++;
        }
        if (i > 0) CurrentPoints.RemoveRange(count - i, i);
    }
}
