/*
 * Checks that a label asked for in OnGui ends up in the same frame's render list, on top of the
 * canvas content. A small behaviour supplies the label, and the test reads the list after each
 * run.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Tests.Rendering;

public class ImmediateGuiTests
{
    private sealed class Overlay : Behaviour, IGuiHandler
    {
        public string Shown = "16.7 ms (60 fps)";

        public void OnGui(ImmediateGui gui) => gui.Label(new Rect(Vector2.Zero, new Vector2(1280, 14)), Shown, 14, new Color(0, 0, 0.5f));
    }

    [Fact]
    public void A_label_is_drawn_after_the_canvases_in_the_frame_that_asks_for_it()
    {
        using var world = TestWorld.CreateWithUi();
        var canvas = TestWorld.Canvas(world);
        TestWorld.Box(world, "Panel", canvas, Vector2.Zero, new Vector2(200, 100));
        var overlay = new GameObject(world, "Fps").AddComponent<Overlay>();

        world.Run(1);
        var items = world.RenderList.Items;
        var last = items[^1];
        Assert.Equal(DrawKind.Text, last.Kind);
        Assert.Equal("16.7 ms (60 fps)", last.Text);
        Assert.Equal(TextAlign.UpperLeft, last.Align);
        // The panel's quad comes just before the text, so the label is drawn over it.
        Assert.Equal(DrawKind.Quad, items[^2].Kind);

        // The list is made anew each frame, so a disabled handler leaves no label behind.
        overlay.Enabled = false;
        world.Run(1);
        Assert.DoesNotContain(world.RenderList.Items.ToArray(), i => i.Kind == DrawKind.Text);
    }
}
