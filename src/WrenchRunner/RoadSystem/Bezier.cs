using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Spline arithmetic of the road kit: quadratic and cubic Bezier evaluation and derivatives (t clamped
/// to 0..1), roll angle and normal conversion against world up, and the even sampling of a chain of
/// cubic segments (anchors at 0, 3, 6, …, one normal per anchor). Stateless; any thread.
/// </summary>
public static class Bezier
{
    /// <summary>A sampled point of a curve. Shared by reference: cached samplings hand the same objects to every reader.</summary>
    public sealed class OrientedPoint
    {
        public Vector3 position;
        public Vector3 forward;
        public Vector3 normal;

        public OrientedPoint(Vector3 p, Vector3 f, Vector3 n)
        {
            position = p;
            forward = f;
            normal = n;
        }

        /// <summary>A new point mapped from the transform's local space into world space (directions by rotation only).</summary>
        public OrientedPoint ToWorldSpace(Transform transform) =>
            new(transform.TransformPoint(position), transform.TransformDirection(forward), transform.TransformDirection(normal));

        /// <summary>A new point mapped from world space into the transform's local space.</summary>
        public OrientedPoint ToLocalSpace(Transform transform) =>
            new(transform.InverseTransformPoint(position), transform.InverseTransformDirection(forward), transform.InverseTransformDirection(normal));

        public override string ToString() => $"OrientedPoint({position}, f {forward}, n {normal})";
    }

    private static readonly Vector3 s_up = Vector3.UnitY;

    public static Vector3 EvaluateQuadratic(Vector3 a, Vector3 b, Vector3 c, float t) =>
        RoadMath.Lerp(RoadMath.Lerp(a, b, t), RoadMath.Lerp(b, c, t), t);

    public static Vector3 EvaluateCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t) =>
        RoadMath.Lerp(EvaluateQuadratic(a, b, c, t), EvaluateQuadratic(b, c, d, t), t);

    public static Vector3 DeriveQuadratic(Vector3 a, Vector3 b, Vector3 c, float t) =>
        RoadMath.Lerp(2f * (b - a), 2f * (c - b), t);

    public static Vector3 DeriveCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t) =>
        EvaluateQuadratic(3f * (b - a), 3f * (c - b), 3f * (d - c), t);

    /// <summary>The roll angle in degrees of <paramref name="normal"/> about <paramref name="forward"/>, measured from world up made perpendicular to forward.</summary>
    public static float AngleFromNormal(Vector3 forward, Vector3 normal)
    {
        forward = RoadMath.Normalised(forward);
        normal = RoadMath.Normalised(normal);
        normal = RoadMath.Normalised(normal - forward * Vector3.Dot(forward, normal));
        return RoadMath.SignedAngle(normal, Reference(forward), forward);
    }

    /// <summary>The unit normal at roll <paramref name="angle"/> degrees; the zero vector for a vertical forward.</summary>
    public static Vector3 NormalFromAngle(Vector3 forward, float angle) => RoadMath.Rotate(Reference(forward), -angle, forward);

    /// <summary>Samples with a throw-away box and no box list.</summary>
    public static OrientedPoint[] GetEvenlySpacedPoints(IEnumerable<Vector3> points, IEnumerable<Vector3> normals, float spacing, float resolution = 1f)
    {
        var bounds = AxisAlignedBox.Empty;
        return GetEvenlySpacedPoints(points, normals, ref bounds, null, spacing, resolution);
    }

    /// <summary>
    /// Points <paramref name="spacing"/> apart along the chain (measured along chords between
    /// evaluations), the first on the first anchor and the last moved onto the last anchor. Writes the
    /// overall box into <paramref name="bounds"/> and one box per segment into <paramref name="boundingBoxes"/>.
    /// A spacing or resolution that is not a positive number is refused: either would never end.
    /// </summary>
    public static OrientedPoint[] GetEvenlySpacedPoints(IEnumerable<Vector3> points, IEnumerable<Vector3> normals, ref AxisAlignedBox bounds,
        List<AxisAlignedBox>? boundingBoxes, float spacing, float resolution = 1f)
    {
        var pts = points as IReadOnlyList<Vector3> ?? points.ToList();
        var nrm = normals as IReadOnlyList<Vector3> ?? normals.ToList();
        if (nrm.Count <= pts.Count / 3) throw new ArgumentException("not enough normals!");
        if (!(spacing > 0f) || float.IsPositiveInfinity(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The sample spacing must be a positive number.");
        if (!(resolution > 0f) || float.IsPositiveInfinity(resolution)) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "The sampling resolution must be a positive number.");

        bounds = AxisAlignedBox.Empty;
        boundingBoxes?.Clear();
        var result = new List<OrientedPoint>();
        if (pts.Count < 3) return result.ToArray();

        var f0 = RoadMath.Normalised(pts[1] - pts[0]);
        var previous = pts[0] - f0 * spacing;
        float distanceSinceLast = 0f;
        int segments = pts.Count / 3;
        var p = new Vector3[4];
        for (int i = 0; i < segments; i++)
        {
            p[0] = pts[3 * i];
            p[1] = pts[3 * i + 1];
            p[2] = pts[3 * i + 2];
            p[3] = pts[LoopIndex(3 * i + 3, pts.Count)];
            var n = nrm[i];
            var segmentBox = AxisAlignedBox.Empty;
            segmentBox.Add(p[0]);
            segmentBox.Add(p[3]);

            float estimate = Vector3.Distance(p[0], p[3]) + 0.5f * (Vector3.Distance(p[0], p[1]) + Vector3.Distance(p[1], p[2]) + Vector3.Distance(p[2], p[3]));
            // A segment of zero length still takes one step, so t moves and stays a number.
            int divisions = Math.Max(1, (int)MathF.Ceiling(estimate * resolution * 10f));

            int startIndex = result.Count;
            float t = result.Count == 0 ? -1f / divisions : 0f;
            float segmentLength = 0f;
            var lastEvaluated = p[0];
            do
            {
                t += 1f / divisions;
                var point = EvaluateCubic(p[0], p[1], p[2], p[3], t);
                segmentLength += Vector3.Distance(point, lastEvaluated);
                var forward = RoadMath.Normalised(DeriveCubic(p[0], p[1], p[2], p[3], t));
                n = RoadMath.Normalised(Vector3.Cross(forward, Vector3.Cross(n, forward)));
                distanceSinceLast += Vector3.Distance(previous, point);
                while (distanceSinceLast >= spacing)
                {
                    float overshoot = distanceSinceLast - spacing;
                    var q = point + RoadMath.Normalised(previous - point) * overshoot;
                    segmentBox.Add(q);
                    distanceSinceLast = overshoot;
                    result.Add(new OrientedPoint(q, forward, n));
                    previous = q;
                }
                previous = point;
                lastEvaluated = point;
            }
            while (t <= 1f);

            if (result.Count > startIndex)
            {
                var endForward = RoadMath.Normalised(DeriveCubic(p[0], p[1], p[2], p[3], 1f));
                var endNormal = RoadMath.Normalised(Vector3.Cross(endForward, Vector3.Cross(n, endForward)));
                float angle = RoadMath.SignedAngle(endNormal, nrm[i + 1], endForward);
                segmentLength += Vector3.Distance(lastEvaluated, p[3]);
                if (segmentLength > 0f)
                {
                    float a = Vector3.Distance(result[startIndex].position, p[0]) / segmentLength;
                    float b = spacing / segmentLength;
                    for (int j = 0; startIndex + j < result.Count; j++)
                    {
                        var op = result[startIndex + j];
                        op.normal = RoadMath.Rotate(op.normal, angle * (a + b * j), op.forward);
                    }
                }
            }
            bounds.Add(segmentBox);
            boundingBoxes?.Add(segmentBox);
        }

        // A chain whose every segment has zero length places no point; it still has its start.
        if (result.Count == 0) result.Add(new OrientedPoint(pts[0], Vector3.Zero, nrm[0]));

        var array = result.ToArray();
        var first = array[0];
        first.position = pts[0];
        first.normal = nrm[0];
        first.forward = RoadMath.Normalised(DeriveCubic(pts[0], pts[1], pts[2], pts[LoopIndex(3, pts.Count)], 0f));
        var last = array[^1];
        int c = pts.Count;
        last.position = pts[c - 1];
        last.normal = nrm[nrm.Count - 1];
        last.forward = RoadMath.Normalised(DeriveCubic(pts[LoopIndex(c - 4, c)], pts[LoopIndex(c - 3, c)], pts[c - 2], pts[c - 1], 1f));
        return array;
    }

    /// <summary>An index brought into 0..count−1, also for negative values.</summary>
    public static int LoopIndex(int i, int count) => ((i % count) + count) % count;

    private static Vector3 Reference(Vector3 forward) => RoadMath.Normalised(Vector3.Cross(forward, RoadMath.Normalised(Vector3.Cross(s_up, forward))));
}
