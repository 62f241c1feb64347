using System.Runtime.InteropServices;
using System.Xml;
using Platform.Art;
using Platform.Desktop.Svg;
using SkiaSharp;

namespace Platform.Desktop;

/// <summary>A parsed SVG, recorded as Skia drawing commands, to rasterise at any scale.</summary>
internal sealed class ParsedPicture(SKPicture picture, SKRect bounds) : IDisposable
{
    public SKPicture Picture { get; } = picture;

    /// <summary>The picture's width and height from its origin.</summary>
    public SKRect Bounds { get; } = bounds;

    public void Dispose() => Picture.Dispose();
}

/// <summary>
/// Premultiplied pixels (RGBA, or gray and alpha for the font atlas) with their mip levels one after another, as
/// raylib uploads them. The buffer is native, so that it is gone the moment the upload has copied it.
/// </summary>
internal sealed unsafe class RasterImage : IDisposable
{
    private static long _liveBytes;
    private static long _peakBytes;

    private byte* _pixels;

    public RasterImage(int width, int height, int mipmaps, int channels = 4)
    {
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        Channels = channels;
        Length = SvgRaster.ChainBytes(width, height, mipmaps, channels);
        _pixels = (byte*)NativeMemory.Alloc((nuint)Length);
        long live = Interlocked.Add(ref _liveBytes, Length);
        long peak;
        while (live > (peak = Volatile.Read(ref _peakBytes)) && Interlocked.CompareExchange(ref _peakBytes, live, peak) != peak)
        {
        }
    }

    /// <summary>The most pixel bytes waiting in raster images at once so far (drawn, not yet uploaded and freed).</summary>
    public static long PeakBytes => Volatile.Read(ref _peakBytes);

    public int Width { get; }
    public int Height { get; }
    public int Mipmaps { get; }
    public int Channels { get; }
    public int Length { get; }

    /// <summary>Every texel fully covered: such a texture can be drawn with blending off.</summary>
    public bool Opaque { get; set; }

    /// <summary>The part of the picture the pixels hold.</summary>
    public Rendering.PictureRegion Region { get; init; } = Rendering.PictureRegion.Full;

    /// <summary>The largest rectangle of fully covered texels of the first level.</summary>
    public Rendering.TexelRect OpaqueCore { get; set; }

    /// <summary>The smallest rectangle holding every texel of the first level that is not fully transparent.</summary>
    public Rendering.TexelRect Drawn { get; set; }

    public byte* Address => _pixels != null ? _pixels : throw new ObjectDisposedException(nameof(RasterImage));

    public Span<byte> Pixels => new(Address, Length);

    public void Dispose()
    {
        if (_pixels != null)
        {
            NativeMemory.Free(_pixels);
            _pixels = null;
            Interlocked.Add(ref _liveBytes, -Length);
        }
    }
}

/// <summary>SVG to pixels with Skia only, so that it can run on any thread.</summary>
internal static class SvgRaster
{
    public const int MaxSide = 2048;

    /// <summary>Parses a sprite's SVG; the first thing wrong becomes one error that names the picture and the place.</summary>
    public static ParsedPicture Parse(Sprite sprite)
    {
        if (sprite.Open is null)
        {
            throw new PictureException(sprite.Name, "it has no SVG source");
        }
        try
        {
            using var stream = sprite.Open();
            // Stopping at the first problem, reading gives a picture or throws.
            var picture = Read(stream, SvgProblems.StopAtFirst(), out var bounds)!;
            return new ParsedPicture(picture, bounds);
        }
        catch (SvgProblemException e)
        {
            throw new PictureException(sprite.Name, e.Problem.ToString());
        }
        catch (XmlException e)
        {
            throw new PictureException(sprite.Name, Unreadable(e));
        }
    }

    /// <summary>Every problem in an SVG, read as <see cref="Parse"/> reads it but going on past each one.</summary>
    public static IReadOnlyList<ArtProblem> Check(Stream svg)
    {
        var problems = SvgProblems.Collect();
        try
        {
            Read(svg, problems, out _)?.Dispose();
        }
        catch (XmlException e)
        {
            problems.Report(e.LineNumber, null, null, Unreadable(e));
        }
        return problems.Found;
    }

    private static SKPicture? Read(Stream stream, SvgProblems problems, out SKRect bounds)
    {
        var root = SvgElement.Read(stream, problems);
        bounds = SKRect.Empty;
        return SvgContract.Check(root, problems) ? SvgPainter.Paint(root, problems, out bounds) : null;
    }

    private static string Unreadable(XmlException e) => $"the SVG cannot be read ({e.Message.TrimEnd('.')})";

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

