using Platform.Desktop.Text;
using Raylib_cs;

namespace Platform.Desktop.Tests;

public sealed class UiFontTests
{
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
}
