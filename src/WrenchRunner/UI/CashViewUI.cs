/*
 * Connects the cash panel's buttons to the warehouse's register and slides the panel in and out. A
 * tapped cash item shows it through the static checkout event; the money, reset and OK buttons
 * each look the register up again through TryGetRegister and do nothing when there is none. The
 * panel keeps no amount itself: the change is counted on the register.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The cash panel: denomination buttons count out change on the register, reset clears it, OK hands it over
/// and hides the panel once the register took it. Slides up when a customer's cash is tapped. Game thread only.
/// </summary>
public sealed class CashViewUI : Component
{
    internal const float SHOWN_Y = 0f;
    internal const float HIDDEN_Y = -1000f;
    internal const float SLIDE_SECONDS = 0.25f;

    internal GameObject? _checkoutUiBlock;
    private RectTransform? _rectTransform;

    /// <summary>
    /// Follows the block's active flag, so it turns false as soon as hiding starts, not when the
    /// 0.25 s slide ends.
    /// </summary>
    public bool IsShown => _checkoutUiBlock is { ActiveSelf: true };

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>();

    protected override void OnEnabled() => NpcCheckoutItem.e_OnCheckoutItemClicked += OnCheckoutItemClicked;

    protected override void OnDisabled() => NpcCheckoutItem.e_OnCheckoutItemClicked -= OnCheckoutItemClicked;

    public void OnMoneyButtonClicked(float moneyAmount)
    {
        if (TryGetRegister(out var register)) register.AddCashChange(moneyAmount);
    }

    public void OnResetButtonClicked()
    {
        if (TryGetRegister(out var register)) register.ClearCashChange();
    }

    public void OnOkButtonClicked()
    {
        // If the register refuses the cash, the panel stays open.
        if (TryGetRegister(out var register) && register.HandleCashCheckout()) HandleCashViewAnimation(false);
    }

    public void HandleCashViewAnimation(bool show)
    {
        _checkoutUiBlock?.SetActive(show);
        if (_rectTransform is not { } rect) return;
        // Stops a slide still under way, so that showing during a hide does not leave two tweens
        // pulling at the same Y.
        Tweens.Kill(rect);
        rect.AnchorPosYTo(show ? SHOWN_Y : HIDDEN_Y, SLIDE_SECONDS).OnComplete(() => Tweens.Kill(rect));
    }

    private void OnCheckoutItemClicked(CheckoutType checkoutType)
    {
        if (checkoutType == CheckoutType.Cash && this.IsAlive()) HandleCashViewAnimation(true);
    }

    private bool TryGetRegister(out ShopCashRegister register)
    {
        // On false the out value is null despite its type, so callers may use it only after a true
        // result.
        register = null!;
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse) || warehouse.GetShopCashRegister() is not { } found || !found.IsAlive()) return false;
        register = found;
        return true;
    }
}
