using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// The interface and world-text fonts: DejaVu Sans regular and bold from the system (with the glyphs of
/// Latin, Latin-1, Latin Extended-A, Greek, Cyrillic and common punctuation and symbols), raylib's own
/// font when the files are missing. Callers ask for any pixel size; glyphs are rasterised at a few
/// base sizes and scaled from the nearest larger one. Needs an open window; game thread only.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    private static readonly int[] s_baseSizes = { 16, 24, 32, 48, 64, 96 };
    private static readonly string[] s_searchDirectories =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
    };

    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = new();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private bool _disposed;

    public RaylibFonts()
    {
        _regularPath = Find("DejaVuSans.ttf");
        _boldPath = Find("DejaVuSans-Bold.ttf") ?? _regularPath;
        if (_regularPath is null) Log.Warning("DejaVu Sans was not found; text uses raylib's built-in font (Latin only).");
    }

    /// <summary>True when the system font was found (false: raylib's built-in font).</summary>
    public bool HasSystemFont => _regularPath is not null;

    /// <summary>Every character the fonts are rasterised with.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>The font to draw at <paramref name="pixelSize"/>; pass the same size to the draw call.</summary>
    public Font Get(float pixelSize, bool bold = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_regularPath is null) return Rl.GetFontDefault();
        int baseSize = s_baseSizes[^1];
        foreach (var s in s_baseSizes)
        {
            if (s >= pixelSize)
            {
                baseSize = s;
                break;
            }
        }
        if (_fonts.TryGetValue((bold, baseSize), out var font)) return font;
        var path = bold ? _boldPath! : _regularPath;
        font = Rl.LoadFontEx(path, baseSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"The font {path} could not be loaded; using raylib's built-in font.");
            font = Rl.GetFontDefault();
        }
        else
        {
            Rl.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        _fonts[(bold, baseSize)] = font;
        return font;
    }

    /// <summary>Size in pixels of one line of <paramref name="text"/> ('\n' starts more lines).</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold = false, float spacing = 0f) =>
        Rl.MeasureTextEx(Get(pixelSize, bold), text, pixelSize, spacing);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Engine.Color color, bool bold = false, float spacing = 0f) =>
        Rl.DrawTextEx(Get(pixelSize, bold), text, position, pixelSize, spacing, Convert.ToRaylib(color));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Rl.IsWindowReady())
        {
            var fallback = Rl.GetFontDefault().Texture.Id;
            foreach (var f in _fonts.Values)
            {
                if (f.Texture.Id != fallback) Rl.UnloadFont(f);
            }
        }
        _fonts.Clear();
    }

    private static string? Find(string file)
    {
        foreach (var dir in s_searchDirectories)
        {
            var direct = Path.Combine(dir, file);
            if (File.Exists(direct)) return direct;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);   // Basic Latin
        Range(0xA0, 0xFF);   // Latin-1 Supplement
        Range(0x100, 0x17F); // Latin Extended-A
        Range(0x370, 0x3FF); // Greek and Coptic
        Range(0x400, 0x4FF); // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullets, ellipsis
        Range(0x2030, 0x203A);
        list.AddRange(new[] { 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2714, 0x2715, 0x25CF, 0x25CB, 0x25B2, 0x25BC, 0x2605, 0x2606, 0x221E });
        return list.ToArray();
    }
}
