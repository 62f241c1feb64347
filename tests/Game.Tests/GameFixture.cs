using PenguinCove;
using PenguinCove.Audio;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests;

/// <summary>The whole game in a headless, seeded world, started in one scene as a run would be.</summary>
internal class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The local clock of every fixture: a fixed moment, so that days count alike on any machine.</summary>
    public static readonly DateTime Now = new(2026, 6, 15, 12, 0, 0);

    /// <param name="dailyRewardDue">
    /// Without it the save holds a visit today (unless the seed stores one), so the daily reward does not open over
    /// the home screen.
    /// </param>
    public GameFixture(string scene, int seed = 1, int width = 1280, int height = 720, string? storePath = null, Action<KeyValueStore>? seedStore = null,
        bool dailyRewardDue = false)
    {
        PenguinCoveGame.ResetToProgramStart();
        var log = Log.InMemory();
        var store = new KeyValueStore(storePath, log);
        seedStore?.Invoke(store);
        if (!dailyRewardDue && !store.HasKey(DailyRewards.KeyVisit))
        {
            store.SetString(DailyRewards.KeyVisit, Now.ToString(DailyRewards.VisitFormat, System.Globalization.CultureInfo.InvariantCulture));
        }
        World = new World(new WorldOptions { Seed = seed, Log = log, Store = store });
        World.Clock.Set(Now);
        World.Screen.Resize(width, height, 96);
        new PenguinCoveGame().Setup(World, new HostOptions { Headless = true, Scene = scene });
        World.Scenes.Load(scene);
    }

    public World World { get; }

    public string Scene => World.Scenes.ActiveSceneName;

    public SoundManager Sounds => SoundManager.Instance!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Runs for real seconds, which go on while an advert holds the game's time still.</summary>
    public void RunFor(double seconds)
    {
        double end = World.Time.UnscaledTime + seconds;
        while (World.Time.UnscaledTime < end - 1e-9)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Runs until the condition holds; fails after the time limit.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 10, string what = "the condition")
    {
        double end = World.Time.UnscaledTime + limitSeconds;
        while (!condition())
        {
            Assert.True(World.Time.UnscaledTime < end, $"timed out waiting for {what}");
            World.Step(Frame);
        }
    }

    public void TapScreen(System.Numerics.Vector2 screen)
    {
        World.Input.PressPointer(screen);
        Step();
        World.Input.ReleasePointer(screen);
        Step();
    }

    /// <summary>A key down for one frame and up the next, as the script line key does.</summary>
    public void PressKey(Platform.Input.Key key)
    {
        World.Input.PressKey(key);
        Step();
        World.Input.ReleaseKey(key);
        Step();
    }

    public void PressButton(Platform.Input.GamepadButton button)
    {
        World.Input.PressButton(button);
        Step();
        World.Input.ReleaseButton(button);
        Step();
    }

    /// <summary>A tap on the active object of that name, as the script line tap-object does.</summary>
    public void TapObject(string name)
    {
        var target = World.Find(name);
        Assert.True(target is not null, $"no active object {name} in {Scene}");
        TapScreen(World.ScreenPointOf(target!));
    }

    /// <summary>Gives every source of the sound manager a second of sound, so that playing can be seen.</summary>
    public void GiveSoundsClips()
    {
        foreach (var child in Sounds.Transform.Children)
        {
            child.GameObject.GetComponent<AudioSource>()!.Clip = new AudioClip(child.GameObject.Name, new float[44100]);
        }
    }

    public bool Blocked => BlockClicks.Instance?.IsBlocking == true;

    public virtual void Dispose() => World.Dispose();
}
