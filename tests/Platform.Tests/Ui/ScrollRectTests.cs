/*
 * Drives a ScrollRect through simulated pointer input in a test world, checking that over-dragged
 * content moves while held and settles back at rest after release.
 */
using System.Numerics;
using Platform.Core;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class ScrollRectTests
{
    [Fact]
    public void Content_dragged_past_its_edge_springs_back_inside_the_viewport()
    {
        using var world = TestWorld.CreateWithUi();
        new GameObject(world, "EventSystem").AddComponent<EventSystem>();
        var canvas = TestWorld.Canvas(world);
        var view = TestWorld.Box(world, "View", canvas, Vector2.Zero, new Vector2(300, 300));
        var content = TestWorld.Box(world, "Content", view, Vector2.Zero, new Vector2(300, 900));
        // With anchor and pivot both at top centre, AnchoredPosition.Y is 0 when the content's top
        // meets the view's top, which is the rest position asserted below.
        content.RectTransform.Anchor = new Vector2(0.5f, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        var scroll = view.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.RectTransform;
            s.Horizontal = false;
        });
        world.Run(1);

        // Pull the top of the list down by 150 pixels: past the top edge.
        var start = new Vector2(640, 360);
        world.Input.PressPointer(start);
        world.Run(1);
        // Ten moves of 15 reach 150, the same point the release uses, so letting go adds no extra
        // drag.
        for (int i = 1; i <= 10; i++)
        {
            world.Input.MovePointer(start + new Vector2(0, 15 * i));
            world.Run(1);
        }
        float pulled = content.RectTransform.AnchoredPosition.Y;
        world.Input.ReleasePointer(start + new Vector2(0, 150));
        world.Run(90);

        // Pointer Y grows downward but anchored Y grows upward, so the pull reads as negative.
        Assert.InRange(pulled, -225f, -20f);
        Assert.Equal(0f, content.RectTransform.AnchoredPosition.Y, 1);
        // Exact equality, unlike the rounded position check: velocity must end at zero, not merely
        // near it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
