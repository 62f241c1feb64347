using Platform.Desktop.Display;

namespace Platform.Desktop.Tests.Display;

public sealed class WindowIconTests
{
    [Theory]
    // Window systems take straight alpha: the rasteriser's premultiplied edge texels would show a dark fringe.
    [InlineData(new byte[] { 7, 29, 48, 128 }, new byte[] { 14, 58, 96, 128 })]
    [InlineData(new byte[] { 1, 2, 4, 10 }, new byte[] { 26, 51, 102, 10 })]
    // Opaque and empty texels are as they were; a texel brighter than its alpha allows stays in range.
    [InlineData(new byte[] { 200, 100, 0, 255 }, new byte[] { 200, 100, 0, 255 })]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 90, 0, 0, 64 }, new byte[] { 255, 0, 0, 64 })]
    public void Icon_pixels_go_to_the_window_in_straight_alpha(byte[] premultiplied, byte[] straight)
    {
        byte[] pixels = [.. premultiplied, .. premultiplied];

        WindowIcon.Unpremultiply(pixels);

        Assert.Equal([.. straight, .. straight], pixels);
    }
}
