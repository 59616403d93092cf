using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>The saved form of one cardboard box; the JSON names are the property names.</summary>
public struct CardboardBoxSerializationData
{
    /// <summary>World position.</summary>
    public SerializableVector3 CardboxPos { get; set; }

    /// <summary>World rotation as euler angles in degrees, each in 0 to 360.</summary>
    public SerializableVector3 CardboxRotEuler { get; set; }

    public bool IsFurnitureCardbox { get; set; }

    public bool IsProductInPoorCondiction { get; set; }

    /// <summary>The part id of a product box, the furniture id of a furniture box.</summary>
    public int CardboxProductId { get; set; }

    /// <summary>The products in the slots; always 1 for a furniture box.</summary>
    public int CardboxProductCount { get; set; }
}
