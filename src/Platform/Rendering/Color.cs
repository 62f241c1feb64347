/*
 * Carries a colour as an immutable value, with a channel-by-channel product for tinting and a
 * clamped linear blend, both treating alpha like the other channels.
 */
namespace Platform.Rendering;

/// <summary>A colour as four floats from 0 to 1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Green => new(0, 1, 0, 1);

    /// <summary>From 0–255 channels, the way artists write colours.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Nothing is clamped; factors within 0 to 1 keep the product there.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Colour blends independently of alpha: White to Clear at 0.5 gives 0.5 in all four
        // channels, so it darkens while fading.
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }
}
