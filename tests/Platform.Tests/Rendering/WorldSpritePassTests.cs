/*
 * Checks how sprite renderers in the world become items in the render list: their order, their
 * placement on screen and whether switching them off and on disturbs either. Add creates a
 * renderer on its own object, world.Run(1) fills the list, and the tests read the items in draw
 * order. Object names serve as the identity of each item.
 */
using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class WorldSpritePassTests
{
    /// <summary>
    /// At scale 1 this sprite covers one world unit, which makes the expected pixel sizes easy to
    /// work out.
    /// </summary>
    private static readonly Sprite Square = new("square", new Vector2(100, 100));

    private static SpriteRenderer Add(World world, string name, Vector3 position, int order = 0) =>
        new GameObject(world, name).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Square;
            r.SortingOrder = order;
            r.Transform.LocalPosition = position;
        });

    [Fact]
    public void Sprites_draw_by_sorting_order_then_far_to_near_then_creation_order()
    {
        using var world = TestWorld.CreateWithUi();
        // Created first but expected last, because the sorting order outranks both depth and
        // creation order. FarA and FarB tie on both, so creation order decides between them.
        Add(world, "FrontLayer", Vector3.Zero, order: 1);
        Add(world, "Near", new Vector3(0, 0, -1));
        Add(world, "FarA", new Vector3(0, 0, 2));
        Add(world, "FarB", new Vector3(0, 0, 2));
        var hidden = Add(world, "Hidden", Vector3.Zero);
        hidden.Enabled = false;

        world.Run(1);

        var names = new List<string>();
        foreach (var item in world.RenderList.Items)
        {
            names.Add(item.Source!.Name);
        }
        Assert.Equal(["FarA", "FarB", "Near", "FrontLayer"], names);
    }

    [Fact]
    public void A_turned_mirrored_sprite_lands_where_the_camera_shows_its_pivot()
    {
        using var world = TestWorld.CreateWithUi();
        var sprite = Add(world, "Fish", new Vector3(2, 1, 0));
        sprite.Sprite = Square.With(pivot: new Vector2(0, 0));
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        sprite.Transform.LocalScale = new Vector3(-2, 1, 1);

        world.Run(1);

        var item = world.RenderList.Items[0];
        // 72 pixels per unit at 720 high with a 5-unit half height.
        Assert.Equal(world.MainCamera!.WorldToScreen(new Vector3(2, 1, 0)), item.Position);
        // The size is the scale without its sign: 2 units at 72 pixels give 144. The minus sign
        // shows up as FlipX instead.
        Assert.Equal(144f, item.Size.X, 3);
        Assert.Equal(72f, item.Size.Y, 3);
        // The world angle of 90 arrives with the opposite sign, and the pivot of (0, 0) arrives as
        // (1, 1), reversed on both axes.
        Assert.Equal(-90f, item.RotationDegrees, 3);
        Assert.True(item.FlipX);
        Assert.Equal(new Vector2(1, 1), item.Pivot);
    }

    [Theory]
    [InlineData("A", "ABCDE")]
    [InlineData("E", "ABCDE")]
    [InlineData("BD", "ABCDE")]
    [InlineData("EAC", "ABCDE")]
    [InlineData("ABCDE", "ABCDE")]
    public void Sprites_switched_off_and_back_on_in_any_order_draw_exactly_the_others(string offInOrder, string all)
    {
        using var world = TestWorld.CreateWithUi();
        var renderers = new Dictionary<char, SpriteRenderer>();
        foreach (char name in all)
        {
            // Position and sorting order are the same for all, so creation order alone decides how
            // they are drawn.
            renderers[name] = Add(world, name.ToString(), Vector3.Zero);
        }
        world.Run(1);

        foreach (char name in offInOrder)
        {
            renderers[name].GameObject.SetActive(false);
        }
        world.Run(1);
        var drawnWhileOff = Drawn(world);
        // Switching back on in reverse varies the order of changes. For "EAC" the first list is B,
        // D; then C, A and E return, and the result must be ABCDE again, so a returning sprite
        // takes its old place and not the end.
        foreach (char name in offInOrder.Reverse())
        {
            renderers[name].GameObject.SetActive(true);
        }
        world.Run(1);

        Assert.Equal(all.Where(c => !offInOrder.Contains(c)).Select(c => c.ToString()), drawnWhileOff);
        Assert.Equal(all.Select(c => c.ToString()), Drawn(world));
    }

    private static List<string> Drawn(World world)
    {
        var names = new List<string>();
        foreach (var item in world.RenderList.Items)
        {
            names.Add(item.Source!.Name);
        }
        return names;
    }
}
