/*
 * Builds white UI sprites in code by sampling a distance function at each pixel. A shape method
 * forms a cache key from its parameters; Cached returns the stored sprite or runs the build
 * delegate, which hands a distance function to Rasterise and wraps the texture in a Sprite. Icons
 * are composed from Segment, RoundBox and ConvexPolygon: Min joins two shapes, and Max with a
 * negated shape cuts that shape out. The cache dictionary is the shared state, and its lock is
 * held while a sprite is built.
 */
using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// White sprites rasterised from signed distance functions with anti-aliased edges: rounded
/// rectangles (nine-slice borders set, for panels and buttons), circles, rings and icons. Each
/// shape is built once per process and shared; tint it with the image colour. Safe from any thread.
/// </summary>
public static class ProceduralSprites
{
    private const int IconSize = 128;
    private static readonly Dictionary<string, Sprite> s_cache = new();

    /// <summary>A filled rounded rectangle for sliced drawing; <paramref name="radius"/> in pixels (canvas units at multiplier 1).</summary>
    public static Sprite RoundedRect(int radius = 24) => Cached($"rounded:{radius}", () =>
    {
        radius = Math.Max(1, radius);
        // Radius 24 gives 52 pixels with borders of 25 on each side, which leaves a 2-pixel middle
        // for slicing to stretch.
        int size = 2 * radius + 4;
        float half = size / 2f;
        // The half-pixel inset puts the straight edges on the centres of the outermost pixels, so
        // the fade fits inside the texture.
        var texture = Rasterise($"RoundedRect{radius}", size, size, p => RoundBox(p - new Vector2(half), new Vector2(half - 0.5f), radius));
        float border = radius + 1;
        return new Sprite(texture, border: new Vector4(border), name: texture.Name);
    });

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, for sliced drawing.</summary>
    public static Sprite RoundedOutline(int radius = 24, int thickness = 4) => Cached($"outline:{radius}:{thickness}", () =>
    {
        radius = Math.Max(1, radius);
        int size = 2 * radius + 4;
        float half = size / 2f;
        // Abs turns the distance to a centre line into a band around it. For radius 24 and
        // thickness 4 the centre line has half extent 23.5 and the band runs from 21.5 to 25.5, so
        // its outer edge matches RoundedRect.
        var texture = Rasterise($"RoundedOutline{radius}x{thickness}", size, size,
            p => MathF.Abs(RoundBox(p - new Vector2(half), new Vector2(half - 0.5f - thickness / 2f), radius - thickness / 2f)) - thickness / 2f);
        float border = radius + 1;
        return new Sprite(texture, border: new Vector4(border), name: texture.Name);
    });

    /// <summary>A filled disc (also good as a radial-fill source).</summary>
    public static Sprite Circle() => Cached("circle", () =>
        new Sprite(Rasterise("Circle", IconSize, IconSize, p => (p - new Vector2(IconSize / 2f)).Length() - (IconSize / 2f - 1))));

    /// <summary>A ring whose width is <paramref name="thickness"/> of the radius (0..1).</summary>
    public static Sprite Ring(float thickness = 0.2f) => Cached($"ring:{thickness:0.###}", () =>
    {
        float outer = IconSize / 2f - 1;
        // At 0.2 the width is 12.6 pixels and the band runs from 50.4 to 63; at 1 it reaches the
        // centre and becomes a disc. The key keeps three decimals, so values that round alike
        // share one sprite.
        float width = Math.Clamp(thickness, 0.01f, 1f) * outer;
        return new Sprite(Rasterise("Ring", IconSize, IconSize, p => MathF.Abs((p - new Vector2(IconSize / 2f)).Length() - (outer - width / 2)) - width / 2));
    });

    public static Sprite Icon(SpriteIcon icon) => Cached("icon:" + icon, () =>
    {
        var shape = IconShape(icon);
        // Row 0 maps to y near +1, the top of the icon. Multiplying the result by 64 keeps the
        // edge fade about one pixel wide, because Rasterise expects pixel distances.
        float half = IconSize / 2f;
        // Icons are drawn in a [-1, 1] square, y up; distances scale to pixels.
        var texture = Rasterise(icon.ToString(), IconSize, IconSize, p => shape(new Vector2((p.X - half) / half, (half - p.Y) / half)) * half);
        return new Sprite(texture, name: icon.ToString());
    });

