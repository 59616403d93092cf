using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Swaps the materials of the renderer on its object for a while (a placing preview) and puts the
/// renderer's own materials back when the component is removed. Game thread only.
/// </summary>
public sealed class MaterialOverrider : Component
{
    private Material[]? _baseMaterials;
    private Renderer? _renderer;

    protected override void OnCreate() => _renderer = GetComponent<Renderer>();

    /// <summary>
    /// Shows <paramref name="newMaterials"/> on the renderer; nothing without one. The materials kept
    /// for the restore are those the renderer had before the first call: a later call swaps again but
    /// never takes an override for the renderer's own.
    /// </summary>
    public void OverrideMaterials(Material[] newMaterials)
    {
        if (_renderer is null) return;
        _baseMaterials ??= _renderer.SharedMaterials;
        _renderer.SharedMaterials = newMaterials;
    }

    protected override void OnDestroyed()
    {
        if (_baseMaterials is null || !_renderer.IsAlive()) return;
        _renderer!.SharedMaterials = _baseMaterials;
    }
}
