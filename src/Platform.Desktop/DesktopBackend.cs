using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>The desktop window.</summary>
public sealed class DesktopBackend : IBackend
{
    public DesktopBackend(HostOptions options) =>
        throw new BackendStartException($"the desktop window is not available in this build (fullscreen: {options.Fullscreen}); run with --headless.", ExitCodes.NoDisplay);

    public bool IsHeadless => false;

    public bool CloseRequested => false;

    public void Start(World world)
    {
    }

    public float BeginFrame(World world) => 0;

    public void Present(World world, RenderList list)
    {
    }

    public void RequestScreenshot(string path)
    {
    }

    public void Dispose()
    {
    }
}
