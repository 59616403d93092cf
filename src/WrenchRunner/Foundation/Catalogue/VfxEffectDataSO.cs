using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>A visual effect (designer data, read only); a spawned copy is destroyed after <see cref="GetEffectDuration"/> seconds.</summary>
public sealed class VfxEffectDataSO
{
    [JsonInclude] internal string _effectTemplateReference = "";
    [JsonInclude] internal VfxEffectType _vfxEffectType;
    [JsonInclude] internal float _effectDuration = 1f;

    public VfxEffectType GetVfxEffectType() => _vfxEffectType;

    public float GetEffectDuration() => _effectDuration;

    public Task<GameObject> GetEffectTemplate() => Templates.LoadAsync(_effectTemplateReference);
}
