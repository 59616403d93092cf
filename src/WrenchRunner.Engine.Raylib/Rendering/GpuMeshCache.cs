/*
 * Keeps uploaded copies of engine meshes and hands them out for drawing. Get returns the cached
 * pieces while the mesh's version matches, and otherwise releases the old copy and uploads a new
 * one through MeshChunks.Split and UploadChunk. EndFrame advances the frame counter that Get
 * stamps on entries, and uses the stamps to release meshes left undrawn. Callers should fetch the
 * pieces anew for each frame, since a version change or an eviction unloads the ones handed out
 * before.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Engine meshes on the GPU: each sub-mesh split into pieces of at most 65535 vertices (raylib's
/// indices are 16-bit), triangles re-wound for the back end's counter-clockwise front faces and V
/// flipped for its top-down textures. Re-uploaded when the mesh's version changes; pieces not drawn
/// for a while are released. Render thread only (the game thread).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// The age is tested only on every 300th frame and must exceed this value. A mesh last used at
    /// frame 0 survives the check at 1800 and is released at 2100.
    /// </summary>
    private const long EvictAfterFrames = 1800;
    /// <summary>
    /// Keyed by reference, so two meshes with equal content have separate copies. The key also
    /// keeps the engine mesh alive until its entry is removed.
    /// </summary>
    private readonly Dictionary<Engine.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Carries the meshes to release from EndFrame's first loop to its second; cleared afterwards
    /// so that it keeps no mesh alive.
    /// </summary>
    private readonly List<Engine.Mesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The pieces of every sub-mesh of <paramref name="mesh"/>, uploading first when needed.</summary>
    public IReadOnlyList<RlMesh>[] Get(Engine.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry.SubMeshes;
        }
        // An entry found here is out of date. Its GPU buffers must be released before the entry is
        // replaced, as nothing else refers to them.
        if (entry is not null) entry.Release();
        entry = Upload(mesh);
        entry.LastUsed = _frame;
        _entries[mesh] = entry;
        return entry.SubMeshes;
    }

    /// <summary>Called once per drawn frame: releases meshes unused for about half a minute.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        }
        foreach (var mesh in _evict)
        {
            _entries[mesh].Release();
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Release();
        _entries.Clear();
    }

    /// <summary>
    /// The result is indexed by sub-mesh, then by piece; a sub-mesh that fits the 16-bit limit
    /// needs no more than one.
    /// </summary>
    private static Entry Upload(Engine.Mesh mesh)
    {
        var subMeshes = new IReadOnlyList<RlMesh>[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var pieces = new List<RlMesh>();
            foreach (var chunk in MeshChunks.Split(mesh, s)) pieces.Add(UploadChunk(mesh, chunk));
            subMeshes[s] = pieces;
        }
        return new Entry(mesh.Version, subMeshes);
    }

    /// <summary>
    /// Builds one piece: its vertex i is a copy of mesh vertex SourceVertices[i], and the chunk's
    /// indices count within the piece, which is what lets them fit in 16 bits.
    /// </summary>
    private static unsafe RlMesh UploadChunk(Engine.Mesh mesh, MeshChunks.Chunk chunk)
    {
        var src = chunk.SourceVertices;
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var uv0 = mesh.UvData(0);
        var uv1 = mesh.UvData(1);
        var colors = mesh.ColorData;
        var tangents = mesh.TangentData;
        var rl = new RlMesh(src.Length, chunk.Indices.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        // An optional stream counts as present only when it has one value per vertex. Absent ones
        // are not allocated, so the later loops must stay behind the same flags.
        bool hasColors = colors.Length == positions.Length;
        bool hasUv1 = uv1.Length == positions.Length;
        bool hasTangents = tangents.Length == positions.Length;
        if (hasColors) rl.AllocColors();
        if (hasUv1) rl.AllocTexCoords2();
        if (hasTangents) rl.AllocTangents();
        var v = rl.VerticesAs<Vector3>();
        var n = rl.NormalsAs<Vector3>();
        var t = rl.TexCoordsAs<Vector2>();
        for (int i = 0; i < src.Length; i++)
        {
            int k = src[i];
            v[i] = positions[k];
            // Normals and first UVs are always allocated, so missing ones need a value: straight
            // up for normals, and (0, 0) for UVs, which the flip below turns into (0, 1).
            n[i] = normals.Length == positions.Length ? normals[k] : Vector3.UnitY;
            var uv = uv0.Length == positions.Length ? uv0[k] : Vector2.Zero;
            t[i] = new Vector2(uv.X, 1f - uv.Y);
        }
        if (hasColors)
        {
            var c = rl.ColorsAs<Color32>();
            for (int i = 0; i < src.Length; i++) c[i] = colors[src[i]];
        }
        if (hasUv1)
        {
            var t2 = rl.TexCoords2As<Vector2>();
            for (int i = 0; i < src.Length; i++) t2[i] = new Vector2(uv1[src[i]].X, 1f - uv1[src[i]].Y);
        }
        if (hasTangents)
        {
            var tg = rl.TangentsAs<Vector4>();
            for (int i = 0; i < src.Length; i++) tg[i] = tangents[src[i]];
        }
        var idx = rl.IndicesAs<ushort>();
        var ci = chunk.Indices;
        for (int i = 0; i + 2 < ci.Length; i += 3)
        {
            // The engine's fronts wind clockwise; the back end's wind counter-clockwise.
            idx[i] = ci[i];
            // Swapping the last two corners reverses the winding and keeps the first corner: (0,
            // 1, 2) becomes (0, 2, 1).
            idx[i + 1] = ci[i + 2];
            idx[i + 2] = ci[i + 1];
        }
        // Passed by ref because raylib writes the GPU buffer ids into the struct, so the copy
        // returned must be taken after this call. False asks for static buffers, as changed meshes
        // are uploaded anew.
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    private sealed class Entry(int version, IReadOnlyList<RlMesh>[] subMeshes)
    {
        public int Version { get; } = version;

        public IReadOnlyList<RlMesh>[] SubMeshes { get; } = subMeshes;

        /// <summary>
        /// The value of _frame at the latest Get, compared in EndFrame.
        /// </summary>
        public long LastUsed { get; set; }

        /// <summary>
        /// UnloadMesh frees both the GPU buffers and the arrays allocated in UploadChunk. The list
        /// still holds the old ids afterwards, so the entry must be dropped or replaced and not
        /// released twice.
        /// </summary>
        public void Release()
        {
            foreach (var list in SubMeshes)
            {
                foreach (var m in list) Raylib_cs.Raylib.UnloadMesh(m);
            }
        }
    }
}
