namespace Platform.Rendering;

/// <summary>A stretch of text with one style, as a slice of the source string (no copies).</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, bool Italic)
{
    public ReadOnlySpan<char> Of(string source) => source.AsSpan(Start, Length);
}

/// <summary>
/// The small markup texts use: &lt;color=name|#hex&gt;, &lt;size=n&gt;, &lt;b&gt; and &lt;i&gt;, nested. A tag that is
/// unknown, malformed or closes something not open is shown as it is written.
/// </summary>
public static class RichText
{
    private enum TagKind : byte { Color, Size, Bold, Italic }

    private readonly record struct Open(TagKind Kind, Color? Color, float? Size);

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
        bool bold = false;
        bool italic = false;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case TagKind.Color:
                    color = o.Color;
                    break;
                case TagKind.Size:
                    size = o.Size;
                    break;
                case TagKind.Bold:
                    bold = true;
                    break;
                default:
                    italic = true;
                    break;
            }
        }
        runs.Add(new TextRun(start, end - start, color, size, bold, italic));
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
        var value = eq >= 0 ? body[(eq + 1)..].Trim('"') : ReadOnlySpan<char>.Empty;
        if (closing && eq >= 0)
        {
            return false;
        }
        if (name is "b" && eq < 0)
        {
            tag = new Open(TagKind.Bold, null, null);
            return true;
        }
        if (name is "i" && eq < 0)
        {
            tag = new Open(TagKind.Italic, null, null);
            return true;
        }
        if (name is "color")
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
        if (name is "size")
        {
            if (closing)
            {
                tag = new Open(TagKind.Size, null, null);
                return true;
            }
            bool ok = float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float size) && size > 0;
            tag = new Open(TagKind.Size, null, size);
            return ok;
        }
        return false;
    }

    private static Color? ParseColor(ReadOnlySpan<char> value)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.FromHex(value.ToString());
        }
        return value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "yellow" => Color.Yellow,
            "blue" => new Color(0, 0, 1),
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => null,
        };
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
