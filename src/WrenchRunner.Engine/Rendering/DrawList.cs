using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// One sub-mesh to draw: the mesh and sub-mesh, the surface, the object-to-world matrix and the
/// distance from the camera to the middle of its box. <see cref="Renderer"/> is the renderer drawn on
/// its own, or null for a merged mesh of <see cref="Batch"/>.
/// </summary>
public readonly record struct DrawItem(Renderer? Renderer, MeshBatch? Batch, Mesh Mesh, int SubMesh, Surface Surface, Matrix4x4 World, float Distance);

/// <summary>
/// What one frame draws from one camera, filled by <see cref="RenderWorld.CollectDraws"/>: the opaque
/// sub-meshes front to back, the transparent ones back to front (lower queue offsets first), the
/// line renderers, and how many renderers or merged cells were left out by distance or view.
/// </summary>
public sealed class DrawList
{
    public List<DrawItem> Opaque { get; } = new();

    public List<DrawItem> Transparent { get; } = new();

    public List<LineRenderer> Lines { get; } = new();

    /// <summary>Renderers and merged cells beyond the draw distance or outside the view.</summary>
    public int Culled { get; internal set; }

    /// <summary>Renderers drawn inside merged meshes this frame (their cells in view).</summary>
    public int Merged { get; internal set; }

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Lines.Clear();
        Culled = 0;
        Merged = 0;
    }

    /// <summary>Whether <paramref name="renderer"/> is drawn this frame, on its own or inside a merged mesh.</summary>
    public bool Draws(Renderer renderer)
    {
        foreach (var list in new[] { Opaque, Transparent })
        {
            foreach (var item in list)
            {
                if (ReferenceEquals(item.Renderer, renderer)) return true;
                if (item.Batch is { } batch && batch.IsMergedInCell(renderer, item.Mesh)) return true;
            }
        }
        return false;
    }

    internal void Sort()
    {
        Opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Transparent.Sort(static (a, b) =>
        {
            int q = a.Surface.QueueOffset.CompareTo(b.Surface.QueueOffset);
            return q != 0 ? q : b.Distance.CompareTo(a.Distance);
        });
    }
}
