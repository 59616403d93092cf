using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>Turns a polyline into a camera-facing strip: two vertices per point, left then right.</summary>
public static class LineRibbon
{
    /// <summary>
    /// Writes 2 × points vertices into <paramref name="vertices"/> (cleared first) and the matching
    /// colours into <paramref name="colors"/>; consecutive pairs form quads. Repeated points are skipped.
    /// </summary>
    public static void Build(ReadOnlySpan<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor,
        Vector3 cameraPosition, List<Vector3> vertices, List<Color> colors)
    {
        vertices.Clear();
        colors.Clear();
        if (points.Length < 2) return;
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 1e-6f) return;
        float along = 0f;
        var lastSide = Vector3.UnitX;
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0)
            {
                float step = Vector3.Distance(points[i - 1], points[i]);
                if (step <= 1e-6f) continue;
                along += step;
            }
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Length - 1, i + 1)];
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = points[^1] - points[0];
            var toCamera = cameraPosition - points[i];
            var side = Vector3.Cross(tangent, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            float t = along / total;
            float half = MathUtil.Lerp(startWidth, endWidth, t) * 0.5f;
            var color = Color.LerpUnclamped(startColor, endColor, t);
            vertices.Add(points[i] - side * half);
            vertices.Add(points[i] + side * half);
            colors.Add(color);
            colors.Add(color);
        }
    }
}
