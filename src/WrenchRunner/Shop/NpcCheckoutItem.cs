using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// The card or the cash a customer holds out at the checkout. It arms itself 1 s after it first starts, so the
/// tap that finished the scanning cannot also take the payment; tapped while armed and while the player
/// stands at the register, it announces its kind of payment and hides. Game thread only.
/// </summary>
public sealed class NpcCheckoutItem : Component, IClickable
{
    internal const float ARM_DELAY_SECONDS = 1f;

    /// <summary>Heard by the register and by the cash and card views.</summary>
    public static event Action<CheckoutType> e_OnCheckoutItemClicked = delegate { };

    internal CheckoutType _checkoutType;
    private Outline? _outline;
    private bool _isEnabled;

    public bool IsArmed => _isEnabled;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    protected override void OnStart() => StartRoutine(Arm());

    public void OnMouseClick()
    {
        if (!_isEnabled || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        if (warehouse.GetShopCashRegister() is not { } register || !register.IsAlive() || !register.IsPlayerStanding) return;
        e_OnCheckoutItemClicked(_checkoutType);
        GameObject.SetActive(false);
    }

    private IEnumerator Arm()
    {
        yield return new WaitSeconds(ARM_DELAY_SECONDS);
        if (_outline is not null) _outline.Enabled = true;
        _isEnabled = true;
    }
}
