using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>Six inward-facing planes of a view volume; boxes wholly outside one plane are culled.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    private Frustum(Plane[] planes) => _planes = planes;

    public static Frustum FromPerspective(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        float tanH = tanV * aspect;
        // Each side plane holds the eye; its inward normal leans toward the view direction.
        var leftN = Vector3.Normalize(right + forward * tanH);
        var rightN = Vector3.Normalize(-right + forward * tanH);
        var bottomN = Vector3.Normalize(up + forward * tanV);
        var topN = Vector3.Normalize(-up + forward * tanV);
        return new Frustum(new[]
        {
            Through(forward, position + forward * near),
            Through(-forward, position + forward * far),
            Through(leftN, position),
            Through(rightN, position),
            Through(bottomN, position),
            Through(topN, position),
        });
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>False only when the box is certainly outside (it may be kept when just outside a corner).</summary>
    public bool Intersects(Bounds box)
    {
        if (_planes is null) return true;
        foreach (var p in _planes)
        {
            float reach = MathF.Abs(p.Normal.X) * box.Extents.X + MathF.Abs(p.Normal.Y) * box.Extents.Y + MathF.Abs(p.Normal.Z) * box.Extents.Z;
            if (Vector3.Dot(p.Normal, box.Center) + p.D + reach < 0f) return false;
        }
        return true;
    }

    public bool Contains(Vector3 point)
    {
        if (_planes is null) return true;
        foreach (var p in _planes)
        {
            if (Vector3.Dot(p.Normal, point) + p.D < 0f) return false;
        }
        return true;
    }
}
