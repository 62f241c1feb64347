using System.Globalization;
using PenguinCove;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// Bytes allocated per frame of the rod level in steady play: a whole run through the host, as a player's run goes,
/// with a backend that reads the thread's allocation counter over a thousand frames after a warm-up. Measured with
/// the draw list built every frame (as in the window) and without it (headless). The run starts the way the game
/// starts any scene, so it measures the real level as the level grows.
/// </summary>
public static class FrameAllocations
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 1000;

    /// <summary>Prints one line per case; returns the process exit code (1 when a frame allocated or a run failed).</summary>
    public static int Run(TextWriter output)
    {
        int code = 0;
        foreach (bool drawn in new[] { true, false })
        {
            string dataDir = Directory.CreateTempSubdirectory("penguin-allocations").FullName;
            var backend = new CountingBackend(drawn);
            try
            {
                int exit = EngineHost.Run(
                    ["--scene", SceneNames.RodLevel, "--seed", "1", "--data-dir", dataDir, "--frames", $"{WarmUpFrames + MeasuredFrames + 1}"],
                    new PenguinCoveGame(), _ => backend, TextWriter.Null, TextWriter.Null);
                if (exit != ExitCodes.Ok || backend.Bytes is not long bytes)
                {
                    output.WriteLine($"the run ended with exit code {exit} before the measure was taken");
                    return 1;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rod level, {(drawn ? "drawn" : "undrawn")}, {MeasuredFrames} frames after {WarmUpFrames}: {bytes} bytes, {(double)bytes / MeasuredFrames:F2} bytes a frame"));
                code |= bytes == 0 ? 0 : 1;
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        return code;
    }

    /// <summary>Frames at a fixed 1/60 s, as headless; reads the counter between two frames at each end of the measure.</summary>
    private sealed class CountingBackend(bool drawn) : IBackend
    {
        private long _before;

        public long? Bytes { get; private set; }

        public bool IsHeadless => true;

        public bool CloseRequested => false;

        public bool DrawsFrame => drawn;

        public void Start(World world) => world.Screen.Resize(1280, 720, 96f);

        public float BeginFrame(World world)
        {
            long frames = world.Time.FrameCount;
            if (frames == WarmUpFrames)
            {
                _before = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frames == WarmUpFrames + MeasuredFrames)
            {
                Bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            }
            return HeadlessBackend.FrameSeconds;
        }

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
}
