using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Makes a road's surface and collision shape by repeating a tile mesh along the road and bending
/// every copy onto the curve: a tile's x is the sideways offset, y the height above the road, z the
/// distance along it. Sits beside the <see cref="Road"/> and the <see cref="MeshRenderer"/> that
/// shows the result; a <see cref="MeshCollider"/> on the object receives the same triangles.
/// Game thread.
/// </summary>
public sealed class RoadMeshGenerator : Component
{
    /// <summary>Stored settings: the tile's axis convention and how far UVs move per repeat.</summary>
    public sealed class RoadMeshSettings
    {
        public MeshConversion.MeshOrientation SourceOrientation = MeshConversion.MeshOrientation.Presets["BLENDER"];
        public Vector2 uvOffset = new(0f, 1f);
    }

    private const float CLIP_EPSILON = 0.000001f;
    private const int UV_CHANNELS = Engine.Mesh.MaxUvChannels;

    public RoadMeshSettings settings = new();
    public bool autoGenerate;

    /// <summary>The tile, in <see cref="RoadMeshSettings.SourceOrientation"/>; never modified.</summary>
    public Mesh? SourceMesh;

    private Road? road;
    private MeshRenderer? mf;

    /// <summary>True after a successful generation, false after the road's curve changed.</summary>
    public bool Valid { get; private set; }

    /// <summary>Writing true generates at once, then regenerates on every curve change.</summary>
    public bool AutoGenerate
    {
        get => autoGenerate;
        set
        {
            if (value) GenerateRoadMesh();
            autoGenerate = value;
        }
    }

    public void Validate()
    {
        road = GetComponent<Road>();
        mf = GetComponent<MeshRenderer>();
    }

    public void Invalidate(bool update = true)
    {
        Valid = false;
        if (autoGenerate && update) GenerateRoadMesh();
    }

    /// <summary>
    /// Rebuilds the mesh from the road's samples at spacing 1. Skipped without a road or tile; a tile
    /// without length along z is reported and skipped (it would repeat without end); a road with fewer
    /// than two samples gets an empty mesh.
    /// </summary>
    public void GenerateRoadMesh()
    {
        Validate();
        if (road is null || SourceMesh is null) return;
        var s = road.GetEvenlySpacedPoints(1f, 1f);
        int n = s.Length;
        if (n < 2)
        {
            Publish(new Mesh($"{road.Name} road"), Array.Empty<Vector3>(), Array.Empty<int>());
            return;
        }

        var tile = MeshConversion.CopyMesh(SourceMesh);
        MeshConversion.TransformMesh(tile, settings.SourceOrientation);
        float tileLength = tile.Bounds.Extents.Z * 2f;
        if (!(tileLength > CLIP_EPSILON) || !float.IsFinite(tileLength))
        {
            Log.Error($"Road mesh of '{road.Name}' not generated: its tile has no length along z.");
            return;
        }
        float minZ = tile.Bounds.Min.Z;
        var tileVertices = tile.Vertices;
        for (int i = 0; i < tileVertices.Length; i++) tileVertices[i].Z -= minZ;

        float lastGap = Vector3.Distance(s[n - 2].position, s[n - 1].position);
        float roadLength = (n - 2) + lastGap;
        int completeCopies = (int)MathF.Floor(roadLength / tileLength);

        int subMeshes = tile.SubMeshCount;
        var tileIndices = new List<int>[subMeshes];
        for (int sm = 0; sm < subMeshes; sm++) tileIndices[sm] = new List<int>(tile.GetTriangles(sm));
        var tileUvs = new List<Vector2>[UV_CHANNELS];
        for (int c = 0; c < UV_CHANNELS; c++) tileUvs[c] = new List<Vector2>(tile.GetUVs(c));

        var vertices = new List<Vector3>(tileVertices.Length * (completeCopies + 1));
        var indices = new List<int>[subMeshes];
        for (int sm = 0; sm < subMeshes; sm++) indices[sm] = new List<int>();
        var uvs = new List<Vector2>[UV_CHANNELS];
        for (int c = 0; c < UV_CHANNELS; c++) uvs[c] = new List<Vector2>();

        for (int k = 0; k < completeCopies; k++)
        {
            var shift = new Vector3(0f, 0f, tileLength * k);
            int baseIndex = tileVertices.Length * k;
            foreach (var v in tileVertices) vertices.Add(v + shift);
            for (int sm = 0; sm < subMeshes; sm++)
            {
                var src = tileIndices[sm];
                for (int t = 0; t + 2 < src.Count; t += 3)
                {
                    indices[sm].Add(src[t] + baseIndex);
                    indices[sm].Add(src[t + 1] + baseIndex);
                    indices[sm].Add(src[t + 2] + baseIndex);
                }
            }
            var uvShift = new Vector2(0f, settings.uvOffset.Y * k);
            for (int c = 0; c < UV_CHANNELS; c++)
            {
                foreach (var uv in tileUvs[c]) uvs[c].Add(uv + uvShift);
            }
        }

        var partVertices = new List<Vector3>(tileVertices);
        var partUvs = new List<Vector2>[UV_CHANNELS];
        for (int c = 0; c < UV_CHANNELS; c++) partUvs[c] = new List<Vector2>(tileUvs[c]);
        float maxZ = roadLength - tileLength * completeCopies;
        var partIndices = new List<int>[subMeshes];
        for (int sm = 0; sm < subMeshes; sm++)
        {
            var list = new List<int>(tileIndices[sm]);
            ClipMeshZ(partVertices, ref list, partUvs, maxZ);
            partIndices[sm] = list;
        }
        int appended = vertices.Count;
        var partShift = new Vector3(0f, 0f, tileLength * completeCopies);
        foreach (var v in partVertices) vertices.Add(v + partShift);
        for (int sm = 0; sm < subMeshes; sm++)
        {
            foreach (var i in partIndices[sm]) indices[sm].Add(i + appended);
        }
        var partUvShift = settings.uvOffset * completeCopies;
        for (int c = 0; c < UV_CHANNELS; c++)
        {
            foreach (var uv in partUvs[c]) uvs[c].Add(uv + partUvShift);
        }

        for (int i = 0; i < vertices.Count; i++) vertices[i] = Bend(vertices[i], s, lastGap);

        var mesh = new Mesh($"{road.Name} road") { Vertices = vertices.ToArray() };
        mesh.SubMeshCount = subMeshes;
        var all = new List<int>();
        for (int sm = 0; sm < subMeshes; sm++)
        {
            mesh.SetIndices(indices[sm].ToArray(), tile.GetTopology(sm), sm);
            all.AddRange(indices[sm]);
        }
        for (int c = 0; c < UV_CHANNELS; c++)
        {
            if (uvs[c].Count == vertices.Count && uvs[c].Count > 0) mesh.SetUVs(c, uvs[c].ToArray());
        }
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        Publish(mesh, mesh.Vertices, all.ToArray());
    }

