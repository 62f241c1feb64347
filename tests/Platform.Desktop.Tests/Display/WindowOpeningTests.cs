/*
 * Pins down which log lines mean that the window could not be opened, and the reason drawn from
 * each. WindowOpening.Failure takes one line at a time and returns a reason or null, while the
 * caller keeps the windowMade flag between calls.
 */
using Platform.Desktop.Display;

namespace Platform.Desktop.Tests.Display;

public sealed class WindowOpeningTests
{
    /// <summary>
    /// The reason is what follows "Description: ", less any trailing full stop and space, as the
    /// Win32 row shows. A code that is no number, such as "many", gives null.
    /// </summary>
    [Theory]
    // Lines raylib logged while failing to open its window, as seen before the crash they announce.
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65544 Description: Win32: Failed to create helper window: Success. ", "Win32: Failed to create helper window: Success")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", "X11: Failed to open display :99")]
    [InlineData("GLFW: Failed to initialize GLFW", "the window system did not start")]
    // What does not stop a window: a cursor shape, a feature the system lacks, a bad hint, ordinary news.
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65539 Description: Invalid window hint 0x00000000", null)]
    [InlineData("GLFW: Error: many Description: garbled", null)]
    [InlineData("INFO: Initializing raylib 5.5", null)]
    public void A_glfw_error_that_leaves_no_window_is_the_reason_given(string line, string? reason)
    {
        // False stands for a window still being opened, the state in which errors can count.
        bool windowMade = false;

        Assert.Equal(reason, WindowOpening.Failure(line, ref windowMade));
    }

    [Fact]
    public void Once_the_window_is_made_no_error_ends_the_start()
    {
        bool windowMade = false;

        // This line must come first: it is no failure itself, but it sets the flag.
        Assert.Null(WindowOpening.Failure("DISPLAY: Device initialized successfully", ref windowMade));

        Assert.True(windowMade);
        // Code 65544 gives a reason in the theory above; here the flag alone turns it into null.
        Assert.Null(WindowOpening.Failure("GLFW: Error: 65544 Description: X11: Failed to set window position", ref windowMade));
    }
}
