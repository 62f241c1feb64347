using System.Globalization;
using PenguinCove;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;

namespace Benchmarks;

/// <summary>
/// Bytes allocated per frame of the rod level in steady play, read off the thread's allocation counter over a
/// thousand frames after a warm-up. The level is set up as the game sets it up, so it measures the real level as
/// the level grows.
/// </summary>
public static class FrameAllocations
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 1000;

    /// <summary>Prints one line per case; returns the process exit code (1 when a frame allocated).</summary>
    public static int Run(TextWriter output)
    {
        long bytes = Measure();
        double perFrame = (double)bytes / MeasuredFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rod level, {MeasuredFrames} frames after {WarmUpFrames}: {bytes} bytes, {perFrame:F2} bytes a frame"));
        return bytes == 0 ? 0 : 1;
    }

    private static long Measure()
    {
        GameData.ResetToProgramStart();
        using var world = new World(new WorldOptions { Seed = 1 });
        var backend = new HeadlessBackend();
        new PenguinCoveGame().Setup(world, new HostOptions { Headless = true, Scene = SceneNames.RodLevel });
        backend.Start(world);
        world.Scenes.Load(SceneNames.RodLevel);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(backend.BeginFrame(world));
            backend.Present(world, world.RenderList);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            world.Step(backend.BeginFrame(world));
            backend.Present(world, world.RenderList);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
