using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// F3's line in the bottom-left corner: frames drawn and steps a second, and the screens of pixels the last
/// frame filled, opaque and blended. Its text is redone twice a second, so it costs no allocation per frame.
/// </summary>
internal sealed class DebugOverlay
{
    private const float FontSize = 16;
    private const float Margin = 8;
    private const float RefreshSeconds = 0.5f;

    private readonly RenderList _list = new();
    private string _text = "";
    private long _since = Stopwatch.GetTimestamp();
    private int _steps;
    private int _draws;
    private bool _due = true;
    private string _pace = "";

    public bool Shown { get; set; }

    /// <summary>Counts a step (and whether it was drawn) for the rates shown.</summary>
    public void Frame(long now, FramePace pace, bool drawn)
    {
        _steps++;
        _draws += drawn ? 1 : 0;
        double seconds = Stopwatch.GetElapsedTime(_since, now).TotalSeconds;
        if (seconds >= RefreshSeconds && Shown)
        {
            _pace = string.Create(CultureInfo.InvariantCulture, $"{_draws / seconds:F0} fps, {_steps / seconds:F0} steps/s{(pace.Quiet ? " (quiet)" : "")}");
            _since = now;
            _steps = 0;
            _draws = 0;
            _due = true;
        }
    }

    /// <summary>The overlay as a render list of its own, drawn over the frame.</summary>
    public RenderList Build(RenderStats stats, Vector2 screen)
    {
        if (_due)
        {
            _due = false;
            double blended = stats.ScreenPixels == 0 ? 0 : (double)stats.BlendedPixels / stats.ScreenPixels;
            _text = string.Create(CultureInfo.InvariantCulture,
                $"{_pace} | {stats.Screens:F2} screens of pixels a frame: {stats.Screens - blended:F2} opaque, {blended:F2} blended{(stats.Cleared ? ", cleared" : "")}");
        }
        _list.Clear();
        var box = new Vector2(MathF.Min(screen.X - (2 * Margin), 760), FontSize + 10);
        var at = new Vector2(Margin, screen.Y - Margin - box.Y);
        ref var back = ref _list.Add();
        back.Kind = DrawKind.Quad;
        back.Position = at;
        back.Size = box;
        back.Color = new Color(0, 0, 0, 0.6f);
        back.FillAmount = 1;
        ref var line = ref _list.Add();
        line.Kind = DrawKind.Text;
        line.Position = at + new Vector2(6, 5);
        line.Size = box - new Vector2(12, 5);
        line.Text = _text;
        line.FontSize = FontSize;
        line.Color = Color.White;
        line.Align = TextAlign.UpperLeft;
        return _list;
    }
}
