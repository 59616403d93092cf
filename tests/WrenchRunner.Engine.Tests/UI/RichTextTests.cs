/*
 * Checks rich text in two stages: RichText.Parse turns tagged text into styled spans, and
 * TextLayout.Build places those spans on lines. The parsing cases flatten the spans into one
 * string so that a whole result is compared at once. The layout tests compute their expected
 * widths and heights from the same ApproximateFontMetrics they pass to Build.
 */
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain|-|n|n|20")]
    [InlineData("<b>bold</b> rest", "bold|-|b|n|20;  rest|-|n|n|20")]
    [InlineData("<s>$10</s> $8", "$10|-|n|s|20;  $8|-|n|n|20")]
    [InlineData("<color=#FF0000>red</color>", "red|#FF0000FF|n|n|20")]
    [InlineData("<color=white>brisko</color>:", "brisko|#FFFFFFFF|n|n|20; :|-|n|n|20")]
    [InlineData("<size=40>big</size><size=50%>half</size>", "big|-|n|n|40; half|-|n|n|10")]
    [InlineData("<b><color=#00FF00>a<s>b</s></color></b>", "a|#00FF00FF|b|n|20; b|#00FF00FF|b|s|20")]
    [InlineData("5 < 6 and </b> stays", "5 < 6 and </b> stays|-|n|n|20")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|-|n|n|20")]
    [InlineData("<size=abc>x", "<size=abc>x|-|n|n|20")]
    public void ParsesTagsAndKeepsMalformedOnesAsText(string input, string expected)
    {
        var spans = RichText.Parse(input, 20f);
        // Fields are text, colour, bold, strike and size, with - for no colour. The base size is
        // 20, so 50% gives 10. A second space after "; " belongs to the span's own text.
        var described = string.Join("; ", spans.Select(s =>
            $"{s.Text}|{(s.Color is { } c ? c.ToHex() : "-")}|{(s.Bold ? "b" : "n")}|{(s.Strike ? "s" : "n")}|{s.Size:0}"));
        Assert.Equal(expected, described);
    }

    [Fact]
    public void WrapsAtSpacesAndBreaksOverlongWords()
    {
        var metrics = ApproximateFontMetrics.Instance;
        var spans = RichText.Parse("aaaa bbbb cccccccccccc", 10f);
        float a = metrics.Advance('a', 10, false);
        // Room for nine and a half letters: the twelve c's are cut into 9 + 3, and the space at
        // the break is dropped.
        var layout = TextLayout.Build(spans, metrics, a * 9.5f, wrap: true, 0f, 1f, 10f);

        Assert.Equal(["aaaa bbbb", "ccccccccc", "ccc"], layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray());
        Assert.Equal(3 * metrics.LineHeight(10), layout.Height, 3);
    }

    [Fact]
    public void CentredLinesAreOffsetByHalfTheirSlack()
    {
        var metrics = ApproximateFontMetrics.Instance;
        var layout = TextLayout.Build(RichText.Parse("ab\nabcd", 10f), metrics, 100f, wrap: true, 0.5f, 1.5f, 10f);
        float ab = 2 * metrics.Advance('a', 10, false);

        Assert.Equal((100 - ab) / 2, layout.Lines[0].X, 3);
        Assert.Equal(metrics.LineHeight(10) * 1.5f, layout.Lines[1].Y, 3);
    }
}
