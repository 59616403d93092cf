using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Procedural meshes centred on the origin: box, cylinder and capsule along y, sphere, plane (xz,
/// facing up), quad (xy, facing -z, so a camera looking along +z sees it) and wedge (a ramp rising
/// toward -z). Sizes are full sizes in metres. Each call returns a new mesh the caller owns.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, h);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>Adds the six faces of a box with centre <paramref name="c"/> and half-size <paramref name="h"/>.</summary>
    internal static void AddBox(MeshBuilder b, Vector3 c, Vector3 h)
    {
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
    }

    /// <summary>A ramp: full-height at -z, sloping down to the bottom edge at +z, width along x.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, size.Y));
        b.AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, 1), P(-1, -1, 1), slope);
        b.AddFlatTriangle(P(1, -1, -1), P(1, 1, -1), P(1, -1, 1), Vector3.UnitX);
        b.AddFlatTriangle(P(-1, -1, -1), P(-1, 1, -1), P(-1, -1, 1), -Vector3.UnitX);
        return b.ToMesh("Wedge");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        var ring = new int[segments + 1];
        var ringTop = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            ring[i] = b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2((float)i / segments, 0));
            ringTop[i] = b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            var outward = new Vector3(MathF.Cos((i + 0.5f) * MathF.Tau / segments), 0, MathF.Sin((i + 0.5f) * MathF.Tau / segments));
            b.AddOrientedTriangle(ring[i], ringTop[i], ringTop[i + 1], outward);
            b.AddOrientedTriangle(ring[i], ringTop[i + 1], ring[i + 1], outward);
        }
        AddCap(b, radius, hy, segments, Vector3.UnitY);
        AddCap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    private static void AddCap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.AddOrientedTriangle(centre, first + i, first + i + 1, normal);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new List<(float Polar, float Lift)>();
        for (int r = 0; r <= rings; r++) rows.Add((r * MathF.PI / rings, 0f));
        AddLatheRows(b, radius, segments, rows);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A capsule along y of total <paramref name="height"/> (at least the diameter): two half spheres
    /// joined by a cylinder, one smooth surface.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        float lift = MathF.Max(0f, height * 0.5f - radius);
        var rows = new List<(float Polar, float Lift)>();
        for (int r = 0; r <= half; r++) rows.Add((r * MathF.PI * 0.5f / half, lift));
        for (int r = 0; r <= half; r++) rows.Add((MathF.PI * 0.5f + r * MathF.PI * 0.5f / half, -lift));
        var b = new MeshBuilder();
        AddLatheRows(b, radius, segments, rows);
        return b.ToMesh("Capsule");
    }

    /// <summary>Rings of a sphere of <paramref name="radius"/> at the given polar angles, each lifted along y, joined in order.</summary>
    private static void AddLatheRows(MeshBuilder b, float radius, int segments, List<(float Polar, float Lift)> rows)
    {
        int columns = segments + 1;
        int start = b.VertexCount;
        for (int r = 0; r < rows.Count; r++)
        {
            var (polar, lift) = rows[r];
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                b.AddVertex(n * radius + new Vector3(0, lift, 0), n, new Vector2((float)i / segments, 1f - (float)r / (rows.Count - 1)));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            bool topPole = MathF.Sin(rows[r].Polar) < 1e-4f;
            bool bottomPole = MathF.Sin(rows[r + 1].Polar) < 1e-4f;
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * columns + i, a1 = a + 1, c = a + columns, c1 = c + 1;
                if (!bottomPole) b.AddOrientedTriangle(a, c, c1, b.NormalOf(a) + b.NormalOf(c) + b.NormalOf(c1));
                if (!topPole) b.AddOrientedTriangle(a, c1, a1, b.NormalOf(a) + b.NormalOf(c1) + b.NormalOf(a1));
            }
        }
    }

    /// <summary>A flat square in the xz plane facing up, split into <paramref name="subdivisions"/> cells per side.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        int n = subdivisions + 1;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int i = z * n + x;
                b.AddOrientedTriangle(i, i + n, i + n + 1, Vector3.UnitY);
                b.AddOrientedTriangle(i, i + n + 1, i + 1, Vector3.UnitY);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A square of side <paramref name="size"/> in the xy plane whose front faces -z.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.AddQuad(new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }
}
