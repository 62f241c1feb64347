namespace Platform.Rendering;

/// <summary>
/// A stretch of text with one style, as a slice of the source string (no copies). <see cref="Size"/> is the
/// innermost absolute size; <see cref="SizeScale"/> the product of the percentages inside it.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, bool Italic, float SizeScale = 1f)
{
    public ReadOnlySpan<char> Of(string source) => source.AsSpan(Start, Length);

    /// <summary>The size to draw at, given the size of the text around the markup.</summary>
    public float SizeOr(float baseSize) => (Size ?? baseSize) * SizeScale;
}

/// <summary>
/// The small markup texts use: &lt;color=name|#rrggbb|#rrggbbaa&gt;, &lt;size=n&gt; or &lt;size=n%&gt; (of the
/// size around it), &lt;b&gt; and &lt;i&gt;, nested; names and values may be quoted, tags are any case. A tag that is
/// unknown, malformed or closes something not open is shown as it is written.
/// </summary>
public static class RichText
{
    private enum TagKind : byte { Color, Size, Bold, Italic }

    private readonly record struct Open(TagKind Kind, Color? Color, float? Size, bool Percent = false);

    private static readonly (string Name, Color Color)[] Names =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("yellow", Color.Yellow), ("blue", new Color(0, 0, 1)), ("orange", new Color(1, 0.65f, 0)),
        ("grey", new Color(0.5f, 0.5f, 0.5f)), ("gray", new Color(0.5f, 0.5f, 0.5f)),
        ("aqua", Rgb(0x00FFFF)), ("cyan", Rgb(0x00FFFF)), ("brown", Rgb(0xA52A2A)), ("darkblue", Rgb(0x0000A0)),
        ("fuchsia", Rgb(0xFF00FF)), ("magenta", Rgb(0xFF00FF)), ("lightblue", Rgb(0xADD8E6)), ("lime", Rgb(0x00FF00)),
        ("maroon", Rgb(0x800000)), ("navy", Rgb(0x000080)), ("olive", Rgb(0x808000)), ("purple", Rgb(0x800080)),
        ("silver", Rgb(0xC0C0C0)), ("teal", Rgb(0x008080)),
    ];

    private static Color Rgb(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    [ThreadStatic]
    private static List<Open>? _stack;

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the styled stretches of the text.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        var stack = _stack ??= new List<Open>(8);
        stack.Clear();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out bool closing, out var tag) && CanApply(stack, closing, tag))
            {
                // Style changes at the tag: end the run before it, start the next one after it.
                AddRun(runs, runStart, i, stack);
                if (closing)
                {
                    stack.RemoveAt(stack.Count - 1);
                }
                else
                {
                    stack.Add(tag);
                }
                i = end + 1;
                runStart = i;
                continue;
            }
            i++;
        }
        AddRun(runs, runStart, text.Length, stack);
    }

    private static void AddRun(List<TextRun> runs, int start, int end, List<Open> stack)
    {
        if (end <= start)
        {
            return;
        }
        Color? color = null;
        float? size = null;
        float scale = 1f;
        bool bold = false;
        bool italic = false;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case TagKind.Color:
                    color = o.Color;
                    break;
                case TagKind.Size when o.Percent:
                    scale *= o.Size!.Value / 100f;
                    break;
                case TagKind.Size:
                    size = o.Size;
                    scale = 1f;
                    break;
                case TagKind.Bold:
                    bold = true;
                    break;
                default:
                    italic = true;
                    break;
            }
        }
        runs.Add(new TextRun(start, end - start, color, size, bold, italic, scale));
    }

    // Only the innermost open tag may close, and only with its own kind; anything else is text.
    private static bool CanApply(List<Open> stack, bool closing, Open tag) =>
        !closing || (stack.Count > 0 && stack[^1].Kind == tag.Kind);

    private static bool TryTag(string text, int at, out int end, out bool closing, out Open tag)
    {
        tag = default;
        closing = false;
        end = text.IndexOf('>', at + 1);
        if (end < 0)
        {
            return false;
        }
        var body = text.AsSpan(at + 1, end - at - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        var value = eq >= 0 ? Unquote(body[(eq + 1)..]) : ReadOnlySpan<char>.Empty;
        if (closing && eq >= 0)
        {
            return false;
        }
        if (Is(name, "b") && eq < 0)
        {
            tag = new Open(TagKind.Bold, null, null);
            return true;
        }
        if (Is(name, "i") && eq < 0)
        {
            tag = new Open(TagKind.Italic, null, null);
            return true;
        }
        if (Is(name, "color"))
        {
            if (closing)
            {
                tag = new Open(TagKind.Color, null, null);
                return true;
            }
            var color = ParseColor(value);
            tag = new Open(TagKind.Color, color, null);
            return color is not null;
        }
        if (Is(name, "size"))
        {
            if (closing)
            {
                tag = new Open(TagKind.Size, null, null);
                return true;
            }
            bool percent = value.EndsWith('%');
            bool ok = float.TryParse(percent ? value[..^1] : value, System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float size) && size > 0 && float.IsFinite(size);
            tag = new Open(TagKind.Size, null, size, percent);
            return ok;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    // Parsed from the span: texts are parsed every frame they are drawn, and this must not allocate.
    private static Color? ParseColor(ReadOnlySpan<char> value)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint v))
            {
                return null;
            }
            if (hex.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        foreach (var (name, color) in Names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return color;
            }
        }
        return null;
    }

    /// <summary>The text without its markup, as it reads.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        if (runs.Count == 1 && runs[0].Length == text.Length)
        {
            return text;
        }
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (var run in runs)
        {
            builder.Append(run.Of(text));
        }
        return builder.ToString();
    }
}
