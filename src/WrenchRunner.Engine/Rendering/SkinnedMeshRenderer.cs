namespace WrenchRunner.Engine;

/// <summary>
/// A character's mesh. Characters are built from rigid parts moved by their animation, so this draws
/// like a <see cref="MeshRenderer"/>; it is a type of its own so code can find a character's meshes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public override Bounds Bounds => _mesh is null ? new Bounds(Transform.Position, default) : _mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
}
