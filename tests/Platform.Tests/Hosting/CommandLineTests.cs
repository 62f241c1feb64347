using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class CommandLineTests
{
    private static (HostOptions? Options, int Code, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, "penguin-cove", "1.2.3", output, error, out int code);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (options, code, _, _) = Parse("--headless", "--seed", "7", "--data-dir", "/tmp/d", "--scene", "Gameplay1",
            "--seconds", "2.5", "--frames", "10", "--script", "s.txt", "--strict", "--audio-out", "a.wav");

        Assert.Equal(0, code);
        Assert.Equal(new HostOptions
        {
            Headless = true,
            Seed = 7,
            DataDir = "/tmp/d",
            Scene = "Gameplay1",
            Seconds = 2.5,
            Frames = 10,
            ScriptPath = "s.txt",
            Strict = true,
            AudioOut = "a.wav",
        }, options);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (options, code, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, code);
        foreach (string name in new[] { "--headless", "--seed", "--data-dir", "--scene", "--seconds", "--frames", "--script", "--strict", "--audio-out", "--fullscreen" })
        {
            Assert.Contains(name, output);
        }
    }

    [Theory]
    [InlineData("--seed", "many")]
    [InlineData("--bogus")]
    [InlineData("--seconds", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--audio-out", "x.wav")]
    public void Bad_arguments_give_one_line_and_exit_code_2(params string[] args)
    {
        var (options, code, _, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("penguin-cove: ", error);
    }
}
