/*
 * Checks how canvases scale, lay out and draw their contents. Each test builds its own world
 * through TestWorld, steps one frame after setting up or resizing so that layout and drawing can
 * run, then reads rectangles, camera projections or the world's RenderList. Expected numbers
 * mostly follow from two facts: a 1280x720 window shows a 1920x1080 reference at 2/3 scale, and
 * the test camera sees 5 world units above and below its centre.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of width/1920 and height/1080, and the canvas is the window divided
    /// by it. For 1280x1024 that is min(0.667, 0.948), so the canvas is 1920 wide and 1024 / 0.667
    /// = 1536 high. Portrait windows swap the reference sides; a square one gives the same result
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(2560, 1440, 4f / 3f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    [InlineData(1280, 1024, 2f / 3f, 1920, 1536)]
    // Portrait: the reference on its side, so a canvas unit is as big as in the landscape window of that size.
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(720, 1280, 2f / 3f, 1080, 1920)]
    [InlineData(768, 1024, 1024f / 1920f, 1440, 1920)]
    [InlineData(1000, 1000, 1000f / 1920f, 1920, 1920)]
    public void The_reference_resolution_scales_to_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var world = TestWorld.CreateWithUi(width, height);
        var canvas = TestWorld.Canvas(world);
        world.Run(1);

        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.RectTransform.Size.X, 2);
        Assert.Equal(canvasHeight, canvas.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void A_narrow_canvas_moves_and_fits_its_pieces_and_a_wide_one_puts_them_back()
    {
        using var world = TestWorld.CreateWithUi(1280, 720);
        var canvas = TestWorld.Canvas(world);
        var clock = TestWorld.Box(world, "Clock", canvas, new Vector2(0, -70), new Vector2(260, 110));
        clock.RectTransform.Anchor = new Vector2(0.5f, 1);
        // These values should hold only while the canvas is narrow; the anchor and position set
        // above must return when it is wide again.
        clock.AddComponent<NarrowPlacement>(p =>
        {
            p.Anchor = new Vector2(0, 1);
            p.Position = new Vector2(180, -170);
        });
        // As wide as the landscape canvas, so it needs no scaling there; on the 1080-unit portrait
        // canvas it must shrink to 1080 / 1920 = 0.5625.
        var picture = TestWorld.Box(world, "Picture", canvas, Vector2.Zero, new Vector2(1920, 1080));
        picture.AddComponent<FitCanvasWidth>();
        var seen = new List<(Vector2 Anchor, Vector2 Position, float Scale)>();
        // One world goes wide, narrow, then wide again, so the last pass tests restoring and not
        // just the starting state. The frame after each resize lets the components respond.
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (1280, 720) })
        {
            world.Screen.Resize(w, h, 96);
            world.Run(1);
            seen.Add((clock.RectTransform.AnchorMin, clock.RectTransform.AnchoredPosition, picture.Transform.LocalScale.X));
        }

        var wide = (new Vector2(0.5f, 1), new Vector2(0, -70), 1f);
        Assert.Equal([wide, (new Vector2(0, 1), new Vector2(180, -170), 1080f / 1920f), wide], seen);
    }

    [Fact]
    public void A_rectangle_in_a_camera_canvas_has_the_world_corners_the_camera_shows()
    {
        using var world = TestWorld.CreateWithUi();
        var camera = world.MainCamera!;
        // Moved off the origin so that a canvas which ignored the camera's position would fail.
        camera.Transform.LocalPosition = new Vector3(3, 2, -10);
        var canvas = TestWorld.Canvas(world, mode: CanvasRenderMode.ScreenSpaceCamera);
        var full = new GameObject(world, "Full", rectTransform: true, parent: canvas.Transform);
        full.RectTransform.Stretch();
        // A 192x108 box in the top-right corner: a tenth of the reference screen each way.
        var corner = TestWorld.Box(world, "Corner", canvas, Vector2.Zero, new Vector2(192, 108));
        // Anchor and pivot both at the top right, with a zero offset, pin the box's top-right
        // corner to the canvas's.
        corner.RectTransform.Anchor = Vector2.One;
        corner.RectTransform.Pivot = Vector2.One;
        world.Run(1);

        Span<Vector2> corners = stackalloc Vector2[4];
        full.RectTransform.GetWorldCorners(corners);
        float halfWidth = camera.HalfWidth;
        // Corner 0 is the bottom left and corner 2 the top right. The half height is 5, so the
        // half width at 16:9 is about 8.89.
        AssertNear(new Vector2(3 - halfWidth, 2 - 5), corners[0]);
        AssertNear(new Vector2(3 + halfWidth, 2 + 5), corners[2]);

        corner.RectTransform.GetWorldCorners(corners);
        // Screen y runs down from the top, so the box's bottom edge, a tenth of the way down, is
        // at 72 and its top edge at 0.
        AssertNear(new Vector2(1280 * 0.9f, 72), camera.WorldToScreen(new Vector3(corners[0], 0)));
        AssertNear(new Vector2(1280, 0), camera.WorldToScreen(new Vector3(corners[2], 0)));
        AssertNear(new Vector2(1280 * 0.95f, 36), world.ScreenPointOf(corner));
    }

    private sealed class StartReader : Behaviour
    {
        public Vector3 SeenInStart { get; private set; }

        /// <summary>
        /// Keeps the position as it stood when Start ran, so a layout done only later in the same
        /// frame would be caught.
        /// </summary>
        protected internal override void Start() => SeenInStart = Transform.Position;
    }

    [Fact]
    public void World_positions_in_a_camera_canvas_are_right_by_the_first_start()
    {
        using var world = TestWorld.CreateWithUi();
        world.MainCamera!.Transform.LocalPosition = new Vector3(-4, 1, -10);
        var canvas = TestWorld.Canvas(world, mode: CanvasRenderMode.ScreenSpaceCamera);
        var line = new GameObject(world, "Line", rectTransform: true, parent: canvas.Transform);
        line.RectTransform.Anchor = new Vector2(0.5f, 1f);
        var reader = line.AddComponent<StartReader>();

        world.Run(1);

        // The top edge of a 10-unit-high view centred on y = 1.
        Assert.Equal(-4f, reader.SeenInStart.X, 3);
        Assert.Equal(6f, reader.SeenInStart.Y, 3);
    }

    [Fact]
    public void Overlay_elements_draw_in_screen_pixels_with_y_down()
    {
        using var world = TestWorld.CreateWithUi();
        var canvas = TestWorld.Canvas(world);
        var box = TestWorld.Box(world, "Box", canvas, new Vector2(300, 150), new Vector2(120, 60));
        // The position now places the bottom-left corner, 300 right of and 150 above the canvas
        // centre, which is 200 and 100 pixels from the screen centre (640, 360).
        box.RectTransform.Pivot = Vector2.Zero;
        world.Run(1);

        var item = Single(world, box);
        // Canvas units are 2/3 of a pixel at 1280x720; +y in the canvas is up the screen.
        AssertNear(new Vector2(640 + 200, 360 - 100), item.Position);
        AssertNear(new Vector2(80, 40), item.Size);
        // The pivot's y is flipped along with the axis: the bottom is 0 in the canvas but 1 in a
        // draw item.
        AssertNear(new Vector2(0, 1), item.Pivot);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_children_over_parents_with_group_alpha_multiplied()
    {
        using var world = TestWorld.CreateWithUi();
        var top = TestWorld.Canvas(world, "Top");
        // Top is created first but has the higher order, so drawing by creation order would put
        // Badge too early.
        top.GetComponent<Canvas>()!.SortOrder = 5;
        var back = TestWorld.Canvas(world, "Back");
        var panel = TestWorld.Box(world, "Panel", back, Vector2.Zero, new Vector2(400, 400));
        panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = TestWorld.Box(world, "Inner", panel, Vector2.Zero, new Vector2(100, 100));
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        TestWorld.Box(world, "Badge", top, Vector2.Zero, new Vector2(50, 50));
        world.Run(1);

        var names = new List<string>();
        foreach (var item in world.RenderList.Items)
        {
            names.Add(item.Source!.Name);
        }
        Assert.Equal(["Panel", "Inner", "Badge"], names);
        // Inner's own group and its parent's multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Single(world, inner).Color.A, 4);
    }

    [Fact]
    public void A_scroll_viewport_clips_its_content_inside_any_outer_clip()
    {
        using var world = TestWorld.CreateWithUi();
        var canvas = TestWorld.Canvas(world);
        var outer = TestWorld.Box(world, "Outer", canvas, Vector2.Zero, new Vector2(300, 300));
        outer.AddComponent<ScrollRect>();
        // The 150-unit shift is 100 pixels, half the viewport's 200-pixel width, so the two
        // viewports overlap only in part.
        var inner = TestWorld.Box(world, "Inner", outer, new Vector2(150, 0), new Vector2(300, 300));
        inner.AddComponent<ScrollRect>();
        TestWorld.Box(world, "Item", inner, Vector2.Zero, new Vector2(50, 50));
        world.Run(1);

        var items = world.RenderList.Items;
        var kinds = new List<DrawKind>();
        foreach (var item in items)
        {
            kinds.Add(item.Kind);
        }
        // Each viewport's own image is drawn before its clip is pushed, and the clips are popped
        // only after the nested content.
        Assert.Equal([DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.PopClip], kinds);
        // The inner viewport spans x 640..840 on screen, the outer one 540..740: the clip is their overlap.
        AssertNear(new Vector2(640, 260), items[3].ClipRect.Min);
        AssertNear(new Vector2(100, 200), items[3].ClipRect.Size);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grid_lays_active_children_out_from_the_top_left_whether_or_not_the_frame_is_drawn(bool drawn)
    {
        using var world = TestWorld.CreateWithUi();
        var canvas = TestWorld.Canvas(world);
        var grid = TestWorld.Box(world, "Grid", canvas, Vector2.Zero, new Vector2(330, 400));
        // With a top-left pivot, the grid's transform position is its top-left corner, which the
        // expected cell positions are measured from.
        grid.RectTransform.Pivot = new Vector2(0, 1);
        // Three cells and two gaps take 3 * 100 + 2 * 10 = 320 of the 330 units; a fourth would
        // need 430.
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 5);
        });
        var cells = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            // Cells start at 1x1, so the 100x50 size asserted later has to come from the grid.
            cells.Add(TestWorld.Box(world, $"Cell{i}", grid, Vector2.Zero, Vector2.One));
        }
        cells[1].SetActive(false);
        // Layout must not depend on the draw list being built, so both settings expect the same
        // corners.
        world.BuildsDrawList = drawn;
        world.Run(1);

        // Three columns fit in 330 units; the inactive cell takes no place.
        Span<Vector2> corners = stackalloc Vector2[4];
        // Offsets in canvas units from the grid's top left. Cell4 is the fourth one shown, so it
        // wraps to the second row, one cell height plus one gap down: -(50 + 5) = -55.
        var expectedTopLeft = new[] { (0, 0), (110, 0), (220, 0), (0, -55) };
        int[] shown = [0, 2, 3, 4];
        for (int k = 0; k < shown.Length; k++)
        {
            var cell = cells[shown[k]].RectTransform;
            cell.GetWorldCorners(corners);
            Assert.Equal(new Vector2(100, 50), cell.Size);
            var (x, y) = expectedTopLeft[k];
            var gridTopLeft = grid.Transform.Position;
            // Corner 1 is the top left. World y points up even in an overlay canvas, unlike draw
            // items, so the second row has the lower y: -55 * 2/3 is about -36.7.
            AssertNear(new Vector2(gridTopLeft.X + (x * 2f / 3f), gridTopLeft.Y + (y * 2f / 3f)), corners[1]);
        }
    }

    /// <summary>
    /// Returns the first quad drawn for the object, skipping clip commands, and fails the test by
    /// name if there is none.
    /// </summary>
    private static DrawCommand Single(World world, GameObject source)
    {
        foreach (var item in world.RenderList.Items)
        {
            if (item.Source == source && item.Kind == DrawKind.Quad)
            {
                return item;
            }
        }
        throw new Xunit.Sdk.XunitException($"{source.Name} was not drawn");
    }

    /// <summary>
    /// The tolerance is in the caller's units: 0.01 is a hundredth of a pixel for screen points,
    /// but about 0.7 of a pixel for world points seen by the 10-unit-high camera at 720 lines.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
