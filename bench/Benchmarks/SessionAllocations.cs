using System.Globalization;
using PenguinCove;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// Bytes the game allocates a frame in scripted play: the session script (casts, catches, creatures, popups,
/// adverts, level changes) played through the host with the draw list built every frame, seed 1, counting only
/// the world's own step (the script's commands and dumps are the measure's, not the game's) from the start of the
/// second level on. A frame that builds a scene allocates its objects and is counted apart. Prints the total, the
/// frames that allocated, and the largest of them with their time and scene, so that each can be looked into.
/// </summary>
public static class SessionAllocations
{
    public const string DefaultScript = "bench/session.script";
    private const int Listed = 25;

    public static int Run(TextWriter output, string scriptPath)
    {
        if (!File.Exists(scriptPath))
        {
            output.WriteLine($"session allocations: no script at {scriptPath} (run from the repository's folder, or name one)");
            return 2;
        }
        string dataDir = Directory.CreateTempSubdirectory("penguin-session-allocations").FullName;
        StepCountingBackend? backend = null;
        var errors = new StringWriter();
        try
        {
            int exit = EngineHost.Run(["--seed", "1", "--data-dir", dataDir, "--script", scriptPath],
                new PenguinCoveGame(), _ => backend = new StepCountingBackend(), TextWriter.Null, errors);
            if (exit != ExitCodes.Ok || backend is null)
            {
                output.WriteLine($"session allocations: the run ended with exit code {exit} ({errors.ToString().Trim().Split('\n')[^1]})");
                return 1;
            }
            var frames = backend.Allocating;
            long bytes = frames.Sum(f => f.Bytes);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"session from the second level on: {backend.Counted} frames, {bytes} bytes in {frames.Count} frames that allocated, {(double)bytes / Math.Max(1, backend.Counted):F2} bytes a frame; {backend.SceneBuilds} scene builds, {backend.SceneBuildBytes} bytes"));
            foreach (var f in frames.OrderByDescending(f => f.Bytes).Take(Listed).OrderBy(f => f.Frame))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f.Frame} at {f.Seconds:F2} s in {f.Scene}: {f.Bytes} bytes"));
            }
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private readonly record struct Allocation(long Frame, double Seconds, string Scene, long Bytes);

    /// <summary>
    /// Headless; the host reads <see cref="DrawsFrame"/> just before the world's step and calls
    /// <see cref="Present"/> just after it, so the counter read at those two points brackets the step alone.
    /// </summary>
    private sealed class StepCountingBackend : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        private long _before;
        private int _levelsLoaded;
        private bool _built;

        public List<Allocation> Allocating { get; } = [];

        public long Counted { get; private set; }

        public int SceneBuilds { get; private set; }

        public long SceneBuildBytes { get; private set; }

        public bool IsHeadless => true;

        public bool CloseRequested => false;

        public bool DrawsFrame
        {
            get
            {
                _before = GC.GetAllocatedBytesForCurrentThread();
                return true;
            }
        }

        public void Start(World world)
        {
            _inner.Start(world);
            world.Scenes.SceneLoaded += name =>
            {
                _built = true;
                _levelsLoaded += name is SceneNames.RodLevel or SceneNames.NetLevel ? 1 : 0;
            };
        }

        public float BeginFrame(World world) => _inner.BeginFrame(world);

        public void Present(World world, RenderList list)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            if (_levelsLoaded >= 2)
            {
                if (_built)
                {
                    SceneBuilds++;
                    SceneBuildBytes += bytes;
                }
                else
                {
                    Counted++;
                    if (bytes > 0)
                    {
                        Allocating.Add(new Allocation(world.Time.FrameCount, world.Time.UnscaledTime, world.Scenes.ActiveSceneName, bytes));
                    }
                }
            }
            _built = false;
            _inner.Present(world, list);
        }

        public void RequestScreenshot(string path)
        {
        }

        public void Dispose() => _inner.Dispose();
    }
}
