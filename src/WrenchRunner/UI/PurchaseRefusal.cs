using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.UI;

/// <summary>The message line's answer to a purchase the balance cannot pay, so a refused tap is never silent.</summary>
internal static class PurchaseRefusal
{
    internal const string NOT_ENOUGH_MONEY_KEY = "ui_not_enough_money";
    internal const string NOT_ENOUGH_PREMIUM_KEY = "ui_not_enough_premium";

    public static void Show(CurrencyType currency)
    {
        if (!UiManager.Instance.IsAlive() || UiManager.Instance.GetPopupInfoScreen() is not { } popup || !popup.IsAlive()) return;
        popup.ShowPopup(TopBarAnimations.Localized(currency == CurrencyType.Money ? NOT_ENOUGH_MONEY_KEY : NOT_ENOUGH_PREMIUM_KEY));
    }
}
