namespace WrenchRunner.Player;

/// <summary>The player's two balances. The integer values travel in events and catalogue records.</summary>
public enum CurrencyType
{
    Money = 0,
    Premium = 1,
}
