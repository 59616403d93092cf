using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>A loose valuable found in parked vehicles (designer data, read only).</summary>
public sealed class StealableItemDataSO
{
    [JsonInclude] internal string _stealableItemTemplateReference = "";
    [JsonInclude] internal StealableItemType _stealableItemType;

    public StealableItemType GetStealableItemType() => _stealableItemType;

    /// <summary>The item's template, or null when the record has no reference.</summary>
    public async Task<GameObject?> GetStealableItemTemplate()
    {
        if (string.IsNullOrEmpty(_stealableItemTemplateReference)) return null;
        return await Templates.LoadAsync(_stealableItemTemplateReference);
    }
}
