using Platform.Art;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public sealed class SvgRasterTests
{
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

    [Fact]
    public void A_sprite_without_a_source_is_an_error() =>
        Assert.Equal("ghost", Assert.Throws<PictureException>(() => SvgRaster.Parse(new Sprite("ghost", new(1, 1)))).PictureName);

    [Fact]
    public void Rasterising_gives_premultiplied_pixels_at_the_scale_with_a_full_mip_chain()
    {
        var sprite = new Sprite("dot", new(64, 64), open: TestSvg.Source(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><circle cx=\"32\" cy=\"32\" r=\"32\" fill=\"#ff0000\" fill-opacity=\"0.5\"/></svg>"));
        using var parsed = SvgRaster.Parse(sprite);
        var image = SvgRaster.Rasterise(parsed, 2f);
        Assert.Equal((128, 128, 8), (image.Width, image.Height, image.Mipmaps));
        Assert.Equal(SvgRaster.ChainBytes(128, 128, 8), image.Pixels.Length);
        int centre = ((64 * 128) + 64) * 4;
        // Half-transparent red, premultiplied: red and alpha both about half, no green or blue.
        Assert.InRange(image.Pixels[centre], 120, 135);
        Assert.Equal(0, image.Pixels[centre + 1]);
        Assert.InRange(image.Pixels[centre + 3], 120, 135);
        Assert.Equal(0, image.Pixels[3]);
        // The 1x1 last level is the average of the whole picture: pi/4 of the square is covered.
        int last = image.Pixels.Length - 4;
        Assert.InRange(image.Pixels[last + 3], 90, 110);
    }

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
        Assert.Equal(60, chain[12 + 3]);

        // 4x4 checkerboard of 0 and 200: every 2x2 block averages to 100.
        chain = new byte[SvgRaster.ChainBytes(4, 4, 3)];
        for (int i = 0; i < 16; i++)
        {
            chain[i * 4] = (byte)((((i % 4) + (i / 4)) % 2) * 200);
        }
        SvgRaster.BuildMips(chain, 4, 4, 3);
        int level1 = 16 * 4;
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(100, chain[level1 + (i * 4)]));
        Assert.Equal(100, chain[level1 + 16]);
    }

    [Theory]
    [InlineData(64f, 64f, 1f, 1f, 1f)]
    [InlineData(64f, 64f, 0.3f, 1f, 1f)]
    [InlineData(64f, 64f, 2f, 1f, 2f)]
    [InlineData(64f, 64f, 2f, 2f, 4f)]
    [InlineData(1024f, 512f, 4f, 1f, 2f)]
    [InlineData(4096f, 64f, 1f, 1f, 0.5f)]
    public void Sprites_are_rasterised_as_drawn_at_least_native_at_most_2048(float w, float h, float drawn, float dpi, float expected)
    {
        var sprite = new Sprite("s", new(w, h));
        Assert.Equal(expected, SpriteTextures.TargetScale(sprite, drawn, dpi), 4);
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 1.2f, false)]
    [InlineData(1f, 1.3f, true)]
    [InlineData(2f, 1.7f, false)]
    [InlineData(2f, 1.5f, true)]
    public void A_texture_is_redone_only_when_the_scale_moves_by_more_than_a_quarter(float current, float target, bool redo) =>
        Assert.Equal(redo, SpriteTextures.NeedsRescale(current, target));
}
