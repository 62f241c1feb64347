/*
 * Checks the way from a sprite's SVG to texture pixels, and the rules that decide when a texture
 * is made again. The first tests parse a sprite, rasterise it at a scale and look at size, mip
 * levels, opacity and bytes. The middle ones call the opacity scan and the mip builder on small
 * hand-made arrays. The last ones test decisions of SpriteTextures and RenderListDrawer that need
 * only numbers, so no graphics device is involved.
 */
using Platform.Art;
using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

public sealed class SvgRasterTests
{
    /// <summary>
    /// Both a tag left open and text that is no XML must surface as the same PictureException, with
    /// the sprite named in the message too.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"10\" height=\"10\"><circle r=\"3\"></svg>", "cannot be read")]
    [InlineData("not xml at all", "cannot be read")]
    public void A_broken_svg_is_an_error_that_names_the_picture(string svg, string reason)
    {
        var sprite = new Sprite("bad-fish", new(10, 10), open: TestSvg.Source(svg));
        var error = Assert.Throws<PictureException>(() => SvgRaster.Parse(sprite));
        Assert.Equal("bad-fish", error.PictureName);
        Assert.Contains("bad-fish", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// A Sprite can be built without an open function; the failure comes only when it is parsed.
    /// </summary>
    [Fact]
    public void A_sprite_without_a_source_is_an_error() =>
        Assert.Equal("ghost", Assert.Throws<PictureException>(() => SvgRaster.Parse(new Sprite("ghost", new(1, 1)))).PictureName);

    [Fact]
    public void Rasterising_gives_premultiplied_pixels_at_the_scale_with_a_full_mip_chain()
    {
        var sprite = new Sprite("dot", new(64, 64), open: TestSvg.Source(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><circle cx=\"32\" cy=\"32\" r=\"32\" fill=\"#ff0000\" fill-opacity=\"0.5\"/></svg>"));
        using var parsed = SvgRaster.Parse(sprite);
        using var image = SvgRaster.Rasterise(parsed, 2f, mipmaps: true);
        // 64 units at scale 2 are 128 pixels, and 128 halves to 1 in seven steps, which makes
        // eight levels with the full one.
        Assert.Equal((128, 128, 8), (image.Width, image.Height, image.Mipmaps));
        Assert.Equal(SvgRaster.ChainBytes(128, 128, 8), image.Pixels.Length);
        // The byte offset of row 64, column 64 in the first level: rows are 128 texels wide with
        // four bytes each, in the order red, green, blue, alpha.
        int centre = ((64 * 128) + 64) * 4;
        // Half-transparent red, premultiplied: red and alpha both about half, no green or blue.
        Assert.InRange(image.Pixels[centre], 120, 135);
        Assert.Equal(0, image.Pixels[centre + 1]);
        Assert.InRange(image.Pixels[centre + 3], 120, 135);
        // Byte 3 is the alpha of the top left pixel, which lies outside the circle.
        Assert.Equal(0, image.Pixels[3]);
        // The 1x1 last level is the average of the whole picture: pi/4 of the square is covered.
        int last = image.Pixels.Length - 4;
        // Half alpha is about 128, and 128 times pi/4 is about 100.
        Assert.InRange(image.Pixels[last + 3], 90, 110);
        Assert.False(image.Opaque);
    }

    /// <summary>
    /// The SVGs with only a view box take their size from it, so 40 by 20 at 1.5 is 60 by 30. The
    /// longer side sets the level count: 20, 10, 5, 2, 1 is five. Opacity 0.99 or one uncovered
    /// column is enough to make a picture not opaque.
    /// </summary>
    public static TheoryData<string, float, bool, int, int, int, bool> RasterCases => new()
    {
        // svg, scale, mipmaps -> width, height, levels, opaque
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\"><rect width=\"40\" height=\"20\" fill=\"#336699\"/></svg>", 1.5f, false, 60, 30, 1, true },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\"><rect width=\"40\" height=\"20\" fill=\"#336699\"/></svg>", 0.5f, true, 20, 10, 5, true },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\"><rect width=\"40\" height=\"20\" fill=\"#336699\" fill-opacity=\"0.99\"/></svg>", 1f, false, 40, 20, 1, false },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\"><rect width=\"39\" height=\"20\" fill=\"#336699\"/></svg>", 1f, false, 40, 20, 1, false },
        { TestSvg.RedCircle, 1f, false, 64, 64, 1, false },
    };

    [Theory]
    [MemberData(nameof(RasterCases))]
    public void Rasterising_sizes_the_image_keeps_mips_only_when_asked_and_finds_opaque_pictures(string svg, float scale, bool mipmaps, int w, int h, int levels, bool opaque)
    {
        // The sprite is declared 1 by 1 while the expected sizes follow the SVG, so the raster
        // size must come from the parsed picture.
        using var parsed = SvgRaster.Parse(new Sprite("s", new(1, 1), open: TestSvg.Source(svg)));
        using var image = SvgRaster.Rasterise(parsed, scale, mipmaps);
        Assert.Equal((w, h, levels, SvgRaster.ChainBytes(w, h, levels), opaque), (image.Width, image.Height, image.Mipmaps, image.Length, image.Opaque));
    }

    /// <summary>
    /// The see-through index is the texel whose alpha is lowered; -1 leaves all of them full.
    /// </summary>
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(37, -1, true)]
    [InlineData(37, 0, false)]
    [InlineData(37, 36, false)]
    [InlineData(37, 17, false)]
    [InlineData(3, 2, false)]
    public void Opaque_means_every_alpha_is_full(int texels, int seeThrough, bool opaque)
    {
        // 37 texels cover whole SIMD words and a tail; the see-through texel lands in either.
        byte[] rgba = Enumerable.Repeat((byte)255, texels * 4).ToArray();
        if (seeThrough >= 0)
        {
            // 254 is the nearest value to full, so a check that rounds or uses a threshold would
            // fail here.
            rgba[(seeThrough * 4) + 3] = 254;
        }
        Assert.Equal(opaque, SvgRaster.IsOpaque(rgba));
    }

    /// <summary>
    /// The longer side decides, and odd sizes round down: 200, 100, 50, 25, 12, 6, 3, 1 is eight
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(200, 120, 8)]
    [InlineData(2048, 2048, 12)]
    public void Mip_levels_halve_down_to_one_pixel(int w, int h, int levels) =>
        Assert.Equal(levels, SvgRaster.MipLevels(w, h));

    [Fact]
    public void Mips_average_blocks_and_fold_an_odd_edge_into_its_neighbour()
    {
        // 3x1, one channel set per texel: the single next-level texel averages all three.
        byte[] chain = new byte[SvgRaster.ChainBytes(3, 1, 2)];
        byte[] values = [30, 60, 90];
        for (int x = 0; x < 3; x++)
        {
            chain[(x * 4) + 3] = values[x];
        }
        SvgRaster.BuildMips(chain, 3, 1, 2);
        // Level one starts after three texels of four bytes, at byte 12, and its alpha is (30 + 60
        // + 90) / 3. Dropping the odd third texel would give 45.
        Assert.Equal(60, chain[12 + 3]);

        // 4x4 checkerboard of 0 and 200: every 2x2 block averages to 100.
        chain = new byte[SvgRaster.ChainBytes(4, 4, 3)];
        for (int i = 0; i < 16; i++)
        {
            chain[i * 4] = (byte)((((i % 4) + (i / 4)) % 2) * 200);
        }
        SvgRaster.BuildMips(chain, 4, 4, 3);
        // Levels lie one after another with no gap: sixteen texels of four bytes put level one at
        // 64, and its four texels put level two 16 bytes later.
        int level1 = 16 * 4;
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(100, chain[level1 + (i * 4)]));
        Assert.Equal(100, chain[level1 + 16]);

        // Gray and alpha (the font atlas): two bytes a texel, each averaged on its own.
        chain = new byte[SvgRaster.ChainBytes(2, 2, 2, channels: 2)];
        byte[] texels = [0, 40, 100, 80, 200, 120, 100, 160];
        texels.CopyTo(chain, 0);
        SvgRaster.BuildMips(chain, 2, 2, 2, channels: 2);
        // Level one starts at byte 8. Gray is (0 + 100 + 200 + 100) / 4 and alpha (40 + 80 + 120 +
        // 160) / 4, so both are 100.
        Assert.Equal((100, 100), (chain[8], chain[9]));
    }

    /// <summary>
    /// The larger of the two axis ratios wins, so 128 by 32 from 64 by 64 needs scale 2. A negative
    /// drawn size is a flip and counts by its magnitude, and dpi multiplies the result. A size of
    /// 0.5 still gets 2/64, enough for two pixels. The cap works on the raster size: 3600 wide
    /// drawn at 2592 is held to 2048/3600.
    /// </summary>
    [Theory]
    [InlineData(64f, 64f, 64f, 64f, 1f, 1f)]
    [InlineData(64f, 64f, 19.2f, 19.2f, 1f, 0.3f)]
    [InlineData(64f, 64f, 128f, 32f, 1f, 2f)]
    [InlineData(64f, 64f, -128f, 64f, 1f, 2f)]
    [InlineData(64f, 64f, 128f, 128f, 2f, 4f)]
    [InlineData(64f, 64f, 0.5f, 0.5f, 1f, 2f / 64f)]
    [InlineData(1024f, 512f, 4096f, 2048f, 1f, 2f)]
    [InlineData(3600f, 1000f, 2592f, 720f, 1f, 2048f / 3600f)]
    [InlineData(4096f, 64f, 4096f, 64f, 1f, 0.5f)]
    public void Sprites_are_rasterised_as_drawn_in_physical_pixels_at_most_2048_a_side(float w, float h, float drawnW, float drawnH, float dpi, float expected)
    {
        var sprite = new Sprite("s", new(w, h));
        Assert.Equal(expected, SpriteTextures.TargetScale(sprite, drawnW, drawnH, dpi), 4);
    }

    [Theory]
    // current, has mips, frame max, frame min, small frames, minified frames -> decision, small frames, minified frames
    [InlineData(0f, false, 1f, 1f, 0, 0, "Make", 0, 0)]
    [InlineData(1f, false, 1.2f, 1.2f, 0, 0, "Keep", 0, 0)]
    [InlineData(1f, false, 1.3f, 1.3f, 7, 7, "Grow", 0, 0)]
    [InlineData(1f, false, 0.7f, 0.7f, 0, 0, "Keep", 1, 0)]
    [InlineData(1f, false, 0.7f, 0.7f, 58, 0, "Keep", 59, 0)]
    [InlineData(1f, false, 0.7f, 0.7f, 59, 0, "Shrink", 0, 0)]
    [InlineData(1f, false, 0.9f, 0.9f, 30, 0, "Keep", 0, 0)]
    [InlineData(1f, false, 1f, 0.4f, 0, 59, "AddMips", 0, 0)]
    [InlineData(1f, false, 1f, 0.4f, 0, 10, "Keep", 0, 11)]
    [InlineData(1f, true, 1f, 0.4f, 0, 10, "Keep", 0, 0)]
    [InlineData(1f, false, 1f, 0.6f, 0, 10, "Keep", 0, 0)]
    public void Textures_grow_at_once_and_shrink_or_gain_mips_only_when_the_smaller_size_lasts(float current, bool mips, float max, float min,
        int small, int minified, string expected, int smallAfter, int minifiedAfter)
    {
        // The counters go in by reference because the decision carries them from frame to frame;
        // the test checks both the answer and what is left in them.
        var decision = SpriteTextures.Decide(current, mips, max, min, ref small, ref minified);
        Assert.Equal((expected, smallAfter, minifiedAfter), (decision.ToString(), small, minified));
    }

    /// <summary>
    /// Every condition must hold at once: an opaque picture, a full tint alpha, a large area and a
    /// fill that leaves a rectangle. Each false case breaks just one of them. Width -1280 is a
    /// mirrored picture and still counts as large.
    /// </summary>
    [Theory]
    [InlineData(true, 255, 1280f, 720f, FillMethod.None, true)]
    [InlineData(true, 255, -1280f, 720f, FillMethod.Horizontal, true)]
    [InlineData(true, 254, 1280f, 720f, FillMethod.None, false)]
    [InlineData(false, 255, 1280f, 720f, FillMethod.None, false)]
    [InlineData(true, 255, 100f, 100f, FillMethod.None, false)]
    [InlineData(true, 255, 1280f, 720f, FillMethod.Radial360, false)]
    public void Only_large_opaque_pictures_drawn_fully_opaque_skip_blending(bool opaque, byte alpha, float w, float h, FillMethod fill, bool skip) =>
        Assert.Equal(skip, RenderListDrawer.CanSkipBlending(opaque, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha), new System.Numerics.Vector2(w, h), fill));

    /// <summary>
    /// The change is judged as a ratio, not a difference: 1 to 1.3 is redone, while 2 to 1.7 moves
    /// just as far but is only a factor of 1.18. A current scale of 0 always asks for a texture.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 1.2f, false)]
    [InlineData(1f, 1.3f, true)]
    [InlineData(2f, 1.7f, false)]
    [InlineData(2f, 1.5f, true)]
    public void A_texture_is_redone_only_when_the_scale_moves_by_more_than_a_quarter(float current, float target, bool redo) =>
        Assert.Equal(redo, SpriteTextures.NeedsRescale(current, target));
}
