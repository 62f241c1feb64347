/*
 * Pins down the geometry of text layout with invented glyph widths, so that expected positions can
 * be worked out by hand. Lay splits a text into styled runs at size 10, lays them out in a box and
 * returns the layout, whose glyph positions the tests read directly or through Lines. The
 * shrinking of text to fit a box is tested apart, on plain numbers.
 */
using System.Numerics;
using Platform.Desktop.Text;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph one size wide (bold one and a half); the baseline at 80% of the size.</summary>
    private sealed class SquareMetrics : IGlyphMetrics
    {
        /// <summary>
        /// Advances are for this size and scale with the run: a regular glyph at size 20 is 20
        /// wide.
        /// </summary>
        public float BaseSize => 10;

        public float AscentRatio => 0.8f;

        /// <summary>
        /// The codepoint is ignored, so a space is as wide as a letter and "aaa bbb" measures 70.
        /// </summary>
        public float Advance(int codepoint, bool bold) => bold ? 15 : 10;
    }

    private static TextLayout Lay(string text, Vector2 box, TextAlign align = TextAlign.UpperLeft, bool wrap = true, bool rich = false)
    {
        var runs = new StyledRuns();
        runs.Split(text, rich, Color.White, 10);
        var layout = new TextLayout();
        layout.Layout(text, runs.Runs, new SquareMetrics(), box, align, wrap);
        return layout;
    }

    /// <summary>The laid-out text line by line, from the glyphs' y positions.</summary>
    private static string[] Lines(TextLayout layout)
    {
        var lines = new List<(float Y, string Text)>();
        foreach (var g in layout.Glyphs)
        {
            // A change of y starts a new line, so this suits text of one size only: smaller glyphs
            // on a shared baseline sit lower and would count as another line.
            if (lines.Count == 0 || MathF.Abs(lines[^1].Y - g.Position.Y) > 0.01f)
            {
                lines.Add((g.Position.Y, ""));
            }
            lines[^1] = (lines[^1].Y, lines[^1].Text + char.ConvertFromUtf32(g.Codepoint));
        }
        // Only trailing spaces are trimmed, so a space wrongly carried to the start of a line
        // still fails the test.
        return lines.Select(l => l.Text.TrimEnd()).ToArray();
    }

    /// <summary>
    /// At width 75 "aaa bbb" (70) fits but " ccc" would make 110. At 35 a long word breaks after
    /// three letters, since a fourth needs 40.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000f, true, new[] { "aaa bbb ccc" })]
    [InlineData("aaa bbb ccc", 75f, false, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefgh", 35f, true, new[] { "abc", "def", "gh" })]
    [InlineData("one\ntwo", 1000f, true, new[] { "one", "two" })]
    [InlineData("aaa   bbb", 40f, true, new[] { "aaa", "bbb" })]
    public void Words_wrap_at_spaces_and_overlong_words_break(string text, float width, bool wrap, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(text, new(width, 100), wrap: wrap)));

    /// <summary>
    /// The text is 30 by 10 in a box of 100 by 100, leaving 70 across and 90 down: centring takes
    /// half of that, right or lower all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.UpperCenter, 35f, 0f)]
    [InlineData(TextAlign.UpperRight, 70f, 0f)]
    [InlineData(TextAlign.MiddleLeft, 0f, 45f)]
    [InlineData(TextAlign.LowerRight, 70f, 90f)]
    public void One_line_sits_where_its_alignment_says(TextAlign align, float x, float y)
    {
        var layout = Lay("abc", new(100, 100), align);
        Assert.Equal(new Vector2(x, y), layout.Glyphs[0].Position);
        Assert.Equal(new Vector2(30, 10), layout.Extent);
    }

    [Fact]
    public void Each_line_of_centred_text_is_centred_on_its_own_width_without_trailing_spaces()
    {
        var layout = Lay("aaaa bb", new(50, 100), TextAlign.UpperCenter);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(5f, glyphs[0].Position.X);
        // Glyph 5 is the first b, because the space at the break keeps its glyph. The line is 20
        // wide, so it starts at (50 - 20) / 2 = 15.
        Assert.Equal(15f, glyphs[5].Position.X);
        Assert.Equal(10f * TextLayout.LineSpacing, glyphs[5].Position.Y, 3);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_line_takes_the_largest()
    {
        string text = "a<size=20>B</size>c\nd";
        var glyphs = Lay(text, new(1000, 1000), rich: true).Glyphs.ToArray();
        Assert.Equal("aBcd", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        // The small glyphs drop by the difference in ascent: (20 - 10) * 0.8.
        Assert.Equal(8f, glyphs[0].Position.Y, 3);
        Assert.Equal(0f, glyphs[1].Position.Y, 3);
        // B is 20 wide at size 20, which puts c at 10 + 20 = 30.
        Assert.Equal(new[] { 0f, 10f, 30f }, glyphs.Take(3).Select(g => g.Position.X));
        // The newline yields no glyph, so d is glyph 3; it lies one line step down, measured by
        // the first line's largest size.
        Assert.Equal(20f * TextLayout.LineSpacing, glyphs[3].Position.Y, 3);
    }

    [Fact]
    public void Bold_glyphs_take_their_own_width()
    {
        var glyphs = Lay("a<b>b</b>c", new(1000, 100), rich: true).Glyphs.ToArray();
        Assert.Equal(new[] { 0f, 10f, 25f }, glyphs.Select(g => g.Position.X));
    }

    /// <summary>
    /// The tighter of width and height decides, and text is never enlarged: 400 by 50 would allow
    /// 1.25 but stays at 1. In the last case 500 / 2000 = 0.25 is raised to 13 / 20 = 0.65.
    /// </summary>
    [Theory]
    // laid-out extent, box, font size -> the scale the text is drawn at
    [InlineData(400, 50, 500, 84, 56, 1f)]
    [InlineData(1000, 50, 500, 84, 56, 0.5f)]
    [InlineData(400, 168, 500, 84, 56, 0.5f)]
    // Never below a readable size: a 20 px text shrinks to 13 px at most.
    [InlineData(2000, 20, 500, 84, 20, 13f / 20f)]
    public void A_text_that_must_fit_is_drawn_smaller_as_far_as_it_stays_readable(float width, float height, float boxWidth, float boxHeight,
        float fontSize, float scale) =>
        Assert.Equal(scale, TextRenderer.FitScale(new(width, height), new(boxWidth, boxHeight), fontSize), 4);
}
