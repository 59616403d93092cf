using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Geometry in the engine's space: per-vertex positions, normals, tangents, colours and up to eight
/// UV channels, and sub-meshes of 32-bit indices (one material each). Front faces wind clockwise seen
/// from the front, in the left-handed y-up space of the game; the back end converts when uploading.
/// Array properties return copies and take copies, so a change is always an assignment and the
/// back end sees it through <see cref="Version"/>. Game-thread only.
/// </summary>
public sealed class Mesh
{
    public const int MaxUvChannels = 8;

    private readonly Vector2[]?[] _uvs = new Vector2[MaxUvChannels][];
    private readonly List<SubMesh> _subMeshes = new() { new SubMesh(Array.Empty<int>(), MeshTopology.Triangles) };
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Color32[]? _colors;
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Increases on every change; the back end re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = value?.ToArray() ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Touch();
        }
    }

    /// <summary>Empty when the mesh has none.</summary>
    public Vector3[] Normals
    {
        get => _normals?.ToArray() ?? Array.Empty<Vector3>();
        set { _normals = NullIfEmpty(value); Touch(); }
    }

    /// <summary>Tangents with the bitangent sign in w; empty when the mesh has none.</summary>
    public Vector4[] Tangents
    {
        get => _tangents?.ToArray() ?? Array.Empty<Vector4>();
        set { _tangents = NullIfEmpty(value); Touch(); }
    }

    public Color32[] Colors
    {
        get => _colors?.ToArray() ?? Array.Empty<Color32>();
        set { _colors = NullIfEmpty(value); Touch(); }
    }

    /// <summary>UV channel 0.</summary>
    public Vector2[] Uv
    {
        get => GetUVs(0);
        set => SetUVs(0, value);
    }

    public Vector2[] GetUVs(int channel)
    {
        CheckChannel(channel);
        return _uvs[channel]?.ToArray() ?? Array.Empty<Vector2>();
    }

    public void SetUVs(int channel, Vector2[]? uvs)
    {
        CheckChannel(channel);
        _uvs[channel] = NullIfEmpty(uvs);
        Touch();
    }

    public bool HasUVs(int channel)
    {
        CheckChannel(channel);
        return _uvs[channel] is not null;
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add(new SubMesh(Array.Empty<int>(), MeshTopology.Triangles));
            Touch();
        }
    }

    /// <summary>The triangle indices of every triangle sub-mesh, in sub-mesh order. Setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var s in _subMeshes)
            {
                if (s.Topology == MeshTopology.Triangles) all.AddRange(s.Indices);
            }
            return all.ToArray();
        }
        set
        {
            SubMeshCount = 1;
            SetIndices(value, MeshTopology.Triangles, 0);
        }
    }

    public Bounds Bounds
    {
        get => _bounds;
        set { _bounds = value; Touch(); }
    }

    public void SetTriangles(int[] triangles, int subMesh) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    public int[] GetTriangles(int subMesh) =>
        GetTopology(subMesh) == MeshTopology.Triangles ? GetIndices(subMesh) : Array.Empty<int>();

    /// <summary>Sets a sub-mesh's indices; every index must name an existing vertex, triangles come in threes.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        CheckSubMesh(subMesh);
        if (topology == MeshTopology.Triangles && indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices of mesh '{Name}'.", nameof(indices));
        }
        _subMeshes[subMesh] = new SubMesh(indices.ToArray(), topology);
        Touch();
    }

    public int[] GetIndices(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh].Indices.ToArray();
    }

    public MeshTopology GetTopology(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh].Topology;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _tangents = null;
        _colors = null;
        Array.Clear(_uvs);
        _subMeshes.Clear();
        _subMeshes.Add(new SubMesh(Array.Empty<int>(), MeshTopology.Triangles));
        _bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        _bounds = Bounds.FromPoints(_vertices);
        Touch();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the front normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var s in _subMeshes)
        {
            if (s.Topology != MeshTopology.Triangles) continue;
            var idx = s.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var n = FaceNormalUnnormalised(_vertices[idx[t]], _vertices[idx[t + 1]], _vertices[idx[t + 2]]);
                normals[idx[t]] += n;
                normals[idx[t + 1]] += n;
                normals[idx[t + 2]] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        _normals = normals.Length == 0 ? null : normals;
        Touch();
    }

    /// <summary>Tangents from UV channel 0 and the normals; without UVs, any vector perpendicular to the normal.</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        if (_normals is null || _normals.Length != n) RecalculateNormals();
        var normals = _normals ?? Array.Empty<Vector3>();
        var uv = _uvs[0];
        var tan = new Vector3[n];
        var bit = new Vector3[n];
        if (uv is not null && uv.Length == n)
        {
            foreach (var s in _subMeshes)
            {
                if (s.Topology != MeshTopology.Triangles) continue;
                var idx = s.Indices;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                    var e1 = _vertices[b] - _vertices[a];
                    var e2 = _vertices[c] - _vertices[a];
                    var d1 = uv[b] - uv[a];
                    var d2 = uv[c] - uv[a];
                    float det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-12f) continue;
                    float r = 1f / det;
                    var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                    var tdir = (e2 * d1.X - e1 * d2.X) * r;
                    tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
                    bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
                }
            }
        }
        var result = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var normal = normals[i];
            var t = tan[i] - normal * Vector3.Dot(normal, tan[i]);
            if (t.LengthSquared() < 1e-12f)
            {
                t = Vector3.Cross(MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, normal);
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(normal, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = n == 0 ? null : result;
        Touch();
    }

    /// <summary>A deep copy, for per-instance edits.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(Name)
        {
            _vertices = _vertices.ToArray(),
            _normals = _normals?.ToArray(),
            _tangents = _tangents?.ToArray(),
            _colors = _colors?.ToArray(),
            _bounds = _bounds,
        };
        for (int i = 0; i < MaxUvChannels; i++) copy._uvs[i] = _uvs[i]?.ToArray();
        copy._subMeshes.Clear();
        foreach (var s in _subMeshes) copy._subMeshes.Add(s with { Indices = s.Indices.ToArray() });
        return copy;
    }

    /// <summary>The unnormalised front normal of a triangle (clockwise seen from the front): its length is twice the area.</summary>
    public static Vector3 FaceNormalUnnormalised(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    // Read-only views for the back end; they must not be changed.
    internal ReadOnlySpan<Vector3> VertexData => _vertices;

    internal ReadOnlySpan<Vector3> NormalData => _normals;

    internal ReadOnlySpan<Vector4> TangentData => _tangents;

    internal ReadOnlySpan<Color32> ColorData => _colors;

    internal ReadOnlySpan<Vector2> UvData(int channel) => _uvs[channel];

    internal ReadOnlySpan<int> IndexData(int subMesh) => _subMeshes[subMesh].Indices;

    /// <summary>How many merged renderers of mesh batches draw this mesh: while any do, its edits are counted in <see cref="BatchedChanges"/>.</summary>
    internal int MergedUses { get; set; }

    private void Touch()
    {
        Version++;
        if (MergedUses > 0) BatchedChanges.Note();
    }

    private static T[]? NullIfEmpty<T>(T[]? values) => values is null || values.Length == 0 ? null : values.ToArray();

    private static void CheckChannel(int channel)
    {
        if ((uint)channel >= MaxUvChannels) throw new ArgumentOutOfRangeException(nameof(channel), channel, "UV channels are 0 to 7.");
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
    }

    private sealed record SubMesh(int[] Indices, MeshTopology Topology);
}
