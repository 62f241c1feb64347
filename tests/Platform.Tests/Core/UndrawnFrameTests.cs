/*
 * Checks that World.BuildsDrawList, when off, leaves the render list empty and skips the OnGui
 * calls, and that both return when it is on again. One world runs a single frame in each state, so
 * the counts after each frame show what that frame did.
 */
using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Tests.Core;

public class UndrawnFrameTests
{
    private sealed class Overlay : Behaviour, IGuiHandler
    {
        public int Asked;

        public void OnGui(ImmediateGui gui)
        {
            Asked++;
            gui.Label(new Rect(Vector2.Zero, new Vector2(100, 14)), "fps", 14, Color.White);
        }
    }

    [Fact]
    public void A_frame_that_nothing_draws_builds_no_draw_list_and_asks_for_no_labels()
    {
        using var world = TestWorld.CreateWithUi();
        new GameObject(world, "Fish").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("fish", new Vector2(100, 50)));
        TestWorld.Box(world, "Panel", TestWorld.Canvas(world), Vector2.Zero, new Vector2(200, 100));
        var overlay = new GameObject(world, "Fps").AddComponent<Overlay>();
        world.Run(1);
        // The fish sprite, the panel and the overlay's label make three entries.
        Assert.Equal(3, world.RenderList.Count);

        world.BuildsDrawList = false;
        world.Run(1);
        Assert.Equal(0, world.RenderList.Count);
        // Still 1 from the first frame: the undrawn frame did not call OnGui.
        Assert.Equal(1, overlay.Asked);

        world.BuildsDrawList = true;
        world.Run(1);
        Assert.Equal(3, world.RenderList.Count);
        // 2 after three frames, so the skipped call was not made up for later.
        Assert.Equal(2, overlay.Asked);
    }
}
