using System.Globalization;
using Platform.Art;
using SkiaSharp;

namespace Platform.Desktop.Svg;

/// <summary>Something in an SVG file the renderer cannot read; the message says what, as a phrase.</summary>
internal sealed class SvgFormatException(string message) : Exception(message);

/// <summary>Attribute values: numbers and lengths, colours, transforms and point lists.</summary>
internal static class SvgValues
{
    /// <summary>A plain number; null for an empty or absent value.</summary>
    public static float? Number(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        return float.TryParse(text.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new SvgFormatException($"\"{text}\" is not a number");
    }

    /// <summary>A length in user units: a number, or one with an absolute unit (px, mm, cm, in, pt, pc); null for an empty or absent value.</summary>
    public static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        return SvgSize.Pixels(text) ?? throw new SvgFormatException($"\"{text}\" is not a length it reads ({SvgSize.Units})");
    }

    /// <summary>A number or a percentage, as a fraction when it is one ("50%" is 0.5).</summary>
    public static float? Fraction(string? text)
    {
        if (text is not null && text.TrimEnd().EndsWith('%'))
        {
            // Only the percent form is divided: "50%" gives 0.5 while a plain "50" stays 50. The
            // result is not clamped to 0..1.
            return Number(text.TrimEnd()[..^1]) / 100f;
        }
        return Number(text);
    }

