using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// A chain of cubic Bezier segments in the road object's own local space (anchors at points 0, 3,
/// 6, …, one normal per anchor), its ends glued to the anchors it connects. Keeps a cached sampling
/// with an overall box and one box per segment, its length, and answers closest-point queries.
/// Road objects are expected to have unit scale: distances of different roads are compared directly.
/// Main thread only.
/// </summary>
public sealed partial class Road : Component
{
    /// <summary>Sampling key: spacing and resolution of a sampling.</summary>
    public readonly struct EvenlySpacedPointsContext : IEquatable<EvenlySpacedPointsContext>
    {
        public readonly float spacing;
        public readonly float resolution;

        public EvenlySpacedPointsContext(float spacing, float resolution)
        {
            this.spacing = spacing;
            this.resolution = resolution;
        }

        public bool Equals(EvenlySpacedPointsContext other) => spacing.Equals(other.spacing) && resolution.Equals(other.resolution);

        public override bool Equals(object? obj) => obj is EvenlySpacedPointsContext other && Equals(other);

        public override int GetHashCode() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", spacing, resolution).GetHashCode(StringComparison.Ordinal);

        public static bool operator ==(EvenlySpacedPointsContext a, EvenlySpacedPointsContext b) => a.Equals(b);

        public static bool operator !=(EvenlySpacedPointsContext a, EvenlySpacedPointsContext b) => !a.Equals(b);
    }

    public RoadAnchor? start;
    public RoadAnchor? end;
    public bool autoSetControlPoints;
    public List<Vector3> points = new();
    public List<Vector3> normals = new();

    /// <summary>Roll angles per anchor of the older storage form; turned into <see cref="normals"/> by the next refresh.</summary>
    public List<float> angles = new();

    public AxisAlignedBox bounds = AxisAlignedBox.Empty;
    public List<AxisAlignedBox> boundingBoxes = new();
    internal readonly ContextDataCache<Bezier.OrientedPoint[], EvenlySpacedPointsContext> evenlySpacedPointsCache = new();
    internal readonly ContextDataCache<float, EvenlySpacedPointsContext> lengthCache = new();

    public Road()
    {
        evenlySpacedPointsCache.children.Add(lengthCache);
    }

    public AxisAlignedBox BoundingBox => bounds;

    public IReadOnlyList<AxisAlignedBox> BoundingBoxes => boundingBoxes;

    public int NumPoints => points.Count;

    public int NumSegments => points.Count / 3;

    /// <summary>Points by index; negative indices count from the end (−1 is the last point).</summary>
    public Vector3 this[int i]
    {
        get => points[LoopIndex(i)];
        set => points[LoopIndex(i)] = value;
    }

    public bool AutoSetControlPoints
    {
        get => autoSetControlPoints;
        set
        {
            if (autoSetControlPoints == value) return;
            autoSetControlPoints = value;
            if (value) AutoSetAllControlPoints();
        }
    }

    public int LoopIndex(int i) => Bezier.LoopIndex(i, points.Count);

    public Vector3 GetNormal(int i) => normals[i];

    public void Clear()
    {
        points.Clear();
        normals.Clear();
    }

    public Vector3[] GetPointsInSegment(int i) => new[] { points[3 * i], points[3 * i + 1], points[3 * i + 2], points[LoopIndex(3 * i + 3)] };

    /// <summary>What the scene editor ran whenever the road's values changed; here the load-time pass and graph construction run it.</summary>
    public void Validate()
    {
        RefreshEndPoints(false);
        start?.SetRoad(this, true);
        end?.SetRoad(this, false);
    }

