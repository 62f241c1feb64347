/*
 * Checks how automation scripts, one timed command per line, are read into a list of commands or
 * refused. Good scripts are compared by verb, argument and order. Bad ones must raise a
 * ScriptException whose message gives file, line number and reason, and stays short however long
 * the line is.
 */
using System.Numerics;
using Platform.Automation;

namespace Platform.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void Every_command_is_read_in_time_order()
    {
        // The move at 0.5 is written near the end but must come out first, which shifts the tap to
        // index 1.
        const string script = """
            # a comment
            1.5 tap 0.5 0.4
            2 tap-object Canvas/HUD/ButtonPause
            3 tap-first FishController
            4 key escape
            5 focus lost
            5.5 pause on
            6 screenshot shot.png
            7 dump
            0.5 move 0.1 0.2
            8 quit
            """;

        var commands = ScriptParser.Parse(script, "s.txt");

        Assert.Equal(
            [ScriptVerb.Move, ScriptVerb.Tap, ScriptVerb.TapObject, ScriptVerb.TapFirst, ScriptVerb.Key, ScriptVerb.Focus,
             ScriptVerb.Pause, ScriptVerb.Screenshot, ScriptVerb.Dump, ScriptVerb.Quit],
            commands.Select(c => c.Verb));
        Assert.Equal(new Vector2(0.5f, 0.4f), commands[1].Point);
        Assert.Equal("Canvas/HUD/ButtonPause", commands[2].Text);
        // Key names come back in their canonical spelling, not as typed.
        Assert.Equal("Escape", commands[4].Text);
        Assert.False(commands[5].Flag);
        Assert.True(commands[6].Flag);
        // The number is the line in the script, with the comment line counted, and is not changed
        // by the sorting.
        Assert.Equal(2, commands[1].LineNumber);
    }

    /// <summary>
    /// Several cases are values that general .NET parsing accepts: an enum parse takes numbers and
    /// comma lists, a float parse takes NaN and Infinity, and 1e39 overflows a float to infinity.
    /// NaN also fails both comparisons of a plain "below 0 or above 1" check.
    /// </summary>
    [Theory]
    [InlineData("tap 0.5 0.5", "starts with a time")]
    [InlineData("-1 tap 0.5 0.5", "starts with a time")]
    [InlineData("1", "a command must follow")]
    [InlineData("1 tapp 0.5 0.5", "unknown command")]
    [InlineData("1 tap 0.5", "usage: TIME tap X Y")]
    [InlineData("1 tap 1.5 0.5", "screen fractions")]
    [InlineData("1 key banana", "unknown key")]
    [InlineData("1 key 999", "unknown key")]
    [InlineData("1 key -1", "unknown key")]
    [InlineData("1 key Escape,P", "unknown key")]
    [InlineData("1 key none", "unknown key")]
    [InlineData("1 tap NaN 0.5", "screen fractions")]
    [InlineData("1 tap 0.5 nan", "screen fractions")]
    [InlineData("NaN tap 0.5 0.5", "starts with a time")]
    [InlineData("Infinity dump", "starts with a time")]
    [InlineData("1e39 dump", "starts with a time")]
    [InlineData("1 focus maybe", "\"gained\" or \"lost\"")]
    [InlineData("1 dump now", "usage: TIME dump")]
    [InlineData("1 tap-object", "usage: TIME tap-object PATH")]
    public void A_bad_line_is_refused_with_its_number_and_the_reason(string line, string reason)
    {
        // A good line and a blank one come first, so the expected number 3 shows that blank lines
        // are counted.
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"0 dump\n\n{line}\n", "run.txt"));
        Assert.StartsWith("run.txt:3:", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_long_bad_line_is_quoted_cut_short()
    {
        string line = "1 tapp " + new string('x', 80_000);
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(line, "run.txt"));
        Assert.True(error.Message.Length < 300, $"{error.Message.Length} characters");
        // The quoted line ends in an ellipsis inside the closing quote, which marks it as cut.
        Assert.EndsWith("…\"", error.Message);
    }

    [Fact]
    public void Key_names_are_read_in_any_case()
    {
        var commands = ScriptParser.Parse("1 key SPACE\n2 key f11\n", "s.txt");
        Assert.Equal(["Space", "F11"], commands.Select(c => c.Text));
    }
}
