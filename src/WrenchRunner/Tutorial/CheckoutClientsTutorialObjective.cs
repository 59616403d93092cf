/*
 * Counts completed checkouts through the register's event. The start subscribes to the register,
 * each event raises the count and announces new progress text, and the end unsubscribes before the
 * base class finishes up.
 */
using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Shop;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done when exactly <see cref="_clientsToCheckoutCount"/> customers have paid at the shop's register while it
/// ran; 200 experience on top of its own reward. Its text shows " n/m".
/// </summary>
public sealed class CheckoutClientsTutorialObjective : BaseTutorialObjective
{
    internal const int CHECKOUT_BONUS_EXP = 200;

    internal int _clientsToCheckoutCount = 1;
    internal int _currentCheckoutedClients;

    /// <summary>
    /// Kept from the start so that the end unsubscribes from the same register; null when the start
    /// found none, and then no checkout is counted.
    /// </summary>
    private ShopCashRegister? _register;

    public override void StartObjective()
    {
        if (UnloadPartsFromTruckObjective.TryGetWarehouse(out var warehouse) && warehouse.GetShopCashRegister() is { } register && register.IsAlive())
        {
            _register = register;
            register.e_OnCheckoutCompleted += OnCheckoutCompleted;
        }
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => _currentCheckoutedClients == _clientsToCheckoutCount;

    public override void HandleObjectiveEnd()
    {
        if (_register is not null) _register.e_OnCheckoutCompleted -= OnCheckoutCompleted;
        _register = null;
        // Paid separately from `_expToAddAfterFinish`, which the base end adds afterwards.
        if (PlayerManager.Instance.IsAlive()) PlayerManager.Instance.AddPlayerExp(CHECKOUT_BONUS_EXP);
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() =>
        LocalizedDescription() + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0}/{1}", _currentCheckoutedClients, _clientsToCheckoutCount);

    private void OnCheckoutCompleted()
    {
        // Raised before the update so that listeners reading the description see the new count,
        // such as " 1/1" after " 0/1".
        _currentCheckoutedClients++;
        HandleObjectiveUpdate();
    }
}
