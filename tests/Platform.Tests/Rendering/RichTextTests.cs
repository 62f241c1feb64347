using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RichTextTests
{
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
        Assert.Equal(("r", Color.Red, false, (float?)null), (runs[0].Of(Source).ToString(), runs[0].Color, runs[0].Bold, runs[0].Size));
        Assert.Equal(("rb", Color.Red, true, (float?)null), (runs[1].Of(Source).ToString(), runs[1].Color, runs[1].Bold, runs[1].Size));
        Assert.Equal(("s", (Color?)null, false, (float?)40f), (runs[2].Of(Source).ToString(), runs[2].Color, runs[2].Bold, runs[2].Size));
    }
}
