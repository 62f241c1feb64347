using Platform.Rendering;

namespace Platform.Desktop.Text;

/// <summary>A stretch of text with its style resolved for drawing; Start and Length index the source string.</summary>
internal struct StyledRun
{
    public int Start;
    public int Length;
    public Color Color;
    public float Size;
    public bool Bold;
    public bool Italic;
}

/// <summary>
/// The engine's rich-text runs resolved against a command's colour, size and weight, into storage it reuses.
/// A tag's colour keeps the command's alpha (its fades), a percentage size is of the size around it.
/// </summary>
internal sealed class StyledRuns
{
    private readonly List<TextRun> _parsed = new(16);
    private StyledRun[] _runs = new StyledRun[16];

    public int Count { get; private set; }

    public ReadOnlySpan<StyledRun> Runs => _runs.AsSpan(0, Count);

    /// <summary>Fills <see cref="Runs"/>; without rich text the whole string is one run.</summary>
    public void Split(string text, bool rich, Color color, float size, bool bold = false)
    {
        Count = 0;
        if (!rich)
        {
            Add(new StyledRun { Start = 0, Length = text.Length, Color = color, Size = size, Bold = bold });
            return;
        }
        RichText.Parse(text, _parsed);
        foreach (var run in _parsed)
        {
            Add(new StyledRun
            {
                Start = run.Start,
                Length = run.Length,
                Color = run.Color is Color tag ? tag with { A = tag.A * color.A } : color,
                Size = run.SizeOr(size),
                Bold = bold || run.Bold,
                Italic = run.Italic,
            });
        }
    }

    private void Add(in StyledRun run)
    {
        if (Count == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }
        _runs[Count++] = run;
    }
}
