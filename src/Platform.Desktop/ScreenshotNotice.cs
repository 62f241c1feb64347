using System.Diagnostics;
using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// A line at the bottom of the window for a few seconds after F12: where the screenshot went, or why it could
/// not be written. Drawn over the frame after the one it was taken of, never into a picture.
/// </summary>
internal sealed class ScreenshotNotice
{
    public const double ShowSeconds = 3;
    private const float FontSize = 18;
    private const float Margin = 12;
    private const float Padding = 8;
    private const float MaxWidth = 900;

    private readonly RenderList _list = new();
    private string _text = "";
    private long _shownAt;

    public bool Showing => _text.Length > 0 && Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < ShowSeconds;

    public string Text => _text;

    /// <summary>What a screenshot that was written (no problem) or not says.</summary>
    public static string For(string path, string? problem) => problem is null
        ? $"Screenshot saved: {Path.GetFileName(path)}\nin {Path.GetDirectoryName(path)}"
        : $"Screenshot not saved: {problem}";

    public void Show(string text)
    {
        _text = text;
        _shownAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The notice as a render list of its own: two lines on a dark band at the bottom centre.</summary>
    public RenderList Build(Vector2 screen)
    {
        _list.Clear();
        // As wide as its longer line at about half the font size a character, so the band hides little.
        int longest = 0;
        foreach (var line in _text.AsSpan().EnumerateLines())
        {
            longest = Math.Max(longest, line.Length);
        }
        float width = MathF.Min(MathF.Min(screen.X - (2 * Margin), MaxWidth), (longest * FontSize * 0.5f) + (4 * Padding));
        var box = new Vector2(width, (2 * FontSize * 1.15f) + (2 * Padding));
        var at = new Vector2((screen.X - width) / 2, screen.Y - Margin - box.Y);
        ref var back = ref _list.Add();
        back.Kind = DrawKind.Quad;
        back.Position = at;
        back.Size = box;
        back.Color = new Color(0, 0, 0, 0.7f);
        back.FillAmount = 1;
        ref var text = ref _list.Add();
        text.Kind = DrawKind.Text;
        text.Position = at + new Vector2(Padding, Padding);
        text.Size = box - new Vector2(2 * Padding, 2 * Padding);
        text.Text = _text;
        text.FontSize = FontSize;
        text.Color = Color.White;
        text.Align = TextAlign.UpperCenter;
        text.Wrap = true;
        return _list;
    }
}
