/*
 * Checks SVG support at two levels: SvgValues is called directly on attribute strings, while whole
 * documents go through SvgRaster.Parse and are judged by the pixels they leave. Render wraps a
 * body in an svg element and passes it to RenderSvg, which parses it and has TestSvg.Draw paint it
 * on a transparent bitmap. The test that asked for the bitmap disposes it. Bad input is judged by
 * exception: SvgFormatException from a colour on its own, PictureException from a whole picture.
 */
using Platform.Art;
using Platform.Desktop.Svg;
using SkiaSharp;

namespace Platform.Desktop.Tests.Svg;

public sealed class SvgPainterTests
{
    /// <summary>
    /// Expected values put alpha first, although hex text puts it last: #f80c doubles its digits to
    /// FF, 88, 00 and CC, giving 0xCCFF8800. Fractions are rounded: 50% of 255 is 127.5 and must
    /// read as 0x80, 25% is 63.75 and must read as 0x40.
    /// </summary>
    [Theory]
    [InlineData("#f80", 0xFFFF8800)]
    [InlineData("#f80c", 0xCCFF8800)]
    [InlineData("#3aa6ee", 0xFF3AA6EE)]
    [InlineData("#3aa6ee80", 0x803AA6EE)]
    [InlineData("rgb(10, 20, 30)", 0xFF0A141E)]
    [InlineData("rgb(100%, 0%, 50%)", 0xFFFF0080)]
    [InlineData("rgba(10, 20, 30, 0.5)", 0x800A141E)]
    [InlineData("RGBA(10,20,30,25%)", 0x400A141E)]
    [InlineData(" White ", 0xFFFFFFFF)]
    [InlineData("rebeccapurple", 0xFF663399)]
    [InlineData("LightGoldenrodYellow", 0xFFFAFAD2)]
    [InlineData("transparent", 0x00000000)]
    public void Colours_read_as_hex_with_or_without_alpha_rgb_rgba_or_a_css_name(string text, uint argb) =>
        Assert.Equal(new SKColor(argb), SvgValues.Color(text));

    /// <summary>
    /// The message must hold the whole text as given, and Assert.Throws wants exactly
    /// SvgFormatException, so a derived type would fail too.
    /// </summary>
    [Theory]
    [InlineData("#12")]
    [InlineData("#gggggg")]
    [InlineData("# fff")]
    [InlineData("blurple")]
    [InlineData("rgb(1,2)")]
    [InlineData("rgba(1,2,3,x)")]
    [InlineData("hsl(0, 100%, 50%)")]
    public void An_unknown_colour_is_an_error_that_quotes_it(string text) =>
        Assert.Contains(text, Assert.Throws<SvgFormatException>(() => SvgValues.Color(text)).Message);

