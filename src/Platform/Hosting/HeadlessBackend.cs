using Platform.Core;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>No window: frames follow each other at a fixed 1/60 s as fast as the machine runs them.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameSeconds = 1f / 60f;

    private bool _screenshotAsked;

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    /// <summary>Nothing is drawn; only a frame a screenshot is asked of gets its draw list.</summary>
    public bool DrawsFrame => _screenshotAsked;

    public void Start(World world) => world.Screen.Resize(1280, 720, 96f);

    public float BeginFrame(World world) => FrameSeconds;

    public void Present(World world, RenderList list) => _screenshotAsked = false;

    public void RequestScreenshot(string path) => _screenshotAsked = true;

    public void Dispose()
    {
    }
}
