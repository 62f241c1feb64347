/*
 * Checks where a game window opens. First works out a window from a work area alone, Restore fits
 * a saved window to a list of screens, and Remember and Remembered carry one through a
 * SettingsFile. The tables give each ScreenRect as left, top, width and height.
 */
using Platform.Diagnostics;
using Platform.Display;
using Platform.Storage;

namespace Platform.Tests.Display;

public class WindowPlacementTests
{
    /// <summary>
    /// Sizes that do not come out even are rounded down to an even number, so both margins are
    /// equal: 1366 * 0.9 = 1229.4 becomes 1228, which leaves 138, or 69 on each side. The work
    /// area's own corner is then added, as in 32 + 53 = 85.
    /// </summary>
    [Theory]
    // work area -> first window
    [InlineData(0, 0, 1920, 1080, 96, 54, 1728, 972)]
    [InlineData(0, 0, 1280, 800, 64, 40, 1152, 720)]
    [InlineData(0, 0, 800, 600, 40, 30, 720, 540)]
    [InlineData(0, 0, 1366, 768, 69, 39, 1228, 690)]
    [InlineData(0, 0, 3440, 1440, 172, 72, 3096, 1296)]
    [InlineData(0, 0, 720, 1280, 36, 64, 648, 1152)]
    [InlineData(0, 0, 1080, 1920, 54, 96, 972, 1728)]
    [InlineData(0, 32, 1920, 1048, 96, 85, 1728, 942)]
    [InlineData(1920, 0, 1280, 1024, 1984, 52, 1152, 920)]
    public void The_first_window_takes_the_work_areas_shape_at_nine_tenths_of_it_centred(int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        var window = WindowPlacement.First(new ScreenRect(ax, ay, aw, ah));
        Assert.Equal(new ScreenRect(x, y, w, h), window);
    }

    /// <summary>
    /// The order counts, since a window off every screen goes to the first. The second starts where
    /// the first ends, at 1920, and is less tall.
    /// </summary>
    private static readonly ScreenRect[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// A window is moved before it is shrunk: 1080 - 720 = 360 gives the new top of the one hanging
    /// off the bottom. The one at 3000 has its centre at 3200, just past the second screen's last
    /// column, and moves to 3200 - 400 = 2800.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect> Remembered => new()
    {
        { "inside the first screen, kept", new(100, 100, 1280, 720), new(100, 100, 1280, 720) },
        { "on the second screen, kept there", new(2000, 50, 1000, 600), new(2000, 50, 1000, 600) },
        { "hanging off the bottom, moved up", new(100, 800, 1280, 720), new(100, 360, 1280, 720) },
        { "larger than its screen, shrunk to it", new(2000, 0, 1600, 1200), new(1920, 0, 1280, 1024) },
        { "off every screen, brought to the first", new(-5000, -5000, 800, 450), new(0, 0, 800, 450) },
        { "centre off screen, goes where most of it is", new(3000, 500, 400, 300), new(2800, 500, 400, 300) },
        { "tiny, grown to the least size", new(10, 10, 20, 10), new(10, 10, 320, 180) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_is_pulled_onto_the_screen_it_lands_on(string what, ScreenRect saved, ScreenRect restored) =>
        Assert.True(restored == WindowPlacement.Restore(saved, TwoScreens), $"{what}: got {WindowPlacement.Restore(saved, TwoScreens)}");

    /// <summary>
    /// The screen's size wins over the least size of 320 by 180, or the window would stick out.
    /// </summary>
    [Fact]
    public void A_remembered_window_fits_even_a_screen_smaller_than_the_least_size() =>
        Assert.Equal(new ScreenRect(0, 0, 300, 200), WindowPlacement.Restore(new(0, 0, 1280, 720), [new(0, 0, 300, 200)]));

    [Fact]
    public void The_settings_file_remembers_a_window_only_when_it_holds_all_of_it()
    {
        var log = Log.InMemory();
        var settings = new SettingsFile(null, log);
        Assert.Null(WindowPlacement.Remembered(settings));

        WindowPlacement.Remember(settings, new ScreenRect(10, 20, 1280, 720));
        Assert.Equal(new ScreenRect(10, 20, 1280, 720), WindowPlacement.Remembered(settings));

        // One unreadable number is enough to drop the whole window, and the log names the key at
        // fault.
        settings.SetString(WindowPlacement.WidthKey, "wide");
        Assert.Null(WindowPlacement.Remembered(settings));
        Assert.Contains(log.Lines, l => l.Contains("\"window.width\"", StringComparison.Ordinal));
    }
}
