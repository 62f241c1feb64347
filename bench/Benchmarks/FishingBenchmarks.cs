using BenchmarkDotNet.Attributes;
using PenguinCove;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;

namespace Benchmarks;

/// <summary>One frame of the rod scene (fixed steps, fish, schools, animators and the draw list) at two sea sizes.</summary>
[MemoryDiagnoser]
public class FishingBenchmarks
{
    private World _world = null!;

    [Params(15, 150)]
    public int Schools;

    [GlobalSetup]
    public void Setup()
    {
        GameData.ResetToProgramStart();
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Screen.Resize(1280, 720, 96);
        new PenguinCoveGame().Setup(_world, new HostOptions { Headless = true, Scene = SceneNames.RodLevel });
        GameData.StartFishCount = Schools;
        _world.Scenes.Load(SceneNames.RodLevel);
        // Past the level start and the first legs, into steady swimming.
        for (int i = 0; i < 600; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [Benchmark(Description = "fishing scene frame")]
    public void Frame() => _world.Step(1 / 60f);
}
