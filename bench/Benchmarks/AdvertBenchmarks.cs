/*
 * Times one world step of the rod scene, with AdvertShowing deciding whether an advert is open.
 * Setup loads the scene from a fixed seed, plays 300 steps (five seconds), opens the advert if
 * asked and settles; Frame then steps that same world on.
 */
using BenchmarkDotNet.Attributes;
using PenguinCove;
using PenguinCove.GameState;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;

namespace Benchmarks;

/// <summary>
/// One frame of the rod scene with the advert spot up (posed from real time over the still game), against the
/// same scene without it.
/// </summary>
[MemoryDiagnoser]
public class AdvertBenchmarks
{
    private World _world = null!;

    [Params(false, true)]
    public bool AdvertShowing;

    [GlobalSetup]
    public void Setup()
    {
        // Game data and the ads controller are static, so state from earlier use in this process
        // would otherwise carry over.
        GameData.ResetToProgramStart();
        GoogleAdsController.instance = null;
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Screen.Resize(1280, 720, 96);
        new PenguinCoveGame().Setup(_world, new HostOptions { Headless = true, Scene = SceneNames.RodLevel });
        _world.Scenes.Load(SceneNames.RodLevel);
        for (int i = 0; i < 300; i++)
        {
            _world.Step(1 / 60f);
        }
        if (AdvertShowing)
        {
            var ads = GoogleAdsController.instance!;
            ads.reward = GoogleAdsController.RewardNewRod;
            ads.ShowRewardedAds();
            // Without this check, a refused advert would be timed as if it were showing.
            if (_world.FindFirst<AdOverlay>()?.IsShowing != true)
            {
                throw new InvalidOperationException("the advert did not show");
            }
        }
        for (int i = 0; i < 60; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [Benchmark(Description = "rod scene frame")]
    public void Frame() => _world.Step(1 / 60f);
}
