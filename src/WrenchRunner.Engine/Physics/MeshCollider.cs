using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>
/// A solid surface made of triangles (vertex positions in local units, three indices per triangle).
/// Meant for static ground and walls; on a moving body it behaves as a hollow shell.
/// A triangle stops things on its front side only: the side from which its corners run clockwise,
/// as for rendering (a floor's triangles run clockwise seen from above). Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Replaces the triangles. The arrays are copied. Throws when an index is out of range or the count is not a multiple of three.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("The index count must be a multiple of three.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), index, "An index points past the vertices.");
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        MarkShapeDirty();
    }

    /// <summary>Takes the triangles of a render mesh (all triangle sub-meshes).</summary>
    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetMesh(mesh.Vertices, mesh.Triangles);
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> shapes)
    {
        if (_indices.Length < 3) return;
        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = (offset + Vector3.Transform((_vertices[i] + Center) * scale, rotation)).ToJ();
        var valid = new List<int>(_indices.Length);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            var a = placed[_indices[i]];
            var b = placed[_indices[i + 1]];
            var c = placed[_indices[i + 2]];
            if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            valid.Add(_indices[i]);
            valid.Add(_indices[i + 1]);
            valid.Add(_indices[i + 2]);
        }
        if (valid.Count == 0) return;
        var mesh = new TriangleMesh(placed, valid.ToArray(), ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
