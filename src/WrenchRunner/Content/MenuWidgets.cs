using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The pieces the menus (top bar, settings, management screen) are built from, in the heads-up look:
/// dark rounded panels, white bold text, the amber accent for what can be pressed.
/// </summary>
internal static class MenuWidgets
{
    internal static readonly Color CardColor = new(0.19f, 0.2f, 0.24f);
    internal static readonly Color SheetColor = new(0.12f, 0.13f, 0.16f);
    internal static readonly Color MutedColor = new(0.3f, 0.32f, 0.36f);
    internal static readonly Color SubTextColor = new(0.7f, 0.72f, 0.76f);
    internal static readonly Color DarkTextColor = new(0.1f, 0.08f, 0.05f);

    /// <summary>A rect of <paramref name="size"/> at <paramref name="position"/> relative to an anchor (and pivot) of <paramref name="anchor"/>.</summary>
    internal static RectTransform Rect(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rounded panel image on <paramref name="rect"/>.</summary>
    internal static Image Panel(RectTransform rect, Color color, int radius = 28, bool raycast = true) =>
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(radius);
            i.Type = ImageType.Sliced;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    internal static Text Text(RectTransform parent, string name, float size, Vector2 position, Vector2 box, Color color, Alignment alignment = Alignment.MiddleCenter, string? key = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        var text = rect.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.AutoSize = true;
            t.MaxSize = size;
            t.MinSize = Math.Min(size, 18f);
            t.Bold = true;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
        if (key is not null) rect.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
        return text;
    }

    internal static Image Icon(RectTransform parent, string name, SpriteIcon icon, Vector2 position, float size, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(size);
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A square button with one icon.</summary>
    internal static AnimatedButton IconButton(RectTransform parent, string name, Vector2 position, Color color, SpriteIcon icon, float size = 72f, Color? iconColor = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(size);
        rect.AnchoredPosition = position;
        var background = Panel(rect, color, 20);
        Icon(rect, "Icon", icon, Vector2.Zero, size * 0.6f, iconColor ?? Color.White);
        return rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
    }

    /// <summary>A button with a text (a localisation key, or a text set from code when <paramref name="key"/> is null).</summary>
    internal static AnimatedButton TextButton(RectTransform parent, string name, string? key, Vector2 position, Vector2 size, Color color, Color textColor, out Text label, float fontSize = 32f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var background = Panel(rect, color, 24);
        var button = rect.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
        label = Text(rect, "Label", fontSize, Vector2.Zero, size - new Vector2(24f, 8f), textColor, key: key);
        return button;
    }

    /// <summary>A clipped scroll view filling <paramref name="view"/>, its content laid out in a row (horizontal) or a column.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) ScrollList(RectTransform view, bool horizontal, float spacing, RectPadding padding)
    {
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>(r =>
        {
            r.Horizontal = horizontal;
            r.Vertical = !horizontal;
        });
        var content = RectTransform.Create("Content", view);
        if (horizontal)
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
            {
                g.Spacing = spacing;
                g.Padding = padding;
                g.ChildAlignment = Alignment.MiddleLeft;
            });
            content.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<VerticalLayoutGroup>(g =>
            {
                g.Spacing = spacing;
                g.Padding = padding;
                g.ChildAlignment = Alignment.UpperCenter;
            });
            content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        }
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// The tint of a page switch: the chosen page's button is the one that cannot be pressed, so it shows
    /// in full colour and the others are dimmed.
    /// </summary>
    internal static readonly ColorBlock PageSwitchColors = new(new Color(0.55f, 0.55f, 0.55f), new Color(0.7f, 0.7f, 0.7f), new Color(0.45f, 0.45f, 0.45f), new Color(0.55f, 0.55f, 0.55f), Color.White);

    /// <summary>Gives a list element its fixed size in a layout group.</summary>
    internal static void FixedSize(RectTransform rect, Vector2 size)
    {
        rect.SizeDelta = size;
        rect.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = size.X;
            e.PreferredHeight = size.Y;
        });
    }
}
