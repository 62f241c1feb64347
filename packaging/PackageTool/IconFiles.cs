using System.Buffers.Binary;
using Platform.Desktop.Display;
using SkiaSharp;

namespace PackageTool;

/// <summary>The icon as the systems' own files: PNGs, a Windows .ico and a macOS .icns, each holding PNG images.</summary>
internal static class IconFiles
{
    /// <summary>The sizes of the Linux icon theme (hicolor) and of the Windows icon.</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// The .icns slots by the pixel size each holds (the @2x slots hold twice their point size). Every one is PNG,
    /// which macOS has read in all of them since 10.7.
    /// </summary>
    public static readonly (string Type, int Pixels)[] MacSlots =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>
    /// macOS icons keep a wider margin round their tile (824 of 1024 pixels on Apple's grid) than other systems'
    /// icons; drawn without it, the icon stands out larger than every other one in the Dock.
    /// </summary>
    public const float MacTileShare = 824f / 1024f;

    /// <summary>The share of the image's width that its widest row of visible pixels spans.</summary>
    public static float InkShare(IconImage image)
    {
        int left = image.Width, right = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Rgba[(((y * image.Width) + x) * 4) + 3] != 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return right < left ? 1f : (right - left + 1) / (float)image.Width;
    }

    public static byte[] Png(IconImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixels = SKImage.FromPixelCopy(info, image.Rgba);
        using var data = pixels.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An ICO file: its header, one 16-byte entry per image, then the PNGs (Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<IconImage> images)
    {
        var pngs = images.Select(Png).ToArray();
        int headerBytes = 6 + (16 * images.Count);
        var file = new byte[headerBytes + pngs.Sum(p => p.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        int offset = headerBytes;
        for (int i = 0; i < images.Count; i++)
        {
            var entry = span.Slice(6 + (16 * i), 16);
            // 0 stands for 256 in the one-byte sizes.
            entry[0] = (byte)(images[i].Width >= 256 ? 0 : images[i].Width);
            entry[1] = (byte)(images[i].Height >= 256 ? 0 : images[i].Height);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            pngs[i].CopyTo(span[offset..]);
            offset += pngs[i].Length;
        }
        return file;
    }

    /// <summary>An ICNS file: "icns" and its length, then each slot as its type, its length and a PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> slots)
    {
        var file = new byte[8 + slots.Sum(s => 8 + s.Png.Length)];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], file.Length);
        int offset = 8;
        foreach (var (type, png) in slots)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteInt32BigEndian(span[(offset + 4)..], 8 + png.Length);
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return file;
    }

    /// <summary>The image centred on a transparent square of <paramref name="side"/> pixels.</summary>
    public static IconImage Centred(IconImage image, int side)
    {
        var rgba = new byte[side * side * 4];
        int left = (side - image.Width) / 2, top = (side - image.Height) / 2;
        for (int y = 0; y < image.Height; y++)
        {
            image.Rgba.AsSpan(y * image.Width * 4, image.Width * 4).CopyTo(rgba.AsSpan((((top + y) * side) + left) * 4));
        }
        return new IconImage(side, side, rgba);
    }
}
