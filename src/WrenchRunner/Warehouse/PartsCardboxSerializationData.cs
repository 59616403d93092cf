using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>The saved form of one parts box; flags are 1 or 0. The JSON names are the property names.</summary>
public struct PartsCardboxSerializationData
{
    public List<StorageVehiclePart> PartsInsideCardbox { get; set; }

    /// <summary>World position.</summary>
    public SerializableVector3 CardboxPosition { get; set; }

    public int IsOnBelt { get; set; }

    public int IsOnTruck { get; set; }
}
