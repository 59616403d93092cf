/*
 * Draws small icons as signed distance functions: each shape returns a negative value inside,
 * positive outside, on a plane running from -1 to 1 with Y up. Shapes combine by Min for union and
 * Max for intersection. The public methods pass a name and a shape to Icon, which rasterises on
 * the first request and afterwards returns the sprite kept in the shared cache.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.GameContent;

/// <summary>The heist screens' own icons, rasterised once from distance functions like the engine's icons (white; tint them).</summary>
internal static class HeistSprites
{
    private const int Size = 128;
    private static readonly Dictionary<string, Sprite> s_cache = new();

    /// <summary>A police beacon: a dome on a base with rays to both sides.</summary>
    public static Sprite PoliceLight() => Icon("PoliceLight", p =>
    {
        // Max with the half-plane cuts the circle at Y = -0.25, leaving its upper half.
        float dome = MathF.Max((p - new Vector2(0f, -0.25f)).Length() - 0.5f, -(p.Y + 0.25f));
        float baseBar = Box(p - new Vector2(0f, -0.42f), new Vector2(0.7f, 0.13f));
        float rays = MathF.Min(MathF.Min(Segment(p, new(-0.72f, 0.2f), new(-0.92f, 0.36f), 0.06f), Segment(p, new(0.72f, 0.2f), new(0.92f, 0.36f), 0.06f)),
            Segment(p, new(0f, 0.42f), new(0f, 0.7f), 0.06f));
        return MathF.Min(MathF.Min(dome, baseBar), rays);
    });

    /// <summary>Signal waves struck through: the police radio is jammed.</summary>
    public static Sprite Jammed() => Icon("Jammed", p =>
    {
        float waves = float.MaxValue;
        foreach (float r in new[] { 0.28f, 0.55f, 0.82f })
        {
            float arc = MathF.Abs((p - new Vector2(0f, -0.6f)).Length() - r) - 0.07f;
            // Keep the upper wedge of each ring only.
            var q = p - new Vector2(0f, -0.6f);
            // Negative only where |X| < 0.9 * Y, a fan about 42 degrees to each side of straight
            // up.
            float wedge = MathF.Abs(q.X) - q.Y * 0.9f;
            waves = MathF.Min(waves, MathF.Max(arc, wedge));
        }
        float slash = Segment(p, new(-0.75f, -0.75f), new(0.75f, 0.75f), 0.09f);
        return MathF.Min(waves, slash);
    });

    /// <summary>An eye: an almond outline with a pupil.</summary>
    public static Sprite Eye() => Icon("Eye", p =>
    {
        float upper = (p - new Vector2(0f, -0.55f)).Length() - 0.95f;
        float lower = (p - new Vector2(0f, 0.55f)).Length() - 0.95f;
        float almond = MathF.Max(upper, lower);
        // Abs turns the filled almond into a band reaching 0.07 to either side of its edge.
        float outline = MathF.Abs(almond) - 0.07f;
        float pupil = p.Length() - 0.22f;
        return MathF.Min(outline, pupil);
    });

    /// <summary>A clock face with two hands.</summary>
    public static Sprite Clock() => Icon("Clock", p =>
    {
        float face = MathF.Abs(p.Length() - 0.78f) - 0.09f;
        float hands = MathF.Min(Segment(p, Vector2.Zero, new(0f, 0.5f), 0.08f), Segment(p, Vector2.Zero, new(0.36f, -0.1f), 0.08f));
        return MathF.Min(face, hands);
    });

    /// <summary>
    /// The name alone is the cache key, so two shapes sharing one would both get the first sprite.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, float> shape)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var cached)) return cached;
            const float half = Size / 2f;
            // Pixel (64, 0) becomes (0, 1), flipping Y; multiplying by half turns the distance
            // back into pixels.
            var texture = ProceduralSprites.Rasterise(name, Size, Size, p => shape(new Vector2((p.X - half) / half, (half - p.Y) / half)) * half);
            var sprite = new Sprite(texture, name: name);
            s_cache[name] = sprite;
            return sprite;
        }
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping rounds the ends; a and b must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // The first term measures outside the box, the second inside: at the centre of a (0.7,
        // 0.13) box it gives -0.13.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }
}
