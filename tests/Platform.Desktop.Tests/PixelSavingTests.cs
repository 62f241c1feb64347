/*
 * Checks the arithmetic by which a frame's pixels are counted and saved: areas clipped to the
 * screen, quads that can be skipped, rectangles with a hole cut out, backdrops that stand in for
 * the clear, and the bounds and scale of rasterised pictures. Each theory pairs an input with a
 * result worked out by hand, passed to the test as its last arguments, and compares it with what
 * PixelCounter, RenderListDrawer, OpaqueCore, SvgRaster or SpriteTextures returns. Alpha and
 * Coverage build small RGBA buffers in which the alpha byte alone matters. The tests share no
 * state besides the constant Screen size, so they can run in any order.
 */
using System.Numerics;
using Platform.Art;
using Platform.Desktop.Rendering;
using Platform.Rendering;
using Platform.Ui;

namespace Platform.Desktop.Tests;

/// <summary>The geometry behind counting pixels and leaving out the ones a frame would fill twice.</summary>
public sealed class PixelSavingTests
{
    /// <summary>
    /// In logical units: 5000 of them in all. The expected areas, edges and pixel centres below are
    /// worked out from this size, so changing it means working them out again.
    /// </summary>
    private static readonly Vector2 Screen = new(100, 50);

    /// <summary>
    /// Corners and the area left inside the 100 by 50 screen. The diamond has an area of 200 and
    /// its upper half lies above y = 0, which leaves 100. The triangle has legs of 30 and an area
    /// of 450; the parts beyond x = 100 and below y = 50 are two small triangles with legs of 10,
    /// 50 each, which leaves 350. The reversed square must still give a positive 400, so the sign
    /// that winding gives an area may not leak out.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Shapes => new()
    {
        { "square inside", [new(10, 10), new(30, 10), new(30, 30), new(10, 30)], 400f },
        { "square half off the left edge", [new(-10, 10), new(10, 10), new(10, 30), new(-10, 30)], 200f },
        { "square off the screen", [new(200, 10), new(220, 10), new(220, 30), new(200, 30)], 0f },
        { "square wound the other way", [new(10, 30), new(30, 30), new(30, 10), new(10, 10)], 400f },
        { "diamond cut by the top edge", [new(50, -10), new(60, 0), new(50, 10), new(40, 0)], 100f },
        { "larger than the screen", [new(-50, -50), new(200, -50), new(200, 200), new(-50, 200)], 5000f },
        { "triangle across a corner", [new(80, 30), new(110, 30), new(80, 60)], 350f },
        { "too few corners", [new(0, 0), new(10, 10)], 0f },
    };

    /// <summary>
    /// The comparison allows 0.001 because clipping computes new corners in floating point. The
    /// area is computed a second time for the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_count_only_their_area_on_the_screen(string what, Vector2[] corners, float area) =>
        Assert.True(MathF.Abs(PixelCounter.ClippedArea(corners, Vector2.Zero, Screen) - area) < 1e-3f,
            $"{what}: expected {area}, got {PixelCounter.ClippedArea(corners, Vector2.Zero, Screen)}");

