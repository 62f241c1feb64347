using Platform.Art;
using SkiaSharp;
using Svg.Skia;

namespace Platform.Desktop;

/// <summary>A parsed SVG, kept so that later rasterisations at other scales skip the parse.</summary>
internal sealed class ParsedPicture(SKSvg svg, SKPicture picture) : IDisposable
{
    public SKPicture Picture { get; } = picture;

    public SKRect Bounds { get; } = picture.CullRect;

    public void Dispose() => svg.Dispose();
}

/// <summary>Premultiplied RGBA pixels with their whole mip chain, level after level, as raylib uploads them.</summary>
internal sealed class RasterImage(byte[] pixels, int width, int height, int mipmaps)
{
    public byte[] Pixels { get; } = pixels;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Mipmaps { get; } = mipmaps;
}

/// <summary>SVG to pixels with Skia only, so that it can run on any thread.</summary>
internal static class SvgRaster
{
    public const int MaxSide = 2048;

    /// <summary>Parses a sprite's SVG; anything wrong becomes one error that names the picture.</summary>
    public static ParsedPicture Parse(Sprite sprite)
    {
        if (sprite.Open is null)
        {
            throw new PictureException(sprite.Name, "it has no SVG source");
        }
        SKSvg? svg = null;
        try
        {
            using var stream = sprite.Open();
            svg = SKSvg.CreateFromStream(stream);
            var picture = svg.Picture ?? throw new PictureException(sprite.Name, "the SVG draws nothing Skia can read");
            if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                throw new PictureException(sprite.Name, "the SVG has an empty size");
            }
            return new ParsedPicture(svg, picture);
        }
        catch (PictureException)
        {
            svg?.Dispose();
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg?.Dispose();
            throw new PictureException(sprite.Name, $"the SVG cannot be read ({e.GetType().Name}: {e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>The largest scale that keeps both sides within <see cref="MaxSide"/>.</summary>
    public static float ClampScale(float scale, float width, float height)
    {
        float limit = MaxSide / MathF.Max(1f, MathF.Max(width, height));
        return MathF.Min(scale, limit);
    }

    public static int MipLevels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static int ChainBytes(int width, int height, int levels)
    {
        int total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    public static unsafe RasterImage Rasterise(ParsedPicture parsed, float scale)
    {
        var bounds = parsed.Bounds;
        int w = Math.Clamp((int)MathF.Ceiling(bounds.Width * scale), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(bounds.Height * scale), 1, MaxSide);
        int levels = MipLevels(w, h);
        byte[] pixels = GC.AllocateUninitializedArray<byte>(ChainBytes(w, h, levels));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, w * 4)
                ?? throw new InvalidOperationException($"Skia cannot make a {w}x{h} surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(parsed.Picture);
            canvas.Flush();
        }
        BuildMips(pixels, w, h, levels);
        return new RasterImage(pixels, w, h, levels);
    }

    /// <summary>
    /// Fills levels 1.. of the chain from level 0 by averaging 2x2 blocks. Averaging premultiplied texels is the
    /// correct filter; an odd last row or column folds into its neighbour.
    /// </summary>
    public static void BuildMips(byte[] chain, int width, int height, int levels)
    {
        int src = 0;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + (width * height * 4);
            int nw = Math.Max(1, width / 2);
            int nh = Math.Max(1, height / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(y * 2, height - 1);
                int y1 = Math.Min(y0 + 1, height - 1);
                int y2 = (y == nh - 1 && height > 1 && height % 2 == 1) ? height - 1 : y1;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(x * 2, width - 1);
                    int x1 = Math.Min(x0 + 1, width - 1);
                    int x2 = (x == nw - 1 && width > 1 && width % 2 == 1) ? width - 1 : x1;
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[src + (((y0 * width) + x0) * 4) + c] + chain[src + (((y0 * width) + x1) * 4) + c]
                            + chain[src + (((y1 * width) + x0) * 4) + c] + chain[src + (((y1 * width) + x1) * 4) + c];
                        int count = 4;
                        if (x2 != x1)
                        {
                            sum += chain[src + (((y0 * width) + x2) * 4) + c] + chain[src + (((y1 * width) + x2) * 4) + c];
                            count += 2;
                        }
                        if (y2 != y1)
                        {
                            sum += chain[src + (((y2 * width) + x0) * 4) + c] + chain[src + (((y2 * width) + x1) * 4) + c];
                            count += 2;
                            if (x2 != x1)
                            {
                                sum += chain[src + (((y2 * width) + x2) * 4) + c];
                                count++;
                            }
                        }
                        chain[dst + (((y * nw) + x) * 4) + c] = (byte)((sum + (count / 2)) / count);
                    }
                }
            }
            src = dst;
            width = nw;
            height = nh;
        }
    }
}
