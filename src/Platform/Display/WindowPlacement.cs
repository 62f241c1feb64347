using Platform.Storage;

namespace Platform.Display;

/// <summary>A rectangle on the desktop, in screen coordinates (top-left origin).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the first time in the shape of the work area of the screen it opens on, 90% of it,
/// centred; later where the player left it, as the settings file remembers it, pulled back onto
/// the screen it lands on and shrunk to fit there.
/// </summary>
public static class WindowPlacement
{
    public const float FirstShare = 0.9f;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>
    /// The first window on a work area: its shape (portrait on a portrait screen, so that nothing of the screen
    /// is wasted on bars and the interface is as large as it can be), 90% of it each way, centred, even sizes.
    /// </summary>
    public static ScreenRect First(ScreenRect workArea)
    {
        int w = Math.Max(2, (int)(workArea.Width * FirstShare / 2) * 2);
        int h = Math.Max(2, (int)(workArea.Height * FirstShare / 2) * 2);
        return Centred(w, h, workArea);
    }

    /// <summary>
    /// A remembered window on the work areas there are: the one holding its centre (else the one it overlaps
    /// most, else the first), no larger than that area, and moved in so that all of it shows.
    /// </summary>
    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> workAreas)
    {
        if (workAreas.Count == 0)
        {
            return saved;
        }
        var area = AreaFor(saved, workAreas);
        int w = Math.Clamp(saved.Width, Math.Min(MinWidth, area.Width), area.Width);
        int h = Math.Clamp(saved.Height, Math.Min(MinHeight, area.Height), area.Height);
        int x = Math.Clamp(saved.X, area.X, area.Right - w);
        int y = Math.Clamp(saved.Y, area.Y, area.Bottom - h);
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>The work area a window belongs to.</summary>
    public static ScreenRect AreaFor(ScreenRect window, IReadOnlyList<ScreenRect> workAreas)
    {
        int cx = window.X + (window.Width / 2), cy = window.Y + (window.Height / 2);
        foreach (var area in workAreas)
        {
            if (area.Contains(cx, cy))
            {
                return area;
            }
        }
        var best = workAreas[0];
        foreach (var area in workAreas)
        {
            if (area.Overlap(window) > best.Overlap(window))
            {
                best = area;
            }
        }
        return best;
    }

    private static ScreenRect Centred(int w, int h, ScreenRect area) =>
        new(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h);

    /// <summary>
    /// The window the settings file remembers, if it remembers one whole (a size of at least one pixel and a
    /// position); a value of the wrong kind is logged by the file and counts as not remembered.
    /// </summary>
    public static ScreenRect? Remembered(SettingsFile settings)
    {
        int w = settings.GetInt(WidthKey, 0), h = settings.GetInt(HeightKey, 0);
        int x = settings.GetInt(XKey, int.MinValue), y = settings.GetInt(YKey, int.MinValue);
        return w > 0 && h > 0 && x != int.MinValue && y != int.MinValue ? new ScreenRect(x, y, w, h) : null;
    }

    public static void Remember(SettingsFile settings, ScreenRect window)
    {
        settings.SetInt(WidthKey, window.Width);
        settings.SetInt(HeightKey, window.Height);
        settings.SetInt(XKey, window.X);
        settings.SetInt(YKey, window.Y);
    }
}
