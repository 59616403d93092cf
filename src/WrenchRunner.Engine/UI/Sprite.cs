using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// A region of a <see cref="SpriteTexture"/>: <see cref="Rect"/> in texture pixels (origin top-left),
/// <see cref="Border"/> in pixels (left, bottom, right, top) for nine-slice drawing, and pixels per
/// unit (100 pixels = 100 canvas units at a multiplier of 1).
/// </summary>
public sealed class Sprite
{
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite(SpriteTexture texture, UiRect? rect = null, Vector4 border = default, float pixelsPerUnit = ReferencePixelsPerUnit, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new UiRect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : ReferencePixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public SpriteTexture Texture { get; }

    public UiRect Rect { get; }

    /// <summary>Left, bottom, right, top, in texture pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates (0..1, v down) of a point given in sprite-local fractions (0,0 = lower-left).</summary>
    public Vector2 UvAt(float fx, float fy) =>
        new((Rect.X + Rect.Width * fx) / Texture.Width, (Rect.Y + Rect.Height * (1f - fy)) / Texture.Height);

    public override string ToString() => $"Sprite({Name})";
}
