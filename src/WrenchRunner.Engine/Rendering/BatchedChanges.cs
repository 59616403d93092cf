namespace WrenchRunner.Engine;

/// <summary>
/// Counts the changes that can make a merged renderer differ from its merged mesh: an edit of a mesh,
/// a material or a transform that a <see cref="MeshBatch"/> ever merged (each carries a flag from
/// then on), and a merged renderer being switched off, destroyed or given another mesh or other
/// materials. While the count stands still no merged renderer can have changed, and the batches skip
/// checking theirs, which would otherwise touch every merged part of the town every frame.
/// Any thread may count (meshes are built off the game thread too).
/// </summary>
internal static class BatchedChanges
{
    private static int s_count;

    public static int Count => Volatile.Read(ref s_count);

    public static void Note() => Interlocked.Increment(ref s_count);
}
