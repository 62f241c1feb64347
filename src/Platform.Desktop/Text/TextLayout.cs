/*
 * Turns styled runs into positioned glyphs in two passes over shared, growing arrays. Layout walks
 * the runs once, gives each glyph an x measured from the start of its line, and closes a line at a
 * newline or where the wrap width is passed. Place then adds the alignment offset and the y, which
 * depend on finished line widths and heights. A line is only a range of glyph indices, so moving a
 * word down means shifting x values, not copying glyphs. Each Layout call overwrites the previous
 * result, so read Glyphs before the next one.
 */
using System.Numerics;
using System.Text;
using Platform.Rendering;

namespace Platform.Desktop.Text;

/// <summary>Glyph widths of a font at its base size.</summary>
internal interface IGlyphMetrics
{
    /// <summary>
    /// Layout divides by this, so it must not be zero.
    /// </summary>
    float BaseSize { get; }

    /// <summary>Where the baseline sits, as a fraction of the font size from the top of a line.</summary>
    float AscentRatio { get; }

    /// <summary>Horizontal advance at the base size, spacing included.</summary>
    float Advance(int codepoint, bool bold);
}

/// <summary>One placed glyph: its top-left drawing origin relative to the text rectangle.</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    /// <summary>
    /// While lines are being filled, X counts from the line's start and Y is 0; Place makes both
    /// relative to the rectangle.
    /// </summary>
    public Vector2 Position;
    public float Size;
    public float Advance;
    public Color Color;
    public bool Bold;
    public bool Italic;
}

