namespace WrenchRunner.Engine.UI;

/// <summary>
/// Character widths close to a humanist sans-serif's, by character class, so headless layout
/// (wrapping, content fitting) behaves like the desktop's without loading a font.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    private const float BoldWidening = 1.08f;
    private const float LineHeightFactor = 1.17f;

    public float Advance(char character, float size, bool bold)
    {
        float em = character switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.68f,
            '\t' => 1.28f,
            _ => 0.58f,
        };
        return em * size * (bold ? BoldWidening : 1f);
    }

    public float LineHeight(float size) => size * LineHeightFactor;
}
