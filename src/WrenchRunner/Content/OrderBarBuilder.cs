/*
 * Assembles the order bar as a tree of rectangles under the heads-up canvas and hands the changing
 * pieces to OrderInfoScreenUI. Build works from the outside in: screen, bar, stripe and texts,
 * then a group holding two speed-up buttons. The controller component is added only once these
 * exist, because it takes references to them, and the button clicks are connected last because
 * they call the controller. Positions inside the bar are measured from its top left corner, with
 * negative y going down.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The delivery-order bar on the left edge of the heads-up canvas: it waits off screen and slides in
/// while an order counts down, showing the time left, a video speed-up and a premium speed-up with its price.
/// </summary>
internal static class OrderBarBuilder
{
    /// <summary>
    /// The speed-up buttons are placed back from this width and at half this height, so a new width
    /// moves them along, while a new height also needs their fixed -75 changed.
    /// </summary>
    internal static readonly Vector2 BarSize = new(500f, 150f);
    internal const float BAR_TOP = -230f;

    public static OrderInfoScreenUI Build(UiManager ui)
    {
        // Stops with an exception before anything is created if the canvas object or its Canvas
        // component is missing, so no half-built bar is left behind.
        var hud = ui.Transform.Find("HudCanvas")?.GameObject.GetComponent<Canvas>()?.RectTransform
            ?? throw new InvalidOperationException("The screen hub has no heads-up canvas.");
        var screen = RectTransform.Create("OrderInfoScreen", hud);
        screen.Stretch();
        var bar = RectTransform.Create("OrderBar", screen);
        // Anchor and pivot share the top left corner, so the x position is the bar's left edge and
        // BAR_TOP puts its top 230 units below the canvas top on any screen size.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0f, 1f);
        bar.Pivot = new Vector2(0f, 1f);
        bar.SizeDelta = BarSize;
        bar.AnchoredPosition = new Vector2(OrderInfoScreenUI.HIDDEN_X, BAR_TOP);
        bar.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(30);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
        });
        // The bar's left part stays under the screen edge; what shows starts past it.
        const float shownFrom = 158f;
        var stripe = RectTransform.Create("Stripe", bar);
        stripe.AnchorMin = new Vector2(0f, 0f);
        stripe.AnchorMax = new Vector2(0f, 1f);
        stripe.Pivot = new Vector2(0f, 0.5f);
        // The height is relative to the stretched anchors: 150 - 30 gives a stripe 120 units tall,
        // with 15 free above and below.
        stripe.SizeDelta = new Vector2(8f, -30f);
        stripe.AnchoredPosition = new Vector2(shownFrom, 0f);
        stripe.GameObject.AddComponent<Image>(i => i.Color = HudScreensBuilder.AccentColor);
        // Starts 22 units past the stripe's left edge, at x = 180. The title box ends 56 units
        // down and the time box begins at 60, so the two do not overlap.
        var title = Text(bar, "Title", 28f, new Vector2(shownFrom + 22f, -16f), new Vector2(150f, 40f), HudScreensBuilder.TextColor, Alignment.MiddleLeft);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_order_title");
        var time = Text(bar, "TimeLeft", 52f, new Vector2(shownFrom + 22f, -60f), new Vector2(150f, 70f), HudScreensBuilder.AccentColor, Alignment.MiddleLeft);

        var group = RectTransform.Create("SpeedUp", bar);
        // The group fills the bar, so button positions given from the group's top left are also
        // positions in the bar.
        group.Stretch();
        // With a width of 500 the centres are x = 362 and 450. The buttons are 80 wide, which
        // leaves 8 units between them and 10 to the bar's right edge.
        var ad = SmallButton(group, "AdSpeedUp", new Vector2(BarSize.X - 138f, -75f), HudScreensBuilder.AccentColor, SpriteIcon.Play, out var adLabel);
        adLabel.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_order_free");
        // This label gets no localisation key, unlike the one before it, because it is handed over
        // below as the cost text.
        var premium = SmallButton(group, "PremiumSpeedUp", new Vector2(BarSize.X - 50f, -75f), HudScreensBuilder.PremiumColor, SpriteIcon.Gem, out var cost);
        // The buttons start hidden; the controller holds the group and can show or hide both with
        // one call.
        group.GameObject.SetActive(false);

        var screenUi = screen.GameObject.AddComponent<OrderInfoScreenUI>(s =>
        {
            s._orderPopup = bar;
            s._orderTimeLeftText = time;
            s._speedUpCostText = cost;
            s._speedUpGroup = group.GameObject;
        });
        ad.OnClick.AddListener(screenUi.OnAdSpeedUpClicked);
        premium.OnClick.AddListener(screenUi.OnPremiumSpeedUpClicked);
        return screenUi;
    }

    /// <summary>
    /// Places a text box by its top left corner, measured from the parent's top left. The text
    /// itself is not set here; it comes from a localisation component or the controller.
    /// </summary>
    private static Text Text(RectTransform parent, string name, float size, Vector2 topLeft, Vector2 box, Color color, Alignment alignment)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = box;
        rect.AnchoredPosition = topLeft;
        return rect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.Bold = true;
            t.Color = color;
            t.Alignment = alignment;
            // Keeps the text from catching pointer hits meant for what lies under it.
            t.RaycastTarget = false;
        });
    }

    /// <summary>A square button centred at <paramref name="centre"/> (from the bar's top left), an icon over a small label.</summary>
    private static AnimatedButton SmallButton(RectTransform parent, string name, Vector2 centre, Color color, SpriteIcon icon, out Text label)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(80f);
        rect.AnchoredPosition = centre;
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(24);
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
        // The button's graphic is its background image, the one piece here that still takes
        // pointer hits; the icon and label opt out so they cannot block a press.
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = image);
        var iconRect = RectTransform.Create("Icon", rect);
        iconRect.SizeDelta = new Vector2(38f);
        iconRect.AnchoredPosition = new Vector2(0f, 10f);
        iconRect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = new Color(0.1f, 0.08f, 0.05f);
            i.RaycastTarget = false;
        });
        var text = RectTransform.Create("Label", rect);
        text.SizeDelta = new Vector2(78f, 30f);
        text.AnchoredPosition = new Vector2(0f, -22f);
        // Returned through the out parameter because the callers fill it differently: one attaches
        // a localisation key, the other passes it on as the price.
        label = text.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 24f;
            t.Bold = true;
            t.Color = new Color(0.1f, 0.08f, 0.05f);
            t.Alignment = Alignment.MiddleCenter;
            t.RaycastTarget = false;
        });
        return button;
    }
}
