namespace WrenchRunner.Engine;

/// <summary>
/// Draws a mesh with one material per sub-mesh (the last material repeats for extra sub-meshes).
/// <see cref="SharedMesh"/> is the mesh as given; the first read of <see cref="Mesh"/> makes a copy
/// owned by this renderer, for per-instance vertex edits.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    [NotCloned] private bool _ownsMesh;
    private Mesh? _farMesh;
    private Mesh? _distantMesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
            NoteMergedChange();
        }
    }

    public Mesh? Mesh
    {
        get
        {
            if (!_ownsMesh && _mesh is not null)
            {
                _mesh = _mesh.Copy();
                _ownsMesh = true;
                NoteMergedChange();
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = value is not null;
            NoteMergedChange();
        }
    }

    /// <summary>
    /// A coarser stand-in drawn instead of the mesh when this renderer is merged into a <see cref="MeshBatch"/>
    /// and its cell is farther than the batch's <see cref="MeshBatch.FarDistance"/>; a mesh without vertices
    /// draws nothing there. Drawn on its own, the renderer always draws its mesh.
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set
        {
            _farMesh = value;
            NoteMergedChange();
        }
    }

    /// <summary>
    /// A still coarser stand-in, drawn merged in place of <see cref="FarMesh"/> when the cell is farther than
    /// the batch's <see cref="MeshBatch.DistantDistance"/>; without one the far stand-in (or the mesh) goes on there.
    /// </summary>
    public Mesh? DistantMesh
    {
        get => _distantMesh;
        set
        {
            _distantMesh = value;
            NoteMergedChange();
        }
    }

    /// <summary>When false the renderer is left out of outlines (e.g. an effect inside an outlined object).</summary>
    public bool ReceivesOutline { get; set; } = true;

    public override Bounds Bounds => _mesh is null ? new Bounds(Transform.Position, default) : _mesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    /// <summary>Sets the mesh and its materials in one call (content builders).</summary>
    public MeshRenderer Set(Mesh mesh, params Material[] materials)
    {
        SharedMesh = mesh;
        SharedMaterials = materials;
        return this;
    }
}
