/*
 * Checks the scale GrowToFill gives a box on a camera canvas, one window size per case, by
 * building a world, running it and reading the box's local scale.
 */
using System.Numerics;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class GrowToFillTests
{
    /// <summary>
    /// The tighter axis decides: at 1440 by 1080 the view is 16 by 12 units, and height allows 1.2
    /// where width would allow 1.44.
    /// </summary>
    [Theory]
    // window, content -> scale: a camera that keeps 16 by 10 units in view draws back in a narrow window
    [InlineData(1920, 1080, 1200, 1080, 1f)]
    [InlineData(1080, 1920, 1200, 1080, 1.44f)]
    [InlineData(1440, 1080, 1200, 1080, 1.2f)]
    public void A_rectangle_grows_while_its_camera_canvas_has_room_and_never_shrinks(int width, int height, float contentX, float contentY, float scale)
    {
        using var world = TestWorld.CreateWithUi(width, height);
        world.MainCamera!.MinimumVisibleSize = new Vector2(16, 10);
        var canvas = TestWorld.Canvas(world, mode: CanvasRenderMode.ScreenSpaceCamera);
        var box = TestWorld.Box(world, "Cards", canvas, Vector2.Zero, new Vector2(contentX, contentY));
        box.AddComponent<GrowToFill>(g => g.Content = new Vector2(contentX, contentY));

        world.Run(2);

        Assert.Equal(scale, box.Transform.LocalScale.X, 2);
    }
}
