namespace WrenchRunner.Engine.UI;

/// <summary>
/// Glyph measurements for laying out text. Sizes are font sizes in canvas units (the height of
/// the font's em box); results are in the same units. Implemented by the back end from the real
/// font and by <see cref="ApproximateFontMetrics"/> for headless runs. Called on the game thread.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The horizontal advance of one character.</summary>
    float Advance(char character, float size, bool bold);

    /// <summary>The distance between two baselines at line spacing 1.</summary>
    float LineHeight(float size);
}
