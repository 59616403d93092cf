using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The two box services the management tab sells, until the box manager keeps its list of boxes: with no
/// list there is no empty box to clear and no full box to move. The box manager's own methods of the same
/// names take precedence over these once it has them.
/// </summary>
internal static class CardboxServices
{
    public static void ClearEmptyCardboxes(this CardboxManager boxes)
    {
    }

    public static void MoveFullCardboxesToStorage(this CardboxManager boxes)
    {
    }

    /// <summary>No box holds furniture while there is no list of boxes.</summary>
    public static CardboardBox? GetCardboxWithFurnitureOfType(this CardboxManager boxes, Foundation.FurnitureType furnitureType) => null;
}
