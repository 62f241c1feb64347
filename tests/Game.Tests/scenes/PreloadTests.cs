using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Game.Tests.Scenes;

/// <summary>
/// The splash draws, under its cover, the pictures of the home screen and those a level shows only once play has
/// started, so the window has them ready at their size (the curtain waits for what a level's first frame shows).
/// Its list is kept beside the builders: this test holds it to what they draw.
/// </summary>
public class PreloadTests
{
    [Theory]
    [InlineData(SceneNames.Home)]
    [InlineData(SceneNames.RodLevel)]
    [InlineData(SceneNames.NetLevel)]
    public void The_splash_readies_every_picture_a_first_screen_or_a_first_catch_draws_at_about_its_size(string scene)
    {
        var readied = new Dictionary<string, float>();
        using (var splash = new GameFixture(SceneNames.Splash))
        {
            splash.Step();
            Note(splash, readied);
        }
        var drawn = new Dictionary<string, float>();
        // The home screen with its daily reward open over it, as on a player's first start.
        using var fixture = scene == SceneNames.Home ? new GameFixture(scene, dailyRewardDue: true) : new FishingFixture(scene, runLevelStart: false);
        fixture.RunFor(1.5);
        Note(fixture, drawn);
        if (fixture is FishingFixture level)
        {
            var firstFrame = drawn.Keys.ToHashSet();
            // The pointing hand of a first level, through a whole tap; then a catch of a fish, with its poses and
            // the bucket, and every popup the level can open.
            Watch(level, () => level.World.Time.Time > 4, drawn);
            var fish = level.Fishes.GameObject.GetComponentInChildren<PenguinCove.Creatures.FishController>()!.Transform.Position;
            level.TapWorld(new System.Numerics.Vector2(fish.X, fish.Y));
            Watch(level, () => !level.Gameplay.bFishing, drawn);
            var menus = level.World.FindFirst<MenuManager>()!;
            foreach (var shown in level.World.Find("Canvas/PopUps")!.Transform.Children.Select(c => c.GameObject).ToArray())
            {
                menus.ShowPopUpMenu(shown);
                level.RunFor(0.6);
                Note(level, drawn);
                menus.ClosePopUpMenu(shown);
                level.RunFor(0.6);
            }
            foreach (string picture in firstFrame)
            {
                drawn.Remove(picture);
            }
        }

        var missing = drawn.Where(d => !readied.TryGetValue(d.Key, out float size) || size * SpriteTextures.RescaleRatio < d.Value)
            .Select(d => $"{d.Key} drawn {d.Value:0} px wide, readied at {(readied.TryGetValue(d.Key, out float r) ? $"{r:0} px" : "none")}");
        Assert.True(!missing.Any(), "not readied: " + string.Join("; ", missing));
    }

    private static void Watch(GameFixture fixture, Func<bool> until, Dictionary<string, float> into)
    {
        for (int frame = 0; frame < 600 && !until(); frame++)
        {
            fixture.Step();
            Note(fixture, into);
        }
    }

    /// <summary>The widest each picture is drawn in the last frame, in pixels.</summary>
    private static void Note(GameFixture fixture, Dictionary<string, float> into)
    {
        foreach (ref readonly var item in fixture.World.RenderList.Items)
        {
            if (item.Kind == DrawKind.Quad && item.Sprite is { } sprite)
            {
                into[sprite.Name] = MathF.Max(into.GetValueOrDefault(sprite.Name), MathF.Abs(item.Size.X));
            }
        }
    }
}
