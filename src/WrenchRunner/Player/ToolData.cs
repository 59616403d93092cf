using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// The level of one hand tool inside <see cref="PlayerData"/>: -1 not owned, 0 the first owned level,
/// at most the tool's upgrade rows minus 1. Saved as {"ToolType": integer, "CurrentLevel": integer}.
/// </summary>
public sealed class ToolData
{
    /// <summary>For the JSON reader.</summary>
    public ToolData()
    {
        CurrentLevel = -1;
    }

    public ToolData(ToolType toolType, int level)
    {
        ToolType = toolType;
        CurrentLevel = level;
    }

    public ToolType ToolType { get; set; }

    public int CurrentLevel { get; set; }
}
