namespace WrenchRunner.Engine;

/// <summary>
/// Splits a triangle sub-mesh into pieces that each use at most <see cref="MaxVertices"/> vertices,
/// so a back end with 16-bit indices can draw meshes of any size. Triangle order and winding are kept.
/// </summary>
public static class MeshChunks
{
    public const int MaxVertices = 65535;

    /// <summary>One piece: the source vertex of each local vertex, and triangles over the local vertices.</summary>
    public sealed record Chunk(int[] SourceVertices, ushort[] Indices);

    public static List<Chunk> Split(Mesh mesh, int subMesh, int maxVertices = MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<Chunk>();
        if (mesh.GetTopology(subMesh) != MeshTopology.Triangles) return result;
        var indices = mesh.IndexData(subMesh);
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var sources = new List<int>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (local[v] < 0 && (k == 0 || (v != indices[t] && (k < 2 || v != indices[t + 1])))) fresh++;
            }
            if (sources.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (local[v] < 0)
                {
                    local[v] = sources.Count;
                    sources.Add(v);
                }
                chunkIndices.Add((ushort)local[v]);
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (chunkIndices.Count == 0) return;
            result.Add(new Chunk(sources.ToArray(), chunkIndices.ToArray()));
            foreach (var v in sources) local[v] = -1;
            sources.Clear();
            chunkIndices.Clear();
        }
    }
}
