/*
 * Steps a game scene at chosen frame lengths and compares what the two frame-rate overlays show.
 * F3 has to be pressed first, which WithOverlays does, and Run then feeds in the frames. The
 * frame-time label is searched for among the items of the render list, while the counter is read
 * from the Text component beside it.
 */
using PenguinCove.Diagnostics;
using PenguinCove.Scenes;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests.Diagnostics;

/// <summary>The frame-rate overlays: what they read at steady and changing rates, and that F3 brings them to any scene.</summary>
public class FrameRateOverlayTests
{
    private static GameFixture WithOverlays(string scene = SceneNames.Home)
    {
        var fixture = new GameFixture(scene);
        fixture.PressKey(Key.F3);
        return fixture;
    }

    private static string? FrameTimeLabel(GameFixture fixture)
    {
        foreach (var item in fixture.World.RenderList.Items)
        {
            // The comparison is case-sensitive, so the counter's text, which ends in " FPS", does
            // not match. With the overlays hidden nothing matches and the result is null.
            if (item.Kind == DrawKind.Text && item.Source is null && item.Text!.EndsWith(" fps)", StringComparison.Ordinal))
            {
                return item.Text;
            }
        }
        return null;
    }

    private static void Run(GameFixture fixture, int frames, float frameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            fixture.World.Step(frameSeconds);
        }
    }

    /// <summary>
    /// The rows fit an average that moves a tenth of the way to each new frame time. From 16.67 ms,
    /// one frame of 33.33 gives 16.67 + 1.67 = 18.33; after five, 0.9^5 = 0.59 of the gap remains,
    /// which gives 33.33 - 9.84 = 23.49.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "16.7 ms (60 fps)")]
    [InlineData(1, 1 / 30f, "18.3 ms (55 fps)")]
    [InlineData(5, 1 / 30f, "23.5 ms (43 fps)")]
    [InlineData(60, 1 / 30f, "33.3 ms (30 fps)")]
    public void The_frame_time_settles_at_a_steady_rate_and_follows_a_drop_over_several_frames(int framesAfter, float frameSeconds, string shown)
    {
        using var fixture = WithOverlays();
        Run(fixture, 120, 1 / 60f);
        Run(fixture, framesAfter, frameSeconds);

        Assert.Equal(shown, FrameTimeLabel(fixture));
        var label = fixture.World.RenderList.Items.ToArray().Single(i => i.Text == shown);
        // This is integer arithmetic: 1440 / 100 gives 14, not 14.4.
        Assert.Equal(2 * 720 / 100, label.FontSize);
        Assert.Equal(FPSDisplay.TextColor, label.Color);
    }

    /// <summary>
    /// In the last row frames still arrive at 1/60 s, but with the time scale at 0 the counter
    /// reads 0.00.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, "10.00 FPS", "red")]
    [InlineData(0.05f, 1f, "20.00 FPS", "yellow")]
    [InlineData(1 / 30f, 1f, "30.00 FPS", "green")]
    [InlineData(1 / 60f, 0f, "0.00 FPS", "red")]
    public void The_counter_averages_half_a_second_and_is_coloured_by_the_rate(float frameSeconds, float timeScale, string shown, string colour)
    {
        using var fixture = WithOverlays();
        fixture.World.Time.TimeScale = timeScale;
        // Running 1.2 s covers two averaging periods of half a second, so the value read comes
        // from a full one.
        Run(fixture, (int)MathF.Ceiling(1.2f / frameSeconds), frameSeconds);

        var text = fixture.World.FindFirst<FPS_Counter>()!.GetComponent<Text>()!;
        Assert.Equal(shown, text.Value);
        Assert.Equal(colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.Green }, text.Color);
    }

    [Fact]
    public void F3_shows_the_overlays_in_every_scene_until_it_is_pressed_again()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        // Taken before the scene changes, so that the later comparison shows the same object
        // surviving the load.
        var overlays = DiagnosticsOverlays.Instance;
        fixture.Step();
        Assert.Null(FrameTimeLabel(fixture));

        fixture.PressKey(Key.F3);
        fixture.World.Scenes.Load(SceneNames.RodLevel);
        fixture.Step(40);
        Assert.Same(overlays, DiagnosticsOverlays.Instance);
        Assert.NotNull(FrameTimeLabel(fixture));
        Assert.EndsWith(" FPS", fixture.World.FindFirst<FPS_Counter>()!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        fixture.PressKey(Key.F3);
        Assert.Null(FrameTimeLabel(fixture));
        Assert.False(overlays!.IsShown);
    }
}
