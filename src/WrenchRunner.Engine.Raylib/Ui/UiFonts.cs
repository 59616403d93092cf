using Raylib_cs;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Raylib.Ui;

/// <summary>
/// The UI's regular and bold faces, loaded from the system's DejaVu Sans with Latin, Greek and
/// Cyrillic glyphs (raylib's built-in font when no file is found), and their real metrics for text
/// layout. Needs an open window; create and dispose on the render thread.
/// </summary>
public sealed unsafe class UiFonts : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyph atlases are rasterised at; smaller text is minified with mipmaps.</summary>
    public const int AtlasSize = 64;

    private const float LineHeightFactor = 1.17f;

    private static readonly string[] s_regularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Dictionary<(char, bool), float> _advances = new();
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public UiFonts(string? regularPath = null, string? boldPath = null)
    {
        regularPath ??= s_regularCandidates.FirstOrDefault(File.Exists);
        boldPath ??= regularPath is null ? null : Path.Combine(Path.GetDirectoryName(regularPath)!, "DejaVuSans-Bold.ttf");
        (Regular, _ownsRegular) = Load(regularPath);
        (Bold, _ownsBold) = File.Exists(boldPath) ? Load(boldPath) : (Regular, false);
        if (!_ownsRegular) Log.Warning("UI font: DejaVu Sans not found; using raylib's built-in font (Latin only).");
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font For(bool bold) => bold ? Bold : Regular;

    public float Advance(char character, float size, bool bold)
    {
        if (!_advances.TryGetValue((character, bold), out var perUnit))
        {
            var font = For(bold);
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, character);
            var glyph = font.Glyphs[index];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
            perUnit = advance / font.BaseSize;
            _advances[(character, bold)] = perUnit;
        }
        return perUnit * size;
    }

    public float LineHeight(float size) => size * LineHeightFactor;

    /// <summary>Code points loaded: ASCII, Latin-1 and Latin Extended-A/B, Greek, Cyrillic, general punctuation, currency signs, arrows and a few symbols.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(32, 126);
        Range(160, 591);
        Range(880, 1023);
        Range(1024, 1279);
        Range(0x2010, 0x206F);
        Range(0x20A0, 0x20BF);
        Range(0x2190, 0x2199);
        list.AddRange([0x2116, 0x2122, 0x2713, 0x2715, 0x25CF, 0x25CB, 0x2605]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib_cs.Raylib.UnloadFont(Bold);
    }

    private static (Font Font, bool Owned) Load(string? path)
    {
        if (path is null || !File.Exists(path)) return (Raylib_cs.Raylib.GetFontDefault(), false);
        var codepoints = CodePoints();
        var font = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"UI font: could not load '{path}'; using raylib's built-in font.");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        var texture = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        return (font, true);
    }
}
