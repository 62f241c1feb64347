using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class WorldSpritePassTests
{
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
        Assert.Equal(144f, item.Size.X, 3);
        Assert.Equal(72f, item.Size.Y, 3);
        Assert.Equal(-90f, item.RotationDegrees, 3);
        Assert.True(item.FlipX);
        Assert.Equal(new Vector2(1, 1), item.Pivot);
    }
}
