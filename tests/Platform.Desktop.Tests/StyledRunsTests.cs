/*
 * Checks StyledRuns, which takes the command's weight as well as its colour and size. Describe
 * runs one split at size 20 and writes each run as a string, and Cases pairs the rich and bold
 * switches with the runs expected.
 */
using Platform.Desktop.Text;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

/// <summary>The engine's runs as the desktop draws them: resolved against the command's colour, size and weight.</summary>
public sealed class StyledRunsTests
{
    /// <summary>
    /// White at half alpha, so an untagged run reads #ffffff80 and a tag's colour visibly keeps the
    /// command's alpha.
    /// </summary>
    private static readonly Color Base = new(1, 1, 1, 0.5f);

    /// <summary>Each run as "text|size|b|i|#rrggbbaa".</summary>
    private static string[] Describe(string text, bool rich = true, bool bold = false)
    {
        var runs = new StyledRuns();
        runs.Split(text, rich, Base, 20, bold);
        return runs.Runs.ToArray().Select(r =>
        {
            // Channels are floats from 0 to 1 and are rounded to bytes, so tiny float errors do
            // not change the expected hex.
            var c = r.Color;
            string hex = $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}";
            return $"{text.Substring(r.Start, r.Length)}|{r.Size}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{hex}";
        }).ToArray();
    }

    /// <summary>
    /// Command bold applies to every run, so an italic tag under it gives bold italic. With rich
    /// off the tags stay in the text as one run, yet the command's bold still counts. The size 50%
    /// is half of the command's 20, and colour alpha 80 hex under base alpha 0.5 comes out as 40
    /// hex.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> Cases => new()
    {
        // text, rich, command bold -> runs
        { "plain", true, false, ["plain|20|||#ffffff80"] },
        { "a <b>bold</b> word", true, false, ["a |20|||#ffffff80", "bold|20|b||#ffffff80", " word|20|||#ffffff80"] },
        { "a <i>word</i>", true, true, ["a |20|b||#ffffff80", "word|20|b|i|#ffffff80"] },
        { "<color=red>r</color>", true, false, ["r|20|||#ff000080"] },
        { "<color=#0000ff80>b</color>", true, false, ["b|20|||#0000ff40"] },
        { "<size=40>big</size>small", true, false, ["big|40|||#ffffff80", "small|20|||#ffffff80"] },
        { "<size=50%>half</size>", true, false, ["half|10|||#ffffff80"] },
        { "<b>x</b>", false, false, ["<b>x</b>|20|||#ffffff80"] },
        { "<b>x</b>", false, true, ["<b>x</b>|20|b||#ffffff80"] },
        { "stray </b> close", true, false, ["stray </b> close|20|||#ffffff80"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_take_the_commands_alpha_size_and_weight_under_their_tags(string text, bool rich, bool bold, string[] expected) =>
        Assert.Equal(expected, Describe(text, rich, bold));
}
