using System.Text.Json.Serialization;

namespace WrenchRunner.Foundation;

/// <summary>One hand tool (designer data, read only): a row per level from level 0.</summary>
public sealed class ToolDataSO
{
    [JsonInclude] internal ToolUpgradeData[] _toolUpgradeDatas = Array.Empty<ToolUpgradeData>();
    [JsonInclude] internal ToolType _toolType;
    [JsonInclude] internal int _toolRequiredLevel;

    public ToolUpgradeData[] GetToolUpgradeDatas() => _toolUpgradeDatas;

    public ToolType GetToolType() => _toolType;

    /// <summary>The player level at which the tool can be bought.</summary>
    public int GetToolRequiredLevel() => _toolRequiredLevel;
}
