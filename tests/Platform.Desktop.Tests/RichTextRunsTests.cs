/*
 * Checks how RichTextRuns cuts a string with inline tags into runs of one style each. Describe
 * splits a text with a fixed base colour and size 20, then turns each run into a short string, so
 * a case in Cases can state its whole result as a list.
 */
using Platform.Desktop.Text;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

public sealed class RichTextRunsTests
{
    /// <summary>
    /// The half alpha shows that a tag's colour is multiplied by the base alpha and does not
    /// replace it.
    /// </summary>
    private static readonly Color Base = new(1, 1, 1, 0.5f);

    /// <summary>Each run as "text|size|b|i|#rrggbbaa".</summary>
    private static string[] Describe(string text, bool rich = true)
    {
        var runs = new RichTextRuns();
        runs.Split(text, rich, Base, 20);
        return runs.Runs.ToArray().Select(r =>
        {
            // Runs point into the source text by start and length, so the tags themselves drop out
            // of the output. Alpha 0.5 gives 127.5, which rounds to 128, the 80 at the end of most
            // expectations.
            var c = r.Color;
            string hex = $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}";
            return $"{text.Substring(r.Start, r.Length)}|{r.Size}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{hex}";
        }).ToArray();
    }

    /// <summary>
    /// A colour's own alpha multiplies the base: 80 hex is about 0.5, times 0.5 gives 40 hex. A
    /// percentage size is taken of the base, so 50% of 20 is 10. Closing a nested colour brings
    /// back the outer one. Unknown tags, bad values and stray closing tags stay as text and do not
    /// split the run, while an unclosed tag lasts to the end.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["plain|20|||#ffffff80"] },
        { "a <b>bold</b> word", ["a |20|||#ffffff80", "bold|20|b||#ffffff80", " word|20|||#ffffff80"] },
        { "<i><b>both</b></i>", ["both|20|b|i|#ffffff80"] },
        { "<color=red>r</color>", ["r|20|||#ff000080"] },
        { "<color=#00ff00>g</color>", ["g|20|||#00ff0080"] },
        { "<color=#0000ff80>b</color>", ["b|20|||#0000ff40"] },
        { "<color=\"yellow\">y</color>", ["y|20|||#ffff0080"] },
        { "<size=40>big</size>small", ["big|40|||#ffffff80", "small|20|||#ffffff80"] },
        { "<size=50%>half</size>", ["half|10|||#ffffff80"] },
        { "<color=red>a<color=blue>b</color>c</color>", ["a|20|||#ff000080", "b|20|||#0000ff80", "c|20|||#ff000080"] },
        { "1 < 2 and 3 > 2", ["1 < 2 and 3 > 2|20|||#ffffff80"] },
        { "<u>kept</u>", ["<u>kept</u>|20|||#ffffff80"] },
        { "<color=nope>x", ["<color=nope>x|20|||#ffffff80"] },
        { "stray </b> close", ["stray </b> close|20|||#ffffff80"] },
        { "<b>unclosed", ["unclosed|20|b||#ffffff80"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_runs_and_anything_else_stays_text(string text, string[] expected) =>
        Assert.Equal(expected, Describe(text));

    [Fact]
    public void Without_rich_text_tags_are_plain_characters() =>
        Assert.Equal(["<b>x</b>|20|||#ffffff80"], Describe("<b>x</b>", rich: false));
}