    /// <summary>
    /// One frame with a clear, a blended rectangle and a clipped opaque one, so that the totals
    /// show the split, the clip and the scale at once.
    /// </summary>
    [Fact]
    public void The_counter_splits_opaque_and_blended_pixels_and_scales_them_to_physical_pixels()
    {
        var stats = new RenderStats();
        var counter = new PixelCounter();
        // At a scale of 2 each logical unit covers 2 by 2 physical pixels, so every area below is
        // multiplied by 4 and the screen becomes 200 by 100.
        counter.Begin(stats, Screen, dpiScale: 2f);
        counter.AddClear();
        // The two vectors are opposite corners, not a position and a size: 10 by 10 units, or 400
        // physical pixels. It is added before the clip is set and so counts whole.
        counter.AddRect(new(10, 10), new(20, 20), blended: true);
        // A Rect takes a position and a size, so this clip ends at x = 15. Of the next rectangle 5
        // by 10 units remain, which is 200 physical pixels.
        counter.SetClip(new Rect(new(0, 0), new(15, 50)));
        counter.AddRect(new(10, 10), new(20, 20), blended: false);
        // The figures are read after the frame has ended; with a single frame the average must
        // equal that frame's own value.
        stats.EndFrame();

        Assert.Equal(200 * 100, stats.ScreenPixels);
        Assert.True(stats.Cleared);
        // The clear counts as opaque and fills the whole screen, 20000 pixels, to which the
        // clipped rectangle adds 200.
        Assert.Equal((20000 + 200, 400), (stats.OpaquePixels, stats.BlendedPixels));
        // All pixels filled over the pixels of the screen: (20000 + 200 + 400) / 20000 = 1.03.
        Assert.Equal(1.03, stats.Screens, 3);
        Assert.Equal(1.03, stats.AverageScreens, 3);
    }

    /// <summary>
    /// A quad that ends exactly at x = 0 touches the screen without covering any of it and counts
    /// as outside, while one that reaches 0.5 is inside. In the clipped rows the scissor starts at
    /// x = 30: a quad from 10 to 20 misses it although it is on the screen, and one from 25 to 40
    /// overlaps it.
    /// </summary>
    [Theory]
    [InlineData(-900f, 0f, -10f, 50f, false, true)]
    [InlineData(-900f, 0f, 0f, 50f, false, true)]
    [InlineData(-900f, 0f, 0.5f, 50f, false, false)]
    [InlineData(95f, 45f, 200f, 200f, false, false)]
    [InlineData(10f, 10f, 20f, 20f, true, true)]
    [InlineData(25f, 10f, 40f, 20f, true, false)]
    public void A_quad_wholly_off_the_screen_or_the_scissor_is_not_drawn(float x0, float y0, float x1, float y1, bool clipped, bool outside)
    {
        var counter = new PixelCounter();
        counter.Begin(new RenderStats(), Screen, 1f);
        if (clipped)
        {
            // Spans x from 30 to 100 over the full height, so it differs from the screen at the
            // left edge alone.
            counter.SetClip(new Rect(new(30, 0), new(70, 50)));
        }
        Assert.Equal(outside, counter.Outside(new(x0, y0), new(x1, y1)));
    }

    /// <summary>
    /// A piece, the hole cut from it and the area that must remain. The hole over the edge starts
    /// at x = 90 and is 20 wide, so 10 by 20 of it lies on the piece: 5000 - 200 = 4800.
    /// </summary>
    public static TheoryData<string, Rect, Rect, float> Cuts => new()
    {
        { "hole in the middle", new(new(0, 0), new(100, 50)), new(new(40, 10), new(20, 20)), 4600f },
        { "hole over an edge", new(new(0, 0), new(100, 50)), new(new(90, 10), new(20, 20)), 4800f },
        { "hole outside", new(new(0, 0), new(100, 50)), new(new(200, 10), new(20, 20)), 5000f },
        { "hole over everything", new(new(0, 0), new(100, 50)), new(new(-10, -10), new(200, 200)), 0f },
    };

