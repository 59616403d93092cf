using System.Numerics;
using System.Text.Json.Serialization;

namespace WrenchRunner.Foundation;

/// <summary>One shop expansion step (designer data, read only).</summary>
public sealed class ShopGrowthDataSO
{
    [JsonInclude] internal Vector3 _growthWallPosition;
    [JsonInclude] internal int _shopGrowthDataId;
    [JsonInclude] internal int _shopGrowthSectionRequirement = -1;
    [JsonInclude] internal int _shopGrowthLevelRequirement;
    [JsonInclude] internal float _shopGrowthCost;

    /// <summary>Local position of the movable shop wall once this step is owned.</summary>
    public Vector3 GetGrowthWallPosition() => _growthWallPosition;

    public int GetShopGrowthDataId() => _shopGrowthDataId;

    /// <summary>The id of the step that must be owned first; negative for none.</summary>
    public int GetShopGrowthSectionRequirement() => _shopGrowthSectionRequirement;

    /// <summary>The player level needed; 0 for none.</summary>
    public int GetShopGrowthLevelRequirement() => _shopGrowthLevelRequirement;

    public float GetShopGrowthCost() => _shopGrowthCost;
}
