using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The screens of a heist, built from code in the heads-up look (dark translucent panels, white text,
/// the amber accent): the heist and observation bars at the top, the thief-sense and speed-up buttons
/// that slide up from the bottom, the police-delay offer and the busted screen over everything.
/// </summary>
internal static class HeistScreensBuilder
{
    internal static readonly Vector2 BarSize = new(820f, 132f);
    internal static readonly Vector2 SlideButtonSize = new(330f, 116f);

    /// <summary>Horizontal centres of the two slide-up buttons' holders, left and right of the screen's centre.</summary>
    internal const float THIEF_SENSE_HOLDER_X = -210f;
    internal const float SPEED_UP_HOLDER_X = 210f;
    internal const float OFFER_DROP = 60f;

    internal static readonly Color PoliceRed = new(0.93f, 0.2f, 0.18f);
    internal static readonly Color JamGreen = new(0.3f, 0.9f, 0.4f);
    internal static readonly Color SenseBlue = new(0.16470589f, 0.5137255f, 0.99607843f);
    internal static readonly Color TrackColor = new(1f, 1f, 1f, 0.14f);

    public static HeistTopBarUI BuildHeistBar(RectTransform hud)
    {
        var bar = TopBar(hud, "HeistTopBar", PoliceRed, out var fill, out var icon, out var text);
        var run = RectTransform.Create("RunText", bar);
        run.AnchorMin = run.AnchorMax = new Vector2(0.5f, 0f);
        run.Pivot = new Vector2(0.5f, 1f);
        run.SizeDelta = new Vector2(BarSize.X, 70f);
        run.AnchoredPosition = new Vector2(0f, -8f);
        var runText = run.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 52f;
            t.Bold = true;
            t.Color = PoliceRed;
            t.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
            t.Alignment = Alignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        run.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_run_warning");
        run.GameObject.SetActive(false);
        return bar.GameObject.AddComponent<HeistTopBarUI>(b =>
        {
            b._barContainer = bar;
            b._barFill = fill;
            b._barIcon = icon;
            b._policeArrivalText = text;
            b._runText = runText;
            b._barIcons = new Sprite?[] { HeistSprites.PoliceLight(), HeistSprites.Jammed() };
        });
    }

    public static ObservationTopBarUI BuildObservationBar(RectTransform hud)
    {
        var bar = TopBar(hud, "ObservationTopBar", HudScreensBuilder.AccentColor, out var fill, out var icon, out var text);
        icon.Sprite = HeistSprites.Eye();
        var holder = ButtonHolder(hud, "SpeedUpButtonHolder", SPEED_UP_HOLDER_X);
        var button = SlideButton(holder, "SpeedUpButton", "ui_observation_speed_up", HeistSprites.Clock(), HudScreensBuilder.AccentColor, out var cost, out _);
        var screen = bar.GameObject.AddComponent<ObservationTopBarUI>(o =>
        {
            o._barContainer = bar;
            o._barFill = fill;
            o._observationText = text;
            o._speedUpButtonContainer = button.GetComponent<RectTransform>();
            o._speedUpCostText = cost;
        });
        button.OnClick.AddListener(screen.OnSpeedUpButtonClicked);
        return screen;
    }

    public static ThiefSenseScreenUI BuildThiefSenseButton(RectTransform hud)
    {
        var holder = ButtonHolder(hud, "ThiefSenseButtonHolder", THIEF_SENSE_HOLDER_X);
        var button = SlideButton(holder, "ThiefSenseScreen", "ui_thief_sense", HeistSprites.Eye(), SenseBlue, out var cost, out var label);
        var rect = button.GetComponent<RectTransform>()!;
        var progress = RectTransform.Create("ProgressBar", rect);
        progress.AnchorMin = new Vector2(0f, 0f);
        progress.AnchorMax = new Vector2(1f, 0f);
        progress.Pivot = new Vector2(0.5f, 0f);
        progress.SizeDelta = new Vector2(-150f, 16f);
        progress.AnchoredPosition = new Vector2(38f, 18f);
        progress.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(8);
            i.Type = ImageType.Sliced;
            i.Color = TrackColor;
            i.RaycastTarget = false;
        });
        var fillRect = RectTransform.Create("Fill", progress);
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(8);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = SenseBlue;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        progress.GameObject.SetActive(false);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var screen = button.GameObject.AddComponent<ThiefSenseScreenUI>(s =>
        {
            s._thiefSenseButton = button;
            s._buttonCanvasGroup = group;
            s._thiefSenseText = label;
            s._thiefSenseCostText = cost;
            s._thiefSenseProgressBarFill = fill;
            s._progressBar = progress;
        });
        button.OnClick.AddListener(screen.OnThiefSenseButtonClicked);
        return screen;
    }

    public static PoliceDelayScreenUI BuildPoliceDelay(RectTransform popups)
    {
        var screen = RectTransform.Create("PoliceDelayScreen", popups);
        screen.Stretch();
        var fadeRect = RectTransform.Create("Fade", screen);
        fadeRect.Stretch();
        fadeRect.GameObject.AddComponent<Image>(i => i.Color = Color.Black);
        var fade = fadeRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var panel = RectTransform.Create("Popup", screen);
        panel.SizeDelta = new Vector2(900f, 560f);
        // Below the centre, so the heist bar above it stays readable.
        panel.AnchoredPosition = new Vector2(0f, -OFFER_DROP);
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(40);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.12f, 0.13f, 0.16f);
        });
        var stripe = RectTransform.Create("Stripe", panel);
        stripe.AnchorMin = new Vector2(0f, 1f);
        stripe.AnchorMax = new Vector2(1f, 1f);
        stripe.SizeDelta = new Vector2(-80f, 10f);
        stripe.AnchoredPosition = new Vector2(0f, -26f);
        stripe.GameObject.AddComponent<Image>(i => i.Color = PoliceRed);
        var badge = RectTransform.Create("Icon", panel);
        badge.SizeDelta = new Vector2(96f);
        badge.AnchoredPosition = new Vector2(0f, 170f);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = HeistSprites.PoliceLight();
            i.Color = PoliceRed;
            i.RaycastTarget = false;
        });
        Localized(Label(panel, "Title", 54f, new Vector2(0f, 80f), new Vector2(840f, 80f), TextColor()), "ui_police_delay_title");
        Localized(Label(panel, "Message", 34f, new Vector2(0f, 10f), new Vector2(800f, 70f), new Color(0.8f, 0.82f, 0.86f)), "ui_police_delay_message");
        var ad = PanelButton(panel, "AdBuyButton", new Vector2(-215f, -110f), HudScreensBuilder.AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Play, out var adLabel);
        Localized(adLabel, "ui_police_delay_ad");
        var premium = PanelButton(panel, "PremiumBuyButton", new Vector2(215f, -110f), new Color(0.16f, 0.3f, 0.42f), HudScreensBuilder.PremiumColor, SpriteIcon.Gem, out var price);
        var cancel = PanelButton(panel, "CancelButton", new Vector2(0f, -220f), new Color(0.22f, 0.24f, 0.28f), TextColor(), SpriteIcon.Cross, out var cancelLabel);
        Localized(cancelLabel, "ui_police_delay_cancel");
        cancel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 84f);
        panel.GameObject.SetActive(false);
        var delay = screen.GameObject.AddComponent<PoliceDelayScreenUI>(d =>
        {
            d._popupTransform = panel;
            d._fadeScreen = fade;
            d._premiumBuyPriceText = price;
        });
        ad.OnClick.AddListener(delay.OnAdBuyClicked);
        premium.OnClick.AddListener(delay.OnPremiumBuyClicked);
        cancel.OnClick.AddListener(delay.OnCancelClicked);
        return delay;
    }

    public static BustedScreenUI BuildBustedScreen(RectTransform popups)
    {
        var screen = RectTransform.Create("BustedScreen", popups);
        screen.Stretch();
        var bgRect = RectTransform.Create("Background", screen);
        bgRect.Stretch();
        bgRect.GameObject.AddComponent<Image>(i => i.Color = new Color(0.04f, 0.04f, 0.06f, 0.88f));
        var background = bgRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var barsRect = RectTransform.Create("Bars", screen);
        barsRect.Stretch();
        var bars = barsRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var barColor = new Color(0.26f, 0.27f, 0.3f);
        const int count = 9;
        for (int i = 0; i < count; i++)
        {
            var bar = RectTransform.Create($"Bar_{i}", barsRect);
            bar.AnchorMin = new Vector2((i + 0.5f) / count, 0f);
            bar.AnchorMax = new Vector2((i + 0.5f) / count, 1f);
            bar.SizeDelta = new Vector2(46f, 0f);
            bar.GameObject.AddComponent<Image>(im =>
            {
                im.Sprite = ProceduralSprites.RoundedRect(20);
                im.Type = ImageType.Sliced;
                im.Color = barColor;
                im.RaycastTarget = false;
            });
        }
        foreach (float y in new[] { 0.2f, 0.8f })
        {
            var rail = RectTransform.Create("Rail", barsRect);
            rail.AnchorMin = new Vector2(0f, y);
            rail.AnchorMax = new Vector2(1f, y);
            rail.SizeDelta = new Vector2(0f, 34f);
            rail.GameObject.AddComponent<Image>(im =>
            {
                im.Color = new Color(0.2f, 0.21f, 0.24f);
                im.RaycastTarget = false;
            });
        }
        var stampRect = RectTransform.Create("BustedElement", screen);
        stampRect.SizeDelta = new Vector2(760f, 220f);
        stampRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(36);
            i.Type = ImageType.Sliced;
            i.Color = PoliceRed;
            i.RaycastTarget = false;
        });
        var edge = RectTransform.Create("Edge", stampRect);
        edge.Stretch(left: 14f, right: 14f, top: 14f, bottom: 14f);
        edge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedOutline(26, 6);
            i.Type = ImageType.Sliced;
            i.Color = new Color(1f, 1f, 1f, 0.9f);
            i.RaycastTarget = false;
        });
        Localized(Label(stampRect, "Text", 120f, Vector2.Zero, new Vector2(720f, 200f), TextColor()), "ui_busted");
        var stamp = stampRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        stampRect.LocalScale = Vector2.Zero;
        return screen.GameObject.AddComponent<BustedScreenUI>(b =>
        {
            b._bustedBgCanvasGroup = background;
            b._bustedBarsCanvasGroup = bars;
            b._bustedElement = stamp;
            b._screenElementsContainer = barsRect;
        });
    }

    /// <summary>A bar hidden above the top edge: icon badge on the left, the text over a fill track.</summary>
    private static RectTransform TopBar(RectTransform hud, string name, Color fillColor, out Image fill, out Image icon, out Text text)
    {
        var bar = RectTransform.Create(name, hud);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.SizeDelta = BarSize;
        bar.AnchoredPosition = new Vector2(0f, TopBarAnimations.HIDDEN_Y);
        bar.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(36);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
            i.RaycastTarget = false;
        });
        var badge = RectTransform.Create("IconBadge", bar);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0f, 0.5f);
        badge.SizeDelta = new Vector2(96f);
        badge.AnchoredPosition = new Vector2(70f, 0f);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = new Color(1f, 1f, 1f, 0.12f);
            i.RaycastTarget = false;
        });
        var iconRect = RectTransform.Create("Icon", badge);
        iconRect.SizeDelta = new Vector2(64f);
        icon = iconRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = HeistSprites.PoliceLight();
            i.Color = fillColor;
            i.RaycastTarget = false;
        });
        var textRect = RectTransform.Create("Text", bar);
        textRect.Stretch(left: 140f, right: 36f, top: 18f, bottom: 62f);
        text = textRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = TextColor();
            t.Alignment = Alignment.MiddleLeft;
            t.Wrap = false;
            t.AutoSize = true;
            t.MinSize = 24f;
            t.MaxSize = 40f;
            t.RaycastTarget = false;
        });
        var track = RectTransform.Create("Track", bar);
        track.Stretch(left: 140f, right: 36f, top: 84f, bottom: 26f);
        track.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(10);
            i.Type = ImageType.Sliced;
            i.Color = TrackColor;
            i.RaycastTarget = false;
        });
        var fillRect = RectTransform.Create("Fill", track);
        fillRect.Stretch();
        fill = fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(10);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        // The fill is tinted by its screen (white, or green while jammed); the track's colour tells the bars apart.
        Tint(track, fillColor);
        return bar;
    }

    private static void Tint(RectTransform track, Color color) =>
        track.GameObject.GetComponent<Image>()!.Color = new Color(color.R, color.G, color.B, 0.3f);

    /// <summary>An empty holder at the bottom centre, offset by <paramref name="x"/>; the button slides within it.</summary>
    private static RectTransform ButtonHolder(RectTransform hud, string name, float x)
    {
        var holder = RectTransform.Create(name, hud);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0f);
        holder.Pivot = new Vector2(0.5f, 0f);
        holder.SizeDelta = SlideButtonSize;
        holder.AnchoredPosition = new Vector2(x, 0f);
        return holder;
    }

    /// <summary>A button that rests below the screen's bottom edge: icon badge, label, and a premium price chip.</summary>
    private static AnimatedButton SlideButton(RectTransform holder, string name, string key, Sprite iconSprite, Color accent, out Text cost, out Text label)
    {
        var rect = RectTransform.Create(name, holder);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = SlideButtonSize;
        rect.AnchoredPosition = new Vector2(0f, TopBarAnimations.BUTTON_HIDDEN_Y);
        var background = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(28);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
        });
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
        var edge = RectTransform.Create("Edge", rect);
        edge.Stretch();
        edge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedOutline(28, 4);
            i.Type = ImageType.Sliced;
            i.Color = new Color(accent.R, accent.G, accent.B, 0.9f);
            i.RaycastTarget = false;
        });
        var badge = RectTransform.Create("IconBadge", rect);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0f, 0.5f);
        badge.SizeDelta = new Vector2(80f);
        badge.AnchoredPosition = new Vector2(56f, 0f);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = accent;
            i.RaycastTarget = false;
        });
        var icon = RectTransform.Create("Icon", badge);
        icon.SizeDelta = new Vector2(52f);
        icon.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = iconSprite;
            i.Color = new Color(0.08f, 0.08f, 0.1f);
            i.RaycastTarget = false;
        });
        var labelRect = RectTransform.Create("Label", rect);
        labelRect.Stretch(left: 108f, right: 20f, top: 14f, bottom: 14f);
        label = labelRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 32f;
            t.Bold = true;
            t.Color = TextColor();
            t.Alignment = Alignment.UpperCenter;
            t.Wrap = false;
            t.AutoSize = true;
            t.MinSize = 20f;
            t.MaxSize = 32f;
            t.RaycastTarget = false;
        });
        labelRect.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
        var chip = RectTransform.Create("PremiumCost", rect);
        chip.AnchorMin = chip.AnchorMax = new Vector2(0.5f, 0f);
        chip.Pivot = new Vector2(0.5f, 0f);
        chip.SizeDelta = new Vector2(90f, 44f);
        chip.AnchoredPosition = new Vector2(70f, 12f);
        cost = chip.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 34f;
            t.Bold = true;
            t.Color = HudScreensBuilder.PremiumColor;
            t.Alignment = Alignment.MiddleLeft;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        var gem = RectTransform.Create("Gem", chip);
        gem.AnchorMin = gem.AnchorMax = new Vector2(0f, 0.5f);
        gem.SizeDelta = new Vector2(32f);
        gem.AnchoredPosition = new Vector2(-20f, 0f);
        gem.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.Gem);
            i.Color = HudScreensBuilder.PremiumColor;
            i.RaycastTarget = false;
        });
        return button;
    }

    private static AnimatedButton PanelButton(RectTransform parent, string name, Vector2 position, Color color, Color textColor, SpriteIcon icon, out Text label)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(380f, 110f);
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(28);
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        var iconRect = RectTransform.Create("Icon", rect);
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(44f);
        iconRect.AnchoredPosition = new Vector2(50f, 0f);
        iconRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = textColor;
            i.RaycastTarget = false;
        });
        var labelRect = RectTransform.Create("Label", rect);
        labelRect.Stretch(left: 84f, right: 20f);
        label = labelRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 34f;
            t.Bold = true;
            t.Color = textColor;
            t.Alignment = Alignment.MiddleCenter;
            t.Wrap = false;
            t.AutoSize = true;
            t.MinSize = 20f;
            t.MaxSize = 34f;
            t.RaycastTarget = false;
        });
        return button;
    }

    private static Text Label(RectTransform parent, string name, float size, Vector2 position, Vector2 box, Color color)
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
            t.AutoSize = true;
            t.MinSize = 20f;
            t.MaxSize = size;
            t.RaycastTarget = false;
        });
    }

    private static void Localized(Text text, string key) => text.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);

    private static Color TextColor() => HudScreensBuilder.TextColor;
}
