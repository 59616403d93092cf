using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The heads-up interface of the game scene, built from code: the screen hub with its shared screens,
/// the crosshair with its long-click ring, the action buttons and their template, the message line and
/// the reward popup. One look throughout: dark translucent panels, white text, the amber accent.
/// </summary>
internal static class HudScreensBuilder
{
    internal const int HUD_SORT_ORDER = 100;
    internal const int POPUP_SORT_ORDER = 500;

    internal static readonly Color PanelColor = new(0.09f, 0.1f, 0.12f, 0.86f);
    internal static readonly Color AccentColor = new(0.96f, 0.62f, 0.12f);
    internal static readonly Color PremiumColor = new(0.45f, 0.85f, 1f);
    internal static readonly Color TextColor = new(0.96f, 0.96f, 0.97f);
    internal static readonly Color DimColor = new(0f, 0f, 0f, 0.7f);
    internal static readonly Color SheetColor = new(0.12f, 0.13f, 0.16f);
    internal static readonly Vector2 ButtonSize = new(400f, 104f);
    internal const float BUTTON_SPACING = 18f;
    internal const float CROSSHAIR_RING_SIZE = 112f;

    /// <summary>The ring's colour from the start of a hold to its end.</summary>
    internal static readonly ColorGradient RingGradient = new((0f, new Color(1f, 1f, 1f, 0.9f)), (0.6f, AccentColor), (1f, new Color(0.35f, 0.9f, 0.4f)));

    public static UiManager Build()
    {
        var hub = new GameObject(nameof(UiManager));
        var manager = hub.AddComponent<UiManager>();
        var hud = Canvas.Create("HudCanvas", HUD_SORT_ORDER, hub.Transform);
        var popups = Canvas.Create("PopupCanvas", POPUP_SORT_ORDER, hub.Transform);

        BuildCrosshair(hud.RectTransform);
        BuildInteractionScreen(hud.RectTransform);
        manager._popupInfoScreen = BuildPopupInfo(hud.RectTransform);
        manager._rewardScreen = BuildRewardScreen(popups.RectTransform);
        BuildUnloadVehicleScreen(hud.RectTransform);

        // Screens of later areas: present so the hub's links resolve.
        manager._mainManagementScreen = new GameObject(nameof(MainManagementScreenUI), popups.Transform).AddComponent<MainManagementScreenUI>();
        manager._updatePriceScreen = ShopScreensBuilder.BuildUpdatePriceScreen(popups.RectTransform);
        manager._taskContractScreen = new GameObject(nameof(TaskContractScreenUI), popups.Transform).AddComponent<TaskContractScreenUI>();
        manager._thiefSenseScreen = HeistScreensBuilder.BuildThiefSenseButton(hud.RectTransform);
        manager._observationTopBar = HeistScreensBuilder.BuildObservationBar(hud.RectTransform);
        HeistScreensBuilder.BuildHeistBar(hud.RectTransform);
        HeistScreensBuilder.BuildPoliceDelay(popups.RectTransform);
        HeistScreensBuilder.BuildBustedScreen(popups.RectTransform);
        manager._wellDonePopup = BuildWellDonePopup(popups.RectTransform);
        TaskScreensBuilder.Build(manager, popups.RectTransform, hud.RectTransform);
        return manager;
    }

