namespace WrenchRunner.Shop;

/// <summary>The saved form of one shelf of a cupboard, written as JSON with its five property names; -1 as part id is an empty shelf.</summary>
public struct ShelfSerializationData
{
    public int ShelfId { get; set; }

    public int CurrentPartId { get; set; }

    public int CurrentPartCount { get; set; }

    public float CurrentPartPrice { get; set; }

    public bool IsPoorCondition { get; set; }
}
