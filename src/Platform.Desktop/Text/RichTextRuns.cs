/*
 * Cuts a string into styled runs that point back into it by index, so tag characters are skipped
 * and no substrings are made. Split walks the text, asks Classify what each bracketed piece means,
 * keeps the open colours and sizes on two small stacks and bold and italic as counters, and has
 * Add store a run whenever the style may change. The arrays belong to the instance and are
 * overwritten by each Split, so Runs must be read before the next call, and one instance must not
 * be used by two threads at once.
 */
using System.Globalization;
using Platform.Rendering;

namespace Platform.Desktop.Text;

/// <summary>A stretch of text with one style; Start and Length index the source string.</summary>
internal struct TextRun
{
    public int Start;
    public int Length;
    public Color Color;
    public float Size;
    public bool Bold;
    public bool Italic;
}

/// <summary>
/// Splits text with &lt;color&gt;, &lt;size&gt;, &lt;b&gt; and &lt;i&gt; tags into styled runs, into storage it
/// reuses. A tag it does not understand, or a closing tag with nothing open, stays in the text as written.
/// </summary>
internal sealed class RichTextRuns
{
    /// <summary>
    /// Slot 0 of each stack holds the base style, which leaves room for 15 nested tags of a kind. A
    /// deeper opening tag is treated as plain text.
    /// </summary>
    private const int MaxDepth = 16;

    private static readonly (string Name, Color Color)[] Names =
    [
        ("aqua", FromRgb(0x00FFFF)), ("black", FromRgb(0x000000)), ("blue", FromRgb(0x0000FF)),
        ("brown", FromRgb(0xA52A2A)), ("cyan", FromRgb(0x00FFFF)), ("darkblue", FromRgb(0x0000A0)),
        ("fuchsia", FromRgb(0xFF00FF)), ("green", FromRgb(0x008000)), ("grey", FromRgb(0x808080)),
        ("gray", FromRgb(0x808080)), ("lightblue", FromRgb(0xADD8E6)), ("lime", FromRgb(0x00FF00)),
        ("magenta", FromRgb(0xFF00FF)), ("maroon", FromRgb(0x800000)), ("navy", FromRgb(0x000080)),
        ("olive", FromRgb(0x808000)), ("orange", FromRgb(0xFFA500)), ("purple", FromRgb(0x800080)),
        ("red", FromRgb(0xFF0000)), ("silver", FromRgb(0xC0C0C0)), ("teal", FromRgb(0x008080)),
        ("white", FromRgb(0xFFFFFF)), ("yellow", FromRgb(0xFFFF00)),
    ];

    private TextRun[] _runs = new TextRun[16];
    private readonly Color[] _colors = new Color[MaxDepth];
    private readonly float[] _sizes = new float[MaxDepth];

