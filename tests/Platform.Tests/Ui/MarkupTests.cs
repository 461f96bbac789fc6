/*
 * Checks how Markup.Parse turns tagged text into styled runs. The theory flattens the parsed runs
 * into one short string through Describe, so a single comparison covers text, size, bold, italic
 * and tag colour, while Describe itself asserts the colour of untagged runs. Two separate facts
 * cover what that string can't show: how a tag's alpha combines with the base alpha, and how runs
 * are added to a list the caller already holds.
 */
using System.Globalization;
using System.Text;

namespace SunsideDock.Platform.Tests;

public class MarkupTests
{
    /// <summary>
    /// Differs from each tag colour in the cases, so a run with the wrong colour source can't pass
    /// by chance. Its alpha of 1 leaves a tag's alpha unchanged, so the expected hex equals the
    /// tag's own value.
    /// </summary>
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>"text@size", then b/i for bold/italic, then #RRGGBBAA when the colour came from a tag; runs joined by " | ".</summary>
    private static string Describe(List<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append(" | ");
            // The invariant culture keeps 12.5 from becoming "12,5" on some machines, and the
            // format drops trailing zeros, so 20 prints as "20".
            sb.Append(r.Text.Replace("\n", "\\n")).Append('@').Append(r.Size.ToString("0.##", CultureInfo.InvariantCulture));
            if (r.Bold) sb.Append('b');
            if (r.Italic) sb.Append('i');
            // A run without a tag colour prints no hex, so its colour is asserted here; otherwise
            // a wrong one would go unseen.
            if (r.ColorFromMarkup) sb.Append('#').Append(UiTestKit.Hex(r.Color));
            else Assert.Equal(Base, r.Color);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closers match by kind, not by nesting order: in
    /// "&lt;color=red&gt;&lt;size=30&gt;x&lt;/color&gt;y&lt;/size&gt;z" the colour ends first, and
    /// y keeps size 30 until its own closer.
    /// </summary>
    [Theory]
    // plain text and line breaks
    [InlineData("", "")]
    [InlineData("Hello world", "Hello world@20")]
    [InlineData("one\ntwo", "one\\ntwo@20")]
    // one colour, by hex, hex with alpha, name, any case, quoted
    [InlineData("Pay <color=#FF0000>now</color>!", "Pay @20 | now@20#FF0000FF | !@20")]
    [InlineData("<color=#00FF0080>half</color>", "half@20#00FF0080")]
    [InlineData("<color=yellow>Gold</color>", "Gold@20#FFFF00FF")]
    [InlineData("<COLOR=Red>x</Color>", "x@20#FF0000FF")]
    [InlineData("<color=\"#0000FF\">q</color>", "q@20#0000FFFF")]
    // sizes: absolute, percent of the enclosing size, relative
    [InlineData("<size=40>Big</size> small", "Big@40 |  small@20")]
    [InlineData("<size=150%>x</size>", "x@30")]
    [InlineData("<size=50%><size=50%>y</size>z</size>", "y@5 | z@10")]
    [InlineData("<size=+10>up</size><size=-5>down</size>", "up@30 | down@15")]
    [InlineData("<size=12.5>frac</size>", "frac@12.5")]
    // nesting
    [InlineData("<size=40>Big <color=red>red</color> big</size> small", "Big @40 | red@40#FF0000FF |  big@40 |  small@20")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "a@20#FF0000FF | b@20#0000FFFF | c@20#FF0000FF | d@20")]
    [InlineData("<color=red><size=30>x</color>y</size>z", "x@30#FF0000FF | y@30 | z@20")]
    [InlineData("<b>bold</b> <i>it<b>both</b></i>", "bold@20b |  @20 | it@20i | both@20bi")]
    // unclosed tags run to the end
    [InlineData("<color=red>open to the end", "open to the end@20#FF0000FF")]
    [InlineData("a<size=30>b<color=#00FF00>c", "a@20 | b@30 | c@30#00FF00FF")]
    // stray closers are text
    [InlineData("a</color>b</size>c</b>", "a</color>b</size>c</b>@20")]
    [InlineData("<color=red>x</color></color>", "x@20#FF0000FF | </color>@20")]
    // malformed values are text, and the rest still parses
    [InlineData("<size=abc>x", "<size=abc>x@20")]
    [InlineData("<size=>x", "<size=>x@20")]
    [InlineData("<size=-50>x", "<size=-50>x@20")]
    [InlineData("<size=1e3>x", "<size=1e3>x@20")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x@20")]
    [InlineData("<color=#FFF>x", "<color=#FFF>x@20")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>@20")]
    [InlineData("<color>x", "<color>x@20")]
    [InlineData("<color=red", "<color=red@20")]
    // unknown tags and stray brackets are text
    [InlineData("<u>under</u>", "<u>under</u>@20")]
    [InlineData("<sprite=3> ok", "<sprite=3> ok@20")]
    [InlineData("a < b and c > d", "a < b and c > d@20")]
    [InlineData("<<color=red>x</color>", "<@20 | x@20#FF0000FF")]
    [InlineData("<>", "<>@20")]
    // empty stretches vanish and equal styles merge
    [InlineData("a<color=red></color>b", "ab@20")]
    [InlineData("<size=20>same</size> size", "same size@20")]
    // the objectives list
    [InlineData("<size=40><color=#FFFFFF>Objectives</color></size>\n<size=30>Earn $100 <color=#00FF00>05 %</color></size>",
        "Objectives@40#FFFFFFFF | \\n@20 | Earn $100 @30 | 05 %@30#00FF00FF")]
    public void Parse_SplitsIntoStyledRuns(string markup, string expected)
    {
        // The base size of 20 is what percent and relative sizes start from: two nested 50% tags
        // give 10, then 5.
        Assert.Equal(expected, Describe(Markup.Parse(markup, Base, 20f)));
    }

    [Fact]
    public void Parse_TagAlphaIsMultipliedByTheBaseAlpha()
    {
        var runs = Markup.Parse("a<color=#FF000080>b</color>", Base with { A = 0.5f }, 20f);
        Assert.Equal(0.5f, runs[0].Color.A, 4);
        // Hex 80 is 128, so the result is 0.5 × 128 / 255, about 0.251.
        Assert.Equal(0.5f * 128f / 255f, runs[1].Color.A, 4);
        // Only alpha is multiplied; red is the tag's full 1, not scaled by the base's 0.5.
        Assert.Equal(1f, runs[1].Color.R);
    }

    [Fact]
    public void Parse_AppendsToTheGivenListWithoutMergingIntoWhatWasThere()
    {
        // Same colour and size as the text parsed next, which within one parse would merge into a
        // single run.
        var into = new List<TextRun> { new("earlier", Base, 20f) };
        Markup.Parse("later", Base, 20f, into);
        Assert.Equal(new[] { "earlier", "later" }, into.Select(r => r.Text));
    }
}