    /// <summary>
    /// The last transform in the list reaches the point first: translate(10 0) scale(2) takes (1,
    /// 1) to (2, 2) and then to (12, 2), where the other order would give (22, 2). A single scale
    /// factor serves both axes.
    /// </summary>
    [Theory]
    [InlineData("translate(10,20)", 1, 2, 11, 22)]
    [InlineData("scale(2)", 3, 4, 6, 8)]
    [InlineData("scale(2, -1)", 3, 4, 6, -4)]
    [InlineData("rotate(90)", 1, 0, 0, 1)]
    [InlineData("rotate(180 10 10)", 0, 0, 20, 20)]
    [InlineData("translate(10 0) scale(2)", 1, 1, 12, 2)]
    [InlineData("matrix(1 0 0 1 5 -5)", 0, 0, 5, -5)]
    [InlineData("skewX(45)", 0, 1, 1, 1)]
    public void Transform_lists_apply_right_to_left(string text, float x, float y, float ex, float ey)
    {
        var p = SvgValues.Transform(text).MapPoint(x, y);
        // Three decimals absorb the float error of the sines and cosines in the rotations.
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    /// <summary>
    /// A minus sign or a second decimal point also starts a new number: 3-4 gives 3 and -4, 0.5.5
    /// gives 0.5 and 0.5. Empty text is an empty list, not an error.
    /// </summary>
    [Theory]
    [InlineData("1,2 3-4", new[] { 1f, 2f, 3f, -4f })]
    [InlineData(" 0.5.5 1e2 ", new[] { 0.5f, 0.5f, 100f })]
    [InlineData("", new float[0])]
    public void Number_lists_split_on_commas_spaces_and_signs(string text, float[] numbers) =>
        Assert.Equal(numbers, SvgValues.Numbers(text));

    /// <summary>
    /// The view box equals the picture size, so one SVG unit is one pixel and a test can use the
    /// same coordinates for shapes and for GetPixel.
    /// </summary>
    private static SKBitmap Render(string body, int size = 40, string attributes = "") =>
        RenderSvg($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\" viewBox=\"0 0 {size} {size}\" {attributes}>{body}</svg>");

    private static SKBitmap RenderSvg(string svg)
    {
        // The sprite's 1 by 1 size does not limit the drawing, because Draw sizes the bitmap from
        // the parsed bounds. The parsed picture can go on return, as its pixels are in the bitmap
        // by then.
        using var parsed = SvgRaster.Parse(new Sprite("test", new(1, 1), open: TestSvg.Source(svg)));
        return TestSvg.Draw(parsed);
    }

    /// <summary>
    /// Each row probes one pixel chosen to separate right from wrong. The 4-wide stroke on the edge
    /// at x = 10 covers 8 to 12, so x = 9 is blue though it lies outside the rectangle. Under group
    /// opacity, blue hides red before the half is applied; fading each child alone would let red
    /// through. The straight line has a bounding box of zero height, so its gradient has no box to
    /// scale to and nothing is painted.
    /// </summary>
    public static TheoryData<string, string, int, int, uint> Drawings => new()
    {
        // what, body, x, y -> ARGB there, as Skia reads it back (not premultiplied)
        { "a default fill is black", "<rect width=\"40\" height=\"40\"/>", 20, 20, 0xFF000000 },
        { "fill inherits from the group", "<g fill=\"#00ff00\"><circle cx=\"20\" cy=\"20\" r=\"10\"/></g>", 20, 20, 0xFF00FF00 },
        { "fill-opacity halves the colour", "<rect width=\"40\" height=\"40\" fill=\"#ff0000\" fill-opacity=\"0.5\"/>", 5, 5, 0x80FF0000 },
        { "a stroke is centred on the outline", "<rect x=\"10\" y=\"10\" width=\"20\" height=\"20\" fill=\"none\" stroke=\"#0000ff\" stroke-width=\"4\"/>", 9, 20, 0xFF0000FF },
        { "inside a stroked outline stays empty", "<rect x=\"10\" y=\"10\" width=\"20\" height=\"20\" fill=\"none\" stroke=\"#0000ff\" stroke-width=\"4\"/>", 20, 20, 0x00000000 },
        { "rotate about a point", "<rect x=\"0\" y=\"0\" width=\"10\" height=\"10\" fill=\"#ff0000\" transform=\"rotate(180 20 20)\"/>", 35, 35, 0xFFFF0000 },
        { "a clip path cuts the shape", "<defs><clipPath id=\"c\"><rect width=\"20\" height=\"40\"/></clipPath></defs><rect width=\"40\" height=\"40\" fill=\"#ff0000\" clip-path=\"url(#c)\"/>", 30, 20, 0x00000000 },
        { "inside the clip path it shows", "<defs><clipPath id=\"c\"><rect width=\"20\" height=\"40\"/></clipPath></defs><rect width=\"40\" height=\"40\" fill=\"#ff0000\" clip-path=\"url(#c)\"/>", 10, 20, 0xFFFF0000 },
        { "group opacity treats overlaps as one", "<g opacity=\"0.5\"><rect width=\"40\" height=\"40\" fill=\"#ff0000\"/><rect width=\"40\" height=\"40\" fill=\"#0000ff\"/></g>", 20, 20, 0x800000FF },
        { "display none draws nothing", "<rect width=\"40\" height=\"40\" display=\"none\"/>", 20, 20, 0x00000000 },
        { "a style attribute wins over the plain one", "<rect width=\"40\" height=\"40\" fill=\"#ff0000\" style=\"fill: #00ff00\"/>", 20, 20, 0xFF00FF00 },
        { "a bounding-box gradient on a straight line is not drawn", "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#ff0000\"/><stop offset=\"1\" stop-color=\"#00ff00\"/></linearGradient></defs><path d=\"M0 20 L40 20\" stroke=\"url(#g)\" stroke-width=\"10\"/>", 20, 20, 0x00000000 },
        { "evenodd leaves the inner square out", "<path fill-rule=\"evenodd\" d=\"M0 0H40V40H0Z M10 10H30V30H10Z\"/>", 20, 20, 0x00000000 },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void Shapes_groups_and_clips_draw_as_the_format_says(string what, string body, int x, int y, uint argb)
    {
        using var bitmap = Render(body);
        // GetPixel undoes the premultiplication of an 8-bit bitmap, which loses a little on
        // half-transparent colours; hence the tolerance of 2 per channel below.
        var p = bitmap.GetPixel(x, y);
        var expected = new SKColor(argb);
        Assert.True(Math.Abs(p.Alpha - expected.Alpha) <= 2 && Math.Abs(p.Red - expected.Red) <= 2
            && Math.Abs(p.Green - expected.Green) <= 2 && Math.Abs(p.Blue - expected.Blue) <= 2, $"{what}: got {p}");
    }

    [Fact]
    public void A_gradient_in_bounding_box_units_runs_across_the_shape_it_fills()
    {
        // The rectangle starts at x = 20 so that box and picture differ: a gradient run over the
        // whole picture would already be about half white at its left edge.
        using var bitmap = Render("<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"1\" y2=\"0\"><stop offset=\"0\" stop-color=\"#000000\"/>"
            + "<stop offset=\"100%\" stop-color=\"#ffffff\"/></linearGradient></defs><rect x=\"20\" width=\"20\" height=\"40\" fill=\"url(#g)\"/>");
        // The rectangle's left edge is black and its right edge white, whatever the picture's width.
        Assert.InRange(bitmap.GetPixel(20, 20).Red, 0, 10);
        // The centre of pixel 30 is (30.5 - 20) / 20 = 0.525 of the way across, about 134 of 255.
        Assert.InRange(bitmap.GetPixel(30, 20).Red, 118, 138);
        Assert.InRange(bitmap.GetPixel(39, 20).Red, 240, 255);
    }

    [Fact]
    public void The_view_box_is_fitted_into_the_picture_size()
    {
        // The 40-unit view box doubles to fill 80 pixels, so the 10-unit square covers 0 to 20.
        // Pixel 15 is red only if scaling happened, and pixel 25 stays empty only if it did not
        // overshoot.
        using var scaled = RenderSvg(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"80\" height=\"80\" viewBox=\"0 0 40 40\"><rect width=\"10\" height=\"10\" fill=\"#ff0000\"/></svg>");
        Assert.Equal((80, 80), (scaled.Width, scaled.Height));
        Assert.Equal(new SKColor(255, 0, 0), scaled.GetPixel(15, 15));
        Assert.Equal(0, scaled.GetPixel(25, 25).Alpha);
    }

    /// <summary>
    /// Each reason is just a part of the message, so wording around it may change, but the element,
    /// the attribute and the offending value must stay.
    /// </summary>
    [Theory]
    [InlineData("<text>Hi</text>", "line 1, <text>: the game's SVG reader does not draw <text>")]
    [InlineData("<rect width=\"4\" height=\"4\" fill=\"url(#nowhere)\"/>", "<rect> fill: it paints with #nowhere, which the file does not define as a gradient")]
    [InlineData("<rect width=\"4\" height=\"4\" clip-path=\"url(#nowhere)\"/>", "<rect> clip-path: it clips with #nowhere")]
    [InlineData("<path d=\"M 0 0 L x\"/>", "<path> d: the path data \"M 0 0 L x\" cannot be read")]
    [InlineData("<rect width=\"wide\" height=\"4\"/>", "<rect> width: \"wide\" is not a length")]
    [InlineData("<rect width=\"4\" height=\"4\" transform=\"spin(3)\"/>", "<rect> transform: the transform \"spin(3)\" cannot be read")]
    public void What_the_renderer_cannot_draw_is_an_error_naming_the_picture_the_element_and_the_attribute(string body, string reason)
    {
        string svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">{body}</svg>";
        // The error must come from Parse itself, before anything is drawn, and carry the sprite's
        // name.
        var error = Assert.Throws<PictureException>(() => SvgRaster.Parse(new Sprite("odd-fish", new(10, 10), open: TestSvg.Source(svg))));
        Assert.Equal("odd-fish", error.PictureName);
        Assert.Contains(reason, error.Message);
    }
}
