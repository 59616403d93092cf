using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Spawns timed visual effects (the impact and glass-shard bursts of a blow on a vehicle part): a
/// copy of the catalogue effect's template at a position, removed after the effect's duration.
/// Game thread only.
/// </summary>
public sealed class VfxEffectsManager : Singleton<VfxEffectsManager>
{
    /// <summary>Loads the effect's template (a later frame), then places a copy; returns at once. An effect type without a catalogue record shows nothing.</summary>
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