    /// <summary>Coverage of each pixel from a distance function in pixels (negative inside), as white RGBA.</summary>
    public static SpriteTexture Rasterise(string name, int width, int height, Func<Vector2, float> distance)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // The fade spans one pixel across the outline: distance -0.5 is opaque, 0 is half
                // covered, 0.25 gives alpha 64 and 0.5 is clear.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                // Clear pixels stay white too, so filtering across an edge does not blend in a
                // dark fringe.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        return SpriteTexture.FromPixels(name, width, height, pixels);
    }

    private static Sprite Cached(string key, Func<Sprite> build)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var sprite))
            {
                // Building inside the lock means two threads asking for one key get the same
                // sprite. If the build throws, nothing is stored and the next call tries again.
                sprite = build();
                s_cache[key] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>
    /// Returns a distance function over the unit square; a value without a case becomes a plain
    /// disc. The other arrows remap the point into the right arrow's space: for ArrowUp, (0, 0.8)
    /// is looked up as (0.8, 0), the tip.
    /// </summary>
    private static Func<Vector2, float> IconShape(SpriteIcon icon) => icon switch
    {
        SpriteIcon.ArrowRight => p => Arrow(p),
        SpriteIcon.ArrowLeft => p => Arrow(new Vector2(-p.X, p.Y)),
        SpriteIcon.ArrowUp => p => Arrow(new Vector2(p.Y, p.X)),
        SpriteIcon.ArrowDown => p => Arrow(new Vector2(-p.Y, p.X)),
        SpriteIcon.Check => p => MathF.Min(Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.42f), 0.2f), Segment(p, new(-0.2f, -0.42f), new(0.62f, 0.5f), 0.2f)),
        SpriteIcon.Cross => p => MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.22f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.22f)),
        SpriteIcon.Plus => p => MathF.Min(Segment(p, new(-0.6f, 0), new(0.6f, 0), 0.24f), Segment(p, new(0, -0.6f), new(0, 0.6f), 0.24f)),
        SpriteIcon.Minus => p => Segment(p, new(-0.6f, 0), new(0.6f, 0), 0.24f),
        SpriteIcon.Coin => p => MathF.Max(p.Length() - 0.9f, -(MathF.Abs(p.Length() - 0.66f) - 0.06f)),
        SpriteIcon.Gem => p => MathF.Max(
            ConvexPolygon(p, [new(0, -0.8f), new(0.85f, 0.2f), new(0.45f, 0.65f), new(-0.45f, 0.65f), new(-0.85f, 0.2f)]),
            -Segment(p, new(-0.9f, 0.2f), new(0.9f, 0.2f), 0.07f)),
        SpriteIcon.Gear => Gear,
        SpriteIcon.Hand => Hand,
        SpriteIcon.Lock => Lock,
        SpriteIcon.Wrench => Wrench,
        SpriteIcon.Play => p => ConvexPolygon(p, [new(-0.5f, -0.7f), new(0.75f, 0), new(-0.5f, 0.7f)]),
        SpriteIcon.Heart => p => MathF.Min(
            MathF.Min((p - new Vector2(-0.38f, 0.26f)).Length() - 0.42f, (p - new Vector2(0.38f, 0.26f)).Length() - 0.42f),
            ConvexPolygon(p, [new(0f, -0.82f), new(0.79f, 0.1f), new(-0.79f, 0.1f)])),
        _ => p => p.Length() - 0.8f,
    };

    /// <summary>
    /// The shaft runs on to x = 0.2 while the head starts at 0.05, and the overlap hides the joint.
    /// </summary>
    private static float Arrow(Vector2 p) => MathF.Min(
        Segment(p, new(-0.7f, 0), new(0.2f, 0), 0.24f),
        ConvexPolygon(p, [new(0.05f, -0.6f), new(0.8f, 0), new(0.05f, 0.6f)]));

    private static float Gear(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times per turn, giving eight teeth; gain and clamp flatten their
        // tops and gaps, so the radius swings between 0.52 and 0.80.
        float tooth = Math.Clamp(MathF.Cos(angle * 8f) * 2.5f, -1f, 1f);
        float body = p.Length() - (0.66f + 0.14f * tooth);
        return MathF.Max(body * 0.8f, -(p.Length() - 0.26f));
    }

    /// <summary>
    /// Joins the palm with five capsules that start within it or on its edge, so no gaps show. The
    /// index capsule reaches y = 0.84 and the middle one 0.23, which makes the hand point up.
    /// </summary>
    private static float Hand(Vector2 p)
    {
        float palm = RoundBox(p - new Vector2(0.05f, -0.38f), new Vector2(0.4f, 0.34f), 0.18f);
        float index = Segment(p, new(-0.18f, -0.2f), new(-0.18f, 0.72f), 0.24f);
        float middle = Segment(p, new(0.06f, -0.2f), new(0.06f, 0.12f), 0.22f);
        float ring = Segment(p, new(0.27f, -0.22f), new(0.27f, 0.06f), 0.2f);
        float little = Segment(p, new(0.45f, -0.26f), new(0.45f, -0.02f), 0.17f);
        float thumb = Segment(p, new(-0.3f, -0.42f), new(-0.64f, -0.06f), 0.2f);
        return MathF.Min(MathF.Min(MathF.Min(palm, index), MathF.Min(middle, ring)), MathF.Min(little, thumb));
    }

    private static float Lock(Vector2 p)
    {
        float body = RoundBox(p - new Vector2(0, -0.28f), new Vector2(0.6f, 0.44f), 0.12f);
        var q = p - new Vector2(0, 0.22f);
        float arc = MathF.Max(MathF.Abs(q.Length() - 0.34f) - 0.09f, -q.Y);
        // The arc is cut off at y = 0.22 but the body's top is at 0.16, so the legs bridge the
        // gap.
        float legs = MathF.Min(Segment(p, new(-0.34f, 0.22f), new(-0.34f, 0), 0.18f), Segment(p, new(0.34f, 0.22f), new(0.34f, 0), 0.18f));
        float keyhole = MathF.Min((p - new Vector2(0, -0.2f)).Length() - 0.11f, Segment(p, new(0, -0.22f), new(0, -0.46f), 0.09f));
        return MathF.Max(MathF.Min(body, MathF.Min(arc, legs)), -keyhole);
    }

    private static float Wrench(Vector2 p)
    {
        var head = new Vector2(0.4f, 0.4f);
        float handle = Segment(p, new(-0.62f, -0.62f), new(0.25f, 0.25f), 0.26f);
        float ring = (p - head).Length() - 0.36f;
        float jaw = Segment(p, head, head + new Vector2(0.6f, 0.6f), 0.26f);
        float hole = (p - new Vector2(-0.55f, -0.55f)).Length() - 0.06f;
        // The jaw is cut after handle and ring are joined, because the handle's round end reaches
        // into the jaw opening and must be trimmed as well.
        return MathF.Max(MathF.Max(MathF.Min(handle, ring), -jaw), -hole);
    }

    /// <summary>
    /// Distance to a line with round ends, where thickness is the full width. The clamp keeps the
    /// nearest point between a and b, which must differ or the division yields NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    }

    /// <summary>
    /// Takes half extents that include the rounding. With half (10, 10) and radius 4, the point
    /// (12, 0) gives q = (6, -6) and a distance of 2; the centre gives -10.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance to a convex polygon with counter-clockwise vertices (exact inside, close outside).</summary>
    private static float ConvexPolygon(Vector2 p, ReadOnlySpan<Vector2> vertices)
    {
        float d = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            var edge = Vector2.Normalize(b - a);
            // For counter-clockwise vertices with y up this normal points out of the shape;
            // clockwise order would flip the sign. Neighbouring vertices must differ, or Normalize
            // yields NaN.
            var outward = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }
        return d;
    }
}
