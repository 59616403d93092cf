using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Tests.RoadSystemTests;

/// <summary>Tile meshes for generator tests, in the engine's axes.</summary>
internal static class MeshTestTiles
{
    /// <summary>One upward quad, <paramref name="width"/> across x, from z = 0 to <paramref name="length"/>, two triangles sharing the edge (0, 2); UV v runs 0..1 along z.</summary>
    public static Mesh Quad(float width, float length)
    {
        float h = width / 2f;
        var mesh = new Mesh("Quad tile")
        {
            Vertices = new[] { new Vector3(-h, 0, 0), new Vector3(h, 0, 0), new Vector3(h, 0, length), new Vector3(-h, 0, length) },
        };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }
}
