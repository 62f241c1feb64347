using Platform.Art;
using Raylib_cs;

namespace Platform.Desktop.Display;

/// <summary>One size of an icon: straight-alpha RGBA, as window systems and icon files take it.</summary>
internal sealed record IconImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// The game's icon picture drawn by the game's own SVG path at the sizes window systems pick from (the title
/// bar's, the task bar's and the window switcher's). The packaging tool draws the icon files the same way.
/// </summary>
internal static unsafe class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Whether the window takes an icon at all: a macOS window shows its bundle's.</summary>
    public static bool Supported => !OperatingSystem.IsMacOS();

    public static List<IconImage> Draw(Sprite sprite, IReadOnlyList<int> sizes)
    {
        using var parsed = SvgRaster.Parse(sprite);
        var images = new List<IconImage>(sizes.Count);
        foreach (int size in sizes)
        {
            images.Add(Draw(parsed, size));
        }
        return images;
    }

    /// <summary>The picture drawn so that its longer side is <paramref name="size"/> pixels.</summary>
    public static IconImage Draw(ParsedPicture parsed, int size)
    {
        float scale = size / MathF.Max(parsed.Bounds.Width, parsed.Bounds.Height);
        // Drawn straight at each size rather than shrunk from the largest: thin lines stay crisp at 16 pixels.
        using var raster = SvgRaster.Rasterise(parsed, scale, mipmaps: false);
        byte[] rgba = raster.Pixels.ToArray();
        Unpremultiply(rgba);
        return new IconImage(raster.Width, raster.Height, rgba);
    }

    /// <summary>Premultiplied RGBA to straight alpha in place; fully transparent texels stay all zero.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                rgba[i + c] = (byte)Math.Min(255, ((rgba[i + c] * 255) + (a / 2)) / a);
            }
        }
    }

    /// <summary>Hands every size to the window (main thread; the window system copies the pixels).</summary>
    public static void Apply(IReadOnlyList<IconImage> images)
    {
        var handles = new System.Runtime.InteropServices.GCHandle[images.Count];
        var list = new Image[images.Count];
        try
        {
            for (int i = 0; i < images.Count; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(images[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                list[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = images[i].Width,
                    Height = images[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = list)
            {
                Raylib.SetWindowIcons(first, list.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
