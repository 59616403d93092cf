namespace WrenchRunner.Player;

/// <summary>
/// The player's progression, saved whole under "Player_Data" with the property names as keys in this
/// order. Reading fills a record made by this constructor, so a field missing from the text keeps its
/// starting value. Owned by <see cref="PlayerManager"/>; game thread only.
/// </summary>
public sealed class PlayerData
{
    internal const float STARTING_MONEY = 550f;
    internal const float STARTING_PREMIUM = 100f;

    /// <summary>One record per tool the game has asked about, in the order of first use.</summary>
    public List<ToolData> ToolDatas { get; set; } = new();

    public LevelData PlayerLevelData { get; set; } = new();

    public float PlayerMoneyCurrency { get; set; } = STARTING_MONEY;

    public float PlayerPremiumCurrency { get; set; } = STARTING_PREMIUM;

    public bool HasStarterPackBought { get; set; }
}
