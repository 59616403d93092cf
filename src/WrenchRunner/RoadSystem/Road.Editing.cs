using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Shape editing of a road: the operations an editor would call, used here by the load-time builder
/// and by tests. Point indices may count from the end (−1 is the last point). An operation that is not
/// allowed (an attached end, a control point under automatic placement) returns without change;
/// every change but <see cref="FixNormal"/> and <see cref="FixNormals"/> ends in <see cref="OnCurveChanged"/>.
/// </summary>
public sealed partial class Road
{
    private const float MIN_SQR_NORMAL_LENGTH = 9.99999944e-11f;
    private const float END_CONTROL_MIN_DISTANCE = 0.1f;
    private const float APPENDED_CONTROL_FACTOR = 0.85f;

    /// <summary>Adds a segment before the first point or after the last; refused when that end has an anchor.</summary>
    public void AppendSegment(Vector3 pos, bool isStart, Vector3 normal = default)
    {
        if (isStart ? start is not null : end is not null) return;
        if (normal.LengthSquared() < MIN_SQR_NORMAL_LENGTH) normal = Vector3.UnitY;
        if (isStart)
        {
            points.InsertRange(0, new[] { pos, Vector3.Zero, Vector3.Zero });
            var dir = RoadMath.Normalised(points[4] - points[3]);
            float c = Vector3.Distance(points[0], points[3]);
            points[2] = points[3] - dir * 0.5f * c;
            var control = pos + (points[2] - points[0]) * APPENDED_CONTROL_FACTOR;
            points[1] = control - normal * Vector3.Dot(normal, control - points[0]);
            normals.Insert(0, normal);
            if (autoSetControlPoints) AutoSetAllAffectedControlPointsCore(0);
        }
        else
        {
            points.AddRange(new[] { Vector3.Zero, Vector3.Zero, pos });
            this[-3] = this[-4] - RoadMath.Normalised(this[-5] - this[-4]) * 0.5f * Vector3.Distance(this[-1], this[-4]);
            var control = pos + (this[-3] - this[-1]) * APPENDED_CONTROL_FACTOR;
            this[-2] = control - normal * Vector3.Dot(normal, control - this[-1]);
            normals.Add(normal);
            if (autoSetControlPoints) AutoSetAllAffectedControlPointsCore(NumPoints - 1);
        }
        OnCurveChanged(true);
    }

    /// <summary>Splits segment <paramref name="segmentIndex"/> with a new anchor at <paramref name="pos"/>.</summary>
    public void InsertSegment(Vector3 pos, int segmentIndex)
    {
        int at = 3 * segmentIndex + 2;
        points.InsertRange(at, new[] { Vector3.Zero, pos, Vector3.Zero });
        normals.Insert(segmentIndex + 1, Vector3.UnitY);
        int anchor = 3 * segmentIndex + 3;
        if (autoSetControlPoints) AutoSetAllAffectedControlPointsCore(anchor);
        else AutoSetAnchorControlPointsCore(anchor);
        OnCurveChanged(true);
    }

    /// <summary>
    /// Removes the anchor at point index <paramref name="anchorIndex"/> with its control points and
    /// normal, when the road has more than one segment and the end is not attached. An index that is
    /// not an anchor's removes nothing (it would take an anchor's neighbours and leave points and
    /// normals out of step).
    /// </summary>
    public void DeleteAnchor(int anchorIndex)
    {
        if (NumSegments > 1 && anchorIndex % 3 == 0)
        {
            if (anchorIndex == 0 && start is null)
            {
                points.RemoveRange(0, 3);
                normals.RemoveAt(0);
            }
            else if (anchorIndex == NumPoints - 1 && end is null)
            {
                points.RemoveRange(NumPoints - 3, 3);
                normals.RemoveAt(anchorIndex / 3);
            }
            else if (anchorIndex > 0 && anchorIndex < NumPoints - 1)
            {
                points.RemoveRange(anchorIndex - 1, 3);
                normals.RemoveAt(anchorIndex / 3);
            }
        }
        OnCurveChanged(true);
    }

    /// <summary>Moves an anchor (with its control points) or a control point (keeping the tangent straight through its anchor).</summary>
    public void MovePoint(int i, Vector3 pos)
    {
        i = LoopIndex(i);
        if (i % 3 == 0)
        {
            if (IsAttachedEndPoint(i)) return;
            var offset = pos - points[i];
            if (i - 1 >= 0) points[i - 1] += offset;
            if (i + 1 < NumPoints) points[i + 1] += offset;
            points[i] = pos;
            if (autoSetControlPoints) AutoSetAllAffectedControlPointsCore(i);
        }
        else
        {
            if (autoSetControlPoints) return;
            int anchor = (i + 1) % 3 == 0 ? i + 1 : i - 1;
            if ((i == 1 && start is not null) || (i == NumPoints - 2 && end is not null))
            {
                var endAnchor = i == 1 ? start! : end!;
                var forward = AnchorForwardLocal(endAnchor);
                var endPoint = i == 1 ? points[0] : points[NumPoints - 1];
                float t = MathF.Max(Vector3.Dot(forward, pos - endPoint), END_CONTROL_MIN_DISTANCE);
                points[i] = endPoint + forward * t;
            }
            else if (i > 1 && i < NumPoints - 2)
            {
                int opposite = anchor == i + 1 ? i + 2 : i - 2;
                var a = points[anchor];
                float oldDistance = Vector3.Distance(points[opposite], a);
                points[i] = pos;
                points[opposite] = a - RoadMath.Normalised(pos - a) * oldDistance;
            }
            else
            {
                points[i] = pos;
            }
            FixNormal((i + 1) / 3);
        }
        OnCurveChanged(true);
    }

