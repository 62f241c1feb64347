using BenchmarkDotNet.Attributes;
using Platform.Desktop.Storage;
using Platform.Diagnostics;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// The store's cost: the autosave check the host makes every frame (which must not allocate when nothing
/// changed), and one whole flush of a save the size of the game's, with its copies rotated. With the desktop's
/// native calls, as the game makes them, a flush also asks whether each file is a regular one and syncs the
/// folder after its renames; without them neither happens.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    [Params(false, true)]
    public bool NativeCalls { get; set; }

    private string _folder = null!;
    private KeyValueStore _store = null!;
    private double _now;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        if (NativeCalls)
        {
            NativeFileSystem.Current = new DesktopFileSystem();
        }
        _folder = Directory.CreateTempSubdirectory("store-bench").FullName;
        _store = new KeyValueStore(Path.Combine(_folder, "store.json"), Log.InMemory());
        foreach (string key in new[] { "Data2", "TUTORIAL", "Level", "collectible_1_count", "SoundOn", "MusicOn", "appStartedNumber", "alreadyRated", "LevelReward" })
        {
            _store.SetInt(key, 3);
        }
        _store.SetString("Data1", "XjLyTzWn");
        _store.SetString("VremeIzlaska", "2026-12-23 13:05:09");
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void AutosaveCheckWithNothingChanged() => _store.FlushIfDue(_now += 1.0 / 60);

    [Benchmark]
    public void FlushOfOneChange()
    {
        _store.SetInt("collectible_1_count", ++_coins);
        _store.Flush();
    }
}
