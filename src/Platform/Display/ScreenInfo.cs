namespace Platform.Display;

/// <summary>The window's drawable size in pixels and its dots per inch.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;

    /// <summary>96 on an ordinary desktop screen, more on a high-density one.</summary>
    public float Dpi { get; internal set; } = 96f;

    public void Resize(int width, int height, float dpi)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
    }
}
