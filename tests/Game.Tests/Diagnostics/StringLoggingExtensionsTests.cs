/*
 * Compares the output of the rich-text helpers with literal tags, then feeds the colour names back
 * through the engine's parser, so that a name known to one side but not the other is noticed.
 */
using PenguinCove.Diagnostics;
using Platform.Rendering;

namespace Game.Tests.Diagnostics;

/// <summary>The rich-text helpers write the tags the engine's texts read.</summary>
public class StringLoggingExtensionsTests
{
    public static TheoryData<string, string> Wrapped => new()
    {
        { "abc".Colored(Colors.darkblue), "<color=darkblue>abc</color>" },
        { "abc".Colored("#ff8800"), "<color=#ff8800>abc</color>" },
        { "abc".Sized(20), "<size=20>abc</size>" },
        { "abc".Bold(), "<b>abc</b>" },
        { "abc".Italics(), "<i>abc</i>" },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void Each_helper_wraps_the_message_in_its_tag(string wrapped, string expected) => Assert.Equal(expected, wrapped);

    [Fact]
    public void Every_colour_name_is_one_the_rich_text_reads()
    {
        var runs = new List<TextRun>();
        foreach (var color in Enum.GetValues<Colors>())
        {
            string text = "abc".Colored(color);
            RichText.Parse(text, runs);
            // The list is reused for each colour, so Parse must replace its contents; left-over
            // runs would make Single fail from the second colour on.
            var run = Assert.Single(runs);
            Assert.True(run.Color is not null && run.Of(text).SequenceEqual("abc"), $"{color} is shown as written: {text}");
        }
    }
}
