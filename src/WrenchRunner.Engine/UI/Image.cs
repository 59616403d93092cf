using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// A rectangle of colour, optionally textured with a sprite drawn simple, nine-sliced or filled.
/// Images report no layout size of their own; give them a <see cref="LayoutElement"/> when a layout
/// group should size them from content.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>The drawn fraction in [0, 1] for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Simple and filled images draw the sprite at its own aspect ratio, centred, inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Divides the sprite's pixels per unit: 0.5 draws sliced borders twice as large.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sets the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var scale = Sprite.ReferencePixelsPerUnit / Sprite.PixelsPerUnit;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = Sprite.Rect.Size * scale;
    }

    /// <summary>Appends this image's triangles (three vertices each) in local space.</summary>
    public void BuildMesh(List<UiVertex> triangles)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (PreserveAspect && Type != ImageType.Sliced && Sprite is { } s && s.Rect.Width > 0 && s.Rect.Height > 0) r = FitAspect(r, s.Rect.Width / s.Rect.Height);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                BuildSliced(r, Sprite, r, triangles);
                break;
            case ImageType.Filled when Sprite is { HasBorder: true } && FillMethod != FillMethod.Radial360:
                // A bordered sprite keeps its corners when filled along an axis: the sliced
                // rectangle is cut at the fill edge (a progress bar with rounded ends).
                if (_fillAmount > 0) BuildSliced(r, Sprite, FillRegion(r), triangles);
                break;
            case ImageType.Filled:
                BuildFilled(r, triangles);
                break;
            default:
                AddQuad(triangles, r.Min, r.Max, Uv(0, 0), Uv(1, 1));
                break;
        }
    }

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        var center = r.Center;
        return new UiRect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private Vector2 Uv(float fx, float fy) => Sprite?.UvAt(fx, fy) ?? Vector2.Zero;

    private UiRect FillRegion(UiRect r)
    {
        float amount = _fillAmount;
        bool fromEnd = FillOrigin == 1;
        return FillMethod == FillMethod.Horizontal
            ? new UiRect(fromEnd ? r.XMax - r.Width * amount : r.X, r.Y, r.Width * amount, r.Height)
            : new UiRect(r.X, fromEnd ? r.YMax - r.Height * amount : r.Y, r.Width, r.Height * amount);
    }

    private void BuildSliced(UiRect r, Sprite sprite, UiRect clip, List<UiVertex> output)
    {
        var unitsPerPixel = Sprite.ReferencePixelsPerUnit / sprite.PixelsPerUnit / Math.Max(PixelsPerUnitMultiplier, 1e-4f);
        var b = sprite.Border * unitsPerPixel;
        // Shrink the borders when the rectangle is smaller than both of them together.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float[] xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        float[] ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var size = sprite.Rect.Size;
        float[] us = [0, sprite.Border.X / size.X, 1 - sprite.Border.Z / size.X, 1];
        float[] vs = [0, sprite.Border.Y / size.Y, 1 - sprite.Border.W / size.Y, 1];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                var min = new Vector2(xs[ix], ys[iy]);
                var max = new Vector2(xs[ix + 1], ys[iy + 1]);
                var cmin = Vector2.Max(min, clip.Min);
                var cmax = Vector2.Min(max, clip.Max);
                if (cmax.X - cmin.X <= 0 || cmax.Y - cmin.Y <= 0) continue;
                var t0 = (cmin - min) / (max - min);
                var t1 = (cmax - min) / (max - min);
                float u0 = us[ix] + (us[ix + 1] - us[ix]) * t0.X, u1 = us[ix] + (us[ix + 1] - us[ix]) * t1.X;
                float v0 = vs[iy] + (vs[iy + 1] - vs[iy]) * t0.Y, v1 = vs[iy] + (vs[iy + 1] - vs[iy]) * t1.Y;
                AddQuad(output, cmin, cmax, sprite.UvAt(u0, v0), sprite.UvAt(u1, v1));
            }
        }
    }

    private void BuildFilled(UiRect r, List<UiVertex> output)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float f0 = FillOrigin == 1 ? 1f - amount : 0f;
                    float f1 = f0 + amount;
                    AddQuad(output, new Vector2(r.X + r.Width * f0, r.YMin), new Vector2(r.X + r.Width * f1, r.YMax), Uv(f0, 0), Uv(f1, 1));
                    break;
                }
            case FillMethod.Vertical:
                {
                    float f0 = FillOrigin == 1 ? 1f - amount : 0f;
                    float f1 = f0 + amount;
                    AddQuad(output, new Vector2(r.XMin, r.Y + r.Height * f0), new Vector2(r.XMax, r.Y + r.Height * f1), Uv(0, f0), Uv(1, f1));
                    break;
                }
            default:
                BuildRadial(r, amount, output);
                break;
        }
    }

    private void BuildRadial(UiRect r, float amount, List<UiVertex> output)
    {
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (FillClockwise ? -1f : 1f);
        float end = start + sweep;
        float lo = Math.Min(start, end);
        float hi = Math.Max(start, end);

        // Boundary points lie on the rectangle's edges; corner angles split the fan so every edge
        // between two consecutive points is straight.
        var angles = new List<float> { lo, hi };
        var half = r.Size * 0.5f;
        float cornerAngle = MathF.Atan2(half.Y, half.X) * MathUtil.Rad2Deg;
        for (int turn = -2; turn <= 2; turn++)
        {
            foreach (var a in (ReadOnlySpan<float>)[cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle])
            {
                float angle = a + turn * 360f;
                if (angle > lo && angle < hi) angles.Add(angle);
            }
        }
        angles.Sort();

        var center = r.Center;
        var centerVertex = new UiVertex(center, Uv(0.5f, 0.5f));
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            output.Add(centerVertex);
            output.Add(EdgeVertex(r, center, half, angles[i]));
            output.Add(EdgeVertex(r, center, half, angles[i + 1]));
        }
    }

    private UiVertex EdgeVertex(UiRect r, Vector2 center, Vector2 half, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        var p = center + dir * Math.Min(tx, ty);
        return new UiVertex(p, Uv((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height));
    }

    private static void AddQuad(List<UiVertex> output, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        var a = new UiVertex(min, uvMin);
        var b = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y));
        var c = new UiVertex(max, uvMax);
        var d = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y));
        output.Add(a);
        output.Add(b);
        output.Add(c);
        output.Add(a);
        output.Add(c);
        output.Add(d);
    }
}
