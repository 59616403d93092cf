using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>A junction: its anchors are the active <see cref="RoadAnchor"/>s on its object and below it, in hierarchy order.</summary>
public sealed class Intersection : Component
{
    public RoadAnchor[] anchorPoints = Array.Empty<RoadAnchor>();
    public float radius;

    public RoadAnchor[] AnchorPoints => anchorPoints;

    /// <summary>The distance from the centre to the farthest anchor, world units.</summary>
    public float Radius => radius;

    protected override void OnCreate() => Validate();

    /// <summary>Collects the anchors again and measures the radius.</summary>
    public void Validate()
    {
        anchorPoints = GetComponentsInChildren<RoadAnchor>().ToArray();
        float best = 0f;
        var centre = Transform.Position;
        foreach (var a in anchorPoints) best = MathF.Max(best, Vector3.DistanceSquared(centre, a.Transform.Position));
        radius = MathF.Sqrt(best);
    }

    /// <summary>Validation, then every anchor's road glues its end to that anchor again.</summary>
    public void Invalidate()
    {
        Validate();
        foreach (var a in anchorPoints) a.Invalidate();
    }
}
