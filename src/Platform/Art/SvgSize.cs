using System.Globalization;
using System.Numerics;

namespace Platform.Art;

/// <summary>
/// An SVG document's size in pixels, from its root's width, height and viewBox. The sprite's size and the
/// rasterised picture both come from this one reading, so a picture sized in millimetres is not stretched.
/// </summary>
public static class SvgSize
{
    /// <summary>What the lengths may be written in, for messages.</summary>
    public const string Units = "a number, or one in px, mm, cm, in, pt or pc";

    /// <summary>The size, or the attribute that spoils it and why (a phrase).</summary>
    public readonly record struct Reading(Vector2 Pixels, string? ProblemAttribute, string? Problem)
    {
        public bool IsRead => Problem is null;
    }

    /// <summary>
    /// A length in pixels (CSS pixels, 96 to the inch: what one user unit is); null when it is no number with
    /// an absolute unit ("10%", "2em", "wide").
    /// </summary>
    public static float? Pixels(string text)
    {
        var t = text.AsSpan().Trim();
        float perUnit = 1;
        if (t.Length > 2 && char.IsAsciiLetter(t[^1]) && char.IsAsciiLetter(t[^2]))
        {
            perUnit = t[^2..] switch
            {
                "px" => 1,
                "in" => 96,
                "cm" => 96 / 2.54f,
                "mm" => 96 / 25.4f,
                "pt" => 96 / 72f,
                "pc" => 16,
                _ => float.NaN,
            };
            // "12 px" is no length: the unit follows the number at once.
            t = char.IsWhiteSpace(t[^3]) ? [] : t[..^2];
        }
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v * perUnit)
            ? v * perUnit
            : null;
    }

    /// <summary>The four numbers of a viewBox (min x, min y, width, height), or null when it is not four numbers.</summary>
    public static float[]? ViewBox(string text)
    {
        var parts = text.Split([' ', ',', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }
        var box = new float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out box[i]) || !float.IsFinite(box[i]))
            {
                return null;
            }
        }
        return box;
    }

    /// <summary>
    /// Width and height, each from its attribute or else from the viewBox; one of them missing keeps the
    /// viewBox's proportions.
    /// </summary>
    public static Reading Read(string? width, string? height, string? viewBox)
    {
        float[]? box = null;
        if (viewBox is not null && (box = ViewBox(viewBox)) is null)
        {
            return new(default, "viewBox", $"\"{viewBox}\" is not four numbers");
        }
        if (box is not null && (box[2] <= 0 || box[3] <= 0))
        {
            return new(default, "viewBox", $"\"{viewBox}\" has no area");
        }
        float? w = null, h = null;
        if (!string.IsNullOrWhiteSpace(width) && (w = Pixels(width)) is null)
        {
            return new(default, "width", $"\"{width}\" is not a size it reads ({Units})");
        }
        if (!string.IsNullOrWhiteSpace(height) && (h = Pixels(height)) is null)
        {
            return new(default, "height", $"\"{height}\" is not a size it reads ({Units})");
        }
        if (box is not null)
        {
            (w, h) = (w, h) switch
            {
                (null, null) => (box[2], box[3]),
                (null, float hh) => (hh * box[2] / box[3], hh),
                (float ww, null) => (ww, ww * box[3] / box[2]),
                _ => (w, h),
            };
        }
        return w is > 0 && h is > 0
            ? new(new Vector2(w.Value, h.Value), null, null)
            : new(default, null, "the <svg> element has no size (width and height, or a viewBox)");
    }
}
