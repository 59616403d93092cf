/*
 * Turns marked-up text into a flat list of spans, each with one style. Parse scans left to right,
 * collecting characters in a buffer while stacks hold the open colours and sizes and counters hold
 * the open on/off tags. A recognised tag flushes the buffer under the old style and then changes
 * the state. StripTags runs the same parser and keeps just the text, so both agree on what counts
 * as a tag.
 */
using System.Globalization;
using System.Text;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Parses the markup the game's texts use: &lt;b&gt;, &lt;s&gt;, &lt;color=#RRGGBB[AA] or name&gt;,
/// &lt;size=N&gt; (canvas units) or &lt;size=N%&gt;, each closed by its end tag; &lt;i&gt; and &lt;u&gt;
/// are accepted and drawn plain. A tag that is malformed or unknown stays in the text as written, and
/// an end tag without its start is kept as text too.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.FromBytes(255, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["brown"] = Color.FromBytes(165, 42, 42),
    };

    /// <summary>Splits <paramref name="text"/> into styled spans; with <paramref name="parseTags"/> false the text is one plain span.</summary>
    public static List<TextSpan> Parse(string? text, float baseSize, bool baseBold = false, bool parseTags = true)
    {
        var spans = new List<TextSpan>();
        // Null or empty text gives an empty list, not one empty span.
        if (string.IsNullOrEmpty(text)) return spans;
        if (!parseTags)
        {
            spans.Add(new TextSpan(text, null, baseBold, false, baseSize));
            return spans;
        }

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Italic and underline are counted just to match end tags with starts; Flush does not read
        // them.
        int bold = 0, strike = 0, italic = 0, underline = 0;
        var current = new StringBuilder();

        // Reads the style in force now, so it must run before a tag changes a stack or counter. An
        // empty buffer adds no span, so adjacent tags leave no empty ones.
        void Flush()
        {
            if (current.Length == 0) return;
            spans.Add(new TextSpan(current.ToString(), colors.Count > 0 ? colors.Peek() : null, baseBold || bold > 0, strike > 0,
                sizes.Count > 0 ? sizes.Peek() : baseSize));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // A '<' with no '>' after it is ordinary text.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                current.Append(ch);
                i++;
                continue;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            bool isEnd = tag.Length > 0 && tag[0] == '/';
            var name = isEnd ? tag[1..] : tag;
            int eq = name.IndexOf('=');
            var key = (eq >= 0 ? name[..eq] : name).Trim().ToString().ToLowerInvariant();
            // Null means there was no '='; the guards below rely on it to leave a tag such as
            // <b=1> as text.
            var value = eq >= 0 ? name[(eq + 1)..].Trim().Trim('"').ToString() : null;

            switch (key)
            {
                case "b" when value is null:
                    handled = Nest(ref bold, isEnd, Flush);
                    break;
                case "s" when value is null:
                    handled = Nest(ref strike, isEnd, Flush);
                    break;
                case "i" when value is null:
                    handled = Nest(ref italic, isEnd, Flush);
                    break;
                case "u" when value is null:
                    handled = Nest(ref underline, isEnd, Flush);
                    break;
                case "color":
                    // Popping brings back the enclosing colour. Each kind of tag has its own
                    // state, so tags of different kinds may overlap without nesting neatly.
                    if (isEnd && value is null && colors.Count > 0) { Flush(); colors.Pop(); }
                    else if (!isEnd && value is not null && TryParseColor(value, out var c)) { Flush(); colors.Push(c); }
                    else handled = false;
                    break;
                case "size":
                    // A percentage applies to the enclosing size: at base 20, <size=50%> gives 10
                    // and a second one inside it gives 5.
                    if (isEnd && value is null && sizes.Count > 0) { Flush(); sizes.Pop(); }
                    else if (!isEnd && value is not null && TryParseSize(value, sizes.Count > 0 ? sizes.Peek() : baseSize, out var s)) { Flush(); sizes.Push(s); }
                    else handled = false;
                    break;
                default:
                    handled = false;
                    break;
            }

            if (handled)
            {
                i = close + 1;
            }
            else
            {
                // Only the '<' is taken as text and scanning resumes just after it. In "1 < 2
                // <b>x</b>" the first '<' pairs with the '>' of <b> and fails, yet <b> is still
                // found.
                current.Append(ch);
                i++;
            }
        }
        // Emits the tail; a tag left open styles the text up to the end.
        Flush();
        return spans;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string? text)
    {
        // The size passed here affects span sizes but not which tags are recognised.
        var sb = new StringBuilder();
        foreach (var span in Parse(text, 1f)) sb.Append(span.Text);
        return sb.ToString();
    }

    /// <summary>
    /// A leading '#' selects hex parsing; anything else must be a known name, in any letter case.
    /// </summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return s_named.TryGetValue(value, out color);
    }

    // An end tag is only a tag when its start is open.
    private static bool Nest(ref int depth, bool isEnd, Action flush)
    {
        if (isEnd && depth == 0) return false;
        flush();
        depth += isEnd ? -1 : 1;
        return true;
    }

    private static bool TryParseSize(string value, float current, out float size)
    {
        bool percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        // Zero, negative, infinite and NaN sizes are refused, which leaves the tag as text. The
        // invariant culture makes "1.5" read the same under every locale.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || size <= 0 || !float.IsFinite(size)) return false;
        if (percent) size = current * size / 100f;
        return true;
    }
}
