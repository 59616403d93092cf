using System.Text;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Text broken into lines and styled runs. Positions are in canvas units from the top-left of the
/// text block, y down; <see cref="TextRun.Y"/> is the top of the run's em box, placed so runs of
/// different sizes share the line's baseline.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Fraction of the font size above the baseline, used to align mixed sizes.</summary>
    public const float AscentRatio = 0.8f;

    private TextLayout(List<TextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    public static readonly TextLayout Empty = new(new List<TextLine>(), 0, 0);

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line, trailing spaces excluded.</summary>
    public float Width { get; }

    /// <summary>The sum of line heights.</summary>
    public float Height { get; }

    /// <summary>
    /// Lays out <paramref name="spans"/>. With <paramref name="wrap"/>, lines break at spaces to fit
    /// <paramref name="maxWidth"/> (a word longer than the width breaks between letters); '\n' always
    /// breaks. Lines are aligned horizontally inside <paramref name="maxWidth"/> (or the widest line
    /// when the width is not finite).
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, IFontMetrics metrics, float maxWidth, bool wrap,
        float horizontalAlignment, float lineSpacing, float baseSize)
    {
        var chars = new List<(char Ch, int Span, float Advance)>();
        for (int s = 0; s < spans.Count; s++)
        {
            foreach (var ch in spans[s].Text)
            {
                if (ch == '\r') continue;
                chars.Add((ch, s, ch == '\n' ? 0 : metrics.Advance(ch, spans[s].Size, spans[s].Bold)));
            }
        }

        // Greedy breaking into [start, end) ranges of chars.
        var ranges = new List<(int Start, int End)>();
        int lineStart = 0;
        float lineWidth = 0;
        int lastBreak = -1;
        bool canWrap = wrap && float.IsFinite(maxWidth);
        for (int i = 0; i < chars.Count; i++)
        {
            var (ch, _, advance) = chars[i];
            if (ch == '\n')
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }
            if (canWrap && ch != ' ' && lineWidth + advance > maxWidth + 0.001f && i > lineStart)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                ranges.Add((lineStart, breakAt));
                lineStart = breakAt;
                while (lineStart < chars.Count && chars[lineStart].Ch == ' ') lineStart++;
                lineWidth = 0;
                for (int k = lineStart; k < i; k++) lineWidth += chars[k].Advance;
                lastBreak = -1;
            }
            lineWidth += advance;
            if (ch == ' ') lastBreak = i + 1;
        }
        ranges.Add((lineStart, chars.Count));

        var lines = new List<TextLine>(ranges.Count);
        float y = 0, widest = 0;
        var measured = new List<(List<TextRun> Runs, float Width, float MaxSize)>();
        foreach (var (start, end) in ranges)
        {
            int trimmedEnd = end;
            while (trimmedEnd > start && chars[trimmedEnd - 1].Ch == ' ') trimmedEnd--;
            var runs = new List<TextRun>();
            float x = 0, maxSize = 0;
            int i = start;
            while (i < trimmedEnd)
            {
                int span = chars[i].Span;
                var sb = new StringBuilder();
                float runX = x;
                while (i < trimmedEnd && chars[i].Span == span)
                {
                    sb.Append(chars[i].Ch);
                    x += chars[i].Advance;
                    i++;
                }
                var st = spans[span];
                maxSize = Math.Max(maxSize, st.Size);
                runs.Add(new TextRun(sb.ToString(), runX, 0, x - runX, st.Size, st.Color, st.Bold, st.Strike));
            }
            if (maxSize == 0) maxSize = baseSize;
            measured.Add((runs, x, maxSize));
            widest = Math.Max(widest, x);
        }

        float alignWidth = float.IsFinite(maxWidth) ? maxWidth : widest;
        foreach (var (runs, width, maxSize) in measured)
        {
            float offset = (alignWidth - width) * horizontalAlignment;
            float height = metrics.LineHeight(maxSize) * lineSpacing;
            var placed = new List<TextRun>(runs.Count);
            foreach (var run in runs)
            {
                placed.Add(run with { X = run.X + offset, Y = y + (maxSize - run.Size) * AscentRatio });
            }
            lines.Add(new TextLine(placed, y, offset, width, height, maxSize));
            y += height;
        }
        return new TextLayout(lines, widest, y);
    }
}