    /// <summary>
    /// Cuts one sub-mesh's triangles at z = <paramref name="maxZ"/>, keeping the part at or below it.
    /// Cut vertices (one per cut edge in this call) are appended to <paramref name="vertices"/> and to
    /// every non-empty UV channel, interpolated along their edge; <paramref name="indices"/> is replaced.
    /// </summary>
    public void ClipMeshZ(List<Vector3> vertices, ref List<int> indices, List<Vector2>[] uvs, float maxZ)
    {
        var cut = new Dictionary<(int Inside, int Outside), int>();
        var result = new List<int>(indices.Count);
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            bool ia = vertices[a].Z <= maxZ, ib = vertices[b].Z <= maxZ, ic = vertices[c].Z <= maxZ;
            int inside = (ia ? 1 : 0) + (ib ? 1 : 0) + (ic ? 1 : 0);
            if (inside == 3)
            {
                result.Add(a);
                result.Add(b);
                result.Add(c);
            }
            else if (inside == 1)
            {
                if (ib) (a, b, c) = (b, c, a);
                else if (ic) (a, b, c) = (c, a, b);
                float za = vertices[a].Z;
                if (vertices[b].Z - za < CLIP_EPSILON || vertices[c].Z - za < CLIP_EPSILON) continue;
                int p = CutVertex(a, b);
                int q = CutVertex(a, c);
                result.Add(p);
                result.Add(q);
                result.Add(a);
            }
            else if (inside == 2)
            {
                if (!ib) (a, b, c) = (b, c, a);
                else if (!ic) (a, b, c) = (c, a, b);
                float zo = vertices[a].Z;
                if (zo - vertices[b].Z < CLIP_EPSILON || zo - vertices[c].Z < CLIP_EPSILON) continue;
                int p1 = CutVertex(b, a);
                int p2 = CutVertex(c, a);
                result.Add(b);
                result.Add(c);
                result.Add(p2);
                result.Add(b);
                result.Add(p2);
                result.Add(p1);
            }
        }
        indices = result;

        int CutVertex(int inside, int outside)
        {
            if (cut.TryGetValue((inside, outside), out var existing)) return existing;
            var vi = vertices[inside];
            var vo = vertices[outside];
            float f = (maxZ - vi.Z) / (vo.Z - vi.Z);
            vertices.Add(vi + (vo - vi) * f);
            foreach (var channel in uvs)
            {
                if (channel.Count == 0) continue;
                channel.Add(channel[inside] + (channel[outside] - channel[inside]) * f);
            }
            int index = vertices.Count - 1;
            cut[(inside, outside)] = index;
            return index;
        }
    }

    private static Vector3 Bend(Vector3 v, Bezier.OrientedPoint[] s, float lastGap)
    {
        int n = s.Length;
        float d = v.Z;
        int k = Math.Clamp((int)MathF.Floor(d), 0, n - 2);
        float f = d - k;
        // The last gap is shorter than a step; a gap of no length keeps f, clamped below.
        if (k == n - 2 && lastGap > CLIP_EPSILON) f = (d - k) / lastGap;
        var a = s[k];
        var b = s[k + 1];
        float t = Math.Clamp(f, 0f, 1f);
        var position = RoadMath.Lerp(a.position, b.position, t);
        var forward = RoadMath.Normalised(RoadMath.Lerp(a.forward, b.forward, t));
        var normal = f < CLIP_EPSILON ? a.normal : f > 1f - CLIP_EPSILON ? b.normal : RoadMath.Lerp(a.normal, b.normal, t);
        var right = RoadMath.Normalised(Vector3.Cross(normal, forward));
        return position + right * v.X + normal * v.Y;
    }

    private void Publish(Mesh mesh, Vector3[] vertices, int[] triangles)
    {
        if (mf is not null) mf.SharedMesh = mesh;
        GetComponent<MeshCollider>()?.SetMesh(vertices, triangles);
        Valid = true;
    }
}
