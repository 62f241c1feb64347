/*
 * Checks which colliders a circle query returns and in which order. Each test builds colliders in
 * a fresh world and queries it at once, without running a frame.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void Overlap_finds_enabled_colliders_on_the_layer_in_creation_order()
    {
        using var world = TestWorld.Create();
        CircleCollider2D Fish(string name, float x, string layer = "Fish")
        {
            var go = new GameObject(world, name) { Layer = layer };
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            return go.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        }
        var far = Fish("far", 0.9f);
        var near = Fish("near", 0.1f);
        Fish("octopus", 0, "Octopus");
        var off = Fish("off", 0.2f);
        off.Enabled = false;
        var hidden = Fish("hidden", 0.2f);
        hidden.GameObject.SetActive(false);
        // The disabled and hidden fish would be in reach, and so would the octopus but for its
        // layer; this one is too far away. "far" is expected before "near" because it was created
        // first, so distance does not set the order.
        Fish("out", 5f);

        var buffer = new Collider2D[8];
        int count = world.Physics.OverlapCircleAll(Vector2.Zero, 1f, "Fish", buffer);

        Assert.Equal([far, near], buffer.Take(count));
    }

    // Just inside and just outside each edge of a 2 x 1 box at the origin, with a circle of radius 0.1.
    [Theory]
    [InlineData(1.09f, 0f, true)]
    [InlineData(1.11f, 0f, false)]
    [InlineData(-1.09f, 0f, true)]
    [InlineData(0f, 0.59f, true)]
    [InlineData(0f, -0.61f, false)]
    [InlineData(1.07f, 0.57f, true)]
    [InlineData(1.08f, 0.58f, false)]
    public void A_box_collider_meets_a_circle_at_its_edges(float x, float y, bool hit)
    {
        using var world = TestWorld.Create();
        var go = new GameObject(world, "box") { Layer = "Fish" };
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 1));
        var buffer = new Collider2D[1];
        // The box reaches 1 by 0.5 from its centre. At the corner the true distance counts: an
        // offset of 0.07 on both axes is 0.099 away and hits, while 0.08 is 0.113 away and misses.
        Assert.Equal(hit ? 1 : 0, world.Physics.OverlapCircleAll(new Vector2(x, y), 0.1f, "Fish", buffer));
    }
}
