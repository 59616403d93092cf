using WrenchRunner.Foundation;

namespace WrenchRunner.Shop;

/// <summary>
/// The saved form of one placed piece of furniture, written as JSON with its property names.
/// <see cref="FurnitureUniqueId"/> is written for reference only: a load hands out fresh ids.
/// <see cref="CupboardShelfSerializationData"/> is null for furniture without shelves.
/// </summary>
public struct FurnitureSerializationData
{
    public int FurnitureUniqueId { get; set; }

    public int FurnitureId { get; set; }

    /// <summary>World position.</summary>
    public SerializableVector3 FurniturePos { get; set; }

    /// <summary>World rotation as euler angles in degrees, each 0 to 360.</summary>
    public SerializableVector3 FurnitureRotEuler { get; set; }

    /// <summary>One record per shelf, in shelf order.</summary>
    public List<ShelfSerializationData>? CupboardShelfSerializationData { get; set; }
}
