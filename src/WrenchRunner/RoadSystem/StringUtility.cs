using System.Text;
using System.Text.RegularExpressions;

namespace WrenchRunner.RoadNetwork;

/// <summary>Text helpers of the road kit.</summary>
public static partial class StringUtility
{
    /// <summary>The capitals of a Pascal-case name ("RoadSystem" → "RS"), else the first letters of words split by blanks, hyphens or underscores, upper-cased.</summary>
    public static string? GetInitials(string? str)
    {
        if (str is null) return null;
        var pieces = PascalCase().IsMatch(str) ? PascalPiece().Matches(str) : WordPiece().Matches(str);
        var sb = new StringBuilder();
        foreach (Match m in pieces)
        {
            if (m.Value.Length > 0) sb.Append(char.ToUpperInvariant(m.Value[0]));
        }
        return sb.ToString();
    }

    [GeneratedRegex("^([A-Z][a-z0-9_]*)+$")]
    private static partial Regex PascalCase();

    [GeneratedRegex("([A-Z][^A-Z]*)")]
    private static partial Regex PascalPiece();

    [GeneratedRegex("([A-Za-z][^ \\-_]*)")]
    private static partial Regex WordPiece();
}
