using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Diagnostics;

/// <summary>
/// The pixels the window filled in its last drawn frame, in screens (1 is every pixel once), opaque and blended
/// apart: what a software renderer pays for. Redone with the frame rate, twice a second, so it can be read.
/// Headless runs draw nothing and show zero.
/// </summary>
public sealed class ScreensOfPixelsDisplay : Behaviour, IUpdate
{
    public float updateInterval = 0.5f;

    private float timeleft;
    private Text? shown;
    private readonly CachedText text = new();

    protected override void Start() => shown = GetComponent<Text>();

    public void Update()
    {
        timeleft -= Time.UnscaledDeltaTime;
        if (timeleft > 0 || shown is null)
        {
            return;
        }
        timeleft = updateInterval;
        var stats = World.RenderList.Stats;
        double blended = stats.ScreenPixels == 0 ? 0 : (double)stats.BlendedPixels / stats.ScreenPixels;
        shown.Value = text.Clear().Append(stats.Screens, "F2").Append(" screens of pixels a frame\n").Append(stats.Screens - blended, "F2")
            .Append(" opaque, ").Append(blended, "F2").Append(stats.Cleared ? " blended, cleared" : " blended").Keep();
    }
}
