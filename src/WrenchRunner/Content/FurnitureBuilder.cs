using WrenchRunner.Engine;
using WrenchRunner.Shop;

namespace WrenchRunner.GameContent;

/// <summary>The furniture manager of the game scene with its placement preview material.</summary>
internal static class FurnitureBuilder
{
    /// <summary>White at half opacity: each placed piece tints its own copy green or red.</summary>
    internal static readonly Color PreviewColor = new(1f, 1f, 1f, 0.5f);

    public static FurnitureManager BuildManager() =>
        new GameObject(nameof(FurnitureManager)).AddComponent<FurnitureManager>(m => m._furniturePlaceMaterial = Material.CreateLit(PreviewColor, "FurniturePreview"));
}