    /// <summary>Glues the first and last points, their control directions and normals to the anchors; builds a default segment for an empty road.</summary>
    public void RefreshEndPoints(bool updatemesh = true)
    {
        start?.SetRoad(this, true);
        end?.SetRoad(this, false);

        // A point list too short for its segments has no anchor directions to turn angles into.
        if (NumSegments > 0 && points.Count > 3 * NumSegments && angles.Count == NumSegments + 1)
        {
            normals.Clear();
            for (int k = 0; k < angles.Count; k++) normals.Add(Bezier.NormalFromAngle(AnchorForward(k), angles[k]));
            angles.Clear();
        }

        if (points.Count > 0 && normals.Count > 0)
        {
            if (points.Count < 2) return;
            if (start is not null)
            {
                var p0 = points[0];
                var p1 = points[1];
                var n0 = normals[0];
                float d = Vector3.Distance(p1, p0);
                points[0] = AnchorPositionLocal(start);
                points[1] = points[0] + AnchorForwardLocal(start) * d;
                normals[0] = AnchorUpLocal(start);
                if (!RoadMath.NearlyEqual(p0, points[0]) || !RoadMath.NearlyEqual(p1, points[1]) || !RoadMath.NearlyEqual(n0, normals[0]))
                    OnCurveChanged(updatemesh);
            }
            if (end is null) return;
            int last = points.Count - 1;
            var e0 = points[last];
            var e1 = points[last - 1];
            var en = normals[^1];
            float de = Vector3.Distance(e1, e0);
            points[last] = AnchorPositionLocal(end);
            points[last - 1] = points[last] + AnchorForwardLocal(end) * de;
            normals[^1] = AnchorUpLocal(end);
            if (!RoadMath.NearlyEqual(e0, points[last]) || !RoadMath.NearlyEqual(e1, points[last - 1]) || !RoadMath.NearlyEqual(en, normals[^1]))
                OnCurveChanged(updatemesh);
            return;
        }

        points.Clear();
        normals.Clear();
        points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 3), new Vector3(0, 0, 4) });
        normals.Add(Vector3.UnitY);
        normals.Add(Vector3.UnitY);
        if (start is not null)
        {
            points[0] = AnchorPositionLocal(start);
            normals[0] = AnchorUpLocal(start);
        }
        if (end is not null)
        {
            points[3] = AnchorPositionLocal(end);
            normals[1] = AnchorUpLocal(end);
        }
        if (start is not null) points[1] = points[0] + AnchorForwardLocal(start) * (Vector3.Distance(points[3], points[0]) * 0.5f);
        if (end is not null) points[2] = points[3] + AnchorForwardLocal(end) * (Vector3.Distance(points[0], points[3]) * 0.5f);
        if (autoSetControlPoints) AutoSetAllControlPointsCore();
        OnCurveChanged(updatemesh);
    }

    /// <summary>Drops the cached samplings and lengths, resamples at spacing 1 with boxes, and tells the mesh generator.</summary>
    public void OnCurveChanged(bool updateMesh = true)
    {
        evenlySpacedPointsCache.Invalidate();
        CalculateEvenlySpacedPoints(1f, 1f, true);
        GetComponent<RoadMeshGenerator>()?.Invalidate(updateMesh);
        GetComponentInParent<RoadSystem>(includeInactive: true)?.MarkNetworkChanged();
    }

    public void CalculateEvenlySpacedPoints(float spacing, float resolution = 1f, bool calculateBoundingBoxes = false)
    {
        var context = new EvenlySpacedPointsContext(spacing, resolution);
        if (evenlySpacedPointsCache.IsValid(context) && !calculateBoundingBoxes) return;
        Bezier.OrientedPoint[] samples;
        if (calculateBoundingBoxes)
        {
            samples = Bezier.GetEvenlySpacedPoints(points, normals, ref bounds, boundingBoxes, spacing, resolution);
        }
        else
        {
            samples = Bezier.GetEvenlySpacedPoints(points, normals, spacing, resolution);
        }
        evenlySpacedPointsCache.SetData(samples, context);
    }

    /// <summary>The cached sampling in local space. The array and its points are shared by every caller: read them, never change them.</summary>
    public Bezier.OrientedPoint[] GetEvenlySpacedPoints(float spacing, float resolution = 1f)
    {
        CalculateEvenlySpacedPoints(spacing, resolution);
        return evenlySpacedPointsCache.GetData(new EvenlySpacedPointsContext(spacing, resolution));
    }

    /// <summary>The length in local units, summed over the chords of the sampling.</summary>
    public float GetLength(float spacing = 1f, float resolution = 1f)
    {
        var context = new EvenlySpacedPointsContext(spacing, resolution);
        if (lengthCache.IsValid(context)) return lengthCache.GetData(context);
        var s = GetEvenlySpacedPoints(spacing, resolution);
        float length = 0f;
        for (int i = 1; i < s.Length; i++) length += Vector3.Distance(s[i - 1].position, s[i].position);
        lengthCache.SetData(length, context);
        return length;
    }

    /// <summary>A cheap box test: false when the road cannot come nearer than <paramref name="minDistance"/> (heights weighted by <paramref name="yScale"/>).</summary>
    public bool IsMaybeCloser(Vector3 worldPosition, float minDistance, float yScale)
    {
        var p = Transform.InverseTransformPoint(worldPosition);
        float min2 = minDistance * minDistance;
        var whole = Scaled(p, bounds, yScale);
        if (!bounds.Contains(whole) && bounds.SqrDistance(whole) >= min2) return false;
        float best = float.PositiveInfinity;
        foreach (var box in boundingBoxes)
        {
            var q = Scaled(p, box, yScale);
            if (box.Contains(q)) return true;
            best = MathF.Min(best, box.SqrDistance(q));
        }
        return best < min2;
    }

    /// <summary>
    /// The distance (local units, heights weighted by <paramref name="yScale"/>) from the position to the
    /// nearest point of the sampled road; that point in world space and its distance from the road's start.
    /// +infinity when the road has no sample.
    /// </summary>
    public float GetMinDistance(Vector3 worldPosition, float stepSize, float yScale, out Vector3 closestPoint, out float distanceAlongRoad)
    {
        var p = Transform.InverseTransformPoint(worldPosition);
        distanceAlongRoad = 0f;
        float best = float.PositiveInfinity;
        var closest = Vector3.Zero;
        var s = GetEvenlySpacedPoints(stepSize, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float along = i * stepSize;
            var si = s[i].position;
            if (!(ScaledDistance(p, si, yScale) < best)) continue;
            Vector3? candidate = null;
            float candidateAlong = along;
            if (i < s.Length - 1)
            {
                var dir = RoadMath.Normalised(s[i + 1].position - si);
                float e = Vector3.Dot(p - si, dir);
                if (e > 0f && e < Vector3.Distance(s[i + 1].position, si))
                {
                    candidate = si + dir * e;
                    candidateAlong = along + e;
                }
                else if (i == 0)
                {
                    candidate = si;
                }
            }
            else if (i == 0)
            {
                candidate = si;
            }
            if (candidate is null)
            {
                var dir = RoadMath.Normalised(s[i - 1].position - si);
                float e = Vector3.Dot(p - si, dir);
                if (e > 0f && e < Vector3.Distance(s[i - 1].position, si))
                {
                    candidate = si + dir * e;
                    candidateAlong = along - e;
                }
                else
                {
                    candidate = si;
                    candidateAlong = along;
                }
            }
            float d = ScaledDistance(p, candidate.Value, yScale);
            if (d < best)
            {
                best = d;
                closest = candidate.Value;
                distanceAlongRoad = candidateAlong;
            }
        }
        closestPoint = Transform.TransformPoint(closest);
        return best;
    }

    /// <summary>The forward of anchor k in local space, from its neighbouring control point.</summary>
    internal Vector3 AnchorForward(int k) =>
        k > 0 ? RoadMath.Normalised(points[3 * k] - points[3 * k - 1]) : RoadMath.Normalised(points[1] - points[0]);

    internal Vector3 AnchorPositionLocal(RoadAnchor anchor) => Transform.InverseTransformPoint(anchor.Transform.Position);

    internal Vector3 AnchorForwardLocal(RoadAnchor anchor) => Transform.InverseTransformDirection(anchor.Transform.Forward);

    internal Vector3 AnchorUpLocal(RoadAnchor anchor) => Transform.InverseTransformDirection(anchor.Transform.Up);

    private static Vector3 Scaled(Vector3 p, AxisAlignedBox box, float yScale) => new(p.X, box.Center.Y + (p.Y - box.Center.Y) * yScale, p.Z);

    private static float ScaledDistance(Vector3 a, Vector3 b, float yScale)
    {
        var d = a - b;
        d.Y *= yScale;
        return d.Length();
    }
}
