using System.Text.Json;
using SkiaSharp;

namespace Game.Tests.Window;

/// <summary>The dump's view of a level, as the window tests wait on it.</summary>
internal static class LevelDump
{
    public static string Menu(JsonElement d) => d.GetProperty("Flow").GetProperty("MenuManager.activeMenu").GetString()!;

    public static bool Idle(JsonElement d) => d.GetProperty("Flow").GetProperty("idleHint").GetBoolean();

    public static bool Focused(JsonElement d) => d.GetProperty("focused").GetBoolean();

    public static bool Fishing(JsonElement d) => d.TryGetProperty("Gameplay", out var g) && g.GetProperty("bFishing").GetBoolean();

    public static long Frame(JsonElement d) => d.GetProperty("frame").GetInt64();

    public static long Drawn(JsonElement d) => d.GetProperty("render").GetProperty("frames").GetInt64();

    /// <summary>The level runs and takes a cast: not paused, no popup, input not blocked, no line out.</summary>
    public static bool Casts(JsonElement d) =>
        d.TryGetProperty("Gameplay", out var g) && !g.GetProperty("bPause").GetBoolean() && !g.GetProperty("bFishing").GetBoolean()
        && Menu(d) == "" && !d.GetProperty("Flow").GetProperty("inputBlocked").GetBoolean();

    public const string EndPopup = "PopUpLevelCompleted";

    /// <summary>Places on the water to click, as fractions of the window, taken in turn.</summary>
    public static readonly (double X, double Y)[] Water = [(0.3, 0.72), (0.5, 0.78), (0.7, 0.7), (0.4, 0.66), (0.6, 0.8), (0.35, 0.75)];
}

public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-window").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XSessionFact(pointerFocusWindowManager: false)]
    public void Every_click_on_the_water_casts_though_its_press_and_release_reach_the_window_together()
    {
        using var x = new XSession(pointerFocusWindowManager: false);
        using var game = new WindowedGame(x, Path.Combine(_dir, "data"), 90, "--scene", "Gameplay1", "--seed", "1");
        game.MoveTo(0.5, 0.5);
        for (int click = 0; click < 8; click++)
        {
            game.WaitFor(LevelDump.Casts, "the level ready for a cast", 30);
            var (atX, atY) = LevelDump.Water[click % LevelDump.Water.Length];
            game.ClickWithinOnePoll(atX, atY);
            game.WaitFor(d => LevelDump.Fishing(d) || LevelDump.Menu(d) != "", $"click {click + 1} casting", 5);
        }
    }
}

public sealed class PointerFocusTests : IDisposable
{
    private const int Clicks = 6;

