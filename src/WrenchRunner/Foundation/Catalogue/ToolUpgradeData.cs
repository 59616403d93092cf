namespace WrenchRunner.Foundation;

/// <summary>One level of a tool: the money price of reaching it (row 0: the purchase price) and its speed.
/// A steal hold lasts its base time divided by (speed + 1).</summary>
public struct ToolUpgradeData
{
    public int UpgradeCost;
    public float ToolSpeedValue;
}
