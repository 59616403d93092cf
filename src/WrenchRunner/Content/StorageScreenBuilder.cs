/*
 * Builds the storage popup as a tree of UI objects and returns the component that runs it. Build
 * makes the canvas, the dimmed background, the panel and the scrolling list, then gets one
 * inactive row from BuildElementTemplate and hands all these references to StorageScreenUI. Label
 * and IconButton create the repeated texts and buttons for both methods. No state is kept between
 * calls, so each call to Build makes another canvas.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>The storage screen on its own popup canvas: a dimmed background, a panel with a title, a close button, the list of stacks and the empty text.</summary>
internal static class StorageScreenBuilder
{
    /// <summary>
    /// The title, close button and list are placed from these two sizes, so they follow a resized
    /// panel. Inside a row only the picture and the take button follow ElementSize; the labels,
    /// minus, quantity and plus sit at fixed offsets and have to be moved by hand.
    /// </summary>
    internal static readonly Vector2 PanelSize = new(1200f, 820f);
    internal static readonly Vector2 ElementSize = new(1100f, 120f);

    public static StorageScreenUI Build()
    {
        // Sorting ten below POPUP_SORT_ORDER lets a canvas at that order appear over the storage
        // screen.
        var canvas = Canvas.Create("StorageScreenCanvas", HudScreensBuilder.POPUP_SORT_ORDER - 10);
        // Created before the panel so that, as the earlier sibling, it is drawn behind it.
        var background = RectTransform.Create("Background", canvas.RectTransform);
        background.Stretch();
        background.GameObject.AddComponent<Image>(i => i.Color = HudScreensBuilder.DimColor);
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        panel.SizeDelta = PanelSize;
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(40);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.12f, 0.13f, 0.16f);
        });
        var title = Label(panel, "Title", 54f, new Vector2(0f, PanelSize.Y / 2f - 60f), new Vector2(900f, 80f), HudScreensBuilder.TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_storage_title");
        var close = IconButton(panel, "CloseButton", new Vector2(PanelSize.X / 2f - 60f, PanelSize.Y / 2f - 60f), new Color(0.7f, 0.2f, 0.16f), SpriteIcon.Cross);

        // The list scrolls when the stacks do not fit.
        var view = RectTransform.Create("ListView", panel);
        // The height is 820 - 160 = 660. Shifted down by 40, the list spans y = 290 to -370 around
        // the panel centre, just under the title box, which ends at 310. Five rows with their gaps
        // need 5 * 120 + 4 * 10 = 640 and fit; a sixth makes 770 and has to scroll.
        view.SizeDelta = new Vector2(ElementSize.X, PanelSize.Y - 160f);
        view.AnchoredPosition = new Vector2(0f, -40f);
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>(r => r.Horizontal = false);
        var content = RectTransform.Create("Content", view);
        // Anchored to the top edge and stretched across the view, with the pivot at the top, so
        // the list starts at its first row and grows downwards. The zero SizeDelta means exactly
        // the width of the view.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 10f;
            g.ChildAlignment = Alignment.UpperCenter;
        });
        // Sets the height from the rows' preferred heights plus spacing, which is why each row
        // carries a LayoutElement. Without it the content would keep the zero height given above
        // and the scroll would have no extent to work with.
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        scroll.Content = content;
        var empty = Label(panel, "EmptyText", 40f, new Vector2(0f, -20f), new Vector2(900f, 80f), new Color(0.7f, 0.72f, 0.76f));
        empty.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_storage_empty");

        // Parented to the canvas rather than to the list content, so the template is not itself an
        // entry in the list.
        var template = BuildElementTemplate(canvas.RectTransform);
        // Only the two visual children are switched off. The canvas object, which carries
        // StorageScreenUI, stays active while the popup is hidden.
        background.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        var screen = canvas.GameObject.AddComponent<StorageScreenUI>(s =>
        {
            s._storageElementTemplate = template;
            s._storageScreenBackground = background.GameObject;
            s._storageScreenPanel = panel;
            s._storageElementsContent = content;
            s._storageEmptyText = empty.GameObject;
        });
        // Wired last because the listener is a method of the screen, which exists only after the
        // component has been added.
        close.OnClick.AddListener(screen.OnDisableStorageScreenClicked);
        return screen;
    }

    /// <summary>One row: picture, name and count, vehicle, poor marker, minus, quantity, plus and the take button. Inactive; the screen copies it.</summary>
    private static StoragePartElementUI BuildElementTemplate(RectTransform parent)
    {
        var row = RectTransform.Create("StoragePartElement", parent);
        row.SizeDelta = ElementSize;
        row.GameObject.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = ElementSize.X;
            l.PreferredHeight = ElementSize.Y;
        });
        row.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(24);
            i.Type = ImageType.Sliced;
            i.Color = new Color(0.19f, 0.2f, 0.24f);
        });
        var picture = RectTransform.Create("Picture", row);
        picture.SizeDelta = new Vector2(96f);
        // Across the row, x runs from -550 to 550: picture -534 to -438, name and vehicle from
        // -430, minus 158 to 222, quantity 225 to 295, plus 298 to 362, take 390 to 530. The
        // quantity controls are only 3 apart, so widening one means moving its neighbours.
        picture.AnchoredPosition = new Vector2(-ElementSize.X / 2f + 64f, 0f);
        var image = picture.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var name = Label(row, "Name", 36f, new Vector2(-170f, 18f), new Vector2(520f, 50f), HudScreensBuilder.TextColor, Alignment.MiddleLeft);
        var vehicle = Label(row, "Vehicle", 26f, new Vector2(-170f, -26f), new Vector2(520f, 40f), new Color(0.7f, 0.72f, 0.76f), Alignment.MiddleLeft);
        var broken = Label(row, "Broken", 24f, new Vector2(80f, -26f), new Vector2(140f, 36f), new Color(1f, 0.45f, 0.35f));
        broken.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_broken_quality");
        var minus = IconButton(row, "MinusButton", new Vector2(190f, 0f), new Color(0.3f, 0.32f, 0.36f), SpriteIcon.Minus);
        var quantity = Label(row, "Quantity", 40f, new Vector2(260f, 0f), new Vector2(70f, 60f), HudScreensBuilder.TextColor);
        var plus = IconButton(row, "PlusButton", new Vector2(330f, 0f), new Color(0.3f, 0.32f, 0.36f), SpriteIcon.Plus);
        var take = IconButton(row, "TakeButton", new Vector2(ElementSize.X / 2f - 90f, 0f), HudScreensBuilder.AccentColor, SpriteIcon.Hand, new Vector2(140f, 90f));
        var element = row.GameObject.AddComponent<StoragePartElementUI>(e =>
        {
            e._partSpriteImage = image;
            e._partNameText = name;
            e._partVehicleNameText = vehicle;
            e._brokenQualityText = broken.GameObject;
            e._partQuantityToTookOutText = quantity;
            e._takeButton = take;
            e._plusButton = plus;
            e._minusButton = minus;
        });
        row.GameObject.SetActive(false);
        return element;
    }

    /// <summary>
    /// Position is the offset of the box and box its size, not the size of the text. Raycasts are
    /// off so that a label does not catch clicks meant for what lies under it.
    /// </summary>
    private static Text Label(RectTransform parent, string name, float size, Vector2 position, Vector2 box, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.Bold = true;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Without a size the button is a 64 square; the glyph stays 40 in either case. The glyph
    /// ignores raycasts, so the coloured background takes the click, and it is also the graphic
    /// that the button targets.
    /// </summary>
    private static AnimatedButton IconButton(RectTransform parent, string name, Vector2 position, Color color, SpriteIcon icon, Vector2? size = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size ?? new Vector2(64f);
        rect.AnchoredPosition = position;
        var background = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(18);
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
        var glyph = RectTransform.Create("Icon", rect);
        glyph.SizeDelta = new Vector2(40f);
        glyph.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        return rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
    }
}
