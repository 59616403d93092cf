/*
 * Fills the bank tab's content with one fixed-size card for each thing on sale. Build adds the
 * cards in display order; each card builder gets its background from Card, places icons and texts
 * relative to the card's centre, and ends with BuyButton. BuyButton looks up the product id for
 * the card's type and hands it to the components that show the price and start the purchase. The
 * payout figures come from IAPPayoutHandler, so no amounts are kept here.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.Services.IAP;
using WrenchRunner.UI;
using static WrenchRunner.GameContent.MenuWidgets;

namespace WrenchRunner.GameContent;

/// <summary>
/// The store's products in the bank tab, after its video offers: the starter pack, the cash and gem packs
/// and ad removal. Each card's buy button shows the store's price and buys through the store service; the
/// starter pack and ad removal hide once owned. Amounts shown are the payouts the store pays.
/// </summary>
internal static class BankStoreOffersBuilder
{
    /// <summary>
    /// Also the display order of these cards. A type listed here needs both a payout in PackPayout
    /// and an entry in the product map, or building its card throws.
    /// </summary>
    internal static readonly IAPType[] Packs =
    [
        IAPType.CashPack, IAPType.CashPack2, IAPType.CashPack3, IAPType.CashPack4,
        IAPType.PremiumCurrencyPack, IAPType.PremiumCurrencyPack2, IAPType.PremiumCurrencyPack3,
    ];

    internal static readonly Color StarterPackColor = new(0.35f, 0.85f, 0.45f);
    internal static readonly Color NoAdsColor = new(0.93f, 0.36f, 0.3f);

    /// <summary>
    /// Worked out on each read: as wide as a management card, as tall as a whole page.
    /// </summary>
    private static Vector2 CardSize => new(ManagementScreenBuilder.CardSize.X, ManagementScreenBuilder.PageSize.Y);

    public static void Build(RectTransform content)
    {
        BuildStarterPack(content);
        foreach (var type in Packs) BuildPack(content, type);
        BuildNoAds(content);
    }

    /// <summary>The product id of <paramref name="type"/> on this platform.</summary>
    internal static string ProductId(IAPType type) => type == IAPType.StarterPack
        ? IAPPayoutHandler.StarterPackProductId
        : IAPPayoutHandler.ProductIdToIAPTypeMap.First(p => p.Value == type).Key;

    private static void BuildPack(RectTransform content, IAPType type)
    {
        // The nullable payout is unwrapped without a check, so a type that has none throws here.
        var (currency, amount, _) = IAPPayoutHandler.PackPayout(type)!.Value;
        // Whatever is not Money gets the gem icon and the premium colour.
        bool premium = currency != CurrencyType.Money;
        var color = premium ? HudScreensBuilder.PremiumColor : HudScreensBuilder.AccentColor;
        var card = Card(content, "StorePack_" + type);
        Icon(card, "Icon", premium ? SpriteIcon.Gem : SpriteIcon.Coin, new Vector2(0f, 110f), 170f, color);
        Text(card, "Amount", 56f, new Vector2(0f, -60f), new Vector2(CardSize.X - 30f, 70f), color).Value = Amount(currency, amount);
        BuyButton(card, type, color);
    }

    private static void BuildStarterPack(RectTransform content)
    {
        var card = Card(content, "StorePack_" + IAPType.StarterPack);
        float top = CardSize.Y / 2f;
        Text(card, "Title", 40f, new Vector2(0f, top - 60f), new Vector2(CardSize.X - 30f, 56f), StarterPackColor, key: "ui_starter_pack");
        // A line with a null Key shows its ready-made Text; a line with a Key leaves Text empty
        // and gets its words through the key.
        var lines = new (SpriteIcon Icon, Color Color, string Text, string? Key)[]
        {
            (SpriteIcon.Coin, HudScreensBuilder.AccentColor, Amount(CurrencyType.Money, IAPPayoutHandler.STARTER_PACK_MONEY), null),
            (SpriteIcon.Gem, HudScreensBuilder.PremiumColor, Amount(CurrencyType.Premium, IAPPayoutHandler.STARTER_PACK_PREMIUM), null),
            (SpriteIcon.Wrench, Color.White, "", "ui_starter_pack_jammer"),
            (SpriteIcon.Cross, NoAdsColor, "", "ui_no_ads"),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines step down by 100, starting 180 below the top edge: i = 0 lies at top - 180, i
            // = 3 at top - 480.
            float y = top - 180f - i * 100f;
            Icon(card, "LineIcon" + i, lines[i].Icon, new Vector2(-CardSize.X / 2f + 55f, y), 56f, lines[i].Color);
            var text = Text(card, "Line" + i, lines[i].Key is null ? 44f : 30f, new Vector2(45f, y), new Vector2(CardSize.X - 130f, 80f), lines[i].Key is null ? lines[i].Color : Color.White, Alignment.MiddleLeft, lines[i].Key);
            if (lines[i].Key is null) text.Value = lines[i].Text;
        }
        BuyButton(card, IAPType.StarterPack, StarterPackColor);
        card.GameObject.AddComponent<IAPOfferVisibilityHandler>(h => h._iapType = IAPType.StarterPack);
    }

    private static void BuildNoAds(RectTransform content)
    {
        var card = Card(content, "StorePack_" + IAPType.NoAds);
        float top = CardSize.Y / 2f;
        Text(card, "Title", 40f, new Vector2(0f, top - 60f), new Vector2(CardSize.X - 30f, 56f), NoAdsColor, key: "ui_no_ads");
        Icon(card, "Icon", SpriteIcon.Play, new Vector2(0f, 110f), 150f, SubTextColor);
        // Shares the play icon's centre and is 40 units larger, so that it crosses the icon out.
        Icon(card, "Cross", SpriteIcon.Cross, new Vector2(0f, 110f), 190f, NoAdsColor);
        Text(card, "Info", 32f, new Vector2(0f, -60f), new Vector2(CardSize.X - 40f, 110f), Color.White, key: "ui_no_ads_info");
        BuyButton(card, IAPType.NoAds, NoAdsColor);
        card.GameObject.AddComponent<IAPOfferVisibilityHandler>(h => h._iapType = IAPType.NoAds);
    }

    private static RectTransform Card(RectTransform content, string name)
    {
        var card = RectTransform.Create(name, content);
        FixedSize(card, CardSize);
        // The background is no raycast target, so it does not catch pointer input itself.
        Panel(card, CardColor, 28, raycast: false);
        return card;
    }

    /// <summary>The card's buy button, labelled with the store's price.</summary>
    private static void BuyButton(RectTransform card, IAPType type, Color color)
    {
        // Looked up once and given to both components below, so the price shown and the product
        // bought cannot differ. A type missing from the product map throws in ProductId.
        string productId = ProductId(type);
        var button = TextButton(card, "BuyButton", null, new Vector2(0f, -CardSize.Y / 2f + 80f), new Vector2(CardSize.X - 60f, 100f), color, DarkTextColor, out var label, 40f);
        label.GameObject.AddComponent<IAPPriceText>(p =>
        {
            p._productId = productId;
            p._priceText = label;
        });
        button.GameObject.AddComponent<PurchaserIAP>(p => p._productId = productId);
    }

    /// <summary>
    /// Money drops a ".00" from the formatted text; other currencies get grouped digits whatever
    /// the device's culture, so 1200 becomes "+1,200".
    /// </summary>
    private static string Amount(CurrencyType currency, int amount) => currency == CurrencyType.Money
        ? "+" + RewardScreenUI.FormatMoney(amount).Replace(".00", "", StringComparison.Ordinal)
        : "+" + amount.ToString("N0", CultureInfo.InvariantCulture);
}
