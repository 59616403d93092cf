using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. Graphics are drawn in hierarchy order (a child
/// over its parent, a later sibling over an earlier one) and, when <see cref="RaycastTarget"/> is
/// set, hit by the pointer over their rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The base colour; its alpha multiplies with canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer raycast hits this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a selectable's colour transition (pressed, highlighted, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The colour to draw with: base colour times tint, alpha times <paramref name="groupAlpha"/>.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) hits this graphic; clipping and groups are checked by the caller.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void OnCreate() => _ = RectTransform;
}
