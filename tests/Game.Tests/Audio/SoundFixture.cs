/*
 * Sets up a world with the sound manager for tests that advance time themselves through Step and
 * RunFor. SoundManager keeps static state, so it is reset both before the manager is built and on
 * disposal, which keeps one test's switches out of the next.
 */
using PenguinCove.Audio;
using PenguinCove.Scenes;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Audio;

/// <summary>A headless world with the game's sound manager, its store in a file of its own, stepped by hand.</summary>
internal sealed class SoundFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("pc-sound").FullName;

    /// <param name="stored">Store values written before the manager starts.</param>
    public SoundFixture(params (string Key, int Value)[] stored)
    {
        SoundManager.ResetToProgramStart();
        StorePath = Path.Combine(_folder, "store.json");
        var log = Log.InMemory();
        Store = new KeyValueStore(StorePath, log);
        // Must come before the manager is built, since it takes its switches from the store when
        // it starts.
        foreach (var (key, value) in stored)
        {
            Store.SetInt(key, value);
        }
        World = new World(new WorldOptions { Seed = 1, Log = log, Store = Store });
        UiModule.Install(World);
        World.Screen.Resize(1280, 720, 96);
        Manager = SoundManagerObject.Build(World);
        // Runs the first frame, so a test finds the manager already started.
        Step();
    }

    public World World { get; }

    public KeyValueStore Store { get; }

    public string StorePath { get; }

    public SoundManager Manager { get; }

    public IEnumerable<AudioSource> Sources => Manager.Transform.Children.Select(c => c.GameObject.GetComponent<AudioSource>()!);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public void RunFor(double seconds)
    {
        double end = World.Time.UnscaledTime + seconds;
        // Time moves in whole frames, so 0.52 s takes 32 of them. The small tolerance stops a
        // rounding error from adding another frame.
        while (World.Time.UnscaledTime < end - 1e-9)
        {
            World.Step(Frame);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        SoundManager.ResetToProgramStart();
        Directory.Delete(_folder, recursive: true);
    }
}
