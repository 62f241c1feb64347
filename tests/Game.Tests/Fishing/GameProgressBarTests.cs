/*
 * Tests the progress bar by itself, on the canvas of the Home scene: sliding in and out, filling
 * in equal steps, and ignoring increases while hidden. BarFixture builds the bar with its fill
 * image, and the tests advance its Game and read Position and Fill. ShowProgressBar has to come
 * before IncreaseBar, otherwise the increase is dropped.
 */
using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Ui;

namespace Game.Tests.Fishing;

public class GameProgressBarTests
{
    private sealed class BarFixture : IDisposable
    {
        public BarFixture(int totalSteps)
        {
            Game = new GameFixture(SceneNames.Home);
            var canvas = Game.World.Find("Canvas")!;
            var bar = new GameObject(Game.World, "ProgressBar", rectTransform: true, parent: canvas.Transform);
            // Anchored to the top centre of the canvas, so a y of 80 lies above the upper edge,
            // out of view, and -226 lies below it.
            bar.RectTransform.Anchor = new Vector2(0.5f, 1);
            var fill = new GameObject(Game.World, "ProgressFill", rectTransform: true, parent: bar.Transform).AddComponent<Image>();
            Bar = bar.AddComponent<GameProgressBar>(b =>
            {
                b.ProgressFill = fill;
                b.TotalSteps = totalSteps;
            });
            // One step lets the bar start before a test reads its resting position.
            Game.Step();
        }

        public GameFixture Game { get; }

        public GameProgressBar Bar { get; }

        public Vector2 Position => Bar.GameObject.RectTransform.AnchoredPosition;

        public float Fill => Bar.ProgressFill.FillAmount;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_bar_slides_into_view_in_about_a_second_and_out_again()
    {
        using var f = new BarFixture(4);
        Assert.Equal(new Vector2(0, 80), f.Position);

        f.Bar.ShowProgressBar();
        f.Game.RunFor(0.5);
        Assert.InRange(f.Position.Y, -226f, 0f);
        f.Game.RunFor(0.6);
        Assert.Equal(new Vector2(0, -226), f.Position);

        f.Bar.HideProgressBar();
        f.Game.RunFor(1.1);
        Assert.Equal(new Vector2(0, 80), f.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_increase_fills_one_step_in_about_half_a_second_and_quick_ones_add_up(int increases)
    {
        using var f = new BarFixture(4);
        f.Bar.ShowProgressBar();

        // The increases come with no time between them, so each must be remembered while an
        // earlier one is still filling.
        for (int i = 0; i < increases; i++)
        {
            f.Bar.IncreaseBar();
        }
        f.Game.RunFor(0.3);
        // With four steps each is worth 0.25. Three increases must be under way after 0.3 seconds,
        // between 0.15 and 0.75, and reach 0.75 by 0.7 seconds.
        Assert.InRange(f.Fill, 0.05f * increases, 0.25f * increases);
        f.Game.RunFor(0.4);

        // A step ends a little past its share, by at most one frame's part.
        Assert.InRange(f.Fill, (0.25f * increases) - 1e-4f, (0.25f * increases) + 0.02f);
    }

    [Fact]
    public void An_increase_before_the_bar_is_shown_adds_nothing()
    {
        using var f = new BarFixture(4);

        f.Bar.IncreaseBar();
        f.Game.RunFor(1);

        Assert.Equal(0f, f.Fill);
        // The fill routine must not be left running either, or the ignored increase could still
        // appear later.
        Assert.False(f.Bar.IsRunningRoutine(nameof(GameProgressBar.Incrising)));
    }
}