/// <summary>
/// Places styled runs in a rectangle: word wrap, explicit line breaks, alignment, and baselines lined up when
/// sizes mix on a line. Reuses its storage, so laying out text every frame does not allocate.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    private LaidGlyph[] _glyphs = new LaidGlyph[128];
    private Line[] _lines = new Line[8];
    private int _lineCount;

    private struct Line
    {
        public int Start;
        /// <summary>
        /// Exclusive: the next line's Start equals this line's End.
        /// </summary>
        public int End;
        /// <summary>
        /// Right edge of the last glyph that is not a space or tab, so trailing blanks do not push
        /// centred or right-aligned text aside.
        /// </summary>
        public float Width;
        public float MaxSize;
    }

    public int Count { get; private set; }

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    public int LineCount => _lineCount;

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 Extent { get; private set; }

    public void Layout(string text, ReadOnlySpan<StyledRun> runs, IGlyphMetrics metrics, Vector2 box, TextAlign align, bool wrap)
    {
        Count = 0;
        _lineCount = 0;
        float scaleBase = 1f / metrics.BaseSize;
        // An infinite width makes the overflow test below fail for every glyph, which switches
        // wrapping off without a second code path.
        float wrapWidth = wrap && box.X > 0 ? box.X : float.PositiveInfinity;

        int lineStart = 0;
        float x = 0;
        // Index just after the latest space or tab on this line, or -1 when there is none; breakX
        // is the x at that point.
        int breakAt = -1;
        float breakX = 0;
        foreach (var run in runs)
        {
            int end = run.Start + run.Length;
            int i = run.Start;
            while (i < end)
            {
                // Decoding stops at the run's end, so a surrogate pair cut by a run boundary
                // becomes two question marks. Consuming at least one char keeps the loop moving.
                if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                {
                    rune = new Rune('?');
                    used = Math.Max(1, used);
                }
                i += used;
                int cp = rune.Value;
                if (cp == '\r')
                {
                    continue;
                }
                if (cp == '\n')
                {
                    EndLine(lineStart, Count);
                    lineStart = Count;
                    x = 0;
                    breakAt = -1;
                    continue;
                }
                float advance = metrics.Advance(cp, run.Bold) * run.Size * scaleBase;
                bool space = cp == ' ' || cp == '\t';
                // Blanks never start a new line; they hang past the edge. Requiring a glyph on the
                // line lets a glyph wider than the box be placed instead of breaking forever.
                if (!space && x + advance > wrapWidth && Count > lineStart)
                {
                    if (breakAt > lineStart)
                    {
                        // Move the word that does not fit down to a new line.
                        EndLine(lineStart, breakAt);
                        // With 10-wide glyphs and a width of 80, "aaaa bbbb" overflows at the
                        // fourth b: breakX is 50, the three b's at 50, 60 and 70 move to 0, 10 and
                        // 20, and the fourth lands at 30.
                        for (int g = breakAt; g < Count; g++)
                        {
                            _glyphs[g].Position.X -= breakX;
                        }
                        x -= breakX;
                        lineStart = breakAt;
                    }
                    else
                    {
                        // One word wider than the box: break it where it overflows.
                        EndLine(lineStart, Count);
                        lineStart = Count;
                        x = 0;
                    }
                    breakAt = -1;
                }
                ref var glyph = ref AddGlyph();
                glyph = new LaidGlyph
                {
                    Codepoint = cp,
                    Position = new Vector2(x, 0),
                    Size = run.Size,
                    Advance = advance,
                    Color = run.Color,
                    Bold = run.Bold,
                    Italic = run.Italic,
                };
                x += advance;
                if (space)
                {
                    breakAt = Count;
                    breakX = x;
                }
            }
        }
        // Closes the last line even when it is empty, so empty text counts as one line and a final
        // newline adds another.
        EndLine(lineStart, Count);
        Place(metrics, box, align, runs);
    }

    /// <summary>
    /// The returned slot may hold an old glyph, so the caller must fill it. A later call can
    /// replace the array, so do not keep the reference across calls.
    /// </summary>
    private ref LaidGlyph AddGlyph()
    {
        if (Count == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }
        return ref _glyphs[Count++];
    }

    private void EndLine(int start, int end)
    {
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        float width = 0, maxSize = 0;
        for (int g = start; g < end; g++)
        {
            ref var glyph = ref _glyphs[g];
            maxSize = MathF.Max(maxSize, glyph.Size);
            if (glyph.Codepoint != ' ' && glyph.Codepoint != '\t')
            {
                width = glyph.Position.X + glyph.Advance;
            }
        }
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width, MaxSize = maxSize };
    }

    private void Place(IGlyphMetrics metrics, Vector2 box, TextAlign align, ReadOnlySpan<StyledRun> runs)
    {
        float fallbackSize = runs.Length > 0 ? runs[0].Size : 0;
        float height = 0, widest = 0;
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            // A line without glyphs has no size of its own; the first run's size keeps blank lines
            // from collapsing.
            if (line.MaxSize <= 0)
            {
                line.MaxSize = fallbackSize;
            }
            // Spacing goes between lines, not after the last: two lines of size 20 are 23 + 20 =
            // 43 high.
            height += l == _lineCount - 1 ? line.MaxSize : line.MaxSize * LineSpacing;
            widest = MathF.Max(widest, line.Width);
        }
        Extent = new Vector2(widest, height);

        // The alignment value is read as a cell of a three-by-three grid, row by row: 5 gives
        // column 2 and row 1, right-aligned and vertically centred.
        int column = (int)align % 3;
        int row = (int)align / 3;
        float y = row switch
        {
            0 => 0,
            1 => (box.Y - height) / 2,
            _ => box.Y - height,
        };
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            float lineX = column switch
            {
                0 => 0,
                1 => (box.X - line.Width) / 2,
                _ => box.X - line.Width,
            };
            for (int g = line.Start; g < line.End; g++)
            {
                ref var glyph = ref _glyphs[g];
                // Smaller glyphs move down to the tallest one's baseline: with sizes 30 and 20 and
                // a ratio of 0.8, the shift is 8, and 8 + 16 equals 30 × 0.8.
                float baselineShift = (line.MaxSize - glyph.Size) * metrics.AscentRatio;
                glyph.Position = new Vector2(glyph.Position.X + lineX, y + baselineShift);
            }
            y += line.MaxSize * LineSpacing;
        }
    }
}
