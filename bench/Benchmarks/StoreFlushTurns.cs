using System.Diagnostics;
using System.Globalization;
using Platform.Desktop.Storage;
using Platform.Diagnostics;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// What the native calls cost a flush of one change: the same save flushed with no native calls, with the
/// regular-file checks alone, and with the checks and the folder's sync, the three taking turns so that a busy
/// moment of the machine (or of its disk) falls on all alike. Prints the median and the 10th and 90th percentiles.
/// </summary>
internal static class StoreFlushTurns
{
    public static int Run(TextWriter output, int rounds)
    {
        var desktop = new DesktopFileSystem();
        (string Name, INativeFileSystem Calls)[] variants =
        [
            ("no native calls", NativeFileSystem.Current),
            ("regular-file checks", new ChecksOnly(desktop)),
            ("checks and folder sync", desktop),
        ];
        string folder = Directory.CreateTempSubdirectory("store-turns").FullName;
        try
        {
            var store = new KeyValueStore(Path.Combine(folder, "store.json"), Log.InMemory());
            foreach (string key in new[] { "Data2", "TUTORIAL", "Level", "collectible_1_count", "SoundOn", "MusicOn", "appStartedNumber", "alreadyRated", "LevelReward" })
            {
                store.SetInt(key, 3);
            }
            store.SetString("Data1", "XjLyTzWn");
            store.Flush();
            var milliseconds = variants.Select(_ => new List<double>(rounds)).ToArray();
            int change = 0;
            for (int round = 0; round < rounds; round++)
            {
                for (int v = 0; v < variants.Length; v++)
                {
                    NativeFileSystem.Current = variants[v].Calls;
                    store.SetInt("collectible_1_count", ++change);
                    long start = Stopwatch.GetTimestamp();
                    store.Flush();
                    milliseconds[v].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
            for (int v = 0; v < variants.Length; v++)
            {
                var sorted = milliseconds[v].Order().ToList();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{variants[v].Name,-24} median {sorted[rounds / 2]:F3} ms, p10 {sorted[rounds / 10]:F3}, p90 {sorted[rounds * 9 / 10]:F3} ({rounds} flushes)"));
            }
            return 0;
        }
        finally
        {
            NativeFileSystem.Current = variants[0].Calls;
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class ChecksOnly(INativeFileSystem calls) : INativeFileSystem
    {
        public bool IsRegularFile(string path) => calls.IsRegularFile(path);

        public void SyncFolder(string folder)
        {
        }
    }
}