    private readonly string _dir = Directory.CreateTempSubdirectory("pc-window").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XSessionFact(pointerFocusWindowManager: true)]
    public void A_level_plays_to_its_end_on_screen_when_the_window_never_hears_its_focus_come_back()
    {
        using var x = new XSession(pointerFocusWindowManager: true);
        using var game = new WindowedGame(x, Path.Combine(_dir, "data"), 150, "--scene", "Gameplay1", "--seed", "1");
        game.MoveTo(0.5, 0.5);
        game.WaitFor(LevelDump.Casts, "the level running", 30);

        // The pointer leaves the window: the focus goes to the root, and the level pauses itself behind its popup.
        x.XdoTool("mousemove", "0", "0");
        var paused = game.WaitFor(d => LevelDump.Menu(d) == "PopUpPause" && LevelDump.Idle(d), "the pause popup, opened for the focus loss and still");
        Assert.False(LevelDump.Focused(paused));
        ShowsWhatTheGameDraws(game, "the pause popup");

        // The pointer is over the window again (F12 took it there), and still the focus does not come back. Tab shows
        // the keys' focus on resume, Enter presses it.
        game.Key("Tab");
        game.Key("Return");
        var resumed = game.WaitFor(LevelDump.Casts, "the level running again after Enter");
        Assert.False(LevelDump.Focused(resumed), "the window got its focus back, so nothing here is tested");

        // A few quick clicks on the water, each of which casts; then the screen goes on moving with the play to
        // the level's end, read every few seconds.
        var before = game.Grab();
        for (int look = 0; ; look++)
        {
            var ready = game.WaitFor(d => LevelDump.Casts(d) || LevelDump.Menu(d) == LevelDump.EndPopup, "the level ready for a cast, or its end", 30);
            if (LevelDump.Menu(ready) == LevelDump.EndPopup)
            {
                break;
            }
            if (look < Clicks)
            {
                var (atX, atY) = LevelDump.Water[look % LevelDump.Water.Length];
                game.ClickWithinOnePoll(atX, atY);
                ready = game.WaitFor(d => LevelDump.Fishing(d) || LevelDump.Menu(d) != "", $"click {look + 1} casting", 5);
            }
            double at = ready.GetProperty("time").GetDouble();
            game.WaitFor(d => d.GetProperty("time").GetDouble() >= at + (look < Clicks ? 1 : 4), "more play");
            var after = game.Grab();
            Assert.True(after.DifferentShare(before) > 0.005, $"the screen stood still through play ({look + 1}. look)");
            before = after;
        }
        // Every frame of play was drawn, up to the end popup's opening.
        double from = resumed.GetProperty("time").GetDouble();
        var ended = game.Dumps.First(d => d.GetProperty("time").GetDouble() > from && LevelDump.Menu(d) == LevelDump.EndPopup);
        Assert.Equal(LevelDump.Frame(ended) - LevelDump.Frame(resumed), LevelDump.Drawn(ended) - LevelDump.Drawn(resumed));

        // Its balance counts up from a second after it opens, and its buttons wait for that.
        double opened = ended.GetProperty("time").GetDouble();
        game.WaitFor(d => LevelDump.Menu(d) == LevelDump.EndPopup && LevelDump.Idle(d) && d.GetProperty("time").GetDouble() > opened + 3,
            "the end popup, counted up and still");
        ShowsWhatTheGameDraws(game, "the end popup");
    }

    /// <summary>
    /// What the X server shows of a still popup is what the game draws now: the screen is read, then F12 has the
    /// game write its own picture of the next frame, and the two must match over the popup (behind it the paused
    /// sea's bubbles may have risen a little).
    /// </summary>
    private static void ShowsWhatTheGameDraws(WindowedGame game, string what)
    {
        var seen = game.Grab();
        var before = Directory.GetFiles(game.DataDir, "screenshot-*.png").ToHashSet();
        // Keys go to the window under the pointer; away from every button, so that none lights up.
        game.MoveTo(0.05, 0.5);
        game.Key("F12");
        string? shot = null;
        game.WaitFor(_ => (shot = Directory.GetFiles(game.DataDir, "screenshot-*.png").FirstOrDefault(f => !before.Contains(f))) is not null,
            $"F12's screenshot of {what}");
        using var bitmap = Decode(shot!, what);
        var drawn = new byte[bitmap.Width * bitmap.Height * 3];
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                int o = ((y * bitmap.Width) + x) * 3;
                (drawn[o], drawn[o + 1], drawn[o + 2]) = (c.Red, c.Green, c.Blue);
            }
        }
        var picture = new Grab(bitmap.Width, bitmap.Height, drawn);
        double share = seen.DifferentShare(picture, (0.3, 0.2, 0.7, 0.75));
        Assert.True(share < 0.01, $"the screen showing {what} differs from the game's own picture in {share:P1} of its pixels");

        // The frames after it say where it went, at the bottom of the window (and the log does too).
        game.WaitFor(_ => game.Errors.Contains("Screenshot saved: " + shot, StringComparison.Ordinal), $"the log naming the screenshot of {what}");
        Assert.True(game.Grab().DifferentShare(picture, (0.3, 0.88, 0.7, 0.97)) > 0.2, $"no notice at the bottom of the window after the screenshot of {what}");
    }

    private static SKBitmap Decode(string path, string what)
    {
        // The file is written whole within a frame or two of showing up.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            if (SKBitmap.Decode(path) is SKBitmap bitmap)
            {
                return bitmap;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"F12's screenshot of {what} cannot be read: {path}");
    }
}
