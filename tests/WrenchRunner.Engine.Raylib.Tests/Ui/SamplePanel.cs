/*
 * Builds a canvas with a coin chip and a centred panel holding labels, a progress bar, a timer
 * ring, a slider, two buttons and a scroll list. Build creates everything in the current world and
 * returns the handles a test needs. Child places fixed-size widgets by one anchor point,
 * MakeButton composes a button from such children, and Rounded and Label come from UiElements.
 * Positions are in canvas units with y pointing up, so offsets from a top anchor are negative.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;
using EngineColor = WrenchRunner.Engine.Color;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;
using static WrenchRunner.Engine.UI.UiElements;

namespace WrenchRunner.Engine.Raylib.Tests.Ui;

/// <summary>A panel of every common widget, centred on a 1920x1080 reference canvas, plus a coin chip pinned to the upper-left corner.</summary>
internal sealed class SamplePanel
{
    /// <summary>
    /// UiWindowTests derives the expected edges from this size and samples 6 units inside them, so
    /// widgets must leave the panel's rim bare where it samples.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, 760);
    public static readonly EngineColor PanelColor = EngineColor.FromBytes(30, 36, 48);
    public static readonly EngineColor ChipColor = EngineColor.FromBytes(255, 197, 61);
    public static readonly Vector2 ChipSize = new(260, 84);
    /// <summary>
    /// Measured from the canvas's upper-left corner to the chip's own: 40 to the right and, as y
    /// points up, 40 down.
    /// </summary>
    public static readonly Vector2 ChipOffset = new(40, -40);

    public RectTransform Panel { get; private set; } = null!;

    public RectTransform Chip { get; private set; } = null!;

    public Button Sell { get; private set; } = null!;

    public static SamplePanel Build()
    {
        var sample = new SamplePanel();
        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;

        var chip = RectTransform.Create("CoinChip", root);
        chip.AnchorMin = chip.AnchorMax = new Vector2(0, 1);
        // With the pivot in the same corner as the anchor, ChipOffset is the gap to the screen
        // edges whatever the chip's size.
        chip.Pivot = new Vector2(0, 1);
        chip.SizeDelta = ChipSize;
        chip.AnchoredPosition = ChipOffset;
        // A radius of 42 is half the chip's height of 84, which makes both ends semicircles.
        Rounded(chip, ChipColor, 42);
        var coin = Child(chip, "Coin", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(60, 60));
        coin.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Icon(SpriteIcon.Coin); i.Color = EngineColor.FromBytes(120, 72, 0); });
        var amount = Child(chip, "Amount", new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(160, 70));
        Label(amount, "1 250", 44, EngineColor.FromBytes(60, 36, 0), Alignment.MiddleLeft, bold: true);
        sample.Chip = chip;

        var panel = RectTransform.Create("Panel", root);
        // Anchors and pivot are left at their defaults, which centre the panel on the canvas; the
        // window test relies on that.
        panel.SizeDelta = PanelSize;
        Rounded(panel, PanelColor, 36);
        sample.Panel = panel;

        var title = Child(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 70));
        Label(title, "Workshop", 56, EngineColor.White, Alignment.MiddleCenter, bold: true);
        title.GetComponent<Text>()!.ShadowColor = EngineColor.Black.WithAlpha(0.6f);
        var rich = Child(panel, "Summary", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(900, 50));
        // One label mixes bold, strike-through, colour and size tags with Greek and Cyrillic
        // letters, so markup and non-Latin glyphs are exercised together.
        Label(rich, "Parts cleaned: <b>12</b>   price <s>$400</s> <color=#FFC53D>$340</color>   <size=26>(Ελλάδα, Київ)</size>", 32,
            EngineColor.FromBytes(200, 208, 222), Alignment.MiddleCenter);

        // Progress bar: a track and a horizontally filled image at 65 %.
        var bar = Child(panel, "Bar", new Vector2(0.5f, 1), new Vector2(-260, -210), new Vector2(420, 36));
        Rounded(bar, EngineColor.FromBytes(52, 60, 78), 18);
        // The fill has the same size as the track and is cut by FillAmount rather than resized:
        // 0.65 of 420 shows 273 units.
        var fill = Child(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 36));
        fill.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(18);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.65f;
            i.Color = EngineColor.FromBytes(255, 140, 50);
        });
        var ring = Child(panel, "Timer", new Vector2(0.5f, 1), new Vector2(10, -210), new Vector2(80, 80));
        ring.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Ring(0.25f); i.Color = EngineColor.FromBytes(52, 60, 78); });
        // Uses the same ring sprite and size as its parent, so the coloured 70 % arc lies exactly
        // over the grey ring.
        var timer = Child(ring, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        timer.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Ring(0.25f);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.FillAmount = 0.7f;
            i.Color = EngineColor.FromBytes(94, 200, 120);
        });

        // Slider: track, fill and a round handle.
        var sliderRt = Child(panel, "Slider", new Vector2(0.5f, 1), new Vector2(-260, -290), new Vector2(420, 40));
        var track = Child(sliderRt, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 14));
        Rounded(track, EngineColor.FromBytes(52, 60, 78), 7);
        var fillArea = RectTransform.Create("FillArea", sliderRt);
        // Insets of 13 above and below leave 40 - 26 = 14 units, the height of the track.
        fillArea.Stretch(0, 0, 13, 13);
        var sliderFill = RectTransform.Create("Fill", fillArea);
        sliderFill.SizeDelta = Vector2.Zero;
        Rounded(sliderFill, EngineColor.FromBytes(90, 160, 255), 7);
        var handleArea = RectTransform.Create("HandleArea", sliderRt);
        // Insets of 20 are half the handle's width of 40, so a handle centred on either end of
        // this area still stays within the slider.
        handleArea.Stretch(20, 20);
        var handle = RectTransform.Create("Handle", handleArea);
        handle.SizeDelta = new Vector2(40, 0);
        handle.GameObject.AddComponent<Image>(i => i.Sprite = ProceduralSprites.Circle());
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        // The slider finds its moving parts through these references, so both rects have to be
        // created first.
        slider.FillRect = sliderFill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.Value = 0.4f;

        // Buttons.
        sample.Sell = MakeButton(panel, "Sell", new Vector2(-130, 70), EngineColor.FromBytes(60, 170, 90), SpriteIcon.Check);
        MakeButton(panel, "Cancel", new Vector2(130, 70), EngineColor.FromBytes(210, 70, 70), SpriteIcon.Cross);

        // Scroll list of twenty rows on the right.
        var view = Child(panel, "List", new Vector2(1, 0.5f), new Vector2(-230, -40), new Vector2(400, 420));
        Rounded(view, EngineColor.FromBytes(22, 26, 36), 20);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top, the content keeps its first row in place while its
        // height grows downwards.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(12, 12, 12, 12);
        group.Spacing = 8;
        group.ControlChildWidth = group.ChildForceExpandWidth = true;
        // The rows decide the height: 20 x 56, plus 19 gaps of 8, plus 24 of padding is 1296
        // units, well over the 420 visible, so there is something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 20; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            // The width of 0 is a placeholder, as the layout group controls it; the height of 56
            // is the row's own.
            row.SizeDelta = new Vector2(0, 56);
            Rounded(row, i % 2 == 0 ? EngineColor.FromBytes(44, 52, 70) : EngineColor.FromBytes(38, 45, 61), 12);
            row.GameObject.AddComponent<Button>();
            var icon = Child(row, "Icon", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(34, 34));
            // The remainder keeps the cast within the first 15 icons, so row 15 starts again with
            // icon 0. The icon ignores raycasts to leave pointer hits to the row's button.
            icon.GameObject.AddComponent<Image>(x => { x.Sprite = ProceduralSprites.Icon((SpriteIcon)(i % 15)); x.Color = EngineColor.FromBytes(255, 197, 61); x.RaycastTarget = false; });
            var label = Child(row, "Label", new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(300, 50));
            // Row 5, for example, reads "Part #6 x2", as 5 % 4 + 1 = 2.
            Label(label, $"Part #{i + 1}  <color=#9AA4B8>x{i % 4 + 1}</color>", 28, EngineColor.White, Alignment.MiddleLeft);
        }

        var left = Child(panel, "Note", new Vector2(0, 0.5f), new Vector2(270, -60), new Vector2(480, 200));
        Label(left, "Drag the list to scroll it. Long labels wrap onto the next line inside their rectangle, as this one does.", 28,
            EngineColor.FromBytes(160, 170, 190), Alignment.UpperLeft);
        return sample;
    }

    /// <summary>
    /// Places the button by its centre, measured from the middle of the panel's bottom edge. The
    /// caption doubles as the object's name, and its label sits 22 units right of centre to make
    /// room for the icon.
    /// </summary>
    private static Button MakeButton(RectTransform panel, string caption, Vector2 position, EngineColor color, SpriteIcon icon)
    {
        var rt = Child(panel, caption, new Vector2(0.5f, 0), position, new Vector2(240, 84));
        Rounded(rt, color, 24);
        var button = rt.GameObject.AddComponent<Button>();
        var iconRt = Child(rt, "Icon", new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(38, 38));
        iconRt.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Icon(icon); i.RaycastTarget = false; });
        var label = Child(rt, "Label", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(170, 70));
        Label(label, caption, 36, EngineColor.White, Alignment.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>
    /// Gives both anchors the same point, so size is the widget's real size and does not stretch
    /// with the parent. The pivot keeps its default, and position runs from the anchor to it.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
