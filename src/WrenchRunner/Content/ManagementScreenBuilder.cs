/*
 * Builds the management screen once on the popup canvas and puts it in the hub in place of the
 * screen held there. Build lays out the frame and four inactive pages, lets one method fill each
 * page, then creates the tab records, the screen component and the button listeners. The page
 * builders share a pattern: widgets first, then the tab component that receives references to
 * them, then any listeners that call it. Products, furniture and growth sections get hidden
 * templates on the canvas, whereas tools, services and video offers are built straight into their
 * lists. Sizes derive from the constants at the top, so a change there moves many widgets.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.UI;
using static WrenchRunner.GameContent.MenuWidgets;

namespace WrenchRunner.GameContent;

/// <summary>
/// The management screen on the popup canvas: a dimmed layer under the top bar, and the panel that slides
/// in from the side with its tab bar and close button over the four pages: shop (parts and furniture with
/// the cart), tools, management (growth and services) and bank (video offers and the store's products).
/// </summary>
internal static class ManagementScreenBuilder
{
    internal static readonly Vector2 PanelSize = new(1440f, 900f);
    internal const float PANEL_Y = -50f;
    internal const float TAB_BAR_HEIGHT = 130f;
    internal static readonly Vector2 TabSize = new(290f, 84f);
    /// <summary>
    /// Works out at 1380 by 740: 30 is left free on both sides and below, and the tab bar's 130
    /// above.
    /// </summary>
    internal static readonly Vector2 PageSize = new(PanelSize.X - 60f, PanelSize.Y - TAB_BAR_HEIGHT - 30f);
    /// <summary>
    /// Used whole by the service and growth cards; furniture and video cards take just its width
    /// and work out their height from the page.
    /// </summary>
    internal static readonly Vector2 CardSize = new(320f, 560f);
    internal static readonly Vector2 ToolCardSize = new(330f, 600f);
    /// <summary>
    /// Must stay within the shop's list width, which is 1380 - 380 - 20 = 980.
    /// </summary>
    internal static readonly Vector2 ProductRowSize = new(940f, 120f);
    internal const float CART_WIDTH = 380f;

    /// <summary>Premium price of each service, by service id: clear empty boxes, boxes to storage, bring the truck, bring the player.</summary>
    internal static readonly int[] ServiceCosts = [5, 5, 10, 5];
    /// <summary>
    /// Runs parallel to ServiceCosts and ServiceIcons, with the service id as the index. A new
    /// service needs an entry in all three, because the loop counts the costs and an entry missing
    /// from the others throws.
    /// </summary>
    internal static readonly string[] ServiceKeys = ["ui_service_clear_boxes", "ui_service_store_boxes", "ui_service_bring_truck", "ui_service_bring_player"];
    internal static readonly SpriteIcon[] ServiceIcons = [SpriteIcon.Cross, SpriteIcon.ArrowDown, SpriteIcon.ArrowRight, SpriteIcon.Hand];

    /// <summary>The bank's video offers: (currency, amount).</summary>
    internal static readonly (CurrencyType Type, int Amount)[] VideoOffers = [(CurrencyType.Money, 500), (CurrencyType.Premium, 5)];

    /// <summary>Tools whose upgrades lengthen an effect (seconds) rather than speed the work up.</summary>
    internal static readonly ToolType[] DurationTools = [ToolType.AlarmJammer];

    internal static readonly Color NewBadgeColor = new(0.25f, 0.72f, 0.35f);
    internal static readonly Color NotAvailableColor = new(1f, 0.42f, 0.36f);
    internal static readonly Color MaxLevelColor = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// Needs the hub's popup canvas to exist and throws otherwise, before the old screen is
    /// touched. The finished screen is both returned and stored in the hub.
    /// </summary>
    public static MainManagementScreenUI Build(UiManager ui)
    {
        var popups = ui.Transform.Find("PopupCanvas")?.GameObject.GetComponent<Canvas>()?.RectTransform
            ?? throw new InvalidOperationException("The screen hub has no popup canvas.");
        // The hub's placeholder screen gives way to this one.
        var placeholder = ui._mainManagementScreen;
        // The hub's field still refers to the destroyed screen until the last step of this method,
        // so nothing called in between should read it.
        if (placeholder.IsAlive()) GameObject.Destroy(placeholder!.GameObject);
        var root = RectTransform.Create(nameof(MainManagementScreenUI), popups);
        root.Stretch();
        // The dimmed layer stops at the top bar, which stays readable and usable while the screen is open.
        var background = RectTransform.Create("BackgroundBlock", root);
        background.Stretch(top: TopBarBuilder.TOP_MARGIN + TopBarBuilder.BAR_HEIGHT + 16f);
        background.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));

        var panel = RectTransform.Create("Panel", root);
        // Anchored to the middle of the canvas's right edge but positioned by its own centre, so x
        // is the distance from that edge to the panel's centre. Being 1440 wide, the panel is just
        // out of view at x = 720.
        panel.AnchorMin = panel.AnchorMax = new Vector2(1f, 0.5f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = PanelSize;
        panel.AnchoredPosition = new Vector2(MainManagementScreenUI.HIDDEN_X, PANEL_Y);
        Panel(panel, SheetColor, 40);

        var pages = RectTransform.Create("Pages", panel);
        // Anchor and pivot at bottom centre plus a lift of 30 put the pages 30 to 770 above the
        // panel's lower edge, leaving exactly the 130 of the tab bar on top.
        pages.AnchorMin = pages.AnchorMax = pages.Pivot = new Vector2(0.5f, 0f);
        pages.SizeDelta = PageSize;
        pages.AnchoredPosition = new Vector2(0f, 30f);

        var shopPage = Page(pages, "ShopTab");
        var toolsPage = Page(pages, "ToolsTab");
        var managementPage = Page(pages, "ManagementTab");
        var bankPage = Page(pages, "BankTab");
        // The shop and management builders also get the canvas, as a home for their templates
        // outside the scrolled lists.
        BuildShopTab(shopPage, popups);
        BuildToolsTab(toolsPage);
        BuildManagementTab(managementPage, popups);
        BuildBankTab(bankPage);

        // The tabs start with the outline at index 0, and the screen receives this same array, so
        // keep the order of the two sprites.
        var tabSprites = new Sprite?[] { ProceduralSprites.RoundedOutline(24, 4), ProceduralSprites.RoundedRect(24) };
        var tabs = new[]
        {
            Tab(panel, shopPage, MainManagementScreenUI.SHOP_TAB, "ui_tab_shop", SpriteIcon.Coin, tabSprites[0]),
            Tab(panel, toolsPage, MainManagementScreenUI.TOOLS_TAB, "ui_tab_tools", SpriteIcon.Wrench, tabSprites[0]),
            Tab(panel, managementPage, MainManagementScreenUI.MANAGEMENT_TAB, "ui_tab_management", SpriteIcon.Gear, tabSprites[0]),
            Tab(panel, bankPage, MainManagementScreenUI.BANK_TAB, "ui_tab_bank", SpriteIcon.Gem, tabSprites[0]),
        };
        var close = IconButton(panel, "CloseButton", Vector2.Zero, new Color(0.7f, 0.2f, 0.16f), SpriteIcon.Cross, 80f);
        var closeRect = close.RectTransform;
        // Moves the button from the centre to the panel's top right corner. With anchor and pivot
        // both at that corner, the offset leaves 30 free to the right and 26 above, the same top
        // margin as the tabs have.
        closeRect.AnchorMin = closeRect.AnchorMax = closeRect.Pivot = Vector2.One;
        closeRect.AnchoredPosition = new Vector2(-30f, -26f);

        // The root stays active, so the component added to it next sits on a live object while the
        // dimmed layer and the panel remain hidden.
        background.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        var screen = root.GameObject.AddComponent<MainManagementScreenUI>(s =>
        {
            s._managementScreenTabs = tabs;
            s._managementScreenPanel = panel;
            s._backgroundBlock = background.GameObject;
            s._managementTabsSprites = tabSprites;
        });
        // Wired after the component is created because the handlers call it. Each handler captures
        // its own tab's id.
        foreach (var tab in tabs)
        {
            int id = tab.TabId;
            tab.TabButton!.OnClick.AddListener(() => screen.ChangeTab(id));
        }
        close.OnClick.AddListener(() => screen.HandleManagementScreen(false));
        ui._mainManagementScreen = screen;
        return screen;
    }

    /// <summary>A page, inactive from the start so that its tab does its work when first shown, not while the scene is built.</summary>
    private static RectTransform Page(RectTransform pages, string name)
    {
        var page = RectTransform.Create(name, pages);
        page.Stretch();
        page.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes the button for one page and ties the two together in a record. The id sets the
    /// position as well: every step is 290 + 16 = 306, so id 2 starts at x 642. An id of 4 would
    /// start at 1254 and run under the close button, which begins at 1330.
    /// </summary>
    private static ManagementScreenTabData Tab(RectTransform panel, RectTransform page, int id, string key, SpriteIcon icon, Sprite? sprite)
    {
        var rect = Rect(panel, "Tab" + id, new Vector2(0f, 1f), new Vector2(30f + id * (TabSize.X + 16f), -26f), TabSize);
        var background = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.AccentColor;
        });
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
        // The icon's centre lands at x -99 and its right edge at -77, clear of the label, whose
        // box starts at -60.
        var image = Icon(rect, "Icon", icon, new Vector2(-TabSize.X / 2f + 46f, 0f), 44f, Color.White);
        var name = Text(rect, "Name", 32f, new Vector2(30f, 0f), new Vector2(TabSize.X - 110f, 56f), Color.White, key: key);
        return new ManagementScreenTabData(page.GameObject, button, image, name, id);
    }

    // ---- Shop tab ----

    private static void BuildShopTab(RectTransform page, RectTransform templates)
    {
        // Comes to 980: the page less the cart and a gap of 20 between them.
        float listWidth = PageSize.X - CART_WIDTH - 20f;
        var productsButton = TextButton(page, "ProductsTabButton", "ui_products", Vector2.Zero, new Vector2(260f, 70f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        var furnitureButton = TextButton(page, "FurnitureTabButton", "ui_furniture", Vector2.Zero, new Vector2(260f, 70f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        // Both buttons take the same colour set, so the pair looks consistent whichever list is
        // chosen.
        productsButton.Colors = furnitureButton.Colors = PageSwitchColors;
        // Place replaces the zero position given at creation with one measured from the page's top
        // left corner. The second button's 280 is the first one's width of 260 plus a gap of 20.
        Place(productsButton.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 0f));
        Place(furnitureButton.RectTransform, new Vector2(0f, 1f), new Vector2(280f, 0f));

        // The 90 taken off the height covers the 70 of the buttons above and a gap of 20. Both
        // list pages stretch over this one area and are left active here, so the tab component
        // gets both objects to switch between them.
        var lists = Rect(page, "Lists", Vector2.Zero, Vector2.Zero, new Vector2(listWidth, PageSize.Y - 90f));
        var productsPage = RectTransform.Create("ProductsPage", lists);
        productsPage.Stretch();
        var (productsScroll, productsContent) = ScrollList(productsPage, horizontal: false, 12f, new RectPadding(0f, 0f, 0f, 10f));
        var furniturePage = RectTransform.Create("FurniturePage", lists);
        furniturePage.Stretch();
        var (furnitureScroll, furnitureContent) = ScrollList(furniturePage, horizontal: true, 20f, new RectPadding(0f, 0f, 0f, 0f));

        var cart = Rect(page, "Cart", new Vector2(1f, 0f), Vector2.Zero, new Vector2(CART_WIDTH, PageSize.Y));
        Panel(cart, CardColor, 28, raycast: false);
        // Positions inside the cart count from its centre, so half the page height less 60 gives y
        // 310, close to the top edge.
        Text(cart, "Title", 44f, new Vector2(0f, PageSize.Y / 2f - 60f), new Vector2(CART_WIDTH - 40f, 60f), HudScreensBuilder.TextColor, key: "ui_cart");
        Icon(cart, "CartIcon", SpriteIcon.Coin, new Vector2(0f, 150f), 120f, HudScreensBuilder.AccentColor);
        Text(cart, "AmountLabel", 30f, new Vector2(0f, 40f), new Vector2(CART_WIDTH - 40f, 40f), SubTextColor, key: "ui_cart_items");
        // Neither this text nor the cost below has a localization key, as their values change with
        // the cart; the tab component is given both.
        var amount = Text(cart, "Amount", 44f, new Vector2(0f, -8f), new Vector2(CART_WIDTH - 40f, 56f), HudScreensBuilder.TextColor);
        var cost = Text(cart, "Cost", 52f, new Vector2(0f, -80f), new Vector2(CART_WIDTH - 40f, 64f), HudScreensBuilder.AccentColor);
        var clear = TextButton(cart, "ClearButton", "ui_clear", new Vector2(0f, -180f), new Vector2(CART_WIDTH - 80f, 76f), MutedColor, HudScreensBuilder.TextColor, out _);
        var buy = TextButton(cart, "BuyButton", "ui_buy", new Vector2(0f, -280f), new Vector2(CART_WIDTH - 80f, 90f), HudScreensBuilder.AccentColor, DarkTextColor, out _, 38f);

        // The templates are made on the canvas and not in the lists, where they would count as
        // entries of the layout.
        var productTemplate = BuildProductTemplate(templates);
        var furnitureTemplate = BuildFurnitureTemplate(templates);
        var tab = page.GameObject.AddComponent<ShopTabUI>(s =>
        {
            s._productElementTemplate = productTemplate;
            s._productsScrollRect = productsScroll;
            s._productsTabTransform = productsPage.GameObject;
            s._productsElementsContent = productsContent;
            s._productsTabButton = productsButton;
            s._furnitureShopElementTemplate = furnitureTemplate;
            s._furnitureScrollRect = furnitureScroll;
            s._furnitureTabTransform = furniturePage.GameObject;
            s._furnitureElementsContent = furnitureContent;
            s._furnitureTabButton = furnitureButton;
            s._cartCostText = cost;
            s._cartProductsAmountText = amount;
            s._buyButtonTransform = buy.Transform;
        });
        // The flag picks the list: false shows products, true shows furniture.
        productsButton.OnClick.AddListener(() => tab.EnableTab(false));
        furnitureButton.OnClick.AddListener(() => tab.EnableTab(true));
        clear.OnClick.AddListener(tab.OnClearClick);
        buy.OnClick.AddListener(tab.OnBuyClick);
    }

    /// <summary>
    /// Lays out one product row around its centre and hands the parts that vary to the row's
    /// component. The carton label is the same in all rows, so it keeps its key and is not passed
    /// on.
    /// </summary>
    private static ProductElementUI BuildProductTemplate(RectTransform parent)
    {
        var row = RectTransform.Create("ProductElement", parent);
        FixedSize(row, ProductRowSize);
        Panel(row, CardColor, 24);
        // The row's left edge, -470, from which the picture and texts are measured. The name's box
        // then spans -350 to 70 and stops short of the minus button, whose edge is at 78; widening
        // it would cover that button.
        float left = -ProductRowSize.X / 2f;
        var picture = RectTransform.Create("Picture", row);
        picture.SizeDelta = new Vector2(92f);
        picture.AnchoredPosition = new Vector2(left + 66f, 0f);
        var image = picture.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.85f, 0.78f, 0.65f);
            i.PreserveAspect = true;
            // Lets the pointer pass through the picture to the row behind it.
            i.RaycastTarget = false;
        });
        var name = Text(row, "Name", 36f, new Vector2(left + 330f, 18f), new Vector2(420f, 50f), HudScreensBuilder.TextColor, Alignment.MiddleLeft);
        Text(row, "CartonLabel", 24f, new Vector2(left + 200f, -28f), new Vector2(160f, 36f), SubTextColor, Alignment.MiddleLeft, "ui_carton");
        var price = Text(row, "Price", 30f, new Vector2(left + 400f, -28f), new Vector2(240f, 40f), HudScreensBuilder.AccentColor, Alignment.MiddleLeft);
        var minus = IconButton(row, "MinusButton", new Vector2(110f, 0f), MutedColor, SpriteIcon.Minus, 64f);
        var quantity = Text(row, "Quantity", 40f, new Vector2(185f, 0f), new Vector2(80f, 60f), HudScreensBuilder.TextColor);
        var plus = IconButton(row, "PlusButton", new Vector2(260f, 0f), MutedColor, SpriteIcon.Plus, 64f);
        var add = TextButton(row, "AddButton", "ui_add", new Vector2(ProductRowSize.X / 2f - 100f, 0f), new Vector2(160f, 84f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        var element = row.GameObject.AddComponent<ProductElementUI>(e =>
        {
            e._productSpriteImage = image;
            e._productNameText = name;
            e._productPriceText = price;
            e._productQuantityToAddText = quantity;
            e._plusButton = plus;
            e._minusButton = minus;
            e._addButton = add;
        });
        // Hidden because the template sits directly on the popup canvas and would otherwise be
        // drawn there as a stray row.
        row.GameObject.SetActive(false);
        return element;
    }

    private static FurnitureShopElementUI BuildFurnitureTemplate(RectTransform parent)
    {
        var card = RectTransform.Create("FurnitureShopElement", parent);
        // Gives 630, which fits the list area's 650 with 20 to spare. The card is taller than
        // CardSize, so its contents are placed from this local size.
        var size = new Vector2(CardSize.X, PageSize.Y - 110f);
        FixedSize(card, size);
        Panel(card, CardColor, 28);
        var picture = RectTransform.Create("Picture", card);
        picture.SizeDelta = new Vector2(200f);
        picture.AnchoredPosition = new Vector2(0f, 110f);
        var image = picture.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.85f, 0.78f, 0.65f);
            i.RaycastTarget = false;
        });
        var name = Text(card, "Name", 34f, new Vector2(0f, -40f), new Vector2(size.X - 30f, 90f), HudScreensBuilder.TextColor);
        var value = Text(card, "Value", 38f, new Vector2(0f, -120f), new Vector2(size.X - 30f, 56f), HudScreensBuilder.AccentColor);
        // Measured up from the bottom edge: -315 + 70 puts the centre at -245, so a button 84 high
        // ends 28 above the card's edge.
        var add = TextButton(card, "AddButton", "ui_add", new Vector2(0f, -size.Y / 2f + 70f), new Vector2(size.X - 60f, 84f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        var element = card.GameObject.AddComponent<FurnitureShopElementUI>(e =>
        {
            e._furnitureNameText = name;
            e._furnitureValueText = value;
            e._furnitureSpriteImage = image;
            e._addButton = add;
        });
        card.GameObject.SetActive(false);
        return element;
    }

    // ---- Tools tab ----

    private static void BuildToolsTab(RectTransform page)
    {
        var (scroll, content) = ScrollList(page, horizontal: true, 20f, new RectPadding(0f, 0f, 0f, 0f));
        // One set of sprites serves all the tool cards. A card starts with index 0, and its
        // component gets the whole array, so the order matters.
        var sprites = new Sprite?[] { ProceduralSprites.RoundedRect(28), ProceduralSprites.RoundedOutline(28, 6), ProceduralSprites.RoundedRect(60) };
        // One card per ToolType value, in the order of the values, so a new tool gets its card
        // without a change here. ToArray matters: Select is lazy, and without it the cards would
        // not be built at this point.
        var elements = Enum.GetValues<ToolType>().Select(t => BuildToolElement(content, t, sprites)).ToArray();
        page.GameObject.AddComponent<ToolsTabUI>(t =>
        {
            t._toolsElements = elements;
            t._toolsScroll = scroll;
        });
    }

    /// <summary>
    /// Builds the finished card of one tool, not a template, which is why it is left active and is
    /// told its tool type. Texts made without a key, such as the name, cost and upgrade values, are
    /// handed to the component to fill.
    /// </summary>
    private static ToolElementUI BuildToolElement(RectTransform content, ToolType type, Sprite?[] sprites)
    {
        var card = RectTransform.Create("Tool" + type, content);
        FixedSize(card, ToolCardSize);
        var background = card.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprites[0];
            i.Type = ImageType.Sliced;
            i.Color = CardColor;
        });
        float top = ToolCardSize.Y / 2f;
        var name = Text(card, "Name", 30f, new Vector2(0f, top - 50f), new Vector2(ToolCardSize.X - 30f, 80f), HudScreensBuilder.TextColor);
        var badge = RectTransform.Create("NewIcon", card);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100f, 44f);
        // The pivot is the badge's top right corner, so the positive y lifts it 24 above the
        // card's edge while it stays 10 in from the right.
        badge.AnchoredPosition = new Vector2(-10f, 24f);
        Panel(badge, NewBadgeColor, 22, raycast: false);
        Text(badge, "Label", 26f, Vector2.Zero, new Vector2(90f, 40f), Color.White, key: "ui_new");
        Icon(card, "Icon", SpriteIcon.Wrench, new Vector2(0f, top - 160f), 110f, HudScreensBuilder.AccentColor);
        var allow = Text(card, "AllowStealing", 24f, new Vector2(0f, top - 250f), new Vector2(ToolCardSize.X - 30f, 34f), SubTextColor, key: "ui_allow_stealing");
        var stealing = Text(card, "StealingItems", 26f, new Vector2(0f, top - 292f), new Vector2(ToolCardSize.X - 30f, 56f), HudScreensBuilder.TextColor);
        var current = Text(card, "CurrentValue", 30f, new Vector2(0f, -50f), new Vector2(190f, 50f), HudScreensBuilder.TextColor);
        var arrow = Icon(card, "UpgradeIcon", SpriteIcon.ArrowRight, new Vector2(50f, -50f), 36f, NewBadgeColor);
        // Its box ends at 115 + 50 = 165, exactly half the card's width, so a wider one would
        // spill over the edge.
        var after = Text(card, "ValueAfterUpgrade", 30f, new Vector2(115f, -50f), new Vector2(100f, 50f), NewBadgeColor);
        var max = Text(card, "LevelMax", 34f, new Vector2(0f, -130f), new Vector2(ToolCardSize.X - 30f, 50f), MaxLevelColor, key: "ui_max_level");
        // Occupies the same spot as the maximum level text above, so the two must not be visible
        // together. The component holds both.
        var levelInfo = Text(card, "LevelInfo", 30f, new Vector2(0f, -130f), new Vector2(ToolCardSize.X - 30f, 50f), NotAvailableColor);
        var buy = RectTransform.Create("BuyButton", card);
        buy.SizeDelta = new Vector2(ToolCardSize.X - 50f, 100f);
        buy.AnchoredPosition = new Vector2(0f, -ToolCardSize.Y / 2f + 70f);
        // The panel's image doubles as the button's target graphic, and the two text lines inside
        // it, the type of purchase and its cost, sit 22 above and 20 below the centre.
        var buyImage = Panel(buy, MutedColor, 24);
        var button = buy.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = buyImage);
        var buyType = Text(buy, "BuyType", 28f, new Vector2(0f, 22f), new Vector2(ToolCardSize.X - 70f, 40f), HudScreensBuilder.AccentColor);
        var cost = Text(buy, "Cost", 34f, new Vector2(0f, -20f), new Vector2(ToolCardSize.X - 70f, 46f), HudScreensBuilder.AccentColor);
        return card.GameObject.AddComponent<ToolElementUI>(e =>
        {
            e._toolType = type;
            e._elementBackgroundImage = background;
            e._buyButton = button;
            e._newIconObject = badge.GameObject;
            e._upgradeIconObject = arrow.GameObject;
            e._toolNameText = name;
            e._buyCostText = cost;
            e._buyTypeText = buyType;
            e._currentUpgradeValueText = current;
            e._valueAfterUpgradeText = after;
            e._allowStealingText = allow;
            e._stealingItemsText = stealing;
            e._levelMaxText = max;
            e._levelInfo = levelInfo;
            e._elementBackgroundSprites = sprites;
            e._maxLevelColor = HudScreensBuilder.TextColor;
            e._purchaseAvaliableColor = HudScreensBuilder.AccentColor;
            e._purchaseNotAvaliableColor = NotAvailableColor;
            // True for the tools listed in DurationTools: the alarm jammer's upgrade value counts
            // as a duration, the other tools' as working speed.
            e._isDurationUpgrade = DurationTools.Contains(type);
        });
    }

    // ---- Management tab ----

    private static void BuildManagementTab(RectTransform page, RectTransform templates)
    {
        var growthButton = TextButton(page, "GrowthButton", "ui_growth", Vector2.Zero, new Vector2(280f, 70f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        var servicesButton = TextButton(page, "ServicesButton", "ui_services", Vector2.Zero, new Vector2(280f, 70f), HudScreensBuilder.AccentColor, DarkTextColor, out _);
        growthButton.Colors = servicesButton.Colors = PageSwitchColors;
        Place(growthButton.RectTransform, new Vector2(0f, 1f), Vector2.Zero);
        Place(servicesButton.RectTransform, new Vector2(0f, 1f), new Vector2(300f, 0f));
        // Measures 1380 by 650, leaving 90 for the row of buttons, so cards 560 high fit. The two
        // subtabs below both stretch over it and lie on top of each other until the tab component
        // hides one.
        var body = Rect(page, "Body", Vector2.Zero, Vector2.Zero, new Vector2(PageSize.X, PageSize.Y - 90f));

        var growth = RectTransform.Create("GrowthSubtab", body);
        growth.Stretch();
        var (growthScroll, growthContent) = ScrollList(growth, horizontal: true, 20f, new RectPadding(0f, 0f, 0f, 0f));
        var services = RectTransform.Create("ServicesSubtab", body);
        services.Stretch();
        var (servicesScroll, servicesContent) = ScrollList(services, horizontal: true, 20f, new RectPadding(0f, 0f, 0f, 0f));
        // The position in this array is the service id, the same number the click handler passes
        // on below.
        var serviceElements = new ServiceElement[ServiceCosts.Length];
        for (int i = 0; i < ServiceCosts.Length; i++) serviceElements[i] = BuildService(servicesContent, i, out _);

        var template = BuildGrowthTemplate(templates);
        var tab = page.GameObject.AddComponent<ManagementTabUI>(m =>
        {
            m._shopGrowthElementTemplate = template;
            m._growthButton = growthButton;
            m._growthSubtabObject = growth.GameObject;
            m._growthElementsContent = growthContent;
            m._growthElementsScrollRect = growthScroll;
            m._serviceElements = serviceElements;
            m._servicesScroll = servicesScroll;
            m._servicesButton = servicesButton;
            m._servicesSubtabObject = services.GameObject;
        });
        growthButton.OnClick.AddListener(tab.OnGrowthSubtabButtonClicked);
        servicesButton.OnClick.AddListener(tab.OnServicesSubtabButtonClicked);
        for (int i = 0; i < serviceElements.Length; i++)
        {
            // The copy is needed because a for loop has a single variable shared by all its
            // handlers. Capturing i itself would make every button report 4, its value once the
            // loop has ended.
            int id = i;
            serviceElements[i].ServiceButton!.OnClick.AddListener(() => tab.OnServicesButtonClicked(id));
        }
    }

    /// <summary>
    /// Builds one service card from the three parallel arrays; the id must be a valid index in
    /// each. The price goes into the ServiceElement as a number along with the text that is to show
    /// it, and that text is left empty here.
    /// </summary>
    private static ServiceElement BuildService(RectTransform content, int id, out RectTransform card)
    {
        card = RectTransform.Create("Service" + id, content);
        FixedSize(card, CardSize);
        Panel(card, CardColor, 28, raycast: false);
        Icon(card, "Icon", ServiceIcons[id], new Vector2(0f, 130f), 130f, HudScreensBuilder.PremiumColor);
        Text(card, "Name", 34f, new Vector2(0f, -30f), new Vector2(CardSize.X - 30f, 100f), HudScreensBuilder.TextColor, key: ServiceKeys[id]);
        var buy = RectTransform.Create("BuyButton", card);
        buy.SizeDelta = new Vector2(CardSize.X - 60f, 90f);
        buy.AnchoredPosition = new Vector2(0f, -CardSize.Y / 2f + 70f);
        var image = Panel(buy, HudScreensBuilder.PremiumColor, 24);
        var button = buy.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        // Right-aligned in a box that ends at x 5, so the price keeps the same distance to the
        // gem, whose left edge is at 13, whether it has one digit or two.
        var cost = Text(buy, "Cost", 40f, new Vector2(-45f, 0f), new Vector2(100f, 56f), DarkTextColor, Alignment.MiddleRight);
        Icon(buy, "Gem", SpriteIcon.Gem, new Vector2(35f, 0f), 44f, DarkTextColor);
        // Only the last service waits for the tutorial: bringing the player is no help before it is past its first steps.
        return new ServiceElement(button, cost, ServiceCosts[id], id == ManagementTabUI.SERVICE_BRING_PLAYER);
    }

    /// <summary>
    /// Builds the hidden pattern for a section of the store's growth. The section name, both
    /// requirements and the cost have no key, since they differ from section to section, and the
    /// component receives them to fill.
    /// </summary>
    private static ShopGrowthElementUI BuildGrowthTemplate(RectTransform parent)
    {
        var card = RectTransform.Create("ShopGrowthElement", parent);
        FixedSize(card, CardSize);
        var sprites = new Sprite?[] { ProceduralSprites.RoundedOutline(28, 6), ProceduralSprites.RoundedRect(28) };
        var background = card.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprites[0];
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.26f, 0.28f, 0.33f);
        });
        float top = CardSize.Y / 2f;
        var name = Text(card, "SectionName", 40f, new Vector2(0f, top - 50f), new Vector2(CardSize.X - 30f, 56f), HudScreensBuilder.TextColor);
        var icon = Icon(card, "Icon", SpriteIcon.ArrowRight, new Vector2(0f, top - 150f), 110f, Color.White);
        var expand = Text(card, "ExpandText", 30f, new Vector2(0f, top - 240f), new Vector2(CardSize.X - 30f, 46f), Color.White, key: "ui_expand_store");
        // Both requirement lines begin in the colour for a condition that is met; the component
        // gets the two texts and so can recolour them separately.
        var section = Text(card, "SectionRequirement", 28f, new Vector2(0f, -20f), new Vector2(CardSize.X - 30f, 40f), ShopGrowthElementUI.MetColor);
        var level = Text(card, "LevelRequirement", 28f, new Vector2(0f, -62f), new Vector2(CardSize.X - 30f, 40f), ShopGrowthElementUI.MetColor);
        foreach (var requirement in new[] { section, level }) requirement.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        var cost = Text(card, "Cost", 40f, new Vector2(0f, -125f), new Vector2(CardSize.X - 30f, 56f), HudScreensBuilder.AccentColor);
        var buy = TextButton(card, "BuyButton", "ui_buy", new Vector2(0f, -top + 70f), new Vector2(CardSize.X - 60f, 90f), HudScreensBuilder.AccentColor, DarkTextColor, out _, 38f);
        var owned = RectTransform.Create("Owned", card);
        owned.SizeDelta = new Vector2(CardSize.X - 60f, 90f);
        // Same size and position as the buy button, centred on -280 + 70 = -210, because it takes
        // that button's place once the section is owned. The component gets both objects, as just
        // one of them should show.
        owned.AnchoredPosition = new Vector2(0f, -top + 70f);
        Icon(owned, "Check", SpriteIcon.Check, new Vector2(-80f, 0f), 54f, NewBadgeColor);
        Text(owned, "Label", 38f, new Vector2(30f, 0f), new Vector2(180f, 56f), NewBadgeColor, key: "ui_owned");
        var element = card.GameObject.AddComponent<ShopGrowthElementUI>(e =>
        {
            e._growthElementBackgroundImage = background;
            e._growthElementIconImage = icon;
            e._storeExpandText = expand;
            e._sectionNameText = name;
            e._sectionRequirementInfo = section;
            e._levelRequirementInfo = level;
            e._sectionCostText = cost;
            e._buyButtonObject = buy;
            e._ownedTextObject = owned.GameObject;
            e._growthElementSprites = sprites;
        });
        // Deactivated after everything is assigned, so the pattern itself does not appear on the
        // canvas.
        card.GameObject.SetActive(false);
        return element;
    }

    // ---- Bank tab ----

    private static void BuildBankTab(RectTransform page)
    {
        var (scroll, content) = ScrollList(page, horizontal: true, 20f, new RectPadding(0f, 0f, 0f, 0f));
        // The order of these two calls is the order in the list: the video offers come first and
        // the store's products follow. Returned buttons are not kept, as each card carries its own
        // component.
        for (int i = 0; i < VideoOffers.Length; i++) BuildVideoOffer(content, i, VideoOffers[i].Type, VideoOffers[i].Amount);
        BankStoreOffersBuilder.Build(content);
        page.GameObject.AddComponent<BankTabUI>(b => b._bankScroll = scroll);
    }

    /// <summary>
    /// Builds one offer card at the full page height of 740, so its contents are placed from the
    /// local size and not from CardSize.
    /// </summary>
    private static RewardedVideoButtonUI BuildVideoOffer(RectTransform content, int index, CurrencyType type, int amount)
    {
        var card = RectTransform.Create("VideoOffer" + index, content);
        var size = new Vector2(CardSize.X, PageSize.Y);
        FixedSize(card, size);
        Panel(card, CardColor, 28, raycast: false);
        // Anything that is not money counts as premium and gets the gem and the premium colour, so
        // a third currency would need a case of its own.
        bool premium = type != CurrencyType.Money;
        var color = premium ? HudScreensBuilder.PremiumColor : HudScreensBuilder.AccentColor;
        Text(card, "Free", 34f, new Vector2(0f, size.Y / 2f - 60f), new Vector2(size.X - 30f, 50f), SubTextColor, key: "ui_free");
        Icon(card, "Icon", premium ? SpriteIcon.Gem : SpriteIcon.Coin, new Vector2(0f, 110f), 170f, color);
        // A premium amount of 5 becomes "+5", written the same way in every culture. Money goes
        // through the shared formatter, and a trailing \".00\" is cut because the offers are whole
        // amounts.
        string shown = premium ? "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "+" + RewardScreenUI.FormatMoney(amount).Replace(".00", "", StringComparison.Ordinal);
        Text(card, "Amount", 56f, new Vector2(0f, -60f), new Vector2(size.X - 30f, 70f), color).Value = shown;
        var watch = RectTransform.Create("WatchButton", card);
        watch.SizeDelta = new Vector2(size.X - 60f, 100f);
        watch.AnchoredPosition = new Vector2(0f, -size.Y / 2f + 80f);
        var image = Panel(watch, color, 24);
        var button = watch.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        // The play icon's right edge falls at x -58, just before the label's box, which starts at
        // -55.
        Icon(watch, "Play", SpriteIcon.Play, new Vector2(-size.X / 2f + 80f, 0f), 44f, DarkTextColor);
        Text(watch, "Label", 30f, new Vector2(30f, 0f), new Vector2(size.X - 150f, 80f), DarkTextColor, key: "ui_watch_video");
        return card.GameObject.AddComponent<RewardedVideoButtonUI>(r =>
        {
            r._currencyRewardType = type;
            // The component gets the plain number, not the shown text, so changing how the amount
            // is displayed does not affect the reward's value.
            r._rewardAmount = amount;
            r._offerButton = button;
        });
    }

    /// <summary>
    /// Sets anchors and pivot to the same point, so the position becomes the offset between
    /// matching corners of the widget and its parent. With anchor (0, 1) and position (280, 0), the
    /// widget's top left corner lies 280 to the right of the parent's.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }
}
