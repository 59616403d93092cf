using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The card terminal: keys type an amount, clear takes back the last character, OK charges the typed amount
/// on the register and hides the terminal once it matched the total; the typed text is emptied after every
/// OK. Slides up when a customer's card is tapped. Game thread only.
/// </summary>
public sealed class TerminalViewUI : Component
{
    internal const float SHOWN_Y = -15f;
    internal const float HIDDEN_Y = -1000f;
    internal const float SLIDE_SECONDS = 0.25f;

    /// <summary>Characters the terminal takes; more keys are ignored (an amount of this length is far above any total).</summary>
    internal const int MAX_TYPED_LENGTH = 12;

    /// <summary>What an unreadable amount is charged as: never equal to a total.</summary>
    internal const decimal UNPARSABLE_AMOUNT = -1m;

    internal GameObject? _checkoutUiBlock;
    internal Text? _terminalValueText;
    private RectTransform? _rectTransform;
    private string _typed = "";

    public bool IsShown => _checkoutUiBlock is { ActiveSelf: true };

    public string TypedText => _typed;

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>();

    protected override void OnEnabled() => NpcCheckoutItem.e_OnCheckoutItemClicked += OnCheckoutItemClicked;

    protected override void OnDisabled() => NpcCheckoutItem.e_OnCheckoutItemClicked -= OnCheckoutItemClicked;

    public void OnTerminalButtonClicked(string terminalButtonChar)
    {
        if (string.IsNullOrEmpty(terminalButtonChar) || _typed.Length + terminalButtonChar.Length > MAX_TYPED_LENGTH) return;
        SetTyped(_typed + terminalButtonChar);
        if (SoundSystem.Instance is { } sound && sound.IsAlive()) sound.PlaySFX(SoundType.TerminalButtonBeep, true, 0f);
    }

    public void OnClearButtonClicked()
    {
        if (_typed.Length > 0) SetTyped(_typed[..^1]);
    }

    public void OnOkButtonClicked()
    {
        decimal amount = ParseAmount(_typed);
        if (TryGetRegister(out var register) && register.HandleCardCheckout(amount)) HandleTerminalAnimation(false);
        SetTyped("");
    }

    public void HandleTerminalAnimation(bool show)
    {
        _checkoutUiBlock?.SetActive(show);
        if (_rectTransform is not { } rect) return;
        Tweens.Kill(rect);
        rect.AnchorPosYTo(show ? SHOWN_Y : HIDDEN_Y, SLIDE_SECONDS).OnComplete(() => Tweens.Kill(rect));
    }

    /// <summary>
    /// The typed amount with a decimal point (blanks, a sign and an exponent allowed), rounded half to even to
    /// cents; -1 when it is no number, or none a decimal can hold. Read as a decimal, not a float, so an
    /// amount of any length can neither crash nor lose its cents.
    /// </summary>
    internal static decimal ParseAmount(string text) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal value)
            ? Math.Round(value, 2, MidpointRounding.ToEven)
            : UNPARSABLE_AMOUNT;

    private void SetTyped(string text)
    {
        _typed = text;
        if (_terminalValueText is not null) _terminalValueText.Value = text;
    }

    private void OnCheckoutItemClicked(CheckoutType checkoutType)
    {
        if (checkoutType == CheckoutType.Card && this.IsAlive()) HandleTerminalAnimation(true);
    }

    private bool TryGetRegister(out ShopCashRegister register)
    {
        register = null!;
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse) || warehouse.GetShopCashRegister() is not { } found || !found.IsAlive()) return false;
        register = found;
        return true;
    }
}
