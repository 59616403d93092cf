/*
 * Lays out the top bar and the settings panel in code and connects their buttons. Build finds the
 * two canvases under the UiManager, makes the settings first and then the bar, whose gear button
 * opens them. Both halves create their widgets, pass the ones that change to a screen component,
 * and leave the later updates to it. Toggle, Look and Scroll make the compound controls of the
 * settings panel; the simpler widgets come from MenuWidgets. Sizes and offsets depend on one
 * another, so a change to one width or row usually moves its neighbours.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;
using static WrenchRunner.GameContent.MenuWidgets;

namespace WrenchRunner.GameContent;

/// <summary>
/// The top bar on the heads-up canvas (clock and weekday at the left, the level in the middle, the two
/// balances and the settings button at the right) and the settings panel on the popup canvas.
/// </summary>
internal static class TopBarBuilder
{
    /// <summary>
    /// Distance from the top of the canvas to the bar's panels; it is negated where used, since y
    /// grows upwards.
    /// </summary>
    internal const float TOP_MARGIN = 16f;
    internal const float BAR_HEIGHT = 92f;
    /// <summary>
    /// The title, the close button and the first row are placed from this size, but the row step
    /// and the column positions are fixed numbers, so a smaller panel needs those checked as well.
    /// </summary>
    internal static readonly Vector2 SettingsPanelSize = new(1100f, 820f);
    internal const float SETTINGS_PANEL_Y = -50f;
    internal static readonly Color LevelFillColor = new(0.35f, 0.85f, 0.45f);

    /// <summary>
    /// Needs a hub that already has both canvases. The settings are built before the bar because
    /// the gear button's listener captures them.
    /// </summary>
    public static (TopBarUI TopBar, SettingsScreenUI Settings) Build(UiManager ui)
    {
        // The chain gives null both when the child is missing and when it has no Canvas, so either
        // case ends in the same exception before anything is built.
        var hud = ui.Transform.Find("HudCanvas")?.GameObject.GetComponent<Canvas>()?.RectTransform
            ?? throw new InvalidOperationException("The screen hub has no heads-up canvas.");
        var popups = ui.Transform.Find("PopupCanvas")?.GameObject.GetComponent<Canvas>()?.RectTransform
            ?? throw new InvalidOperationException("The screen hub has no popup canvas.");
        var settings = BuildSettings(popups);
        var bar = BuildTopBar(hud, settings);
        return (bar, settings);
    }

    private static TopBarUI BuildTopBar(RectTransform hud, SettingsScreenUI settings)
    {
        // The root covers the whole canvas and has no graphic, so its children can be anchored to
        // either top corner.
        var root = RectTransform.Create(nameof(TopBarUI), hud);
        root.Stretch();

        var clock = Rect(root, "Clock", new Vector2(0f, 1f), new Vector2(24f, -TOP_MARGIN), new Vector2(300f, BAR_HEIGHT));
        Panel(clock, HudScreensBuilder.PanelColor, 30, raycast: false);
        var time = Text(clock, "Time", 44f, new Vector2(0f, 14f), new Vector2(270f, 52f), HudScreensBuilder.TextColor);
        var day = Text(clock, "Day", 26f, new Vector2(0f, -26f), new Vector2(270f, 32f), HudScreensBuilder.AccentColor);

        // The x offset is a running sum from the left: margin 24, clock 300, gap 20, which gives
        // 344. A wider clock needs the same change here.
        var level = Rect(root, "Level", new Vector2(0f, 1f), new Vector2(24f + 300f + 20f, -TOP_MARGIN), new Vector2(460f, BAR_HEIGHT));
        Panel(level, HudScreensBuilder.PanelColor, 30, raycast: false);
        var badge = RectTransform.Create("Badge", level);
        // Anchors and pivot share the middle of the left side, so the x below is the gap between
        // the two left edges.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(0f, 0.5f);
        badge.SizeDelta = new Vector2(76f);
        badge.AnchoredPosition = new Vector2(10f, 0f);
        badge.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = HudScreensBuilder.AccentColor;
            i.RaycastTarget = false;
        });
        var levelText = Text(badge, "LevelNumber", 40f, Vector2.Zero, new Vector2(70f, 56f), DarkTextColor);
        var track = RectTransform.Create("Track", level);
        track.AnchorMin = track.AnchorMax = track.Pivot = new Vector2(0f, 0.5f);
        // The badge ends at 10 + 76 = 86 and the track runs from 100 to 446 in a panel 460 wide,
        // which leaves 14 on both sides of the track.
        track.SizeDelta = new Vector2(346f, 30f);
        track.AnchoredPosition = new Vector2(100f, 0f);
        Panel(track, MutedColor, 15, raycast: false);
        var fillRect = RectTransform.Create("Fill", track);
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(15);
            // The level progress is shown through FillAmount, from 0 to 1, and starts empty until
            // the TopBarUI component sets it.
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.Color = LevelFillColor;
            i.RaycastTarget = false;
        });

        // The zero position is only provisional: the lines below move anchors and pivot to the top
        // right corner and then set the real offset.
        var gear = IconButton(root, "SettingsButton", Vector2.Zero, MutedColor, SpriteIcon.Gear, BAR_HEIGHT);
        var gearRect = gear.RectTransform;
        gearRect.AnchorMin = gearRect.AnchorMax = gearRect.Pivot = Vector2.One;
        gearRect.AnchoredPosition = new Vector2(-24f, -TOP_MARGIN);
        gear.OnClick.AddListener(() => settings.HandleSettingsPanel(true));

        // On the right the offsets run leftwards from the canvas edge: margin 24, gear 92 and gap
        // 16 put this panel's right edge at -132. The pivot is taken to be the same corner as the
        // anchor, so the panel reaches to -382.
        var premium = Rect(root, "Premium", Vector2.One, new Vector2(-24f - BAR_HEIGHT - 16f, -TOP_MARGIN), new Vector2(250f, BAR_HEIGHT));
        Panel(premium, HudScreensBuilder.PanelColor, 30, raycast: false);
        Icon(premium, "Gem", SpriteIcon.Gem, new Vector2(-90f, 0f), 48f, HudScreensBuilder.PremiumColor);
        var premiumText = Text(premium, "Amount", 40f, new Vector2(-4f, 0f), new Vector2(120f, 56f), HudScreensBuilder.TextColor);
        var shop = IconButton(premium, "BankButton", new Vector2(84f, 0f), HudScreensBuilder.PremiumColor, SpriteIcon.Plus, 60f, DarkTextColor);
        // The manager is looked up at the moment of the click and nothing is captured; if there is
        // no instance then, the click does nothing.
        shop.OnClick.AddListener(static () => UiManager.Instance?.EnableBankTab());
        // Hangs under the panel: half the bar's height is 46, so y is -70, and a text 40 high
        // begins 4 below the panel's lower edge.
        var premiumChange = Text(premium, "Change", 30f, new Vector2(0f, -BAR_HEIGHT / 2f - 24f), new Vector2(240f, 40f), TopBarUI.GainColor);

        // Continues the sum from the right with the premium panel's 250 and another gap of 16,
        // which gives -398. Changing the premium panel's width means changing it here too.
        var money = Rect(root, "Money", Vector2.One, new Vector2(-24f - BAR_HEIGHT - 16f - 250f - 16f, -TOP_MARGIN), new Vector2(330f, BAR_HEIGHT));
        Panel(money, HudScreensBuilder.PanelColor, 30, raycast: false);
        Icon(money, "Coin", SpriteIcon.Coin, new Vector2(-126f, 0f), 52f, HudScreensBuilder.AccentColor);
        var moneyText = Text(money, "Amount", 40f, new Vector2(30f, 0f), new Vector2(240f, 56f), HudScreensBuilder.TextColor);
        var moneyChange = Text(money, "Change", 30f, new Vector2(0f, -BAR_HEIGHT / 2f - 24f), new Vector2(320f, 40f), TopBarUI.GainColor);
        foreach (var change in new[] { premiumChange, moneyChange })
        {
            // Replaces the gain colour given above, so both change texts start out invisible and
            // their boxes stay in place until an amount is to be shown.
            change.Color = Color.Clear;
            change.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        }

        // Added last, when all the widgets it refers to exist.
        return root.GameObject.AddComponent<TopBarUI>(t =>
        {
            t._shopButtonObject = shop.GameObject;
            t._currentTimeText = time;
            t._currentDayText = day;
            t._levelFillImage = fill;
            t._currentLevelText = levelText;
            t._moneyCurrencyText = moneyText;
            t._moneyCurrencyChangeText = moneyChange;
            t._premiumCurrencyText = premiumText;
            t._premiumCurrencyChangeText = premiumChange;
        });
    }

    /// <summary>
    /// Builds the panel hidden. The screen component sits on the outer object, which this method
    /// leaves active, and only the inner panel is switched off; opening and closing go through
    /// HandleSettingsPanel.
    /// </summary>
    private static SettingsScreenUI BuildSettings(RectTransform popups)
    {
        var (screen, panel) = HudScreensBuilder.PopupPanel(popups, nameof(SettingsScreenUI), SettingsPanelSize);
        // Relies on PopupPanel creating a child called "Background"; the result is not checked, so
        // a renamed child makes this line throw.
        var background = screen.Transform.Find("Background")!.GameObject;
        panel.AnchoredPosition = new Vector2(0f, SETTINGS_PANEL_Y);
        Text(panel, "Title", 54f, new Vector2(0f, SettingsPanelSize.Y / 2f - 80f), new Vector2(700f, 70f), HudScreensBuilder.TextColor, key: "ui_settings");
        var close = IconButton(panel, "CloseButton", new Vector2(SettingsPanelSize.X / 2f - 70f, SettingsPanelSize.Y / 2f - 70f), new Color(0.7f, 0.2f, 0.16f), SpriteIcon.Cross);

        // The columns are centred 250 left and right of the panel's middle. A label box 440 wide
        // spans -470 to -30 and so stays clear of the controls.
        const float labelX = -250f, controlX = 250f;
        // The rows are placed by lowering y after each one: 410 - 180 = 230, then 136, 42, -52,
        // -146 and -240. The last step is 20 larger and puts the button row at -354. That row is
        // 90 high and ends at -399, just inside the panel's edge at -410, so one more row needs a
        // taller panel or a smaller step.
        float y = SettingsPanelSize.Y / 2f - 180f;
        const float rowStep = 94f;
        var music = Toggle(panel, "Music", "ui_music", new Vector2(labelX, y), new Vector2(controlX, y), out var musicButton);
        y -= rowStep;
        var sfx = Toggle(panel, "Sfx", "ui_sound", new Vector2(labelX, y), new Vector2(controlX, y), out var sfxButton);
        y -= rowStep;
        var controls = Toggle(panel, "AltControls", "ui_alternative_controls", new Vector2(labelX, y), new Vector2(controlX, y), out var controlsButton);
        y -= rowStep;
        Text(panel, "SensitivityLabel", 34f, new Vector2(labelX, y), new Vector2(440f, 60f), HudScreensBuilder.TextColor, Alignment.MiddleLeft, "ui_sensitivity");
        var slider = Scroll(panel, new Vector2(controlX, y));
        y -= rowStep;
        Text(panel, "QualityLabel", 34f, new Vector2(labelX, y), new Vector2(440f, 60f), HudScreensBuilder.TextColor, Alignment.MiddleLeft, "ui_quality");
        // The arrows stand 150 either side of the value. With a width of 64 the left one ends at
        // 132, and the text begins at 140.
        var previousQuality = IconButton(panel, "PreviousQuality", new Vector2(controlX - 150f, y), MutedColor, SpriteIcon.ArrowLeft, 64f);
        // Has no text key, because the settings screen gets this text and writes the name of the
        // chosen quality.
        var quality = Text(panel, "Quality", 34f, new Vector2(controlX, y), new Vector2(220f, 60f), HudScreensBuilder.AccentColor);
        var nextQuality = IconButton(panel, "NextQuality", new Vector2(controlX + 150f, y), MutedColor, SpriteIcon.ArrowRight, 64f);
        y -= rowStep;
        Text(panel, "LanguageLabel", 34f, new Vector2(labelX, y), new Vector2(440f, 60f), HudScreensBuilder.TextColor, Alignment.MiddleLeft, "ui_language");
        var previousLanguage = IconButton(panel, "PreviousLanguage", new Vector2(controlX - 150f, y), MutedColor, SpriteIcon.ArrowLeft, 64f);
        // Shown through a text key and not passed to the screen: each language's own table is
        // expected to hold its name under this key.
        Text(panel, "Language", 34f, new Vector2(controlX, y), new Vector2(220f, 60f), HudScreensBuilder.AccentColor, key: "ui_language_name");
        var nextLanguage = IconButton(panel, "NextLanguage", new Vector2(controlX + 150f, y), MutedColor, SpriteIcon.ArrowRight, 64f);
        y -= rowStep + 20f;
        // The row centres what it shows, so the privacy button stands alone while the restore button is hidden.
        var row = RectTransform.Create("Buttons", panel);
        // Two buttons of 400 and the spacing of 40 take 840, which fits into the 900.
        row.SizeDelta = new Vector2(900f, 90f);
        row.AnchoredPosition = new Vector2(0f, y);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 40f;
            g.ChildAlignment = Alignment.MiddleCenter;
        });
        // The zero position does not matter, as the layout group places its children.
        var privacy = TextButton(row, "PrivacyButton", "ui_privacy", Vector2.Zero, new Vector2(400f, 90f), MutedColor, HudScreensBuilder.TextColor, out _);
        var restore = TextButton(row, "RestorePurchasesButton", "ui_restore_purchases", Vector2.Zero, new Vector2(400f, 90f), MutedColor, HudScreensBuilder.TextColor, out _);
        FixedSize(privacy.RectTransform, new Vector2(400f, 90f));
        FixedSize(restore.RectTransform, new Vector2(400f, 90f));

        // No dimmed layer: the panel pops up over the game on its own.
        background.SetActive(false);
        panel.GameObject.SetActive(false);
        // The restore button is passed as an object so that the screen can hide it; the layout
        // group then centres the privacy button alone.
        var ui = screen.GameObject.AddComponent<SettingsScreenUI>(s =>
        {
            s._settingsPanel = panel;
            s._restorePurchasesButtonObject = restore.GameObject;
            s._sensitivitySlider = slider;
            s._currentQualityText = quality;
            s._musicToggle = music;
            s._sfxToggle = sfx;
            s._altControllsToggle = controls;
        });
        // All listeners are attached after the component is made, since they are bound to it.
        close.OnClick.AddListener(() => ui.HandleSettingsPanel(false));
        musicButton.OnClick.AddListener(ui.OnMusicToggleClicked);
        sfxButton.OnClick.AddListener(ui.OnSfxToggleClicked);
        controlsButton.OnClick.AddListener(ui.OnAltControllsToggleClicked);
        // The value is dropped; the screen has the slider and can read it from there.
        slider.OnValueChanged.AddListener(_ => ui.OnRotationSensitivityScrollbarValueChanged());
        previousQuality.OnClick.AddListener(ui.OnPreviousQualityClick);
        nextQuality.OnClick.AddListener(ui.OnNextQualityClick);
        // False steps back through the languages, true steps forward.
        previousLanguage.OnClick.AddListener(() => ui.OnLanguageButtonClicked(false));
        nextLanguage.OnClick.AddListener(() => ui.OnLanguageButtonClicked(true));
        privacy.OnClick.AddListener(ui.OnPrivacyButtonClicked);
        restore.OnClick.AddListener(ui.OnRestorePurchasesButtonClicked);
        return ui;
    }

    /// <summary>A labelled switch: a pill whose on look is the accent with the knob right, the off look grey with the knob left.</summary>
    private static ToggleButton Toggle(RectTransform panel, string name, string key, Vector2 labelAt, Vector2 switchAt, out AnimatedButton button)
    {
        // The label is a sibling of the switch and not part of it, so pressing the label does not
        // toggle anything.
        Text(panel, name + "Label", 34f, labelAt, new Vector2(440f, 60f), HudScreensBuilder.TextColor, Alignment.MiddleLeft, key);
        var rect = RectTransform.Create(name + "Toggle", panel);
        rect.SizeDelta = new Vector2(150f, 70f);
        rect.AnchoredPosition = switchAt;
        // A fully transparent image over the whole switch takes the press. Both looks ignore the
        // pointer, so the hit area is the same whichever of them is showing.
        var hit = rect.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = hit);
        // The pill is 150 wide and the knob 56, so a knob at 40 spans 12 to 68 and keeps 7 from
        // the end at 75. The same 7 remains above and below it in the height of 70.
        var on = Look(rect, "On", HudScreensBuilder.AccentColor, 40f);
        var off = Look(rect, "Off", MutedColor, -40f);
        // Both looks fill the same rect and only one is meant to be seen at a time; the pair goes
        // back to the settings screen, while the button goes out separately for its listener.
        return new ToggleButton(on, off);
    }

    private static GameObject Look(RectTransform toggle, string name, Color color, float knobX)
    {
        var look = RectTransform.Create(name, toggle);
        look.Stretch();
        // The corner radius of 35 is half the switch's height of 70, which makes the ends round. A
        // different height needs a different radius.
        Panel(look, color, 35, raycast: false);
        var knob = RectTransform.Create("Knob", look);
        knob.SizeDelta = new Vector2(56f);
        knob.AnchoredPosition = new Vector2(knobX, 0f);
        knob.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        return look.GameObject;
    }

    private static Scrollbar Scroll(RectTransform panel, Vector2 at)
    {
        var track = RectTransform.Create("SensitivityScrollbar", panel);
        track.SizeDelta = new Vector2(360f, 28f);
        track.AnchoredPosition = at;
        // Unlike the other panels here, this one does not turn the pointer off, because it is the
        // scrollbar's target graphic.
        var image = Panel(track, MutedColor, 14);
        var area = RectTransform.Create("HandleArea", track);
        // The inset of 24 is half the handle's width, so at both ends the handle's edge meets the
        // track's edge. The handle's centre travels 360 - 48 = 312.
        area.Stretch(left: 24f, right: 24f);
        var handle = RectTransform.Create("Handle", area);
        // With Size 0 the scrollbar adds no width, so the handle is 48 wide. Its height is the
        // track's 28 plus 20, again 48, which keeps the circle round.
        handle.SizeDelta = new Vector2(48f, 20f);
        handle.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = HudScreensBuilder.AccentColor;
        });
        return track.GameObject.AddComponent<Scrollbar>(s =>
        {
            s.TargetGraphic = image;
            s.HandleRect = handle;
            s.Size = 0f;
        });
    }
}
