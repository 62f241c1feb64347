using Platform.Core;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>
/// The short contract a platform fills: open, poll input into the world, draw a render list, close. The engine
/// never names what is behind it.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>
    /// Opens the window, still hidden, on the thread that will run the frames. It touches no world: the host sets
    /// the world up on another thread meanwhile. A backend with nothing slow to open leaves it empty.
    /// </summary>
    void Open()
    {
    }

    /// <summary>Opens the window (or nothing), sets the screen size, and hands the world its picture status.</summary>
    void Start(World world);

    /// <summary>Moves input and window events into the world; returns the seconds since the previous frame.</summary>
    float BeginFrame(World world);

    /// <summary>Whether the coming <see cref="Present"/> draws the render list; the world builds none when it does not.</summary>
    bool DrawsFrame => true;

    /// <summary>Draws the frame and waits for the next one as the platform paces it.</summary>
    void Present(World world, RenderList list);

    /// <summary>Writes a PNG of the next presented frame (headless: nothing to write).</summary>
    void RequestScreenshot(string path);

    /// <summary>True when the user closed the window.</summary>
    bool CloseRequested { get; }
}
