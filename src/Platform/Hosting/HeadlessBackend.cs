using Platform.Core;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>No window: frames follow each other at a fixed 1/60 s as fast as the machine runs them.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameSeconds = 1f / 60f;

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    public void Start(World world) => world.Screen.Resize(1280, 720, 96f);

    public float BeginFrame(World world) => FrameSeconds;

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
