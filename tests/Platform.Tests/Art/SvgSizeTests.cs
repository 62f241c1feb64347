/*
 * Checks how an SVG's size is worked out in pixels: single lengths through Pixels, then whole
 * sizes through Read, which combines width, height and view box or reports the attribute that
 * stopped it.
 */
using System.Numerics;
using Platform.Art;

namespace Platform.Tests.Art;

public sealed class SvgSizeTests
{
    /// <summary>
    /// The unit cases each spell one inch, hence 96. Relative units give null, as does a space
    /// before the unit, though outer spaces are allowed.
    /// </summary>
    [Theory]
    [InlineData("12", 12f)]
    [InlineData(" 12px ", 12f)]
    [InlineData("1in", 96f)]
    [InlineData("2.54cm", 96f)]
    [InlineData("25.4mm", 96f)]
    [InlineData("72pt", 96f)]
    [InlineData("6pc", 96f)]
    [InlineData("1e1", 10f)]
    [InlineData("100%", null)]
    [InlineData("2em", null)]
    [InlineData("12 px", null)]
    [InlineData("wide", null)]
    public void Lengths_are_read_in_pixels_at_96_to_the_inch(string text, float? pixels)
    {
        float? read = SvgSize.Pixels(text);
        Assert.Equal(pixels.HasValue, read.HasValue);
        if (pixels is float expected)
        {
            Assert.Equal(expected, read!.Value, 3);
        }
    }

    /// <summary>
    /// A missing side follows from the view box: width 60 with a 30 by 15 box gives 60 * 15 / 30 =
    /// 30. With both sides given, the box's proportions are ignored.
    /// </summary>
    [Theory]
    [InlineData("40", "20", null, 40f, 20f)]
    [InlineData(null, null, "0 0 30 15", 30f, 15f)]
    [InlineData("60", null, "0,0,30,15", 60f, 30f)]
    [InlineData(null, "30", "0 0 30 15", 60f, 30f)]
    [InlineData("10mm", "1in", "0 0 1 1", 37.795f, 96f)]
    public void The_size_comes_from_width_and_height_or_else_the_view_box_keeping_its_proportions(string? width, string? height, string? viewBox, float w, float h)
    {
        var size = SvgSize.Read(width, height, viewBox);
        Assert.True(size.IsRead, size.Problem);
        Assert.Equal(w, size.Pixels.X, 3);
        Assert.Equal(h, size.Pixels.Y, 3);
    }

    /// <summary>
    /// No attribute is named when nothing was given or when a width reads properly but is zero.
    /// </summary>
    [Theory]
    [InlineData("100%", "10", null, "width")]
    [InlineData("10", "tall", null, "height")]
    [InlineData(null, null, "0 0 10", "viewBox")]
    [InlineData(null, null, "0 0 0 10", "viewBox")]
    [InlineData(null, null, null, null)]
    [InlineData("0", "10", null, null)]
    public void A_size_that_does_not_read_names_the_attribute(string? width, string? height, string? viewBox, string? attribute)
    {
        var size = SvgSize.Read(width, height, viewBox);
        Assert.False(size.IsRead);
        Assert.Equal(attribute, size.ProblemAttribute);
        Assert.Equal(Vector2.Zero, size.Pixels);
    }
}