    private static void BuildCrosshair(RectTransform hud)
    {
        // The screen sits on a holder that stays active: the container it switches off holds both crosshairs.
        var holder = RectTransform.Create("PlayerCrosshair", hud);
        holder.Stretch();
        var container = RectTransform.Create("Crosshairs", holder);
        container.SizeDelta = new Vector2(CROSSHAIR_RING_SIZE);
        var standard = RectTransform.Create("StandardCrosshair", container);
        standard.SizeDelta = new Vector2(14f);
        standard.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = new Color(1f, 1f, 1f, 0.9f);
            i.RaycastTarget = false;
        });
        var standardRing = RectTransform.Create("StandardRing", standard);
        standardRing.SizeDelta = new Vector2(30f);
        standardRing.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Ring(0.18f);
            i.Color = new Color(1f, 1f, 1f, 0.45f);
            i.RaycastTarget = false;
        });
        var filled = RectTransform.Create("FilledCrosshair", container);
        filled.SizeDelta = new Vector2(CROSSHAIR_RING_SIZE);
        var ring = filled.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Ring(0.26f);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        filled.GameObject.SetActive(false);
        holder.GameObject.AddComponent<PlayerCrosshairUI>(c =>
        {
            c._crosshairsContainer = container.GameObject;
            c._filledCrosshairGradient = RingGradient;
            c._filledCrosshair = ring;
            c._standardCrosshair = standard.GameObject;
        });
    }

    private static void BuildInteractionScreen(RectTransform hud)
    {
        var standard = ButtonColumn(hud, "InteractionButtons", new Vector2(1f, 0f), new Vector2(-60f, 200f), Alignment.LowerRight);
        var alternative = ButtonColumn(hud, "InteractionButtonsAlternative", new Vector2(0.5f, 0f), new Vector2(-420f, 200f), Alignment.LowerRight);
        var template = BuildButtonTemplate(hud);
        hud.GameObject.AddComponent<InteractionScreenUI>(s =>
        {
            s._interactionButtonTemplate = template;
            s._interactionButtonsParent = standard;
            s._interactionButtonsAlternativeParent = alternative;
        });
    }

    private static Transform ButtonColumn(RectTransform hud, string name, Vector2 anchor, Vector2 position, Alignment alignment)
    {
        var column = RectTransform.Create(name, hud);
        column.AnchorMin = column.AnchorMax = anchor;
        column.Pivot = new Vector2(anchor.X, 0f);
        column.SizeDelta = new Vector2(ButtonSize.X, 700f);
        column.AnchoredPosition = position;
        column.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = BUTTON_SPACING;
            g.ChildAlignment = alignment;
        });
        return column.Transform;
    }

    /// <summary>Font sizes of an action's name: as large as the button allows, down to the smallest that still reads well.</summary>
    internal const float BUTTON_NAME_SIZE = 36f;
    internal const float BUTTON_NAME_MIN_SIZE = 20f;

    /// <summary>
    /// The inactive button every action copies: icon badge, then a column of the name and, under it on a
    /// premium button, the price (number and gem). The column centres what is shown, so a plain button's
    /// name sits in the middle and a premium button's price never covers its name; a long name shrinks
    /// to the button's width.
    /// </summary>
    internal static InteractionButtonUI BuildButtonTemplate(RectTransform parent)
    {
        var rect = RectTransform.Create("InteractionButtonTemplate", parent);
        rect.SizeDelta = ButtonSize;
        rect.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = ButtonSize.X;
            e.PreferredHeight = ButtonSize.Y;
        });
        var (button, icon) = ActionButtonFace(rect, AccentColor, 0.85f, 58f, 50f, i =>
        {
            i.Color = new Color(0.1f, 0.08f, 0.05f);
            i.Enabled = false;
        });
        const float labelsLeft = 112f, labelsRight = 20f;
        var labels = RectTransform.Create("Labels", rect);
        labels.Stretch(left: labelsLeft, right: labelsRight);
        labels.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectPadding(0f, 0f, 6f, 6f);
            g.ChildAlignment = Alignment.MiddleLeft;
            g.ControlChildHeight = true;
        });
        // The name takes the height the price leaves: two lines on a plain button, one above the price.
        var nameRect = RectTransform.Create("Name", labels);
        nameRect.SizeDelta = new Vector2(ButtonSize.X - labelsLeft - labelsRight, 48f);
        nameRect.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.MinHeight = 44f;
            e.PreferredHeight = 44f;
            e.FlexibleHeight = 1f;
        });
        var name = nameRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = BUTTON_NAME_SIZE;
            t.AutoSize = true;
            t.MinSize = BUTTON_NAME_MIN_SIZE;
            t.MaxSize = BUTTON_NAME_SIZE;
            t.Bold = true;
            t.Color = TextColor;
            t.Alignment = Alignment.MiddleLeft;
            t.LineSpacing = 0.9f;
            t.RaycastTarget = false;
        });
        // The premium price under the name: the cost as wide as its number, the gem right after it; the
        // whole chip is the text's object, so switching it off gives the name the button to itself.
        var chip = RectTransform.Create("PremiumCost", labels);
        chip.SizeDelta = new Vector2(40f, 36f);
        chip.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.MinHeight = 36f;
            e.PreferredHeight = 36f;
        });
        var cost = chip.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 30f;
            t.Bold = true;
            t.Color = PremiumColor;
            t.Alignment = Alignment.MiddleLeft;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        chip.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        Gem(chip, 30f, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f));
        var ui = rect.GameObject.AddComponent<InteractionButtonUI>(b =>
        {
            b._buttonObject = button;
            b._buttonIcon = icon;
            b._interactionButtonText = name;
            b._premiumCostText = cost;
        });
        rect.GameObject.SetActive(false);
        return ui;
    }

    private static PopupInfoScreenUI BuildPopupInfo(RectTransform hud)
    {
        var screen = RectTransform.Create("PopupInfoScreen", hud);
        screen.Stretch();
        var popup = RectTransform.Create("Popup", screen);
        popup.AnchorMin = popup.AnchorMax = new Vector2(0.5f, 1f);
        popup.Pivot = new Vector2(0.5f, 1f);
        popup.AnchoredPosition = new Vector2(0f, -140f);
        popup.SizeDelta = new Vector2(600f, 90f);
        Rounded(popup, 36, PanelColor, raycast: false);
        popup.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectPadding(48f, 48f, 18f, 18f);
            g.ChildAlignment = Alignment.MiddleCenter;
            g.ControlChildWidth = true;
            g.ControlChildHeight = true;
        });
        popup.GameObject.AddComponent<ContentSizeFitter>(f =>
        {
            f.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        });
        var textRect = RectTransform.Create("Text", popup);
        var text = textRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = TextColor;
            t.Alignment = Alignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        var accent = RectTransform.Create("Accent", popup);
        accent.AnchorMin = new Vector2(0f, 0f);
        accent.AnchorMax = new Vector2(1f, 0f);
        accent.SizeDelta = new Vector2(-72f, 6f);
        accent.AnchoredPosition = new Vector2(0f, 3f);
        accent.GameObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        accent.GameObject.AddComponent<Image>(i =>
        {
            i.Color = AccentColor;
            i.RaycastTarget = false;
        });
        popup.GameObject.SetActive(false);
        return screen.GameObject.AddComponent<PopupInfoScreenUI>(p =>
        {
            p._popupObject = popup.GameObject;
            p._popupText = text;
        });
    }

    private static RewardScreenUI BuildRewardScreen(RectTransform popups)
    {
        var screen = RectTransform.Create("RewardScreen", popups);
        screen.Stretch();
        var background = RectTransform.Create("Background", screen);
        background.Stretch();
        background.GameObject.AddComponent<Image>(i => i.Color = DimColor);
        var block = background.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var panel = BarPanel(screen, "Panel", new Vector2(820f, 560f), AccentColor);
        var title = Label(panel, "Title", 56f, new Vector2(0f, 170f), new Vector2(760f, 90f), TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_reward_title");
        Icon(panel, "Coin", ProceduralSprites.Icon(SpriteIcon.Coin), 96f, new Vector2(-230f, 40f), AccentColor);
        var amount = Label(panel, "Amount", 84f, new Vector2(40f, 40f), new Vector2(520f, 120f), AccentColor);
        var claim = PanelButton(panel, "ClaimButton", "ui_claim", new Vector2(-200f, -170f), new Color(0.22f, 0.24f, 0.28f), TextColor, SpriteIcon.Check);
        var claimDouble = PanelButton(panel, "ClaimDoubleButton", "ui_claim_double", new Vector2(200f, -170f), AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Play);
        panel.LocalScale = Vector2.Zero;
        var reward = screen.GameObject.AddComponent<RewardScreenUI>(r =>
        {
            r._popupTransform = panel;
            r._backgroundBlock = block;
            r._rewardAmountText = amount;
        });
        claim.OnClick.AddListener(reward.OnClaimRewardClicked);
        claimDouble.OnClick.AddListener(reward.OnClaimDoubleRewardClicked);
        return reward;
    }

    /// <summary>The garage's unload and speed-up buttons, side by side at the bottom centre, slid below the screen while neither shows.</summary>
    internal static UnloadVehicleScreenUI BuildUnloadVehicleScreen(RectTransform hud)
    {
        var container = RectTransform.Create("UnloadVehicleScreen", hud);
        container.AnchorMin = container.AnchorMax = new Vector2(0.5f, 0f);
        container.SizeDelta = new Vector2(760f, 120f);
        container.AnchoredPosition = new Vector2(0f, UnloadVehicleScreenUI.HIDDEN_Y);
        var unload = PanelButton(container, "UnloadVehicleButton", "ui_unload_truck", new Vector2(-190f, 0f), AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.ArrowDown);
        var speedUp = PanelButton(container, "PartsSpeedUpButton", "ui_speed_up", new Vector2(190f, 0f), PremiumColor, new Color(0.05f, 0.08f, 0.1f), SpriteIcon.Play);
        unload.GameObject.SetActive(false);
        speedUp.GameObject.SetActive(false);
        var screen = container.GameObject.AddComponent<UnloadVehicleScreenUI>(u =>
        {
            u._buttonsContainer = container;
            u._unloadVehicleButton = unload;
            u._partsSpeedUpButton = speedUp;
        });
        unload.OnClick.AddListener(screen.OnUnloadVehicleClick);
        speedUp.OnClick.AddListener(screen.OnSpeedUpClick);
        return screen;
    }

    /// <summary>The objective-completed popup: a thumb in a green disc with its burst ring, and the "Well done!" text beside it; inactive until shown.</summary>
    internal static WellDonePopupUI BuildWellDonePopup(RectTransform popups)
    {
        var popup = RectTransform.Create(nameof(WellDonePopupUI), popups);
        popup.AnchorMin = popup.AnchorMax = new Vector2(0.5f, 1f);
        popup.SizeDelta = new Vector2(700f, 170f);
        popup.AnchoredPosition = new Vector2(0f, -200f);
        var group = popup.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        Rounded(popup, 40, PanelColor, raycast: false);
        var mask = RectTransform.Create("TextArea", popup);
        mask.Stretch();
        mask.GameObject.AddComponent<RectMask>();
        var text = Label(mask, "TaskCompletedText", 54f, WellDonePopupUI.TextStart, new Vector2(420f, 100f), TextColor);
        text.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_well_done");
        var ring = RectTransform.Create("ThumbParticles", popup);
        ring.AnchorMin = ring.AnchorMax = new Vector2(0f, 0.5f);
        ring.SizeDelta = new Vector2(150f);
        ring.AnchoredPosition = new Vector2(90f, 0f);
        var burst = ring.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.Gem);
            i.Color = AccentColor;
            i.RaycastTarget = false;
        });
        var thumb = RectTransform.Create("Thumb", popup);
        thumb.AnchorMin = thumb.AnchorMax = new Vector2(0f, 0.5f);
        thumb.SizeDelta = new Vector2(120f);
        thumb.AnchoredPosition = new Vector2(90f, 0f);
        Rounded(thumb, 60, new Color(0.25f, 0.72f, 0.35f), raycast: false);
        Icon(thumb, "Check", ProceduralSprites.Icon(SpriteIcon.Check), 72f, Vector2.Zero, Color.White);
        popup.GameObject.SetActive(false);
        return popup.GameObject.AddComponent<WellDonePopupUI>(w =>
        {
            w._mainCanvasGroup = group;
            w._thumbImage = thumb;
            w._taskCompletedText = text.GetComponent<RectTransform>();
            w._thumbParticles = burst;
        });
    }

    /// <summary>A hidden-by-default popup: a full-screen dimmed layer under a rounded panel of <paramref name="size"/> with the accent bar along its top.</summary>
    internal static (RectTransform Screen, RectTransform Panel) PopupPanel(RectTransform popups, string name, Vector2 size)
    {
        var screen = RectTransform.Create(name, popups);
        screen.Stretch();
        var background = RectTransform.Create("Background", screen);
        background.Stretch();
        background.GameObject.AddComponent<Image>(i => i.Color = DimColor);
        return (screen, BarPanel(screen, "Panel", size, AccentColor));
    }

    /// <summary>A rounded sheet of <paramref name="size"/> with a bar of <paramref name="barColor"/> along its top; it takes clicks, so nothing behind it is pressed through it.</summary>
    internal static RectTransform BarPanel(RectTransform parent, string name, Vector2 size, Color barColor, string barName = "Bar")
    {
        var panel = RectTransform.Create(name, parent);
        panel.SizeDelta = size;
        Rounded(panel, 40, SheetColor);
        var bar = RectTransform.Create(barName, panel);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(-80f, 10f);
        bar.AnchoredPosition = new Vector2(0f, -26f);
        bar.GameObject.AddComponent<Image>(i => i.Color = barColor);
        return panel;
    }

    /// <summary>
    /// A bold centred text. With <paramref name="fit"/> a text too long for its box shrinks, down to
    /// 20, instead of overflowing it.
    /// </summary>
    internal static Text Label(RectTransform parent, string name, float size, Vector2 position, Vector2 box, Color color, bool fit = false)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.Bold = true;
            t.Color = color;
            t.Alignment = Alignment.MiddleCenter;
            if (fit)
            {
                t.AutoSize = true;
                t.MinSize = FIT_MIN_SIZE;
                t.MaxSize = size;
            }
            t.RaycastTarget = false;
        });
    }

    internal const float FIT_MIN_SIZE = 20f;
    internal const float PANEL_BUTTON_WIDTH = 340f;

    /// <summary>A coloured button of a popup: icon at the left, the localised text of <paramref name="key"/> beside it.</summary>
    internal static AnimatedButton PanelButton(RectTransform parent, string name, string key, Vector2 position, Color color, Color textColor, SpriteIcon icon) =>
        PanelButton(parent, name, key, position, color, textColor, icon, PANEL_BUTTON_WIDTH, fit: false, out _);

    /// <summary>
    /// A coloured popup button <paramref name="width"/> wide with its icon and label; the label shows the
    /// localised text of <paramref name="key"/>, or with no key what the caller writes into it. With
    /// <paramref name="fit"/> the label stays on one line and shrinks to the button.
    /// </summary>
    internal static AnimatedButton PanelButton(RectTransform parent, string name, string? key, Vector2 position, Color color, Color textColor, SpriteIcon icon, float width, bool fit, out Text label)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(width, 110f);
        rect.AnchoredPosition = position;
        var image = Rounded(rect, 28, color);
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        var iconRect = Icon(rect, "Icon", ProceduralSprites.Icon(icon), 44f, new Vector2(50f, 0f), textColor).GetComponent<RectTransform>()!;
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
        var labelRect = RectTransform.Create("Label", rect);
        labelRect.Stretch(left: 84f, right: 20f);
        label = labelRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 34f;
            t.Bold = true;
            t.Color = textColor;
            t.Alignment = Alignment.MiddleCenter;
            if (fit)
            {
                t.Wrap = false;
                t.AutoSize = true;
                t.MinSize = FIT_MIN_SIZE;
                t.MaxSize = 34f;
            }
            t.RaycastTarget = false;
        });
        if (key is not null) labelRect.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
        return button;
    }

    /// <summary>A nine-sliced rounded rectangle over the whole of <paramref name="rect"/>.</summary>
    internal static Image Rounded(RectTransform rect, int radius, Color color, bool raycast = true) =>
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(radius);
            i.Type = ImageType.Sliced;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    /// <summary>A rounded outline drawn over <paramref name="rect"/>, <paramref name="inset"/> in from its sides; clicks pass through it.</summary>
    internal static Image Edge(RectTransform rect, int radius, int thickness, Color color, float inset = 0f)
    {
        var edge = RectTransform.Create("Edge", rect);
        edge.Stretch(inset, inset, inset, inset);
        return edge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedOutline(radius, thickness);
            i.Type = ImageType.Sliced;
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A picture <paramref name="size"/> square centred at <paramref name="position"/>; clicks pass through it.</summary>
    internal static Image Icon(RectTransform parent, string name, Sprite? sprite, float size, Vector2 position, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(size);
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A round badge at the left of <paramref name="parent"/>, its centre <paramref name="x"/> in from the edge, holding an icon of <paramref name="iconSize"/> that <paramref name="icon"/> sets up.</summary>
    internal static Image IconBadge(RectTransform parent, float size, float x, Color color, float iconSize, Action<Image> icon)
    {
        var badge = RectTransform.Create("IconBadge", parent);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0f, 0.5f);
        badge.SizeDelta = new Vector2(size);
        badge.AnchoredPosition = new Vector2(x, 0f);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = color;
            i.RaycastTarget = false;
        });
        var iconRect = RectTransform.Create("Icon", badge);
        iconRect.SizeDelta = new Vector2(iconSize);
        return iconRect.GameObject.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            icon(i);
        });
    }

    /// <summary>
    /// The face of an action button on <paramref name="rect"/>: the dark rounded plate the button
    /// tints, its edge in <paramref name="accent"/> and the accent badge at the left with its icon.
    /// </summary>
    internal static (AnimatedButton Button, Image Icon) ActionButtonFace(RectTransform rect, Color accent, float edgeAlpha, float badgeX, float iconSize, Action<Image> icon)
    {
        var background = Rounded(rect, 28, PanelColor);
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
        Edge(rect, 28, 4, new Color(accent.R, accent.G, accent.B, edgeAlpha));
        return (button, IconBadge(rect, 80f, badgeX, accent, iconSize, icon));
    }

    /// <summary>The premium gem beside a price: anchored to <paramref name="anchor"/> of the price's box.</summary>
    internal static Image Gem(RectTransform price, float size, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var gem = Icon(price, "Gem", ProceduralSprites.Icon(SpriteIcon.Gem), size, position, PremiumColor);
        var rect = gem.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        return gem;
    }
}
