using System.Text;
using Platform.Art;
using SkiaSharp;

namespace Platform.Desktop.Tests;

internal static class TestSvg
{
    /// <summary>
    /// The circle touches all four sides but leaves the corners clear, so the picture is not
    /// opaque.
    /// </summary>
    public const string RedCircle =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><circle cx=\"32\" cy=\"32\" r=\"32\" fill=\"#ff0000\"/></svg>";

    /// <summary>Left half red, right half blue: shows which way a flip went.</summary>
    public const string RedBlue =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\"><rect width=\"20\" height=\"20\" fill=\"#ff0000\"/><rect x=\"20\" width=\"20\" height=\"20\" fill=\"#0000ff\"/></svg>";

    /// <summary>
    /// Each call opens a new stream, so a reader may dispose its own and the source can be read
    /// again.
    /// </summary>
    public static Func<Stream> Source(string svg) => () => new MemoryStream(Encoding.UTF8.GetBytes(svg));

    public static Sprite Add(SpriteLibrary library, string name, string svg) => library.Add(name, Source(svg));

    /// <summary>The picture drawn at its own size, unpremultiplied when read back with GetPixel.</summary>
    public static SKBitmap Draw(ParsedPicture parsed)
    {
        var size = parsed.Bounds;
        var bitmap = new SKBitmap(new SKImageInfo((int)MathF.Ceiling(size.Width), (int)MathF.Ceiling(size.Height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPicture(parsed.Picture);
        return bitmap;
    }
}
