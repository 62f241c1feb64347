/*
 * Runs DisplayCheck.Problem on a made-up environment, so the result does not depend on the machine
 * running the test. An empty variable counts as unset, either variable alone is enough, and off
 * Linux neither is needed.
 */
namespace Platform.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_window_is_refused_only_on_linux_without_a_display(string? display, string? wayland, bool linux, bool canOpen)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        string? problem = DisplayCheck.Problem(Env, linux);
        Assert.Equal(canOpen, problem is null);
        if (!canOpen)
        {
            Assert.Equal("no display found (DISPLAY is not set); run with --headless, or under xvfb-run", problem);
        }
    }
}
