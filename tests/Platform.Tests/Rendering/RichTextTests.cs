/*
 * Checks how rich text markup is split into styled runs and how Strip removes it. Parse fills a
 * list of runs that refer back to the source string, so a run's text is read by passing that same
 * string to Of. Describe flattens the runs into short strings, so that the case table can compare
 * text, size, style and colour at once.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RichTextTests
{
    /// <summary>
    /// Strip drops only tags it understands. In "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;&lt;/i&gt;" the
    /// &lt;/b&gt; does not match the innermost open tag and stays as text, while &lt;/i&gt; closes
    /// the italics. An opening tag without a close is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=red>red <size=20>big</size></color>!", "red big!")]
    [InlineData("<color=#00ff00>ok</color>", "ok")]
    [InlineData("<wave>odd</wave>", "<wave>odd</wave>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<b><i>x</b></i>", "x</b>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void Strip_leaves_the_text_as_it_reads(string source, string expected) => Assert.Equal(expected, RichText.Strip(source));

    [Fact]
    public void Nested_tags_combine_into_the_runs_between_them()
    {
        var runs = new List<TextRun>();
        const string Source = "<color=red>r<b>rb</b></color><size=40>s</size>";

        RichText.Parse(Source, runs);

        Assert.Equal(3, runs.Count);
        // A null colour or size means that no tag set it, so whoever draws the run falls back on
        // its own base value.
        Assert.Equal(("r", Color.Red, false, (float?)null), (runs[0].Of(Source).ToString(), runs[0].Color, runs[0].Bold, runs[0].Size));
        Assert.Equal(("rb", Color.Red, true, (float?)null), (runs[1].Of(Source).ToString(), runs[1].Color, runs[1].Bold, runs[1].Size));
        Assert.Equal(("s", (Color?)null, false, (float?)40f), (runs[2].Of(Source).ToString(), runs[2].Color, runs[2].Bold, runs[2].Size));
    }

    /// <summary>Each run as "text|size at base 20|b|i|#rrggbbaa", or "-" for the base colour.</summary>
    private static string[] Describe(string source)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        return runs.Select(r =>
        {
            // Channels run from 0 to 1 and are scaled to two hex digits each, so 1 becomes ff.
            string hex = r.Color is Color c
                ? $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}"
                : "-";
            return $"{r.Of(source).ToString()}|{r.SizeOr(20):0.##}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{hex}";
        }).ToArray();
    }

    /// <summary>
    /// A percentage applies to the size around it: 50% inside 40 gives 20, and 50% twice from the
    /// base of 20 gives 5. A plain number replaces the outer size, as 30 does inside 50%. Closing a
    /// tag brings back the outer style, and a tag with an unusable value stays in the text.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["plain|20|||-"] },
        { "<i><b>both</b></i>", ["both|20|b|i|-"] },
        { "<B>loud</B>", ["loud|20|b||-"] },
        { "<color=red>r</color>", ["r|20|||#ff0000ff"] },
        { "<COLOR=Teal>t</COLOR>", ["t|20|||#008080ff"] },
        { "<color=#0000ff80>b</color>", ["b|20|||#0000ff80"] },
        { "<color=\"navy\">n</color>", ["n|20|||#000080ff"] },
        { "<color='lime'>l</color>", ["l|20|||#00ff00ff"] },
        { "<color=#12345>x</color>", ["<color=#12345>x</color>|20|||-"] },
        { "<size=40>big</size>small", ["big|40|||-", "small|20|||-"] },
        { "<size=50%>half</size>", ["half|10|||-"] },
        { "<size=40><size=50%>a</size>b</size>", ["a|20|||-", "b|40|||-"] },
        { "<size=50%><size=50%>q</size></size>", ["q|5|||-"] },
        { "<size=50%><size=30>abs</size></size>", ["abs|30|||-"] },
        { "<size=0>z</size>", ["<size=0>z</size>|20|||-"] },
        { "<size=%>z", ["<size=%>z|20|||-"] },
        { "<color=red>a<color=blue>b</color>c</color>", ["a|20|||#ff0000ff", "b|20|||#0000ffff", "c|20|||#ff0000ff"] },
        { "<u>kept</u>", ["<u>kept</u>|20|||-"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_runs_and_anything_else_stays_text(string source, string[] expected) =>
        Assert.Equal(expected, Describe(source));
}
