using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tutorial;

namespace WrenchRunner.Shop;

public sealed partial class ClientNpc
{
    internal const float CUPBOARD_TURN_SECONDS = 0.15f;
    internal const float NEXT_CUPBOARD_DELAY_SECONDS = 0.5f;
    internal const int TAKE_MILLISECONDS = 2500;
    internal const float PICK_JUMP_POWER = 2f;
    internal const float PICK_JUMP_SECONDS = 0.25f;
    internal const float PICK_JUMP_DELAY = 0.5f;
    internal const float PICK_SHRINK_SECONDS = 0.15f;
    internal const float PICK_SHRINK_DELAY = 0.6f;

    /// <summary>At this tutorial objective every customer goes to the register after its first product.</summary>
    internal const int SINGLE_PRODUCT_OBJECTIVE_ID = 18;

    /// <summary>Walks to the cupboard's stand point and takes a product there; a cupboard gone meanwhile has nothing to give.</summary>
    public void InitializeClientNpc(FurnitureCupboard? targetCupboard)
    {
        if (!targetCupboard.IsAlive())
        {
            TakeItemFromCupboard(null).Forget("customer pick");
            return;
        }
        WalkToCupboard(targetCupboard!, 0f);
    }

    /// <summary>
    /// Takes one product nobody picked from the cupboard (turning to it, 2.5 s in all), then decides: another
    /// cupboard with chance 100 / products held, else the register, or out when it holds nothing. A customer
    /// never holds more products than the counter has places.
    /// </summary>
    public async Task TakeItemFromCupboard(FurnitureCupboard? cupboard)
    {
        if (_isExiting) return;
        if (cupboard.IsAlive() && cupboard!.GetRandomProductFromShelf(true) is { } product)
        {
            // Marked at once, so nobody else picks it during the turn.
            product.SetTargetedByNpc(true);
            var offset = cupboard.Transform.Position - Transform.Position;
            offset.Y = 0f;
            var facing = offset.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(offset), Vector3.UnitY) : Transform.Rotation;
            Tweens.Kill(Transform);
            Transform.LocalRotateTo(facing, CUPBOARD_TURN_SECONDS).OnComplete(() => PickUp(product));
            await GameTask.Delay(TAKE_MILLISECONDS);
            if (!this.IsAlive() || _isExiting) return;
        }
        int held = _shopPartsToBuy.Count;
        if (held >= CounterPlaces())
        {
            TargetCashRegister();
            return;
        }
        bool draw = Utils.HandleRngDraw(100 / Math.Max(1, held), 0);
        if (draw && CurrentObjectiveId() != SINGLE_PRODUCT_OBJECTIVE_ID)
        {
            TargetCupboard();
            return;
        }
        if (held == 0) TargetExit(false);
        else TargetCashRegister();
    }

    /// <summary>Walks to a random cupboard that still has products; with none, to the register, or out when it holds nothing.</summary>
    public void TargetCupboard()
    {
        var cupboard = FurnitureManager.Instance is { } manager && manager.IsAlive() ? manager.GetRandomCupboardWithProducts() : null;
        if (cupboard is not null)
        {
            WalkToCupboard(cupboard, NEXT_CUPBOARD_DELAY_SECONDS);
            return;
        }
        if (_shopPartsToBuy.Count == 0) TargetExit(false);
        else TargetCashRegister();
    }

    /// <summary>
    /// Walks to the cupboard's stand point and, <paramref name="delay"/> seconds after arriving, takes a product.
    /// While the way there is cut off (the shop door closed) the customer waits; a cupboard left with nothing
    /// for it meanwhile is one where it finds nothing, so it decides at once (look on, queue or leave)
    /// instead of waiting on.
    /// </summary>
    private void WalkToCupboard(FurnitureCupboard cupboard, float delay)
    {
        var stand = cupboard.GetCupboardNpcStandPoint();
        MoveTo(stand?.Position ?? cupboard.Transform.Position, () => TakeItemFromCupboard(cupboard).Forget("customer pick"), delay);
        _walkCupboard = cupboard;
    }

    /// <summary>True when the cupboard this walk leads to is gone or has nothing left that nobody picked.</summary>
    private bool CutOffCupboardEmptied()
    {
        if (_walkCupboard is not { } cupboard || (cupboard.IsAlive() && cupboard.HasFreeProduct())) return false;
        _walkCupboard = null;
        return true;
    }

    private void PickUp(ShopPartObject product)
    {
        Tweens.Kill(Transform);
        if (!this.IsAlive() || !product.IsAlive() || _isExiting) return;
        var productTransform = product.Transform;
        Tweens.Kill(productTransform);
        productTransform.SetParent(Transform, worldPositionStays: true);
        PlayAnimation(_grabAnimationId, -1f);
        productTransform.LocalJumpTo(Vector3.Zero, PICK_JUMP_POWER, 1, PICK_JUMP_SECONDS).SetDelay(PICK_JUMP_DELAY).OnComplete(() => Tweens.Kill(productTransform));
        productTransform.ScaleTo(0f, PICK_SHRINK_SECONDS).SetDelay(PICK_SHRINK_DELAY);
        _shopPartsToBuy.Add(product);
    }

    /// <summary>The counter's places (no cap without a register).</summary>
    private int CounterPlaces() => TryGetRegister(out var register) && register.GetCounterPlacesCount() > 0 ? register.GetCounterPlacesCount() : int.MaxValue;

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
}
