/*
 * Builds two task screens in code: the contract popup and the progress bar of a running task.
 * Build puts the popup on the popup canvas and hands it to the UiManager, then puts the bar on the
 * heads-up canvas. Each builder follows the same order: create the rects, add the graphics, then
 * add the screen component and fill its fields with the widgets it drives. Button and scrollbar
 * listeners come last, because they call the finished screen. The task pictures are registered
 * separately, when the assembly's module is initialised, and are found again by key.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Tasks;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The bar's contract popup (task and vehicle pictures, fee, negotiation scrollbar with - and + buttons,
/// reward and profit, accept and close) and the running task's progress bar on the left edge of the
/// heads-up canvas, parked off screen until a task starts.
/// </summary>
internal static class TaskScreensBuilder
{
    /// <summary>
    /// The two keys tie RegisterSprites to the icon table in BuildContractScreen; both sides use
    /// the constants, so a changed key stays in step.
    /// </summary>
    internal const string DESTROY_ICON_KEY = "sprite/task/destroy";
    internal const string STEAL_ICON_KEY = "sprite/task/steal";

    internal static readonly Color ProgressGreen = new(0.35f, 0.85f, 0.4f);
    private static readonly Color TrackColor = new(0.2f, 0.21f, 0.24f);

#pragma warning disable CA2255 // The task pictures are content of this assembly and must be known before a contract opens.
    /// <summary>
    /// The runtime calls this method by itself before other code of the module is used, so no
    /// builder has to call it. Without it the icon table below would name keys that were not
    /// registered here.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterSprites()
    {
        // A factory is registered, not a finished sprite, so this method draws nothing itself.
        SpriteLibrary.Register(DESTROY_ICON_KEY, () => ProceduralSprites.Icon(SpriteIcon.Wrench));
        SpriteLibrary.Register(STEAL_ICON_KEY, () => ProceduralSprites.Icon(SpriteIcon.Hand));
    }

    /// <summary>The contract (in place of the hub's plain placeholder, which is removed) and the progress bar.</summary>
    public static void Build(UiManager manager, RectTransform popups, RectTransform hud)
    {
        // A screen without a negotiations panel is taken to be the placeholder, and its whole
        // object is destroyed. A screen that has the panel is left alone, but the field is
        // reassigned on the next line in either case.
        if (manager._taskContractScreen is { } placeholder && placeholder._contractNegotiationsPanelObject is null) Component.Destroy(placeholder.GameObject);
        manager._taskContractScreen = BuildContractScreen(popups);
        // The returned screen is not stored in the manager, unlike the contract screen above.
        BuildProgressScreen(hud);
    }

    /// <summary>
    /// Creates the popup hidden and fully wired. The holder stays active and carries the screen
    /// component, while its two children, the background and the panel, start inactive; the screen
    /// gets both objects so that it can show and hide them without switching itself off.
    /// </summary>
    public static TaskContractScreenUI BuildContractScreen(RectTransform popups)
    {
        var holder = RectTransform.Create(nameof(TaskContractScreenUI), popups);
        holder.Stretch();
        // Created before the panel, so it is the earlier sibling and lies behind it.
        var background = RectTransform.Create("BlackBackground", holder);
        background.Stretch();
        background.GameObject.AddComponent<Image>(i => i.Color = HudScreensBuilder.DimColor);
        background.GameObject.SetActive(false);

        var panel = RectTransform.Create("ContractPanel", holder);
        panel.SizeDelta = new Vector2(1100f, 820f);
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(40);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.12f, 0.13f, 0.16f);
        });
        var bar = RectTransform.Create("Bar", panel);
        // Anchored to both top corners, so the width follows the panel: 1100 - 80 = 1020, which
        // leaves 40 free at each end. The y offset of -26 is measured down from the panel's top
        // edge.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(-80f, 10f);
        bar.AnchoredPosition = new Vector2(0f, -26f);
        bar.GameObject.AddComponent<Image>(i => i.Color = HudScreensBuilder.AccentColor);

        // Positions are offsets from the panel's centre, and the panel reaches 410 up and down.
        // The title, 80 high at y = 330, therefore spans 290 to 370 and stays below the accent bar
        // at 384.
        var title = HudScreensBuilder.Label(panel, "ContractName", 50f, new Vector2(0f, 330f), new Vector2(1000f, 80f), HudScreensBuilder.TextColor);
        // Neither this icon nor the vehicle's gets a sprite here; both images are handed to the
        // screen, since the picture depends on the contract.
        var taskIcon = Icon(panel, "TaskIcon", new Vector2(-400f, 200f), 120f, HudScreensBuilder.AccentColor);
        var vehicleIcon = Icon(panel, "VehicleIcon", new Vector2(400f, 200f), 150f, Color.White);
        var vehicleName = HudScreensBuilder.Label(panel, "VehicleName", 44f, new Vector2(0f, 230f), new Vector2(560f, 70f), HudScreensBuilder.AccentColor);
        var description = HudScreensBuilder.Label(panel, "TaskDescription", 34f, new Vector2(0f, 150f), new Vector2(560f, 90f), HudScreensBuilder.TextColor);
        description.Bold = false;
        var fee = HudScreensBuilder.Label(panel, "LeafFee", 36f, new Vector2(0f, 70f), new Vector2(900f, 60f), new Color(1f, 0.55f, 0.5f));

        // The negotiation: - , the scrollbar with its handle, + ; the premium price under it.
        var track = RectTransform.Create("NegotiationsScrollbar", panel);
        track.SizeDelta = new Vector2(640f, 44f);
        track.AnchoredPosition = new Vector2(0f, -20f);
        track.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(22);
            i.Type = ImageType.Sliced;
            i.Color = TrackColor;
        });
        // The handle moves inside this area, which is stretched over the full track, so the handle
        // can reach both ends.
        var slideArea = RectTransform.Create("SlidingArea", track);
        slideArea.Stretch();
        var handle = RectTransform.Create("SliderButton", slideArea);
        handle.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(22);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PremiumColor;
        });
        // Size is the handle's share of the track: 0.12 of 640 makes it about 77 wide. The handle
        // rect therefore needs no size of its own.
        var scrollbar = track.GameObject.AddComponent<Scrollbar>(s =>
        {
            s.HandleRect = handle;
            s.Size = 0.12f;
            s.Direction = SliderDirection.LeftToRight;
        });
        // Puts the handle at the left end without raising OnValueChanged.
        scrollbar.SetValueWithoutNotify(0f);
        // The track reaches 320 to each side. A button 84 wide centred at 380 starts at 338, which
        // leaves a gap of 18 between track and button.
        var minus = SmallButton(panel, "MinusButton", new Vector2(-380f, -20f), SpriteIcon.Minus);
        var plus = SmallButton(panel, "PlusButton", new Vector2(380f, -20f), SpriteIcon.Plus);
        var premium = HudScreensBuilder.Label(panel, "NegotiationsPremiumPrice", 34f, new Vector2(0f, -80f), new Vector2(300f, 50f), HudScreensBuilder.PremiumColor);
        // The gem is a child of the price label, so it moves and hides together with the price;
        // its x of 70 counts from the label's centre.
        var gem = Icon(premium.GetComponent<RectTransform>()!, "Gem", new Vector2(70f, 0f), 36f, HudScreensBuilder.PremiumColor);
        gem.Sprite = ProceduralSprites.Icon(SpriteIcon.Gem);
        var reward = HudScreensBuilder.Label(panel, "TaskReward", 40f, new Vector2(0f, -140f), new Vector2(900f, 60f), ProgressGreen);
        var profit = HudScreensBuilder.Label(panel, "TaskProfit", 30f, new Vector2(0f, -190f), new Vector2(900f, 50f), new Color(0.75f, 0.78f, 0.8f));
        profit.Bold = false;

        var accept = HudScreensBuilder.PanelButton(panel, "AcceptButton", "ui_accept", new Vector2(200f, -310f), HudScreensBuilder.AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Check);
        // Relies on PanelButton naming its text child "Label". The lookup is not checked, so
        // renaming that child makes this line throw.
        var acceptLabel = accept.Transform.Find("Label")!.GameObject;
        // The button's text carries the fee: the screen writes it, so the plain key text must not overwrite it.
        Component.Destroy(acceptLabel.GetComponent<LocalizedTextUI>());
        // Only the localising component is removed; the Text beside it stays and is what the
        // screen writes to.
        var acceptText = acceptLabel.GetComponent<Text>()!;
        acceptText.FontSize = 30f;
        var close = HudScreensBuilder.PanelButton(panel, "CloseButton", "ui_no", new Vector2(-200f, -310f), new Color(0.22f, 0.24f, 0.28f), HudScreensBuilder.TextColor, SpriteIcon.Cross);
        panel.GameObject.SetActive(false);

        // The callback hands over every widget the screen drives. A new widget needs a field on
        // the screen and an assignment here, as the locals are otherwise lost when this method
        // returns.
        var screen = holder.GameObject.AddComponent<TaskContractScreenUI>(s =>
        {
            s._negotiationsScrollbar = scrollbar;
            s._taskIconImage = taskIcon;
            s._vehicleIconImage = vehicleIcon;
            s._acceptButton = accept;
            s._vehicleNameText = vehicleName;
            s._contractNameText = title;
            s._taskDescriptionText = description;
            s._leafFeeText = fee;
            s._negotiationsPremiumPriceText = premium;
            s._taskRewardText = reward;
            s._taskProfitText = profit;
            s._acceptButtonText = acceptText;
            s._contractNegotiationsPanelObject = panel.GameObject;
            s._blackBackgroundObject = background.GameObject;
            s._sliderButton = handle.GameObject;
            // Links each task type to the key of its picture. A further task type needs a line
            // here and a sprite registered under the same key in RegisterSprites.
            s._taskIconDatas =
            [
                new TaskIconData(TaskType.DestroyVehicle, DESTROY_ICON_KEY),
                new TaskIconData(TaskType.StealParts, STEAL_ICON_KEY),
            ];
        });
        // The listeners are attached only now because they capture the screen, which the call
        // above returns. The new value is ignored here, as the screen holds the scrollbar and can
        // read it there.
        scrollbar.OnValueChanged.AddListener(_ => screen.OnNegotiationsSliderUpdated());
        // The flag gives the direction: false for the minus button, true for the plus button.
        minus.OnClick.AddListener(() => screen.OnSliderValueChangeClicked(false));
        plus.OnClick.AddListener(() => screen.OnSliderValueChangeClicked(true));
        accept.OnClick.AddListener(screen.OnAcceptClick);
        // False closes the popup through the screen's own animation, so the close button does not
        // switch the panel off directly.
        close.OnClick.AddListener(() => screen.HandleNegotiationsPanelAnimation(false));
        return screen;
    }

    /// <summary>The progress bar: a panel on the left edge, parked off screen (x = -500) until a task starts.</summary>
    public static TaskProgressScreenUI BuildProgressScreen(RectTransform hud)
    {
        var bar = RectTransform.Create(nameof(TaskProgressScreenUI), hud);
        // Both anchors sit on the canvas's left edge at 62 % of its height, and the pivot is the
        // middle of the bar's own left side. The anchored x is thus the distance between the two
        // left edges: at -500 a bar 460 wide ends at -40, wholly outside the screen.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0f, 0.62f);
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.SizeDelta = new Vector2(460f, 190f);
        bar.AnchoredPosition = new Vector2(TaskProgressScreenUI.HIDDEN_X, 0f);
        bar.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(24);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
            // Neither the panel nor the track, fill and icon take pointer hits, so the bar's
            // graphics do not block touches meant for the game.
            i.RaycastTarget = false;
        });
        // Centred 40 to the right to make room for the icon: the text spans -140 to 220, while the
        // icon ends at -153.
        var description = HudScreensBuilder.Label(bar, "TaskDescription", 28f, new Vector2(40f, 50f), new Vector2(360f, 70f), HudScreensBuilder.TextColor);
        description.Bold = false;
        var reward = HudScreensBuilder.Label(bar, "TaskReward", 30f, new Vector2(40f, -5f), new Vector2(360f, 40f), ProgressGreen);
        var track = RectTransform.Create("ProgressTrack", bar);
        track.SizeDelta = new Vector2(300f, 26f);
        track.AnchoredPosition = new Vector2(0f, -55f);
        track.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(12);
            i.Type = ImageType.Sliced;
            i.Color = TrackColor;
            i.RaycastTarget = false;
        });
        var fillRect = RectTransform.Create("Fill", track);
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(12);
            // A filled image shows only the FillAmount share of its width, from 0 for empty to 1
            // for full. The rect stays stretched over the track, and progress changes that one
            // number.
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = ProgressGreen;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var percentage = HudScreensBuilder.Label(bar, "Percentage", 28f, new Vector2(185f, -55f), new Vector2(110f, 40f), HudScreensBuilder.TextColor);
        var icon = Icon(bar, "TaskIcon", new Vector2(-185f, 30f), 64f, HudScreensBuilder.AccentColor);
        // This image is not among the fields passed to the screen below, so it gets a fixed
        // picture here.
        icon.Sprite = ProceduralSprites.Icon(SpriteIcon.Wrench);
        // The component sits on the bar it moves. The bar is hidden by its position and its object
        // stays active.
        return bar.GameObject.AddComponent<TaskProgressScreenUI>(s =>
        {
            s._taskProgressBar = bar;
            s._taskProgressBarFill = fill;
            s._taskProgressPercentageText = percentage;
            s._taskDescription = description;
            s._taskRewardText = reward;
        });
    }

    /// <summary>
    /// Makes a square picture centred on the given position. No sprite is set, so the caller or the
    /// screen has to supply one; the aspect is kept, so a picture that is not square is fitted and
    /// not stretched.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, Vector2 position, float size, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(size);
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Makes a square button of 84 with an icon of 44 in its middle. The caller adds the click
    /// listener.
    /// </summary>
    private static AnimatedButton SmallButton(RectTransform parent, string name, Vector2 position, SpriteIcon icon)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(84f);
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(24);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.22f, 0.24f, 0.28f);
        });
        // The background image must exist before the button, which uses it as its target graphic.
        // The icon ignores the pointer, so a press on it lands on this background.
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        var iconRect = RectTransform.Create("Icon", rect);
        iconRect.SizeDelta = new Vector2(44f);
        iconRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = HudScreensBuilder.PremiumColor;
            i.RaycastTarget = false;
        });
        return button;
    }
}
