using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Draws a navigator's route with the line renderer on the same object: every frame the route is
/// simplified, lifted to a fixed height (an overhead view's layer) and set as the line's points.
/// Main thread, per frame.
/// </summary>
public sealed class NavigationLineUpdater : Component
{
    /// <summary>Height in metres at which the line is drawn.</summary>
    public const float LINE_HEIGHT = 50f;

    public RoadSystemNavigator? navigator;

    /// <summary>Points closer than this to the simplified line are dropped, metres.</summary>
    public float Tolerance = 0.1f;

    public float LineWidth = 2f;

    public LineRenderer? lineRenderer;

    private AsyncUpdater<Vector3[]>? pathPoints;

    public void Validate() => lineRenderer = GetComponent<LineRenderer>();

    protected override void OnCreate() => Validate();

    protected override void OnUpdate()
    {
        pathPoints ??= new AsyncUpdater<Vector3[]>(this, UpdateData, Array.Empty<Vector3>(), RoadSystemNavigator.UPDATE_INTERVAL);
        pathPoints.RequestUpdate();
        var points = pathPoints.GetData();
        if (lineRenderer is null) return;
        lineRenderer.PositionCount = points.Length;
        lineRenderer.SetPositions(points);
        lineRenderer.WidthMultiplier = LineWidth;
    }

    public Vector3[] UpdateData()
    {
        if (navigator is null) return Array.Empty<Vector3>();
        var positions = new List<Vector3>(navigator.CurrentPoints.Count);
        foreach (var p in navigator.CurrentPoints) positions.Add(p.position);
        var simplified = PolylineSimplifier.Simplify(positions, Tolerance);
        var result = new Vector3[simplified.Count];
        for (int i = 0; i < result.Length; i++) result[i] = new Vector3(simplified[i].X, LINE_HEIGHT, simplified[i].Z);
        return result;
    }
}