    /// <summary>
    /// Only the first Count entries of _runs belong to the latest Split; those beyond may be left
    /// from an earlier one.
    /// </summary>
    public int Count { get; private set; }

    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, Count);

    /// <summary>Fills <see cref="Runs"/>; without rich text the whole string is one run.</summary>
    public void Split(string text, bool rich, Color color, float size)
    {
        Count = 0;
        // Without a '<' there can be no tag, so the scan is skipped. An empty string yields one
        // run of length 0 here.
        if (!rich || !text.Contains('<'))
        {
            Add(0, text.Length, color, size, false, false);
            return;
        }

        // Bold and italic have no value to restore, so counting suffices: after "<b><b>x</b>" the
        // text is still bold.
        int colorDepth = 0, sizeDepth = 0, bold = 0, italic = 0;
        _colors[0] = color;
        _sizes[0] = size;
        var current = new TextRun { Color = color, Size = size };
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            // Takes the nearest '>' after the '<'. With none left, the '<' is ordinary text.
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                i++;
                continue;
            }
            Color newColor = default;
            float newSize = 0;
            // The base colour's alpha is passed, not that of the enclosing tag, so nested colours
            // do not multiply each other's alpha. The size passed is the enclosing one, which
            // percentages refer to.
            int kind = Classify(text.AsSpan(i + 1, close - i - 1), color.A, _sizes[sizeDepth], ref newColor, ref newSize);
            bool understood = true;
            switch (kind)
            {
                // The guards send a full stack, or a closing tag with nothing open, to the default
                // case. Each kind closes independently, so overlapping tags such as
                // "<b><i></b></i>" work.
                case 1 when colorDepth < MaxDepth - 1: _colors[++colorDepth] = newColor; break;
                case -1 when colorDepth > 0: colorDepth--; break;
                case 2 when sizeDepth < MaxDepth - 1: _sizes[++sizeDepth] = newSize; break;
                case -2 when sizeDepth > 0: sizeDepth--; break;
                case 3: bold++; break;
                case -3 when bold > 0: bold--; break;
                case 4: italic++; break;
                case -4 when italic > 0: italic--; break;
                default: understood = false; break;
            }
            if (!understood)
            {
                // Moves on one character, not past the '>', because a real tag may start inside:
                // in "<<b>" the first '<' stays as text and "<b>" is still found.
                i++;
                continue;
            }
            // The style changes at the tag: close the run before it, start the next one after it.
            if (i > runStart)
            {
                // The stacks already hold the new style here, so the finished run takes its style
                // from current, which is replaced only afterwards.
                Add(runStart, i - runStart, current.Color, current.Size, current.Bold, current.Italic);
            }
            current = new TextRun { Color = _colors[colorDepth], Size = _sizes[sizeDepth], Bold = bold > 0, Italic = italic > 0 };
            i = close + 1;
            runStart = i;
        }
        // Text that ends with a tag has no tail to add, and a string made only of tags leaves
        // Count at 0.
        if (text.Length > runStart)
        {
            Add(runStart, text.Length - runStart, current.Color, current.Size, current.Bold, current.Italic);
        }
    }

    private void Add(int start, int length, Color color, float size, bool bold, bool italic)
    {
        if (Count == _runs.Length)
        {
            // The larger array is kept for later calls. A span taken from Runs earlier would still
            // show the old array.
            Array.Resize(ref _runs, _runs.Length * 2);
        }
        _runs[Count++] = new TextRun { Start = start, Length = length, Color = color, Size = size, Bold = bold, Italic = italic };
    }

    /// <summary>1 color, 2 size, 3 bold, 4 italic; negative for the closing tag; 0 when not a tag.</summary>
    private static int Classify(ReadOnlySpan<char> tag, float alpha, float currentSize, ref Color color, ref float size)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return 3;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            return -3;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return 4;
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            return -4;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return -1;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return -2;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (TryParseColor(Unquote(tag[6..]), out color))
            {
                // Scales the tag's alpha by the base colour's, so a faded text keeps its tagged
                // parts faded too.
                color = color with { A = color.A * alpha };
                return 1;
            }
            return 0;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            bool percent = value.EndsWith('%');
            if (percent)
            {
                value = value[..^1];
            }
            // The range test applies to the number as written, before any percentage, and also
            // rejects NaN, infinity, zero and negatives. A failure falls through to 0, leaving the
            // tag visible.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n > 0 && n < 10000)
            {
                // Percentages compound when nested: at size 20, "<size=50%>" gives 10 and another
                // inside it gives 5.
                size = percent ? currentSize * n / 100f : n;
                return 2;
            }
        }
        return 0;
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote from being sliced as
    /// both its start and its end.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>A colour name or #rrggbb / #rrggbbaa, without allocating.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (hex.Length == 6)
                {
                    // Six digits are moved up to make room for a full alpha, so both forms unpack
                    // alike: 336699 becomes 336699FF.
                    v = (v << 8) | 0xFF;
                }
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            // A malformed '#' value fails at once, without trying the names.
            color = default;
            return false;
        }
        foreach (var (name, named) in Names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        color = default;
        return false;
    }

    /// <summary>
    /// The casts keep the low byte of each shift: 0xFFA500 splits into 255, 165 and 0.
    /// </summary>
    private static Color FromRgb(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
