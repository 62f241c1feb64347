using System.Numerics;

namespace Platform.Art;

/// <summary>
/// A named picture: its size in pixels, its pivot (a fraction of the size from the bottom-left corner) and how
/// many pixels make one world unit. The pixels themselves are the backend's business; headless runs only need
/// the size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 pixelSize, Vector2? pivot = null, float pixelsPerUnit = 100f, Func<Stream>? open = null)
    {
        Name = name;
        PixelSize = pixelSize;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Open = open;
    }

    public string Name { get; }

    public Vector2 PixelSize { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    /// <summary>Opens the picture's source (SVG text), for the backend that rasterises it.</summary>
    public Func<Stream>? Open { get; }

    /// <summary>The same picture with another pivot or scale, sharing the source (and the backend's texture).</summary>
    public Sprite With(Vector2? pivot = null, float? pixelsPerUnit = null) =>
        new(Name, PixelSize, pivot ?? Pivot, pixelsPerUnit ?? PixelsPerUnit, Open);

    public override string ToString() => $"{Name} {PixelSize.X}x{PixelSize.Y}";
}
