namespace WrenchRunner.Engine;

/// <summary>
/// Base of everything drawn with materials. <see cref="SharedMaterials"/> are the materials as given
/// (possibly shared with other renderers); the first read of <see cref="Materials"/> replaces them by
/// copies owned by this renderer, so changing them affects only this renderer. A copy of the object
/// (instantiate) starts sharing the originals again and makes its own copies on first read.
/// Registered for drawing while enabled and active.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    [NotCloned] private bool _ownsMaterials;
    [NotCloned] private MeshBatch? _mergedInto;
    [NotCloned] private bool _registered;

    public Material[] SharedMaterials
    {
        get => _materials.ToArray();
        set
        {
            _materials = value?.ToArray() ?? Array.Empty<Material>();
            _ownsMaterials = false;
            NoteMergedChange();
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first read). Setting takes the array as given.</summary>
    public Material[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return _materials.ToArray();
        }
        set
        {
            _materials = value?.ToArray() ?? Array.Empty<Material>();
            _ownsMaterials = true;
            NoteMergedChange();
        }
    }

    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    internal ReadOnlySpan<Material> DrawMaterials => _materials;

    /// <summary>The batch whose merged mesh draws this renderer, or null when it draws on its own.</summary>
    public MeshBatch? MergedInto
    {
        get => _mergedInto;
        internal set
        {
            if (ReferenceEquals(_mergedInto, value)) return;
            _mergedInto = value;
            if (!_registered) return;
            var solo = RenderWorld.Of(World).SoloRenderers;
            if (value is null) solo.Add(this);
            else solo.Remove(this);
        }
    }

    /// <summary>Counts a change of what this renderer draws while it is merged (see <see cref="BatchedChanges"/>).</summary>

    private protected void NoteMergedChange()
    {
        if (_mergedInto is not null) BatchedChanges.Note();
    }

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials) return;
        _ownsMaterials = true;
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_materials[i] is { } m) _materials[i] = new Material(m);
        }
        NoteMergedChange();
    }

    protected internal override void OnEnabled()
    {
        var world = RenderWorld.Of(World);
        world.Renderers.Add(this);
        if (_mergedInto is null) world.SoloRenderers.Add(this);
        _registered = true;
    }

    protected internal override void OnDisabled()
    {
        var world = RenderWorld.Of(World);
        world.Renderers.Remove(this);
        world.SoloRenderers.Remove(this);
        _registered = false;
        NoteMergedChange();
    }
}
