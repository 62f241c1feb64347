/*
 * Turns the text of SVG attributes into floats, Skia colours, matrices, lists and ids, through
 * static methods that keep no state between calls. Number does the float parsing: Fraction, the
 * rgb() branch of Color and Numbers hand it their slices, and Transform takes its arguments from
 * Numbers. An absent number is told apart from a bad one, since Number returns null for the first
 * and throws for the second. SvgFormatException quotes the text it could not read, and
 * SvgRaster.Parse turns it into a PictureException that names the sprite.
 */
using System.Globalization;
using SkiaSharp;

namespace Platform.Desktop.Svg;

/// <summary>Something in an SVG file the renderer cannot read; the message says what, as a phrase.</summary>
internal sealed class SvgFormatException(string message) : Exception(message);

/// <summary>Attribute values: numbers and lengths, colours, transforms and point lists.</summary>
internal static class SvgValues
{
    /// <summary>
    /// The comparer ignores case, so "Red" and "RED" find the same entry. "transparent" is the one
    /// entry with an alpha of 0.
    /// </summary>
    private static readonly Dictionary<string, SKColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["white"] = new(255, 255, 255),
        ["red"] = new(255, 0, 0),
        ["lime"] = new(0, 255, 0),
        ["green"] = new(0, 128, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
        ["fuchsia"] = new(255, 0, 255),
        ["gray"] = new(128, 128, 128),
        ["grey"] = new(128, 128, 128),
        ["silver"] = new(192, 192, 192),
        ["maroon"] = new(128, 0, 0),
        ["olive"] = new(128, 128, 0),
        ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128),
        ["purple"] = new(128, 0, 128),
        ["orange"] = new(255, 165, 0),
        ["transparent"] = new(0, 0, 0, 0),
    };

    /// <summary>A number, with an optional "px" (user units); null for an empty or absent value.</summary>
    public static float? Number(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var t = text.AsSpan().Trim();
        // The suffix must be lower case. Other units stay in the span and fail the parse below, so
        // "2em" throws.
        if (t.EndsWith("px", StringComparison.Ordinal))
        {
            t = t[..^2];
        }
        // The invariant culture keeps '.' as the decimal point on every machine. IsFinite is
        // needed because TryParse accepts "NaN" and can return infinity for a number too large for
        // a float, such as "1e99".
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new SvgFormatException($"\"{text}\" is not a number");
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

    /// <summary>#rgb, #rrggbb, rgb(r, g, b) or a basic colour name.</summary>
    public static SKColor Color(string text)
    {
        string t = text.Trim();
        if (t.StartsWith('#'))
        {
            string hex = t[1..];
            if (hex.Length == 3 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint s))
            {
                // Multiplying a hex digit by 17 doubles it, as the short form asks: "#1af" gives
                // 17, 170, 255, the same as "#11aaff".
                return new SKColor((byte)(((s >> 8) & 0xF) * 17), (byte)(((s >> 4) & 0xF) * 17), (byte)((s & 0xF) * 17));
            }
            if (hex.Length == 6 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint l))
            {
                return new SKColor((byte)(l >> 16), (byte)(l >> 8), (byte)l);
            }
        }
        else if (t.StartsWith("rgb(", StringComparison.OrdinalIgnoreCase) && t.EndsWith(')'))
        {
            var parts = t[4..^1].Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length == 3)
            {
                // A percentage is scaled by 2.55, so "20%" becomes 51. Clamping comes before the
                // cast to byte, which would otherwise wrap: 300 becomes 255 and -5 becomes 0.
                byte Channel(string p) => (byte)Math.Clamp(MathF.Round(p.EndsWith('%') ? Number(p[..^1])!.Value * 2.55f : Number(p)!.Value), 0, 255);
                return new SKColor(Channel(parts[0]), Channel(parts[1]), Channel(parts[2]));
            }
        }
        else if (Named.TryGetValue(t, out var named))
        {
            return named;
        }
        // Reached by unknown names and also by '#' or "rgb(" values with the wrong number of
        // digits or parts, since those branches fall through when they do not return.
        throw new SvgFormatException($"\"{text}\" is not a colour it knows");
    }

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
}
