namespace WrenchRunner.Services.IAP;

/// <summary>The kinds of store product the game sells; the numbers name the pending-purchase preferences.</summary>
public enum IAPType
{
    NoAds = 0,
    StarterPack = 1,
    CashPack = 2,
    CashPack2 = 3,
    CashPack3 = 4,
    PremiumCurrencyPack = 5,
    PremiumCurrencyPack2 = 6,
    PremiumCurrencyPack3 = 7,
    CashPack4 = 8,
}
