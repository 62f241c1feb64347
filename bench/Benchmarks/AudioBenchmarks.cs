using BenchmarkDotNet.Attributes;
using PenguinCove.Audio;
using PenguinCove.Scenes;
using Platform.Audio;
using Platform.Core;
using Platform.Ui;

namespace Benchmarks;

/// <summary>
/// One second of the game's mix, rendered as the desktop asks for it (1024 frames at a time): the fishing music
/// with three effects, and every one of the sixteen sources at once.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Chunk = 1024;
    private readonly float[] _buffer = new float[Chunk * 2];
    private World _world = null!;

    [Params(4, 16)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        UiModule.Install(_world);
        var manager = SoundManagerObject.Build(_world);
        _world.Step(1 / 60f);
        AudioSource[] chosen = Sources == 4
            ? [manager.GameplayMusic!, manager.FishCaught!, manager.Coins!, manager.TimeCountdown!]
            : [.. manager.Transform.Children.Select(c => c.GameObject.GetComponent<AudioSource>()!)];
        foreach (var source in chosen)
        {
            source.Clip!.WaitUntilReady(TimeSpan.FromMinutes(1));
            // Looping, so that every source still sounds in every measured second.
            source.Loop = true;
            source.Play();
        }
    }

    [Benchmark(Description = "mix one second")]
    public void OneSecond()
    {
        for (int done = 0; done < 44100; done += Chunk)
        {
            _world.Audio!.Render(_buffer);
        }
    }
}

/// <summary>What the sound worker spends on each piece, once each a run.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SoundRenderBenchmarks
{
    [Benchmark(Description = "render MenuMusic (32 s)")]
    public short[] MenuMusic() => Made(MenuTheme.Frames, MenuTheme.RenderInto);

    [Benchmark(Description = "render GameplayMusic (40 s)")]
    public short[] GameplayMusic() => Made(GameplayTheme.Frames, GameplayTheme.RenderInto);

    private static short[] Made(int frames, Action<short[]> render)
    {
        var samples = new short[2 * frames];
        render(samples);
        return samples;
    }

    [Benchmark(Description = "render the fourteen effects")]
    public int Effects()
    {
        Func<float[]>[] effects =
        [
            SoundEffects.ButtonClick, SoundEffects.PopUpShow, SoundEffects.PopUpHide, SoundEffects.ChestPopupCoins,
            SoundEffects.ChestPopupTime, SoundEffects.ChestPopupEmpty, SoundEffects.OctopusInk, SoundEffects.FaultNoCoins,
            SoundEffects.LevelFinished, SoundEffects.FishCaught, SoundEffects.FishMissed, SoundEffects.ChestCaught,
            SoundEffects.Coins, SoundEffects.TimeCountdown,
        ];
        int samples = 0;
        foreach (var effect in effects)
        {
            samples += effect().Length;
        }
        return samples;
    }
}
