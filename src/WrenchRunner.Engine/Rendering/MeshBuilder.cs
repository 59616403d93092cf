using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Collects vertices and triangles, possibly into several sub-meshes, and makes a <see cref="Mesh"/>.
/// Used by the primitive meshes and by content code that combines parts (a body of boxes and wedges,
/// one sub-mesh per material). Faces are given with an outward normal and wound to match it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color32> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    /// <summary>The sub-mesh new triangles go to; grows the sub-mesh list on demand.</summary>
    public int CurrentSubMesh { get; private set; }

    /// <summary>The colour given to new vertices (white unless set).</summary>
    public Color32 VertexColor { get; set; } = Color32.White;

    public MeshBuilder UseSubMesh(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(new List<int>());
        CurrentSubMesh = subMesh;
        return this;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        if (VertexColor != Color32.White) _hasColors = true;
        return _positions.Count - 1;
    }

    public Vector3 PositionOf(int vertex) => _positions[vertex];

    public Vector3 NormalOf(int vertex) => _normals[vertex];

    public void AddTriangle(int a, int b, int c)
    {
        var list = _subMeshes[CurrentSubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A triangle whose winding is chosen so that its front faces along <paramref name="outward"/>.</summary>
    public void AddOrientedTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Mesh.FaceNormalUnnormalised(_positions[a], _positions[b], _positions[c]);
        if (Vector3.Dot(n, outward) >= 0f) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>
    /// A flat quad with corners in order around its edge (either direction), facing <paramref name="normal"/>.
    /// UVs run (0,0), (1,0), (1,1), (0,1) over the corners.
    /// </summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0));
        int b = AddVertex(p1, normal, new Vector2(1, 0));
        int c = AddVertex(p2, normal, new Vector2(1, 1));
        int d = AddVertex(p3, normal, new Vector2(0, 1));
        AddOrientedTriangle(a, b, c, normal);
        AddOrientedTriangle(a, c, d, normal);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0));
        int b = AddVertex(p1, normal, new Vector2(1, 0));
        int c = AddVertex(p2, normal, new Vector2(0, 1));
        AddOrientedTriangle(a, b, c, normal);
    }

    /// <summary>Appends every triangle of <paramref name="part"/>, moved by <paramref name="transform"/>, into the current sub-mesh.</summary>
    public MeshBuilder Append(Mesh part, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(part);
        int start = _positions.Count;
        var positions = part.VertexData;
        var normals = part.NormalData;
        var uvs = part.UvData(0);
        var colors = part.ColorData;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], transform));
            var n = normals.Length == positions.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(uvs.Length == positions.Length ? uvs[i] : Vector2.Zero);
            var color = colors.Length == positions.Length ? Multiply(colors[i], VertexColor) : VertexColor;
            if (color != Color32.White) _hasColors = true;
            _colors.Add(color);
        }
        var list = _subMeshes[CurrentSubMesh];
        for (int s = 0; s < part.SubMeshCount; s++)
        {
            if (part.GetTopology(s) != MeshTopology.Triangles) continue;
            var idx = part.IndexData(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                list.Add(start + idx[t]);
                // A mirroring transform turns clockwise into counter-clockwise; swap to keep the front.
                list.Add(start + (mirrored ? idx[t + 2] : idx[t + 1]));
                list.Add(start + (mirrored ? idx[t + 1] : idx[t + 2]));
            }
        }
        return this;
    }

    /// <summary>Appends <paramref name="part"/> placed at a position, rotation and scale.</summary>
    public MeshBuilder Append(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Append(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public Mesh ToMesh(string name = "Mesh", bool withTangents = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uvs.ToArray(),
        };
        if (_hasColors) mesh.Colors = _colors.ToArray();
        mesh.SubMeshCount = _subMeshes.Count;
        for (int s = 0; s < _subMeshes.Count; s++) mesh.SetIndices(_subMeshes[s].ToArray(), MeshTopology.Triangles, s);
        if (withTangents) mesh.RecalculateTangents();
        return mesh;
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
