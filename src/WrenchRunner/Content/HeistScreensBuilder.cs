/*
 * Builds the object trees for the heist screens and hands each screen component the parts it
 * drives; the motion and the changing texts belong to those components. The HUD screens share
 * private helpers: TopBar makes a bar with its icon, text and fill, while ButtonHolder and
 * SlideButton make a button parked out of view. The police-delay and busted screens go under the
 * popup root and stack full-screen layers in drawing order. Each method builds children first,
 * then the component that refers to them, and connects button clicks last, since the listeners are
 * methods of that component. Everything starts hidden, by position, by alpha or by being inactive.
 */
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
    /// <summary>
    /// Used for both the holder and the button inside it, so the two have the same footprint once
    /// the button has slid up.
    /// </summary>
    internal static readonly Vector2 SlideButtonSize = new(330f, 116f);

    /// <summary>Horizontal centres of the two slide-up buttons' holders, left and right of the screen's centre.</summary>
    internal const float THIEF_SENSE_HOLDER_X = -210f;
    /// <summary>
    /// With buttons 330 wide, centres at -210 and 210 make them span -375 to -45 and 45 to 375,
    /// which leaves 90 units between them. A wider button needs these offsets moved too.
    /// </summary>
    internal const float SPEED_UP_HOLDER_X = 210f;
    /// <summary>
    /// A positive distance downwards; BuildPoliceDelay negates it when placing the panel.
    /// </summary>
    internal const float OFFER_DROP = 60f;
    /// <summary>
    /// The two purchase buttons sit at -215 and 215, so this width leaves 50 units between them and
    /// 45 to each side of the 900-wide panel.
    /// </summary>
    internal const float OFFER_BUTTON_WIDTH = 380f;

    internal static readonly Color PoliceRed = new(0.93f, 0.2f, 0.18f);
    internal static readonly Color JamGreen = new(0.3f, 0.9f, 0.4f);
    internal static readonly Color SenseBlue = new(0.16470589f, 0.5137255f, 0.99607843f);
    /// <summary>
    /// White at 14% opacity, used for the thief-sense track; the top bars tint their tracks with
    /// their own colour instead.
    /// </summary>
    internal static readonly Color TrackColor = new(1f, 1f, 1f, 0.14f);

    /// <summary>
    /// Adds a warning line to the common top bar. The warning is a child of the bar, so it travels
    /// with the bar when that slides in or out.
    /// </summary>
    public static HeistTopBarUI BuildHeistBar(RectTransform hud)
    {
        var bar = TopBar(hud, "HeistTopBar", PoliceRed, out var fill, out var icon, out var text);
        var run = RectTransform.Create("RunText", bar);
        run.AnchorMin = run.AnchorMax = new Vector2(0.5f, 0f);
        // A top pivot on the bar's bottom edge makes the text hang below the bar, with the -8
        // offset as the gap.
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
        // The warning starts inactive, apart from the bar's own hiding, so bringing the bar into
        // view does not show it.
        run.GameObject.SetActive(false);
        return bar.GameObject.AddComponent<HeistTopBarUI>(b =>
        {
            b._barContainer = bar;
            b._barFill = fill;
            b._barIcon = icon;
            b._policeArrivalText = text;
            b._runText = runText;
            // The police light is at index 0, matching the icon TopBar sets at the start, and the
            // jammed icon is at index 1. Keep this order in step with any code that indexes the
            // array.
            b._barIcons = new Sprite?[] { HeistSprites.PoliceLight(), HeistSprites.Jammed() };
        });
    }

    /// <summary>
    /// Builds two separate pieces under the HUD, the bar at the top and the speed-up button at the
    /// bottom, and gives both to one component that lives on the bar.
    /// </summary>
    public static ObservationTopBarUI BuildObservationBar(RectTransform hud)
    {
        var bar = TopBar(hud, "ObservationTopBar", HudScreensBuilder.AccentColor, out var fill, out var icon, out var text);
        // TopBar gives every bar the police light, so the eye has to replace it after the call;
        // the accent tint set there stays.
        icon.Sprite = HeistSprites.Eye();
        var holder = ButtonHolder(hud, "SpeedUpButtonHolder", SPEED_UP_HOLDER_X);
        // The label is discarded because its LocalizedTextUI already has its key. The cost text is
        // kept, as SlideButton leaves it without a value.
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

    /// <summary>
    /// Here the button's own object carries the screen component, along with a progress bar and a
    /// canvas group that covers the whole button. The label is kept as well as the cost, so the
    /// screen can reach both texts.
    /// </summary>
    public static ThiefSenseScreenUI BuildThiefSenseButton(RectTransform hud)
    {
        var holder = ButtonHolder(hud, "ThiefSenseButtonHolder", THIEF_SENSE_HOLDER_X);
        var button = SlideButton(holder, "ThiefSenseScreen", "ui_thief_sense", HeistSprites.Eye(), SenseBlue, out var cost, out var label);
        var rect = button.GetComponent<RectTransform>()!;
        var progress = RectTransform.Create("ProgressBar", rect);
        progress.AnchorMin = new Vector2(0f, 0f);
        progress.AnchorMax = new Vector2(1f, 0f);
        progress.Pivot = new Vector2(0.5f, 0f);
        // The anchors span the button's width, so a negative size shrinks the bar: 330 - 150 = 180
        // units wide. The 38-unit shift to the right then places it from 113 to 293, clear of the
        // icon side.
        progress.SizeDelta = new Vector2(-150f, 16f);
        progress.AnchoredPosition = new Vector2(38f, 18f);
        // The radius of 8 is half the bar's height of 16, which gives fully round ends. This fill
        // starts full, while those of the top bars start empty.
        var fill = FillTrack(progress, 8, TrackColor, SenseBlue, 1f);
        // The progress bar covers heights 18 to 34 of the button, inside the price chip's 12 to 56
        // and across the same columns. It starts inactive so that it does not cover the price.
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

    /// <summary>
    /// The root stays active and carries the component, while the fade is hidden by alpha and the
    /// popup by being inactive. The component can therefore exist before the offer is shown.
    /// </summary>
    public static PoliceDelayScreenUI BuildPoliceDelay(RectTransform popups)
    {
        var screen = RectTransform.Create("PoliceDelayScreen", popups);
        screen.Stretch();
        var fadeRect = RectTransform.Create("Fade", screen);
        fadeRect.Stretch();
        fadeRect.GameObject.AddComponent<Image>(i => i.Color = Color.Black);
        // The black image is opaque and this group scales it. With raycasts off, the invisible
        // full-screen layer lets presses through to what lies behind; a visible fade blocks them
        // once the flag is turned on.
        var fade = fadeRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        // Created after the fade, so the panel is drawn above it and is not darkened.
        var panel = HudScreensBuilder.BarPanel(screen, "Popup", new Vector2(900f, 560f), PoliceRed, "Stripe");
        // Below the centre, so the heist bar above it stays readable.
        panel.AnchoredPosition = new Vector2(0f, -OFFER_DROP);
        HudScreensBuilder.Icon(panel, "Icon", HeistSprites.PoliceLight(), 96f, new Vector2(0f, 170f), PoliceRed);
        Localized(HudScreensBuilder.Label(panel, "Title", 54f, new Vector2(0f, 80f), new Vector2(840f, 80f), HudScreensBuilder.TextColor, fit: true), "ui_police_delay_title");
        Localized(HudScreensBuilder.Label(panel, "Message", 34f, new Vector2(0f, 10f), new Vector2(800f, 70f), new Color(0.8f, 0.82f, 0.86f), fit: true), "ui_police_delay_message");
        var ad = OfferButton(panel, "AdBuyButton", "ui_police_delay_ad", new Vector2(-215f, -110f), HudScreensBuilder.AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Play, out _);
        // There is no localization key because the label shows a price; it is returned through the
        // out parameter and becomes the screen's _premiumBuyPriceText.
        var premium = OfferButton(panel, "PremiumBuyButton", null, new Vector2(215f, -110f), new Color(0.16f, 0.3f, 0.42f), HudScreensBuilder.PremiumColor, SpriteIcon.Gem, out var price);
        var cancel = OfferButton(panel, "CancelButton", "ui_police_delay_cancel", new Vector2(0f, -220f), new Color(0.22f, 0.24f, 0.28f), HudScreensBuilder.TextColor, SpriteIcon.Cross, out _);
        // OfferButton gives every button the wide offer width, so cancel is made smaller
        // afterwards. At 84 high and centred on -220 it reaches down to -262, just inside the
        // panel's lower edge at -280.
        cancel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 84f);
        panel.GameObject.SetActive(false);
        var delay = screen.GameObject.AddComponent<PoliceDelayScreenUI>(d =>
        {
            d._popupTransform = panel;
            d._fadeScreen = fade;
            d._premiumBuyPriceText = price;
        });
        // The listeners are attached here, not where the buttons are made, because they need the
        // finished screen component.
        ad.OnClick.AddListener(delay.OnAdBuyClicked);
        premium.OnClick.AddListener(delay.OnPremiumBuyClicked);
        cancel.OnClick.AddListener(delay.OnCancelClicked);
        return delay;
    }

    /// <summary>
    /// Stacks three layers in creation order: dark background, cell bars, then the stamp on top.
    /// Each has its own canvas group at alpha zero, so the screen can fade them separately. The
    /// objects stay active, so it is the alpha, and for the stamp also its scale, that keeps them
    /// unseen.
    /// </summary>
    public static BustedScreenUI BuildBustedScreen(RectTransform popups)
    {
        var screen = RectTransform.Create("BustedScreen", popups);
        screen.Stretch();
        var bgRect = RectTransform.Create("Background", screen);
        bgRect.Stretch();
        bgRect.GameObject.AddComponent<Image>(i => i.Color = new Color(0.04f, 0.04f, 0.06f, 0.88f));
        // The background image leaves its raycast setting alone, so this flag decides whether the
        // layer catches presses. It must stay off while the screen is invisible, or the layer
        // would cover the popups and HUD beneath it.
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
            // Puts each bar in the middle of one of nine equal columns, whatever the screen's
            // width: the first at 0.5 / 9, about 0.056, the fifth at exactly 0.5 and the last at
            // about 0.944.
            bar.AnchorMin = new Vector2((i + 0.5f) / count, 0f);
            bar.AnchorMax = new Vector2((i + 0.5f) / count, 1f);
            // The vertical anchors run from 0 to 1, so a height of 0 here means the full height of
            // the screen; the width is a fixed 46 units.
            bar.SizeDelta = new Vector2(46f, 0f);
            bar.GameObject.AddComponent<Image>(im =>
            {
                im.Sprite = ProceduralSprites.RoundedRect(20);
                im.Type = ImageType.Sliced;
                im.Color = barColor;
                im.RaycastTarget = false;
            });
        }
        // The two rails are made after the upright bars, so they are drawn across them, at a fifth
        // of the height from the bottom and from the top. Their anchors span the width, so the
        // size of 0 means edge to edge.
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
        HudScreensBuilder.Rounded(stampRect, 36, PoliceRed, raycast: false);
        HudScreensBuilder.Edge(stampRect, 26, 6, new Color(1f, 1f, 1f, 0.9f), inset: 14f);
        Localized(HudScreensBuilder.Label(stampRect, "Text", 120f, Vector2.Zero, new Vector2(720f, 200f), HudScreensBuilder.TextColor, fit: true), "ui_busted");
        var stamp = stampRect.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        // The stamp starts at zero scale as well as zero alpha, so raising its alpha alone does
        // not show it; its scale has to grow too.
        stampRect.LocalScale = Vector2.Zero;
        // The stamp is passed as its canvas group, which gives access to its alpha, and the bars
        // are passed twice: as a group for fading and as a transform.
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
        // The bar is anchored to the middle of the top edge, so a slide needs to change just the
        // vertical position. The starting offset comes from TopBarAnimations, the shared source
        // for the hidden position.
        bar.AnchoredPosition = new Vector2(0f, TopBarAnimations.HIDDEN_Y);
        HudScreensBuilder.Rounded(bar, 36, HudScreensBuilder.PanelColor, raycast: false);
        icon = HudScreensBuilder.IconBadge(bar, 96f, 70f, new Color(1f, 1f, 1f, 0.12f), 64f, i =>
        {
            i.Sprite = HeistSprites.PoliceLight();
            i.Color = fillColor;
        });
        var textRect = RectTransform.Create("Text", bar);
        // The left inset of 140 keeps the text clear of the icon badge, and the track below uses
        // the same side insets so that the two line up.
        textRect.Stretch(left: 140f, right: 36f, top: 18f, bottom: 62f);
        text = textRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = HudScreensBuilder.TextColor;
            t.Alignment = Alignment.MiddleLeft;
            t.Wrap = false;
            // A long or translated text shrinks from 40 down to 24 instead of wrapping, since
            // there is room for one line above the track.
            t.AutoSize = true;
            t.MinSize = 24f;
            t.MaxSize = 40f;
            t.RaycastTarget = false;
        });
        var track = RectTransform.Create("Track", bar);
        // From the top, the bar's 132 units divide into an 18 margin, 52 of text, a 14 gap, this
        // 22-unit track and a 26 margin. The track is 820 - 140 - 36 = 644 wide. A change to
        // BarSize or to one inset shifts this balance.
        track.Stretch(left: 140f, right: 36f, top: 84f, bottom: 26f);
        // The fill is tinted by its screen (white, or green while jammed); the track's colour tells the bars apart.
        fill = FillTrack(track, 10, new Color(fillColor.R, fillColor.G, fillColor.B, 0.3f), Color.White, 0f);
        return bar;
    }

    /// <summary>A rounded track over <paramref name="track"/> with a fill from the left that its screen moves.</summary>
    private static Image FillTrack(RectTransform track, int radius, Color trackColor, Color fillColor, float fillAmount)
    {
        HudScreensBuilder.Rounded(track, radius, trackColor, raycast: false);
        var fillRect = RectTransform.Create("Fill", track);
        fillRect.Stretch();
        return fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(radius);
            // A filled image shows just part of its rectangle, so progress is set through
            // FillAmount from 0 to 1 without resizing anything. On the 644-wide top bar track, 0.5
            // uncovers 322 units.
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = fillAmount;
            i.Color = fillColor;
            i.RaycastTarget = false;
        });
    }

    /// <summary>An empty holder at the bottom centre, offset by <paramref name="x"/>; the button slides within it.</summary>
    private static RectTransform ButtonHolder(RectTransform hud, string name, float x)
    {
        var holder = RectTransform.Create(name, hud);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0f);
        holder.Pivot = new Vector2(0.5f, 0f);
        holder.SizeDelta = SlideButtonSize;
        // The holder takes the horizontal offset, so the button inside stays at x = 0 and its
        // slide is purely vertical.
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
        // Both anchor and pivot are on the bottom edge, so an offset of 0 would rest the button on
        // the holder's bottom; the hidden offset keeps it out of view until its screen moves it.
        rect.AnchoredPosition = new Vector2(0f, TopBarAnimations.BUTTON_HIDDEN_Y);
        var (button, _) = HudScreensBuilder.ActionButtonFace(rect, accent, 0.9f, 56f, 52f, i =>
        {
            i.Sprite = iconSprite;
            i.Color = new Color(0.08f, 0.08f, 0.1f);
        });
        var labelRect = RectTransform.Create("Label", rect);
        // Leaves 202 by 88 units to the right of the icon. The text is aligned to the top of that
        // area, which frees the lower part for the price.
        labelRect.Stretch(left: 108f, right: 20f, top: 14f, bottom: 14f);
        label = labelRect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 32f;
            t.Bold = true;
            t.Color = HudScreensBuilder.TextColor;
            t.Alignment = Alignment.UpperCenter;
            t.Wrap = false;
            t.AutoSize = true;
            t.MinSize = HudScreensBuilder.FIT_MIN_SIZE;
            t.MaxSize = 32f;
            t.RaycastTarget = false;
        });
        labelRect.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
        var chip = RectTransform.Create("PremiumCost", rect);
        chip.AnchorMin = chip.AnchorMax = new Vector2(0.5f, 0f);
        chip.Pivot = new Vector2(0.5f, 0f);
        chip.SizeDelta = new Vector2(90f, 44f);
        // The chip covers 190 to 280 across the button. With its gem to the left, the price group
        // sits roughly under the middle of the label, which is at 209.
        chip.AnchoredPosition = new Vector2(70f, 12f);
        // No text is set here, so the screen that receives the cost has to fill it in.
        cost = chip.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 34f;
            t.Bold = true;
            t.Color = HudScreensBuilder.PremiumColor;
            t.Alignment = Alignment.MiddleLeft;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        // The gem is placed 20 units left of the chip's left edge, so the left-aligned price
        // begins beside it and can grow to the right without moving it.
        HudScreensBuilder.Gem(chip, 32f, new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(-20f, 0f));
        return button;
    }

    /// <summary>A button of the police-delay offer: wider than a plain popup button, its label kept to one line.</summary>
    private static AnimatedButton OfferButton(RectTransform panel, string name, string? key, Vector2 position, Color color, Color textColor, SpriteIcon icon, out Text label) =>
        HudScreensBuilder.PanelButton(panel, name, key, position, color, textColor, icon, OFFER_BUTTON_WIDTH, fit: true, out label);

    /// <summary>
    /// Puts the localization component on the same object as the text and gives it the key, for
    /// labels whose wording the builder does not set itself.
    /// </summary>
    private static void Localized(Text text, string key) => text.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
}
