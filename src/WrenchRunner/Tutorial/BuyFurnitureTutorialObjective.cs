using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>
/// As the ordering step: done once a wheels cupboard's box lies in the world. Otherwise: done once more furniture
/// with <see cref="_furnitureId"/> stands placed than when it started, so the shop's default cupboard (catalogue
/// furniture 0) does not pass for a bought one. It can top the money up to 1000 at its start, or at its end to
/// the price of the first shop section plus 250, so that the player can afford what comes next.
/// </summary>
public sealed class BuyFurnitureTutorialObjective : BaseTutorialObjective
{
    internal const float START_MONEY = 1000f;
    internal const float END_MONEY_ABOVE_GROWTH = 250f;

    internal int _furnitureId;
    internal bool _isOrderFurnitureStep;
    internal bool _addMoneyAtTheEnd;
    internal bool _addMoneyAtTheStart;
    internal int _placedAtStart;

    public override void StartObjective()
    {
        if (_addMoneyAtTheStart && PlayerManager.Instance.IsAlive())
        {
            float balance = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
            if (balance < START_MONEY) PlayerManager.Instance.AddCurrency(CurrencyType.Money, START_MONEY - balance);
        }
        _placedAtStart = PlacedCount();
        base.StartObjective();
    }

    public override bool IsObjectiveDone()
    {
        if (_isOrderFurnitureStep) return CardboxManager.Instance.IsAlive() && CardboxManager.Instance.GetCardboxWithFurnitureOfType(FurnitureType.WheelsCupboard).IsAlive();
        return PlacedCount() > _placedAtStart;
    }

    private int PlacedCount() =>
        FurnitureManager.Instance.IsAlive() ? FurnitureManager.Instance.GetPlacedFurniture().Count(f => f.GetFurnitureId() == _furnitureId) : 0;

    public override void HandleObjectiveEnd()
    {
        if (_addMoneyAtTheEnd && PlayerManager.Instance.IsAlive() && ResourcesSystem.Instance.IsAlive())
        {
            var player = PlayerManager.Instance;
            float cost = ResourcesSystem.Instance.GetShopGrowthDataById(0).GetShopGrowthCost();
            if (!player.CanPlayerPurchase(CurrencyType.Money, cost)) player.AddCurrency(CurrencyType.Money, cost + END_MONEY_ABOVE_GROWTH - player.GetPlayerCurrencyAmount(CurrencyType.Money));
        }
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() => LocalizedDescription();
}
