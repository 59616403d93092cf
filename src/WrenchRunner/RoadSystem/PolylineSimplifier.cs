/*
 * Thins a point list with an explicit stack of index spans instead of recursion. Simplify splits
 * each span at the interior point DistanceToSegment finds farthest from its chord, until none
 * exceeds the tolerance. Points are only marked meanwhile; a final pass copies them in input
 * order.
 */
using System.Numerics;

namespace WrenchRunner.RoadNetwork;

/// <summary>Ramer–Douglas–Peucker simplification of a 3D polyline: keeps the ends and every point farther than the tolerance from the simplified line.</summary>
public static class PolylineSimplifier
{
    public static List<Vector3> Simplify(IReadOnlyList<Vector3> points, float tolerance)
    {
        var result = new List<Vector3>();
        if (points.Count == 0) return result;
        if (points.Count < 3)
        {
            result.AddRange(points);
            return result;
        }
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int From, int To)>();
        spans.Push((0, points.Count - 1));
        while (spans.Count > 0)
        {
            var (from, to) = spans.Pop();
            float worst = -1f;
            int worstIndex = -1;
            for (int i = from + 1; i < to; i++)
            {
                float d = DistanceToSegment(points[i], points[from], points[to]);
                if (d > worst)
                {
                    worst = d;
                    worstIndex = i;
                }
            }
            // No interior point (span 3 to 4) leaves worstIndex at -1; a distance equal to the
            // tolerance also ends the span.
            if (worstIndex < 0 || worst <= tolerance) continue;
            keep[worstIndex] = true;
            spans.Push((from, worstIndex));
            spans.Push((worstIndex, to));
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (keep[i]) result.Add(points[i]);
        }
        return result;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Coincident ends, as in a closed loop, would divide by zero below.
        if (len2 <= 0f) return Vector3.Distance(p, a);
        // Clamping makes overshoot count: from 0 to 4 on x, a point at 6 gives t 1.5, clamped to
        // 1, distance 2.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
