/*
 * Checks the fishing scene in six window shapes, from ultrawide to portrait, through a
 * FishingFixture built at that size. Positions come from two sources: the camera and canvas, which
 * turn world points into screen points, and the render list, whose quads Bounds turns into screen
 * rectangles. The click test joins the two sides by tapping the centre of a drawn fish and
 * checking that the game registers the catch.
 */
using System.Numerics;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests.Scenes;

/// <summary>The fishing scene in every window shape: what the player needs stays in view, and a click lands where it looks.</summary>
public class FramingTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 2560, 1080 }, // ultrawide
        { 1920, 1080 }, // 16:9
        { 1280, 800 },
        { 1024, 768 }, // 4:3
        { 1000, 1000 },
        { 720, 1280 }, // portrait
    };

    private static readonly string[] Hud = ["FishCounter", "LevelCoinsCounter", "Clock", "ButtonPause", "BalanceCounter"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_fishing_area_the_penguin_the_bucket_and_the_whole_display_are_in_view(int width, int height)
    {
        using var fixture = new FishingFixture(width: width, height: height);
        var world = fixture.World;
        var camera = world.MainCamera!;
        var screen = new Rect(Vector2.Zero, new Vector2(width, height));

        foreach (var corner in new[] { "LimitTopLeft", "LimitBottomRight" })
        {
            var point = camera.WorldToScreen(world.Find($"FishingArea/{corner}")!.Transform.Position);
            Assert.True(screen.Contains(point), $"{corner} at {point} is outside {width}x{height}");
        }
        // The other two corners of the area, and a fish's length beyond it each side.
        var topLeft = world.Find("FishingArea/LimitTopLeft")!.Transform.Position;
        var bottomRight = world.Find("FishingArea/LimitBottomRight")!.Transform.Position;
        // The sums take the camera as centred on the world origin: the left and bottom limits are
        // negated to give distances, and the farther side must fit. With limits at -7 and 6, for
        // example, the half width must be at least 7.5.
        Assert.True(camera.HalfWidth >= Math.Max(-topLeft.X, bottomRight.X) + 0.5f);
        Assert.True(camera.VisibleHalfHeight >= Math.Max(topLeft.Y, -bottomRight.Y));

        AssertDrawnInside(world, screen, "Penguin/Idle");
        AssertDrawnInside(world, screen, "Bucket");
        // One stack buffer is refilled for each name; a stackalloc inside the loop would take more
        // stack on every turn.
        Span<Vector2> corners = stackalloc Vector2[4];
        var canvas = world.Find("Canvas")!.GetComponent<Canvas>()!;
        foreach (var name in Hud)
        {
            world.Find($"Canvas/HUD/{name}")!.RectTransform.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var point = canvas.WorldToScreen(corner);
                Assert.True(screen.Contains(point), $"a corner of {name} at {point} is outside {width}x{height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_scene_fills_the_whole_window_with_no_bare_colour(int width, int height)
    {
        using var fixture = new FishingFixture(width: width, height: height);
        var backdrop = new List<Rect>();
        foreach (ref readonly var item in fixture.World.RenderList.Items)
        {
            // The is pattern takes in the whole chain of or, so the Quad test applies to the three
            // names alike.
            if (item.Kind == DrawKind.Quad && item.Source?.Name is "Background" or "SkyFill" or "SeabedFill")
            {
                backdrop.Add(Bounds(in item));
            }
        }

        // Samples a 21 by 21 grid that includes the window's edges. At 1280 wide the points lie 64
        // pixels apart, from 0 to 1280, so the backdrop must reach the far edge too.
        for (int i = 0; i <= 20; i++)
        {
            for (int j = 0; j <= 20; j++)
            {
                var point = new Vector2(width * i / 20f, height * j / 20f);
                Assert.True(backdrop.Exists(r => r.Contains(point)), $"{point} of {width}x{height} shows no backdrop");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void New_fish_enter_from_beyond_the_sides_of_the_view(int width, int height)
    {
        using var fixture = new FishingFixture(width: width, height: height);
        var camera = fixture.World.MainCamera!;

        // These are world units from a camera centred on x 0. A fish entering at the very edge
        // would pop into view, so the entry points must lie more than one unit outside.
        Assert.True(fixture.Fishes.InstPosLeft.Position.X < -camera.HalfWidth - 1);
        Assert.True(fixture.Fishes.InstPosRight.Position.X > camera.HalfWidth + 1);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_click_on_a_fish_where_it_is_drawn_catches_it(int width, int height)
    {
        using var fixture = new FishingFixture(width: width, height: height);
        fixture.EmptySea();
        var fish = fixture.PlaceSchool(new Vector2(-6.5f, -3.2f))[0];
        // The added child has a name of its own, by which its draw command is found in the render
        // list below.
        new GameObject(fixture.World, "Sprite", parent: fish.Transform.GetChild(0)).AddComponent<SpriteRenderer>(r =>
            r.Sprite = fixture.World.Sprites.Get("fish-00-a"));
        fixture.Step();
        // Single throws on no match and on two, so the name must be unique among the drawn items.
        var drawn = fixture.World.RenderList.Items.ToArray().Single(i => i.Source?.Name == "Sprite");

        fixture.TapScreen(Bounds(in drawn).Center);
        fixture.Step();

        Assert.True(fixture.Gameplay.bFishCaught);
        // Ties the catch to the placed fish by comparing x to three decimals.
        Assert.Equal(fish.Transform.Position.X, fixture.Gameplay.Target.X, 3);
    }

    private static void AssertDrawnInside(World world, Rect screen, string path)
    {
        var source = world.Find(path)!;
        var item = world.RenderList.Items.ToArray().Single(i => i.Source == source);
        var bounds = Bounds(in item);
        // For upright rectangles, two opposite corners inside mean the whole is inside.
        Assert.True(screen.Contains(bounds.Min) && screen.Contains(bounds.Max), $"{path} drawn at {bounds} is outside {screen.Size}");
    }

    /// <summary>Where an upright quad lands on screen.</summary>
    private static Rect Bounds(in DrawCommand item) => new(item.Position - (item.Pivot * item.Size), item.Size);
}
