using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Raylib.Ui;

/// <summary>
/// Text-layout metrics from the desktop fonts: glyph advances of the 64-pixel DejaVu Sans atlas,
/// scaled to the requested size (drawing at other sizes uses the nearest atlas; advances agree to
/// within rounding). Needs an open window; game thread only.
/// </summary>
public sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private const float MeasureSize = 64f;
    private const float LineHeightFactor = 1.17f;

    private readonly RaylibFonts _fonts;
    private readonly Dictionary<(char, bool), float> _advances = new();

    public RaylibFontMetrics(RaylibFonts fonts) => _fonts = fonts;

    public float Advance(char character, float size, bool bold)
    {
        if (!_advances.TryGetValue((character, bold), out var perUnit))
        {
            var font = _fonts.Get(MeasureSize, bold);
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, character);
            var glyph = font.Glyphs[index];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
            perUnit = advance / font.BaseSize;
            _advances[(character, bold)] = perUnit;
        }
        return perUnit * size;
    }

    public float LineHeight(float size) => size * LineHeightFactor;
}
