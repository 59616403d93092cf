using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Stand-in for the effects manager (the visual randomisers and effects come with their own issue): it
/// copies the catalogue effect's template at a position and removes the copy after the effect's time.
/// Game thread only.
/// </summary>
public sealed class VfxEffectsManager : Singleton<VfxEffectsManager>
{
    /// <summary>Loads the effect's template (a later frame), then places a copy; returns at once.</summary>
    public void SpawnEffectAtPosition(VfxEffectType effectType, Vector3 position, Quaternion rotation) =>
        SpawnEffect(effectType, position, rotation).Forget("effect spawn");

    private async Task SpawnEffect(VfxEffectType effectType, Vector3 position, Quaternion rotation)
    {
        var data = ResourcesSystem.Instance.GetVfxEffectDataByType(effectType);
        if (data is null) return;
        var template = await data.GetEffectTemplate();
        if (!this.IsAlive() || template is null) return;
        var effect = Instantiate(template, position, rotation);
        Destroy(effect, data.GetEffectDuration());
    }
}
