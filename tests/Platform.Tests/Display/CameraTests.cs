/*
 * Checks how a camera fits its view to the window's shape, and how a camera-space canvas follows
 * it. MinimumVisibleSize is the area that must stay in view: a window too narrow for it makes the
 * camera show more height. Without a minimum the height is fixed and the width follows the window.
 * The tests compare world points within a small tolerance through AssertNear.
 */
using System.Numerics;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace Platform.Tests.Display;

public class CameraTests
{
    /// <summary>
    /// 16 by 10 world units, a ratio of 1.6; windows narrower than that make the camera draw back.
    /// </summary>
    private static readonly Vector2 Minimum = new(16, 10);

    [Theory]
    // window -> the half height shown: the orthographic size where the window is wide enough, more where it is not
    [InlineData(2560, 1080, 5f)]
    [InlineData(1920, 1080, 5f)]
    [InlineData(1280, 800, 5f)]
    [InlineData(1024, 768, 6f)]
    [InlineData(1000, 1000, 8f)]
    [InlineData(720, 1280, 14.2222f)]
    public void A_minimum_visible_size_stays_whole_in_view_in_every_window_shape(int width, int height, float halfHeight)
    {
        using var world = TestWorld.CreateWithUi(width, height);
        var camera = world.MainCamera!;
        camera.MinimumVisibleSize = Minimum;
        camera.Transform.LocalPosition = new Vector3(1, -2, -10);

        // The half height is the larger of 5 and the half width of 8 divided by the window's
        // ratio. 1024 by 768 has a ratio of 4/3 and gives 6; 720 by 1280 has 0.5625 and gives
        // 14.2222. 1280 by 800 is exactly 1.6 and stays at 5.
        Assert.Equal(halfHeight, camera.VisibleHalfHeight, 3);
        // The small slack allows for float rounding where the view fits the minimum exactly, as at
        // 1280 by 800.
        Assert.True(camera.HalfWidth * 2 >= Minimum.X - 1e-3 && camera.VisibleHalfHeight * 2 >= Minimum.Y - 1e-3);
        // The window's corners are the visible rectangle's, and screen and world points map back and forth.
        AssertNear(new Vector2(1 - camera.HalfWidth, -2 + halfHeight), camera.ScreenToWorld(Vector2.Zero));
        // Screen Y grows downwards and world Y upwards, so the bottom right corner has the half
        // height subtracted.
        AssertNear(new Vector2(1 + camera.HalfWidth, -2 - halfHeight), camera.ScreenToWorld(new Vector2(width, height)));
        var point = new Vector3(4.5f, 1.25f, 0);
        AssertNear(new Vector2(point.X, point.Y), camera.ScreenToWorld(camera.WorldToScreen(point)));
    }

    [Fact]
    public void Without_a_minimum_a_narrow_window_keeps_the_orthographic_height_and_shows_less_width()
    {
        using var world = TestWorld.CreateWithUi(720, 1280);
        var camera = world.MainCamera!;

        Assert.Equal(5f, camera.VisibleHalfHeight);
        // Half the width is the half height times the window's ratio: 5 * 720 / 1280 = 2.8125.
        Assert.Equal(5f * 720 / 1280, camera.HalfWidth, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_camera_canvas_keeps_its_units_the_same_world_size_when_the_camera_draws_back(int width, int height)
    {
        using var world = TestWorld.CreateWithUi(width, height);
        var camera = world.MainCamera!;
        camera.MinimumVisibleSize = Minimum;
        var canvas = TestWorld.Canvas(world, mode: CanvasRenderMode.ScreenSpaceCamera);
        var full = new GameObject(world, "Full", rectTransform: true, parent: canvas.Transform);
        full.RectTransform.Stretch();
        // 108 canvas units are one world unit of a camera whose orthographic size is 5.
        var unit = TestWorld.Box(world, "Unit", canvas, new Vector2(216, -108), new Vector2(108, 108));
        world.Run(1);

        Span<Vector2> corners = stackalloc Vector2[4];
        full.RectTransform.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right. The stretched rectangle has to
        // fill the whole view, including the extra height of the narrow window.
        AssertNear(new Vector2(-camera.HalfWidth, -camera.VisibleHalfHeight), corners[0]);
        AssertNear(new Vector2(camera.HalfWidth, camera.VisibleHalfHeight), corners[2]);
        unit.RectTransform.GetWorldCorners(corners);
        // Centred at 216 / 108 = 2 and -108 / 108 = -1 and one world unit wide, the box spans 1.5
        // to 2.5 and -1.5 to -0.5 in both window shapes.
        AssertNear(new Vector2(1.5f, -1.5f), corners[0]);
        AssertNear(new Vector2(2.5f, -0.5f), corners[2]);
    }

    /// <summary>
    /// Drops Z, which these checks on the view plane do not need.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
