/*
 * Checks two things about the UI font atlas: how many pixel rows UsedHeight keeps for a set of
 * glyph rectangles, and that the rasterised font stays readable at its smallest size. The second
 * test needs a TrueType font on the machine and fails without one.
 */
using Platform.Desktop.Text;
using Raylib_cs;
using UiText = Platform.Ui.Text;

namespace Platform.Desktop.Tests;

public sealed class UiFontTests
{
    /// <summary>
    /// Four rows of padding fit the cases: 408 + 100 + 4 = 512 just fits, while 409 + 100 + 4 = 513
    /// needs another block.
    /// </summary>
    [Theory]
    // The lowest glyph and its padding decide, rounded up to whole 64-row blocks.
    [InlineData(400f, 100f, 1024, 512)]
    [InlineData(408f, 100f, 1024, 512)]
    [InlineData(409f, 100f, 1024, 576)]
    // Glyphs down to the last rows keep the whole atlas, never more.
    [InlineData(900f, 120f, 1024, 1024)]
    public void The_atlas_keeps_the_rows_its_glyphs_use(float lowestTop, float lowestHeight, int atlasHeight, int kept)
    {
        Rectangle[] recs = [new(0, 4, 50, 90), new(60, lowestTop, 40, lowestHeight), new(110, 200, 30, 30)];

        Assert.Equal(kept, UiFont.UsedHeight(recs, atlasHeight));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void A_text_at_the_readable_size_has_capitals_at_least_8_pixels_tall(bool bold)
    {
        var pixels = UiFont.Rasterise(bold);
        Assert.True(pixels is not null, "no TrueType font found (fc-match sans, DejaVu Sans)");
        int h = -1;
        for (int i = 0; i < pixels.GlyphCount && h < 0; i++)
        {
            h = pixels.Glyphs[i].Value == 'H' ? i : -1;
        }
        Assert.True(h >= 0, $"{pixels.Path} has no H");
        // Scales the glyph's height from the load size to the readable size.
        float capitals = pixels.Recs[h].Height / UiFont.LoadSize * UiText.ReadablePixels;

        Assert.True(capitals >= 8f, $"{pixels.Path}: capitals {capitals:F2} px tall at {UiText.ReadablePixels} px");
    }
}