    /// <summary>#rgb, #rgba, #rrggbb, #rrggbbaa, rgb(r, g, b), rgba(r, g, b, a) or a CSS colour name.</summary>
    public static SKColor Color(string text)
    {
        string t = text.Trim();
        if (t.StartsWith('#'))
        {
            string hex = t[1..];
            if (hex.Length is 3 or 4 or 6 or 8 && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (hex.Length <= 4)
                {
                    // One digit a channel: each stands for itself twice (#f80 is #ff8800).
                    uint wide = 0;
                    for (int i = 0; i < hex.Length; i++)
                    {
                        wide |= ((v >> (4 * i)) & 0xF) * 0x11 << (8 * i);
                    }
                    v = wide;
                }
                return hex.Length is 3 or 6 ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                    : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
        }
        else if ((FunctionArguments(t, "rgb") ?? FunctionArguments(t, "rgba")) is string[] parts && parts.Length is 3 or 4)
        {
            try
            {
                byte Channel(string p) => (byte)Math.Clamp(MathF.Round(p.EndsWith('%') ? Number(p[..^1])!.Value * 2.55f : Number(p)!.Value), 0, 255);
                byte alpha = parts.Length == 4 ? (byte)MathF.Round(Math.Clamp(Fraction(parts[3])!.Value, 0, 1) * 255) : (byte)255;
                return new SKColor(Channel(parts[0]), Channel(parts[1]), Channel(parts[2]), alpha);
            }
            catch (Exception e) when (e is SvgFormatException or InvalidOperationException)
            {
                // Said below, with the whole colour.
            }
        }
        else if (SvgColorNames.Rgb.TryGetValue(t, out uint rgb))
        {
            return new SKColor(rgb | 0xFF000000);
        }
        else if (t.Equals("transparent", StringComparison.OrdinalIgnoreCase))
        {
            return new SKColor(0, 0, 0, 0);
        }
        throw new SvgFormatException($"\"{text}\" is not a colour it knows");
    }

    /// <summary>The comma-separated arguments of "name(a, b, c)", or null when the text is no call of that name.</summary>
    private static string[]? FunctionArguments(string text, string name) =>
        text.Length > name.Length + 1 && text.StartsWith(name, StringComparison.OrdinalIgnoreCase) && text[name.Length] == '(' && text.EndsWith(')')
            ? text[(name.Length + 1)..^1].Split(',', StringSplitOptions.TrimEntries)
            : null;

    /// <summary>A transform list: matrix, translate, scale, rotate (about a point), skewX and skewY.</summary>
    public static SKMatrix Transform(string text)
    {
        var result = SKMatrix.Identity;
        var rest = text.AsSpan().Trim();
        while (!rest.IsEmpty)
        {
            int open = rest.IndexOf('(');
            int close = rest.IndexOf(')');
            // Rejects a missing name (open is 0), a missing '(' (open is -1) and a ')' that is
            // absent or comes first. Stray text after the last transform also ends here, because
            // the loop runs until nothing is left.
            if (open <= 0 || close < open)
            {
                throw new SvgFormatException($"the transform \"{text}\" cannot be read");
            }
            string name = rest[..open].Trim().ToString();
            var args = Numbers(rest[(open + 1)..close].ToString());
            // Every pass removes at least the closing bracket, so the loop ends.
            rest = rest[(close + 1)..].TrimStart(" ,\t\r\n");
            // The name is matched with its exact case and argument count, so "rotate(30 5)"
            // throws. SVG lists a matrix by columns (a b c d e f) while SKMatrix takes rows, hence
            // the order 0, 2, 4, 1, 3, 5. Skew angles are in degrees, and Skia wants their
            // tangent.
            var m = (name, args.Count) switch
            {
                ("matrix", 6) => new SKMatrix(args[0], args[2], args[4], args[1], args[3], args[5], 0, 0, 1),
                ("translate", 1) => SKMatrix.CreateTranslation(args[0], 0),
                ("translate", 2) => SKMatrix.CreateTranslation(args[0], args[1]),
                ("scale", 1) => SKMatrix.CreateScale(args[0], args[0]),
                ("scale", 2) => SKMatrix.CreateScale(args[0], args[1]),
                ("rotate", 1) => SKMatrix.CreateRotationDegrees(args[0]),
                ("rotate", 3) => SKMatrix.CreateRotationDegrees(args[0], args[1], args[2]),
                ("skewX", 1) => SKMatrix.CreateSkew(MathF.Tan(args[0] * MathF.PI / 180), 0),
                ("skewY", 1) => SKMatrix.CreateSkew(0, MathF.Tan(args[0] * MathF.PI / 180)),
                _ => throw new SvgFormatException($"the transform \"{text}\" cannot be read"),
            };
            // Listed transforms apply right to left to the element's points.
            result = result.PreConcat(m);
        }
        return result;
    }

    /// <summary>Numbers apart by commas or white space ("1,2 3-4" is four).</summary>
    public static List<float> Numbers(string text)
    {
        var numbers = new List<float>();
        int i = 0;
        while (i < text.Length)
        {
            // Any run of blanks and commas counts as one separator, so "1,,2" is two numbers.
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == ','))
            {
                i++;
            }
            int start = i;
            if (i < text.Length && text[i] is '-' or '+')
            {
                i++;
            }
            // A second dot, or a sign that does not follow an exponent, ends the number without
            // being consumed, and the next pass starts there: "1.5.5-2" gives 1.5, 0.5 and -2.
            bool dot = false, exponent = false;
            while (i < text.Length)
            {
                char c = text[i];
                if (char.IsAsciiDigit(c))
                {
                    i++;
                }
                else if (c == '.' && !dot && !exponent)
                {
                    dot = true;
                    i++;
                }
                else if (c is 'e' or 'E' && !exponent && i > start)
                {
                    exponent = true;
                    i++;
                    if (i < text.Length && text[i] is '-' or '+')
                    {
                        i++;
                    }
                }
                else
                {
                    break;
                }
            }
            // Nothing was consumed: at the end of the text this is only trailing separators or an
            // empty string, anywhere else a character no number can start with. Units therefore
            // fail here: "10px" reads 10, then stops at 'p'.
            if (i == start)
            {
                if (i < text.Length)
                {
                    throw new SvgFormatException($"\"{text}\" is not a list of numbers");
                }
                break;
            }
            // The slice holds at least one character and no white space, so Number cannot return
            // null. A lone sign gets this far and is rejected by Number.
            numbers.Add(Number(text[start..i])!.Value);
        }
        return numbers;
    }

    /// <summary>The id in a paint or clip reference "url(#id)", or null when the value is no reference.</summary>
    public static string? Reference(string text)
    {
        string t = text.Trim();
        if (!t.StartsWith("url(", StringComparison.Ordinal))
        {
            return null;
        }
        int close = t.IndexOf(')');
        // Index 4 is the first character after "url(", so a missing bracket (-1) or an empty
        // "url()" (4) gives "" and throws below. Anything after the first ')' is ignored:
        // "url('#a') red" gives "a".
        string inner = close > 4 ? t[4..close].Trim().Trim('\'', '"') : "";
        return inner.StartsWith('#') && inner.Length > 1 ? inner[1..] : throw new SvgFormatException($"the reference \"{text}\" cannot be read");
    }

    /// <summary>
    /// How a viewBox fits its viewport: where it sits across and down (0 the start, 0.5 the middle, 1 the end),
    /// whether it is cut to fill the viewport (slice) rather than shown whole (meet), or stretched to fill it.
    /// </summary>
    public readonly record struct AspectRatio(float AlignX, float AlignY, bool Slice, bool Stretch)
    {
        public static readonly AspectRatio Centred = new(0.5f, 0.5f, false, false);
    }

    /// <summary>A preserveAspectRatio value: "none", or an alignment such as "xMinYMax" and then "meet" or "slice".</summary>
    public static AspectRatio Aspect(string text)
    {
        var words = text.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        int first = words.Length > 0 && words[0] == "defer" ? 1 : 0;
        int count = words.Length - first;
        string align = count > 0 ? words[first] : "";
        string fit = count > 1 ? words[first + 1] : "meet";
        static float Place(ReadOnlySpan<char> word) => word switch { "Min" => 0f, "Mid" => 0.5f, "Max" => 1f, _ => float.NaN };
        if (count is 1 or 2 && fit is "meet" or "slice")
        {
            if (align == "none")
            {
                return new(0, 0, false, Stretch: true);
            }
            if (align.Length == 8 && align[0] == 'x' && align[4] == 'Y'
                && Place(align.AsSpan(1, 3)) is float x && !float.IsNaN(x) && Place(align.AsSpan(5, 3)) is float y && !float.IsNaN(y))
            {
                return new(x, y, fit == "slice", false);
            }
        }
        throw new SvgFormatException($"\"{text}\" is not an alignment it reads (none, or xMinYMin to xMaxYMax, then meet or slice)");
    }
}