    /// <summary>Sets the normal of anchor <paramref name="i"/> (an anchor index), made perpendicular to the curve.</summary>
    public void MoveNormal(int i, Vector3 normal)
    {
        if (IsAttachedEndAnchor(i)) return;
        normals[i] = normal;
        FixNormal(i);
        OnCurveChanged(true);
    }

    /// <summary>Sets the roll of anchor <paramref name="i"/> in degrees (the older form of <see cref="MoveNormal"/>).</summary>
    public void MoveAngle(int i, float angle)
    {
        if (IsAttachedEndAnchor(i)) return;
        MoveNormal(i, Bezier.NormalFromAngle(AnchorForward(i), angle));
    }

    public float GetAngle(int i) => Bezier.AngleFromNormal(AnchorForward(i), normals[i]);

    /// <summary>Makes normal <paramref name="index"/> perpendicular to its anchor's forward and unit length. No curve change.</summary>
    public void FixNormal(int index)
    {
        var f = AnchorForward(index);
        var n = normals[index];
        if (f != Vector3.Zero) n -= f * Vector3.Dot(f, n);
        normals[index] = RoadMath.Normalised(n);
    }

    public void FixNormals()
    {
        for (int i = 0; i <= NumSegments; i++) FixNormal(i);
    }

    /// <summary>Puts the two control points of the anchor at point index <paramref name="anchorIndex"/> on one line through it, half-way towards each neighbouring anchor.</summary>
    public void AutoSetAnchorControlPoints(int anchorIndex)
    {
        AutoSetAnchorControlPointsCore(anchorIndex);
        OnCurveChanged(true);
    }

    public void AutoSetStartAndEndControls()
    {
        AutoSetStartAndEndControlsCore();
        OnCurveChanged(true);
    }

    public void AutoSetAllAffectedControlPoints(int updatedAnchorIndex)
    {
        AutoSetAllAffectedControlPointsCore(updatedAnchorIndex);
        OnCurveChanged(true);
    }

    public void AutoSetAllControlPoints()
    {
        AutoSetAllControlPointsCore();
        OnCurveChanged(true);
    }

    private void AutoSetAnchorControlPointsCore(int a)
    {
        var anchor = points[a];
        var dir = Vector3.Zero;
        float l0 = 0f, l1 = 0f;
        if (a - 3 >= 0)
        {
            var o = points[a - 3] - anchor;
            l0 = o.Length();
            dir += RoadMath.Normalised(o);
        }
        if (a + 3 <= NumPoints - 1)
        {
            var o = points[a + 3] - anchor;
            l1 = -o.Length();
            dir -= RoadMath.Normalised(o);
        }
        dir = RoadMath.Normalised(dir);
        // Raw bounds: the looping indexer would write the opposite end's points.
        if (a - 1 >= 0) points[a - 1] = anchor + dir * l0 * 0.5f;
        if (a + 1 < NumPoints) points[a + 1] = anchor + dir * l1 * 0.5f;
        FixNormal(a / 3);
    }

    private void AutoSetStartAndEndControlsCore()
    {
        points[1] = start is null
            ? (points[0] + points[2]) * 0.5f
            : points[0] + AnchorForwardLocal(start) * (Vector3.Distance(points[0], points[3]) / 2f);
        this[-2] = end is null
            ? (this[-1] + this[-3]) * 0.5f
            : this[-1] + AnchorForwardLocal(end) * (Vector3.Distance(this[-1], this[-4]) / 2f);
    }

    private void AutoSetAllAffectedControlPointsCore(int updatedAnchorIndex)
    {
        for (int a = updatedAnchorIndex - 3; a <= updatedAnchorIndex + 3; a += 3)
        {
            if (a >= 0 && a < NumPoints) AutoSetAnchorControlPointsCore(a);
        }
        AutoSetStartAndEndControlsCore();
    }

    private void AutoSetAllControlPointsCore()
    {
        for (int a = 0; a < NumPoints; a += 3) AutoSetAnchorControlPointsCore(a);
        AutoSetStartAndEndControlsCore();
    }

    internal bool IsAttachedEndPoint(int i) => (i == 0 && start is not null) || (i == NumPoints - 1 && end is not null);

    private bool IsAttachedEndAnchor(int anchor) => (anchor == 0 && start is not null) || (anchor == NumSegments && end is not null);
}
