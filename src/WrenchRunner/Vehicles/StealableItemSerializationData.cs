using System.Text.Json.Serialization;

namespace WrenchRunner.Vehicles;

/// <summary>A loose item saved with its vehicle: its kind and the spawn point it lies on.</summary>
public struct StealableItemSerializationData
{
    [JsonInclude] public int StealableItemTypeIndex;
    [JsonInclude] public int StealableItemSpawnpointId;
}
