using System.Globalization;
using PenguinCove;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Desktop;
using Platform.Hosting;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// Bytes allocated per frame of the rod level in steady play: a whole run through the host, as a player's run goes,
/// with a backend that reads the thread's allocation counter over a thousand frames after a warm-up. Headless with
/// the draw list built every frame and without it; with "window", also in the desktop window (it needs a display,
/// and takes half a minute at 60 frames a second). The run starts the way the game starts any scene, so it
/// measures the real level as the level grows. The cases marked F3 show the frame-rate overlays from the start.
/// </summary>
public static class FrameAllocations
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 1000;

    /// <summary>Prints one line per case; returns the process exit code (1 when a frame allocated or a run failed).</summary>
    public static int Run(TextWriter output, bool window)
    {
        // Whether a frame is drawn: forced for the headless cases, the window's own say for the window.
        var cases = new List<(string Name, Func<HostOptions, IBackend> Backend, bool? DrawsFrame, bool Overlays)>
        {
            ("headless, drawn", _ => new HeadlessBackend(), true, false),
            ("headless, undrawn", _ => new HeadlessBackend(), false, false),
            ("headless, drawn, F3", _ => new HeadlessBackend(), true, true),
        };
        if (window)
        {
            cases.Add(("window", options => new DesktopBackend(options), null, false));
            cases.Add(("window, F3", options => new DesktopBackend(options), null, true));
        }
        int code = 0;
        foreach (var (name, makeBackend, drawsFrame, overlays) in cases)
        {
            string dataDir = Directory.CreateTempSubdirectory("penguin-allocations").FullName;
            string[] args = ["--scene", SceneNames.RodLevel, "--seed", "1", "--data-dir", dataDir, "--frames", $"{WarmUpFrames + MeasuredFrames + 1}"];
            if (overlays)
            {
                string script = Path.Combine(dataDir, "overlays.script");
                File.WriteAllText(script, "0 key F3\n");
                args = [.. args, "--script", script];
            }
            CountingBackend? backend = null;
            var errors = new StringWriter();
            try
            {
                int exit = EngineHost.Run(args,
                    new PenguinCoveGame(), options => backend = new CountingBackend(makeBackend(options), drawsFrame), TextWriter.Null, errors);
                if (exit != ExitCodes.Ok || backend?.Bytes is not long bytes)
                {
                    string why = errors.ToString().Trim().Split('\n')[^1];
                    output.WriteLine($"{name}: the run ended with exit code {exit} before the measure was taken ({why})");
                    code = 1;
                    continue;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rod level, {name}, {MeasuredFrames} frames after {WarmUpFrames}: {bytes} bytes, {(double)bytes / MeasuredFrames:F2} bytes a frame"));
                code |= bytes == 0 ? 0 : 1;
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        return code;
    }

    /// <summary>Passes everything to the backend it wraps; reads the counter between two frames at each end of the measure.</summary>
    private sealed class CountingBackend(IBackend inner, bool? drawsFrame) : IBackend
    {
        private long _before;

        public long? Bytes { get; private set; }

        public bool IsHeadless => inner.IsHeadless;

        public bool CloseRequested => inner.CloseRequested;

        public bool DrawsFrame => drawsFrame ?? inner.DrawsFrame;

        public void Start(World world) => inner.Start(world);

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
            return inner.BeginFrame(world);
        }

        public void Present(World world, RenderList list) => inner.Present(world, list);

        public void RequestScreenshot(string path) => inner.RequestScreenshot(path);

        public void Dispose() => inner.Dispose();
    }
}
