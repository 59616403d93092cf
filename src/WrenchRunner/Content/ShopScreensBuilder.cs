/*
 * Assembles the checkout and pricing UI in code: game objects, images, labels and buttons are
 * created under a parent rectangle and their clicks are wired to view components.
 * BuildCheckoutViews makes the cash and terminal panels on the HUD, each paired with a dimming
 * block that starts inactive. BuildUpdatePriceScreen makes the price popup separately. The private
 * helpers supply the common pieces, and callers finish a key by adding listeners, a localized
 * label or an icon. A view has to exist before its keys are wired, because the listeners point at
 * its methods.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Shop;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop's screens: the cash view (a row of denominations with reset and OK along the bottom edge),
/// the card terminal (a keypad at the bottom right) and the shelf price editor on the popup canvas.
/// The views wait below the screen until a customer's cash or card is tapped.
/// </summary>
internal static class ShopScreensBuilder
{
    /// <summary>
    /// Width and key spacing belong together: BuildCashView lays its keys out from both ends of
    /// this width, denominations from the left, Reset and OK from the right.
    /// </summary>
    internal static readonly Vector2 CashPanelSize = new(1560f, 250f);
    /// <summary>
    /// Height is nearly used up by title, display, four key rows and OK, so a change here moves the
    /// top and bottom items but not the key grid, which hangs from the panel's centre.
    /// </summary>
    internal static readonly Vector2 TerminalSize = new(520f, 760f);
    internal static readonly Vector2 PricePanelSize = new(1100f, 760f);
    /// <summary>
    /// Must stay under the grid pitch of 150 by 120 in BuildTerminal; at 140 by 110 the keys are 10
    /// units apart both ways.
    /// </summary>
    internal static readonly Vector2 KeySize = new(140f, 110f);
    internal static readonly Color CashColor = new(0.35f, 0.62f, 0.32f);
    internal static readonly Color KeyColor = new(0.24f, 0.26f, 0.3f);
    internal static readonly Color OkColor = new(0.25f, 0.7f, 0.35f);
    /// <summary>
    /// Marks the keys that discard or dismiss: Reset in the cash view, "C" on the terminal and the
    /// popup's close button.
    /// </summary>
    internal static readonly Color ResetColor = new(0.7f, 0.22f, 0.18f);

    /// <summary>The terminal's keys, row by row; "C" is the clear key and "OK" the OK key.</summary>
    internal static readonly string[][] TerminalKeys =
    [
        ["7", "8", "9"],
        ["4", "5", "6"],
        ["1", "2", "3"],
        [".", "0", "C"],
    ];

    /// <summary>
    /// The denominations are in currency units and appear in array order. An empty array still
    /// gives a working panel with just Reset and OK.
    /// </summary>
    public static (CashViewUI Cash, TerminalViewUI Terminal) BuildCheckoutViews(RectTransform hud, float[] denominations)
    {
        var cash = BuildCashView(hud, denominations);
        var terminal = BuildTerminal(hud);
        return (cash, terminal);
    }

    /// <summary>
    /// Creates a sheet over the whole HUD, black at 15% opacity, and returns it switched off for a
    /// view to hold as its _checkoutUiBlock. Callers create it before their panel, so it is the
    /// earlier sibling of the two.
    /// </summary>
    private static GameObject Block(RectTransform hud, string name)
    {
        var block = RectTransform.Create(name, hud);
        block.Stretch();
        block.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.15f));
        block.GameObject.SetActive(false);
        return block.GameObject;
    }

    /// <summary>
    /// Anchors the panel to the middle of the HUD's bottom edge at HIDDEN_Y, then adds the view
    /// first and the keys after, since each key's listener calls the view.
    /// </summary>
    private static CashViewUI BuildCashView(RectTransform hud, float[] denominations)
    {
        var block = Block(hud, "CashViewBlock");
        var panel = Panel(hud, "CashView", CashPanelSize, new Vector2(0.5f, 0f), new Vector2(0f, CashViewUI.HIDDEN_Y));
        var view = panel.GameObject.AddComponent<CashViewUI>(v => v._checkoutUiBlock = block);
        // Keys are 118 wide, so a step of 128 leaves 10 between them. The first centre is at -780
        // + 90 = -690. Nine keys fit: the ninth ends at 393 and Reset begins at 515, while a tenth
        // would end at 521 and overlap it.
        float step = 128f;
        float x0 = -CashPanelSize.X / 2f + 90f;
        for (int i = 0; i < denominations.Length; i++)
        {
            // Copied into a local of this iteration because the click handler runs later. A
            // handler reading denominations[i] would see i after the loop had ended, past the last
            // element.
            float value = denominations[i];
            // The object name uses the invariant culture and the caption US currency format, so
            // neither depends on the player's system locale: 0.25 gives the name "Cash0.25" and
            // the caption "$0.25".
            var button = Key(panel, "Cash" + value.ToString(CultureInfo.InvariantCulture), value.ToString("C", CultureInfo.GetCultureInfo("en-US")), new Vector2(x0 + i * step, 0f), new Vector2(118f, 130f), CashColor, 30f);
            button.OnClick.AddListener(() => view.OnMoneyButtonClicked(value));
        }
        // The caption is left empty because Localize attaches a component that supplies the text
        // from a key.
        var reset = Key(panel, "Reset", "", new Vector2(CashPanelSize.X / 2f - 200f, 0f), new Vector2(130f, 130f), ResetColor, 30f);
        Localize(reset, "ui_cash_reset");
        reset.OnClick.AddListener(view.OnResetButtonClicked);
        var ok = Key(panel, "Ok", "", new Vector2(CashPanelSize.X / 2f - 70f, 0f), new Vector2(110f, 130f), OkColor, 34f);
        Localize(ok, "ui_cash_ok");
        ok.OnClick.AddListener(view.OnOkButtonClicked);
        return view;
    }

    /// <summary>
    /// Stacks title, display, key grid and OK from the top down, with positions measured from the
    /// panel's centre. The display label is made before the view, which takes it as
    /// _terminalValueText.
    /// </summary>
    private static TerminalViewUI BuildTerminal(RectTransform hud)
    {
        var block = Block(hud, "TerminalBlock");
        var panel = Panel(hud, "TerminalView", TerminalSize, new Vector2(1f, 0f), new Vector2(-40f, TerminalViewUI.HIDDEN_Y));
        // Replaces the bottom-centre pivot set by Panel, so that -40 is the gap between the
        // panel's right edge and the HUD's. With the centred pivot, 220 of the 520 units would
        // stick out past the right edge.
        panel.Pivot = new Vector2(1f, 0f);
        var title = HudScreensBuilder.Label(panel, "Title", 34f, new Vector2(0f, TerminalSize.Y / 2f - 50f), new Vector2(460f, 60f), HudScreensBuilder.TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_terminal_title");
        var screen = RectTransform.Create("Screen", panel);
        screen.SizeDelta = new Vector2(440f, 100f);
        screen.AnchoredPosition = new Vector2(0f, TerminalSize.Y / 2f - 140f);
        screen.GameObject.AddComponent<Image>(i => i.Color = new Color(0.62f, 0.74f, 0.6f));
        var typed = HudScreensBuilder.Label(screen, "Typed", 56f, Vector2.Zero, new Vector2(420f, 90f), new Color(0.08f, 0.12f, 0.08f));
        var view = panel.GameObject.AddComponent<TerminalViewUI>(v =>
        {
            v._checkoutUiBlock = block;
            v._terminalValueText = typed;
        });
        // Row centres fall at 120, 0, -120 and -240. The last row ends at -295 and OK starts at
        // -300, so a fifth row would land on the OK key, which is built after the loop and is not
        // in the table.
        for (int row = 0; row < TerminalKeys.Length; row++)
        {
            // Fixed at three columns, centred at -150, 0 and 150: a shorter row in TerminalKeys
            // would throw, and a fourth entry would be ignored.
            for (int column = 0; column < 3; column++)
            {
                string key = TerminalKeys[row][column];
                var position = new Vector2((column - 1) * 150f, 120f - row * 120f);
                var button = Key(panel, "Key" + key, key, position, KeySize, key == "C" ? ResetColor : KeyColor, 48f);
                // "C" is matched by its text and goes to the clear handler; digits and the point
                // pass their own caption to the view. Changing the "C" entry means changing this
                // test and the colour choice above.
                if (key == "C") button.OnClick.AddListener(view.OnClearButtonClicked);
                else button.OnClick.AddListener(() => view.OnTerminalButtonClicked(key));
            }
        }
        var ok = Key(panel, "KeyOk", "", new Vector2(0f, -TerminalSize.Y / 2f + 45f), new Vector2(440f, 70f), OkColor, 40f);
        Localize(ok, "ui_cash_ok");
        ok.OnClick.AddListener(view.OnOkButtonClicked);
        return view;
    }

    /// <summary>The price editor on the popup canvas, hidden; its close button hides the panel.</summary>
    public static UpdatePriceScreenUI BuildUpdatePriceScreen(RectTransform popups)
    {
        // PopupPanel returns two rectangles: screenRect is the whole popup, which is shown and
        // hidden, and panel is the part the contents are placed on.
        var (screenRect, panel) = HudScreensBuilder.PopupPanel(popups, nameof(UpdatePriceScreenUI), PricePanelSize);
        // Vertical positions count down from the panel's top edge, 380 above its centre; top -
        // 460, for example, puts the slider row at -80.
        float top = PricePanelSize.Y / 2f;
        var title = HudScreensBuilder.Label(panel, "Title", 46f, new Vector2(0f, top - 80f), new Vector2(900f, 70f), HudScreensBuilder.TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_update_price_title");
        var imageRect = RectTransform.Create("ItemSprite", panel);
        imageRect.SizeDelta = new Vector2(220f);
        imageRect.AnchoredPosition = new Vector2(-360f, top - 260f);
        var image = imageRect.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var name = HudScreensBuilder.Label(panel, "ItemName", 44f, new Vector2(80f, top - 190f), new Vector2(700f, 64f), HudScreensBuilder.TextColor);
        name.Alignment = Alignment.MiddleLeft;
        var vehicle = HudScreensBuilder.Label(panel, "VehicleType", 30f, new Vector2(80f, top - 250f), new Vector2(700f, 50f), new Color(0.7f, 0.72f, 0.76f));
        vehicle.Alignment = Alignment.MiddleLeft;
        var poor = HudScreensBuilder.Label(panel, "BrokenQuality", 30f, new Vector2(80f, top - 300f), new Vector2(700f, 50f), new Color(0.95f, 0.35f, 0.3f));
        poor.Alignment = Alignment.MiddleLeft;
        poor.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_broken_quality");
        var marketTitle = HudScreensBuilder.Label(panel, "MarketTitle", 30f, new Vector2(-100f, top - 360f), new Vector2(360f, 50f), new Color(0.7f, 0.72f, 0.76f));
        marketTitle.Alignment = Alignment.MiddleLeft;
        marketTitle.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_market_price");
        var market = HudScreensBuilder.Label(panel, "MarketPrice", 34f, new Vector2(260f, top - 360f), new Vector2(300f, 50f), HudScreensBuilder.TextColor);
        market.Alignment = Alignment.MiddleLeft;

        // The slider reaches 380 either side of the centre and the step buttons start at 415. That
        // gap of 35 leaves room for half of the 56-wide handle at either end.
        var slider = BuildSlider(panel, new Vector2(0f, top - 460f));
        var minus = Key(panel, "PriceDown", "", new Vector2(-460f, top - 460f), new Vector2(90f, 90f), KeyColor, 40f);
        Icon(minus, SpriteIcon.Minus);
        var plus = Key(panel, "PriceUp", "", new Vector2(460f, top - 460f), new Vector2(90f, 90f), KeyColor, 40f);
        Icon(plus, SpriteIcon.Plus);
        var price = HudScreensBuilder.Label(panel, "Price", 60f, new Vector2(0f, top - 560f), new Vector2(500f, 80f), HudScreensBuilder.AccentColor);

        var set = HudScreensBuilder.PanelButton(panel, "SetPrice", "ui_set_price", new Vector2(0f, -top + 90f), HudScreensBuilder.PremiumColor, new Color(0.06f, 0.1f, 0.14f), SpriteIcon.Gem);
        // Overrides the size PanelButton gave, making room for the premium price label, which
        // spans 110 to 190 inside a half width of 210.
        set.GetComponent<RectTransform>()!.SizeDelta = new Vector2(420f, 110f);
        var premium = HudScreensBuilder.Label(set.GetComponent<RectTransform>()!, "PremiumPrice", 34f, new Vector2(150f, 0f), new Vector2(80f, 60f), new Color(0.06f, 0.1f, 0.14f));
        var close = Key(panel, "Close", "", new Vector2(PricePanelSize.X / 2f - 60f, top - 60f), new Vector2(80f, 80f), ResetColor, 30f);
        Icon(close, SpriteIcon.Cross);

        screenRect.GameObject.SetActive(false);
        // The component sits on its own object beside the popup, not inside it, so it stays active
        // while the popup is switched off and can switch it on again through
        // _updatePriceScreenPanel.
        var screen = new GameObject(nameof(UpdatePriceScreenUI) + "Hub", popups.Transform).AddComponent<UpdatePriceScreenUI>(s =>
        {
            s._updatePriceScreenPanel = screenRect.GameObject;
            s._itemSpriteImage = image;
            s._priceSlider = slider;
            s._itemNameText = name;
            s._vehicleTypeText = vehicle;
            s._productBrokenQualityText = poor.GameObject;
            s._priceText = price;
            s._itemMarketPriceText = market;
            s._premiumPriceText = premium;
        });
        // The flag is the direction: false for the minus key, true for the plus key.
        minus.OnClick.AddListener(() => screen.OnPriceChangeButtonClicked(false));
        plus.OnClick.AddListener(() => screen.OnPriceChangeButtonClicked(true));
        set.OnClick.AddListener(screen.OnSetPriceButtonClicked);
        // Hides the popup directly without calling the screen component, so closing does not go
        // through OnSetPriceButtonClicked.
        close.OnClick.AddListener(() => screenRect.GameObject.SetActive(false));
        return screen;
    }

    /// <summary>
    /// Builds track, fill and handle as nested rectangles and gives the last two to the Slider.
    /// Range, value and change listener are not set here; the price screen receives the slider as
    /// _priceSlider.
    /// </summary>
    private static Slider BuildSlider(RectTransform parent, Vector2 position)
    {
        var rect = RectTransform.Create("PriceSlider", parent);
        rect.SizeDelta = new Vector2(760f, 40f);
        rect.AnchoredPosition = position;
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(20);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.25f, 0.27f, 0.31f);
        });
        var fillArea = RectTransform.Create("FillArea", rect);
        fillArea.Stretch();
        var fill = RectTransform.Create("Fill", fillArea);
        fill.Stretch();
        fill.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(20);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.AccentColor;
            // The fill ignores pointer hits, so a press on the filled part reaches the track
            // beneath it.
            i.RaycastTarget = false;
        });
        var handleArea = RectTransform.Create("HandleArea", rect);
        handleArea.Stretch();
        var handle = RectTransform.Create("Handle", handleArea);
        handle.SizeDelta = new Vector2(56f, 56f);
        handle.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = Color.White;
        });
        return rect.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
        });
    }

    private static RectTransform Panel(RectTransform hud, string name, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var panel = RectTransform.Create(name, hud);
        // Equal minimum and maximum anchors pin the panel to one point, which makes SizeDelta its
        // actual size instead of a margin around a stretched area.
        panel.AnchorMin = panel.AnchorMax = anchor;
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SizeDelta = size;
        panel.AnchoredPosition = position;
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(36);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
        });
        return panel;
    }

    /// <summary>
    /// Makes a rounded button with a centred caption and no click action; the caller adds the
    /// listener. The child must keep the name "Label", because Localize finds it by that name.
    /// </summary>
    private static AnimatedButton Key(RectTransform parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(24);
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        var text = RectTransform.Create("Label", rect);
        text.Stretch();
        text.GameObject.AddComponent<Text>(t =>
        {
            t.Value = label;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = HudScreensBuilder.TextColor;
            t.Alignment = Alignment.MiddleCenter;
            // The caption covers the whole key, so it must let hits through to the image
            // underneath that belongs to the button.
            t.RaycastTarget = false;
        });
        return button;
    }

    /// <summary>
    /// Works only on buttons made by Key, whose "Label" child it looks up; without that child the
    /// lookup yields null and the call throws.
    /// </summary>
    private static void Localize(AnimatedButton button, string key) =>
        button.Transform.Find("Label")!.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);

    /// <summary>
    /// Adds a 44-unit symbol over the key's centre. Callers pass Key an empty caption so that no
    /// text shows behind it.
    /// </summary>
    private static void Icon(AnimatedButton button, SpriteIcon icon)
    {
        var rect = RectTransform.Create("Icon", button.GetComponent<RectTransform>()!);
        rect.SizeDelta = new Vector2(44f);
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = HudScreensBuilder.TextColor;
            i.RaycastTarget = false;
        });
    }
}