    public static int ChainBytes(int width, int height, int levels, int channels = 4)
    {
        int total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Draws the picture at a scale. Mip levels are only worth their third more memory and slower sampling when
    /// the texture will be drawn well below its size; a picture rasterised as drawn needs none. A region other
    /// than the whole picture is drawn alone, rounded out to whole texels at exactly the scale, so that the part
    /// of a huge picture that shows can be drawn texel for pixel.
    /// </summary>
    public static unsafe RasterImage Rasterise(ParsedPicture parsed, float scale, bool mipmaps, Rendering.PictureRegion region)
    {
        var bounds = parsed.Bounds;
        int x0 = 0, y0 = 0, w, h;
        float fullW = bounds.Width * scale, fullH = bounds.Height * scale;
        if (region.IsFull)
        {
            // A few thousandths over a whole number is float noise, not another texel.
            w = Math.Clamp((int)MathF.Ceiling(fullW - 1e-3f), 1, MaxSide);
            h = Math.Clamp((int)MathF.Ceiling(fullH - 1e-3f), 1, MaxSide);
        }
        else
        {
            x0 = Math.Max(0, (int)MathF.Floor((region.Min.X * fullW) + 1e-3f));
            y0 = Math.Max(0, (int)MathF.Floor((region.Min.Y * fullH) + 1e-3f));
            w = Math.Clamp((int)MathF.Ceiling((region.Max.X * fullW) - 1e-3f) - x0, 1, MaxSide);
            h = Math.Clamp((int)MathF.Ceiling((region.Max.Y * fullH) - 1e-3f) - y0, 1, MaxSide);
        }
        var image = new RasterImage(w, h, mipmaps ? MipLevels(w, h) : 1)
        {
            Region = region.IsFull
                ? Rendering.PictureRegion.Full
                : new(new(x0 / fullW, y0 / fullH), new(MathF.Min(1, (x0 + w) / fullW), MathF.Min(1, (y0 + h) / fullH))),
        };
        try
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var surface = SKSurface.Create(info, (IntPtr)image.Address, w * 4)
                ?? throw new InvalidOperationException($"Skia cannot make a {w}x{h} surface"))
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                if (region.IsFull)
                {
                    // The whole picture fills the whole texture, whatever the rounding of its size.
                    canvas.Scale(w / bounds.Width, h / bounds.Height);
                }
                else
                {
                    canvas.Translate(-x0, -y0);
                    canvas.Scale(scale);
                }
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(parsed.Picture);
                canvas.Flush();
            }
            var level0 = image.Pixels[..(w * h * 4)];
            image.Opaque = IsOpaque(level0);
            image.OpaqueCore = image.Opaque ? new Rendering.TexelRect(0, 0, w, h) : Rendering.OpaqueCore.Find(level0, w, h);
            image.Drawn = image.Opaque ? new Rendering.TexelRect(0, 0, w, h) : DrawnBounds(level0, w, h);
            BuildMips(image.Pixels, w, h, image.Mipmaps);
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    public static RasterImage Rasterise(ParsedPicture parsed, float scale, bool mipmaps) =>
        Rasterise(parsed, scale, mipmaps, Rendering.PictureRegion.Full);

    /// <summary>The smallest rectangle of RGBA texels holding every one whose alpha is not 0 (empty when none is).</summary>
    public static Rendering.TexelRect DrawnBounds(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(rgba);
        int top = -1, bottom = -1, left = width, right = -1;
        for (int y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            int first = -1;
            for (int x = 0; x < width; x++)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    first = x;
                    break;
                }
            }
            if (first < 0)
            {
                continue;
            }
            int last = first;
            for (int x = width - 1; x > first; x--)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    last = x;
                    break;
                }
            }
            top = top < 0 ? y : top;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        return top < 0 ? default : new Rendering.TexelRect(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Whether every alpha byte of RGBA pixels is 255.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        // Little-endian RGBA read as uints: alpha is the top byte.
        var texels = MemoryMarshal.Cast<byte, uint>(rgba);
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<uint>(0xFF000000u);
            var words = MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(texels);
            foreach (var word in words)
            {
                if (!System.Numerics.Vector.EqualsAll(word & mask, mask))
                {
                    return false;
                }
            }
            i = words.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < texels.Length; i++)
        {
            if ((texels[i] & 0xFF000000u) != 0xFF000000u)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Fills levels 1.. of the chain from level 0 by averaging 2x2 blocks. Averaging premultiplied texels is the
    /// correct filter; an odd last row or column folds into its neighbour.
    /// </summary>
    public static void BuildMips(Span<byte> chain, int width, int height, int levels, int channels = 4)
    {
        int src = 0;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + (width * height * channels);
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
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[src + (((y0 * width) + x0) * channels) + c] + chain[src + (((y0 * width) + x1) * channels) + c]
                            + chain[src + (((y1 * width) + x0) * channels) + c] + chain[src + (((y1 * width) + x1) * channels) + c];
                        int count = 4;
                        if (x2 != x1)
                        {
                            sum += chain[src + (((y0 * width) + x2) * channels) + c] + chain[src + (((y1 * width) + x2) * channels) + c];
                            count += 2;
                        }
                        if (y2 != y1)
                        {
                            sum += chain[src + (((y2 * width) + x0) * channels) + c] + chain[src + (((y2 * width) + x1) * channels) + c];
                            count += 2;
                            if (x2 != x1)
                            {
                                sum += chain[src + (((y2 * width) + x2) * channels) + c];
                                count++;
                            }
                        }
                        chain[dst + (((y * nw) + x) * channels) + c] = (byte)((sum + (count / 2)) / count);
                    }
                }
            }
            src = dst;
            width = nw;
            height = nh;
        }
    }
}
