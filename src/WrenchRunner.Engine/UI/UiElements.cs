namespace WrenchRunner.Engine.UI;

/// <summary>Small building blocks for screens made in code: a rounded panel and a label that takes no clicks.</summary>
public static class UiElements
{
    /// <summary>Adds a sliced rounded-rectangle image of <paramref name="color"/> to <paramref name="rt"/>.</summary>
    public static Image Rounded(RectTransform rt, Color color, int radius) =>
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(radius);
            i.Type = ImageType.Sliced;
            i.Color = color;
        });

    /// <summary>Adds a text to <paramref name="rt"/> that is not a raycast target, so clicks pass to what lies below.</summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, Alignment alignment, bool bold = false) =>
        rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
            t.RaycastTarget = false;
        });
}
