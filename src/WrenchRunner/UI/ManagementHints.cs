/*
 * Tells when the tutorial hand should guide the player through the management screen, and moves or
 * hides it. A caller such as the tab bar tests the objective or a hint condition first, then calls
 * a show method or Hide. Nothing is cached: each call reads the live managers, so an answer can
 * change between two calls.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>The tutorial's pointing hand as the management screen's tabs use it, with the objectives they react to.</summary>
internal static class ManagementHints
{
    internal const int BUY_TOOL_OBJECTIVE = 27;
    internal const int ORDER_FURNITURE_OBJECTIVE = 36;
    internal const int EXPAND_SHOP_OBJECTIVE = 46;
    /// <summary>
    /// The bound is inclusive: 2500 gives the hint, 2499 does not.
    /// </summary>
    internal const float EXPAND_SHOP_MONEY = 2500f;

    internal static readonly Vector3 TabHandPosition = new(80f, -50f, 0f);
    internal static readonly Vector3 FurnitureTabHandPosition = new(100f, -150f, 0f);
    internal static readonly Vector3 FurnitureElementHandPosition = new(0f, -350f, 0f);
    internal const float BUY_BUTTON_HAND_Y = -50f;

    /// <summary>
    /// Without a live tutorial manager the result is 0, which equals none of the objectives above,
    /// so both hint tests fail.
    /// </summary>
    public static int Objective() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;

    /// <summary>Objective 46 points at the shop's growth while the money can pay a section.</summary>
    public static bool IsExpandShopHint() =>
        Objective() == EXPAND_SHOP_OBJECTIVE && PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money) >= EXPAND_SHOP_MONEY;

    /// <summary>Objective 36 guides the wheels-cupboard order until a box holds one or an order runs.</summary>
    public static bool IsOrderFurnitureHint()
    {
        if (Objective() != ORDER_FURNITURE_OBJECTIVE) return false;
        if (CardboxManager.Instance.IsAlive() && CardboxManager.Instance.GetCardboxWithFurnitureOfType(FurnitureType.WheelsCupboard) is not null) return false;
        // Any active order ends the hint, whatever it contains; with no live orders manager the
        // hint stays on.
        return !(OrdersManager.Instance.IsAlive() && OrdersManager.Instance.IsAnyOrderActive());
    }

    /// <summary>
    /// A null target returns early and leaves a hand already shown as it is; a null position skips
    /// only the placement.
    /// </summary>
    public static void Show(Transform? target, Vector3? position = null)
    {
        if (target is null || Hand() is not { } hand) return;
        hand.ShowTutorialHand(target);
        if (position is { } at) hand.SetHandFixedPos(at);
    }

    public static void ShowAtY(Transform? target, float y)
    {
        if (target is null || Hand() is not { } hand) return;
        hand.ShowTutorialHand(target);
        hand.SetHandFixedYPos(y);
    }

    public static void Hide() => Hand()?.DisableTutorialHand();

    /// <summary>
    /// Tests the hand itself too, since a destroyed one can still be referenced.
    /// </summary>
    private static TutorialHandUI? Hand() =>
        TutorialManager.Instance.IsAlive() && TutorialManager.Instance.GetTutorialHand() is { } hand && hand.IsAlive() ? hand : null;
}