    /// <summary>
    /// Three checks together prove an exact cover: the areas add up to the rest, no piece enters
    /// the hole and no two pieces overlap. The sum alone would also pass if an overlap made up for
    /// a gap of the same size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void Cutting_a_hole_leaves_pieces_that_cover_the_rest_once(string what, Rect piece, Rect hole, float area)
    {
        var pieces = new List<Rect>();
        // The pieces are added to the caller's list. For a hole over everything it stays empty,
        // the sum is 0 and the checks on each piece have nothing to test.
        RenderListDrawer.Subtract(piece, hole, pieces);
        Assert.True(MathF.Abs(pieces.Sum(p => p.Width * p.Height) - area) < 1e-3f, what);
        // A zero product means no shared area, so pieces may share an edge with the hole.
        Assert.All(pieces, p => Assert.True(p.Intersect(hole).Width * p.Intersect(hole).Height == 0, $"{what}: a piece overlaps the hole"));
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var overlap = pieces[i].Intersect(pieces[j]);
                Assert.True(overlap.Width * overlap.Height == 0, $"{what}: pieces {i} and {j} overlap");
            }
        }
    }

    /// <summary>
    /// Pixel centres lie half a physical pixel in from the edge. At a scale of 1 the first is at
    /// 0.5, so a left edge at 0.4 still reaches it and one at 0.6 does not; at a scale of 2 it is
    /// at 0.25, which an edge at 0.3 misses. A height of 49 misses the last row, whose centre is at
    /// 49.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 1f, true)]
    [InlineData(-5f, -5f, 110f, 60f, 1f, true)]
    [InlineData(0.4f, 0f, 100f, 50f, 1f, true)]
    [InlineData(0.6f, 0f, 100f, 50f, 1f, false)]
    [InlineData(0.3f, 0f, 100f, 50f, 2f, false)]
    [InlineData(0f, 0f, 100f, 49f, 1f, false)]
    public void A_backdrop_replaces_the_clear_only_when_it_reaches_every_pixel_centre(float x, float y, float w, float h, float dpi, bool covers) =>
        Assert.Equal(covers, RenderListDrawer.Covers(new Rect(new(x, y), new(w, h)), Screen, dpi));

    /// <summary>
    /// The texture is 2592 by 720. The quad must have that size in physical pixels, start on a
    /// whole physical pixel and not be turned. At a scale of 2, 1296 by 360 units fit exactly and
    /// -328 becomes -656, but -328.25 becomes -656.5, which falls between pixels and is refused.
    /// </summary>
    [Theory]
    [InlineData(-656f, 0f, 2592f, 720f, 0f, 1f, true)]
    [InlineData(-656.5f, 0f, 2592f, 720f, 0f, 1f, false)]
    [InlineData(-656f, 0f, 2591f, 720f, 0f, 1f, false)]
    [InlineData(-656f, 0f, 2592f, 720f, 5f, 1f, false)]
    [InlineData(-328f, 0f, 1296f, 360f, 0f, 2f, true)]
    [InlineData(-328.25f, 0f, 1296f, 360f, 0f, 2f, false)]
    public void Point_sampling_is_only_for_texel_for_pixel_upright_quads(float left, float top, float w, float h, float degrees, float dpi, bool point)
    {
        // With a pivot of zero the position is the top left corner itself, which keeps the numbers
        // in the rows readable.
        var cmd = new DrawCommand { Position = new(left, top), Size = new(w, h), Pivot = Vector2.Zero, RotationDegrees = degrees };
        Assert.Equal(point, RenderListDrawer.TexelForPixel(in cmd, 2592, 720, dpi));
    }

    /// <summary>
    /// Builds a w by h RGBA buffer, row by row. The fourth byte of each texel is 255 where opaque
    /// says so and 128 elsewhere, so a half-clear texel must not count as opaque; the colours stay
    /// 0.
    /// </summary>
    private static byte[] Alpha(int w, int h, Func<int, int, bool> opaque)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                rgba[(((y * w) + x) * 4) + 3] = opaque(x, y) ? (byte)255 : (byte)128;
            }
        }
        return rgba;
    }

    /// <summary>
    /// In the frame around the hole, the left and right bands are 10 by 30 and the top and bottom
    /// ones 40 by 5. The side bands tie at 300 texels and the left one is expected. The block runs
    /// from x = 12 to 49 and y = 3 to 30, giving 38 by 28. The 20 by 20 picture yields an empty
    /// core although all of it is opaque.
    /// </summary>
    public static TheoryData<string, int, int, Func<int, int, bool>, int[]> Cores => new()
    {
        // picture, width, height, which texels are opaque -> the core's left, top, width, height
        { "all opaque", 30, 30, (_, _) => true, [0, 0, 30, 30] },
        { "nothing opaque", 30, 30, (_, _) => false, [0, 0, 0, 0] },
        { "a frame around a see-through hole", 40, 30, (x, y) => !(x is >= 10 and < 30 && y is >= 5 and < 25), [0, 0, 10, 30] },
        { "an opaque block off centre", 60, 40, (x, y) => x is >= 12 and < 50 && y is >= 3 and < 31, [12, 3, 38, 28] },
        { "too small to search", 20, 20, (_, _) => true, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cores))]
    public void The_opaque_core_is_the_largest_rectangle_of_full_alpha(string what, int w, int h, Func<int, int, bool> opaque, int[] core)
    {
        var found = OpaqueCore.Find(Alpha(w, h, opaque), w, h);
        Assert.True(new TexelRect(core[0], core[1], core[2], core[3]) == found, $"{what}: got {found}");
    }

    /// <summary>
    /// The picture is 3600 by 1000 and the longest side a raster may have here is 2048. Drawn 2592
    /// wide it needs a scale of 0.72: too wide whole, but its visible half is 1296 and fits. Drawn
    /// 5184 wide, even the half would be 2592, so the scale drops to 2048 / 1800. Drawn 1800 wide
    /// the whole fits, so it is not cropped although just half shows.
    /// </summary>
    [Theory]
    [InlineData(2592f, 720f, 0.25f, 0.75f, true, 0.72f)]
    [InlineData(2592f, 720f, 0f, 1f, false, 2048f / 3600f)]
    [InlineData(5184f, 1440f, 0.25f, 0.75f, true, 2048f / 1800f)]
    [InlineData(1800f, 500f, 0.25f, 0.75f, false, 0.5f)]
    public void A_picture_too_big_for_a_texture_is_rasterised_only_where_it_shows(float drawnW, float drawnH, float left, float right,
        bool cropped, float scale)
    {
        var backdrop = new Sprite("backdrop", new(3600, 1000));
        var visible = new PictureRegion(new(left, 0), new(right, 1));
        float got = SpriteTextures.TargetScale(backdrop, drawnW, drawnH, 1f, visible, out var region);
        Assert.Equal(scale, got, 4);
        Assert.Equal(cropped ? visible : PictureRegion.Full, region);
    }

    /// <summary>
    /// Rasterises one parsed picture whole and in part, then compares the part with the same window
    /// of the whole.
    /// </summary>
    [Fact]
    public void A_cropped_raster_holds_the_same_pixels_as_that_part_of_the_whole_one()
    {
        const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 200 100\">"
            + "<rect width=\"200\" height=\"100\" fill=\"#204080\"/><circle cx=\"120\" cy=\"40\" r=\"30\" fill=\"#ffcc00\"/></svg>";
        using var parsed = SvgRaster.Parse(new Sprite("s", new(200, 100), open: TestSvg.Source(Svg)));
        using var whole = SvgRaster.Rasterise(parsed, 1f, mipmaps: false);
        // Fractions of a 200 by 100 picture: x from 80 to 160 and y from 10 to 70, hence the 80 by
        // 60 raster expected below.
        using var part = SvgRaster.Rasterise(parsed, 1f, mipmaps: false, new PictureRegion(new(0.4f, 0.1f), new(0.8f, 0.7f)));

        Assert.Equal((80, 60), (part.Width, part.Height));
        Assert.Equal(new PictureRegion(new(0.4f, 0.1f), new(0.8f, 0.7f)), part.Region);
        int worst = 0;
        for (int y = 0; y < part.Height; y++)
        {
            // The part's row y is row y + 10 of the whole, whose rows are 200 texels of 4 bytes,
            // and it starts 80 texels in.
            var expected = whole.Pixels.Slice((((y + 10) * 200) + 80) * 4, 80 * 4);
            var got = part.Pixels.Slice(y * 80 * 4, 80 * 4);
            for (int i = 0; i < got.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(expected[i] - got[i]));
            }
        }
        // Skia's edge anti-aliasing rounds a few steps apart once the picture is shifted; colours match exactly.
        Assert.InRange(worst, 0, 8);
    }

    /// <summary>
    /// Like Alpha, but with an alpha of 1 or 0: the faintest texel that is not clear must still
    /// count as drawn.
    /// </summary>
    private static byte[] Coverage(int w, int h, Func<int, int, bool> drawn)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                rgba[(((y * w) + x) * 4) + 3] = drawn(x, y) ? (byte)1 : (byte)0;
            }
        }
        return rgba;
    }

    /// <summary>
    /// The bounds are the smallest box around all marked texels: specks at (1, 4) and (6, 1) span
    /// columns 1 to 6 and rows 1 to 4, so 6 by 4 from (1, 1). With nothing drawn the box is empty.
    /// </summary>
    public static TheoryData<string, Func<int, int, bool>, int[]> Drawn => new()
    {
        // which texels of an 8x6 picture are not clear -> their bounds' left, top, width, height
        { "nothing", (_, _) => false, [0, 0, 0, 0] },
        { "one texel", (x, y) => x == 3 && y == 2, [3, 2, 1, 1] },
        { "two specks far apart", (x, y) => (x == 1 && y == 4) || (x == 6 && y == 1), [1, 1, 6, 4] },
        { "the edges", (x, y) => x is 0 or 7 || y is 0 or 5, [0, 0, 8, 6] },
    };

    [Theory]
    [MemberData(nameof(Drawn))]
    public void A_pictures_drawn_part_bounds_every_texel_that_is_not_clear(string what, Func<int, int, bool> drawn, int[] bounds)
    {
        var found = SvgRaster.DrawnBounds(Coverage(8, 6, drawn), 8, 6);
        Assert.True(new TexelRect(bounds[0], bounds[1], bounds[2], bounds[3]) == found, $"{what}: got {found}");
    }

    /// <summary>
    /// Texels 2 to 5 across, widened by one each way, run from edge 1 to edge 7 of 10, so 0.1 to
    /// 0.7; flipped, this mirrors to 0.3 to 0.9. Down, rows 1 to 3 widen to the full height. A
    /// texture drawn to its edges has no room to widen and stays at 0 to 1.
    /// </summary>
    [Theory]
    // texels drawn (left, top, width, height) of a 10x5 texture, flipped -> the quad's part, or nothing
    [InlineData(2, 1, 4, 3, false, 0.1f, 0f, 0.7f, 1f)]
    [InlineData(2, 1, 4, 3, true, 0.3f, 0f, 0.9f, 1f)]
    [InlineData(0, 0, 10, 5, false, 0f, 0f, 1f, 1f)]
    [InlineData(0, 0, 0, 0, false, 0f, 0f, 0f, 0f)]
    public void A_blended_quad_is_trimmed_to_its_drawn_texels_and_one_more_each_way(int x, int y, int w, int h, bool flipX,
        float minX, float minY, float maxX, float maxY)
    {
        var cmd = new DrawCommand { Kind = DrawKind.Quad, Size = new(100, 50), FlipX = flipX, Color = Platform.Rendering.Color.White };
        var texture = new DrawnTexture(new Raylib_cs.Texture2D { Width = 10, Height = 5 }, false, false, default, false, PictureRegion.Full, new TexelRect(x, y, w, h));
        // Starts as the whole quad; TrimToDrawn narrows both corners in place, in fractions of the
        // quad.
        Vector2 min = Vector2.Zero, max = Vector2.One;
        bool kept = RenderListDrawer.TrimToDrawn(in cmd, in texture, ref min, ref max);
        Assert.Equal(w > 0, kept);
        // When nothing is drawn the quad is dropped as a whole, so its corners are not checked.
        if (kept)
        {
            Assert.True(Vector2.Distance(min, new(minX, minY)) < 1e-5f && Vector2.Distance(max, new(maxX, maxY)) < 1e-5f, $"got {min} to {max}");
        }
    }
}
