using Platform.Art;
using Platform.Audio;
using Platform.Automation;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// Runs a game: parses the command line, prepares the data folder, log and store, picks the backend, and loops
/// frames until the window closes, the script quits or the time or frame limit is reached.
/// </summary>
public static class EngineHost
{
    public const string StoreFileName = "store.json";

    /// <summary>Set to 1 to print one line when the frames end: the frame loop's wall-clock milliseconds and frame count.</summary>
    public const string LoopTimeVariable = "PENGUIN_COVE_LOOP_TIME";

    public static int Run(string[] args, IGame game, Func<HostOptions, IBackend> windowBackend, TextWriter output, TextWriter error)
    {
        var options = CommandLine.Parse(args, game.Name, output, error, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }
        string dataDir = options.DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), game.DataFolderName);
        if (!PrepareDataFolder(dataDir, out string? why))
        {
            error.WriteLine($"{game.Name}: the data folder {dataDir} cannot be written ({why}); choose another with --data-dir.");
            return ExitCodes.DataFolder;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is string scriptPath)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(scriptPath), scriptPath);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{game.Name}: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        // From here on the data folder is known; the backend keeps its screenshots there.
        options = options with { DataDir = dataDir };
        using var log = new Log(error, Path.Combine(dataDir, game.DataFolderName + ".log"));
        try
        {
            return RunWorld(game, options, dataDir, script, log, windowBackend, output, error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The player sees one line; the whole story goes to the log file.
            log.Write($"Fatal: {e}");
            error.WriteLine($"{game.Name} stopped: {e.Message}");
            return ExitCodes.StrictFailure;
        }
    }

    private static int RunWorld(IGame game, HostOptions options, string dataDir, IReadOnlyList<ScriptCommand>? script,
        Log log, Func<HostOptions, IBackend> windowBackend, TextWriter output, TextWriter error)
    {
        var store = new KeyValueStore(Path.Combine(dataDir, StoreFileName), log);
        var settings = new SettingsFile(Path.Combine(dataDir, SettingsFile.FileName), log);
        using var world = new World(new WorldOptions { Seed = options.Seed, Log = log, Store = store, Settings = settings, Strict = options.Strict });
        world.App.LaunchLinks = !options.Headless;

        IBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend() : windowBackend(options);
        }
        catch (BackendStartException e)
        {
            error.WriteLine($"{game.Name}: {e.Message}");
            return e.ExitCode;
        }
        using (backend)
        {
            string firstScene = options.Scene ?? game.FirstScene;
            try
            {
                game.Setup(world, options);
                if (!world.Scenes.Exists(firstScene))
                {
                    error.WriteLine($"{game.Name}: there is no scene \"{firstScene}\" (scenes: {string.Join(", ", world.Scenes.Names)}).");
                    return ExitCodes.BadArguments;
                }
                backend.Start(world);
                world.Scenes.Load(firstScene);
            }
            catch (PictureException e)
            {
                error.WriteLine($"{game.Name}: {e.Message}");
                return ExitCodes.BrokenAsset;
            }
            catch (BackendStartException e)
            {
                error.WriteLine($"{game.Name}: {e.Message}");
                return e.ExitCode;
            }


            var automation = script is null ? null : new AutomationRunner(script, output, backend);
            using var audioFile = options.AudioOut is string wavPath && world.Audio is IAudioRenderer mixer
                ? new WavFileWriter(wavPath, mixer.SampleRate)
                : null;
            long loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                if (RunFrames(game, options, world, backend, automation, audioFile, error) is int stopped)
                {
                    return stopped;
                }
            }
            catch (PictureException e)
            {
                // A backend may check its pictures while frames already show; a broken one ends the run the same way.
                error.WriteLine($"{game.Name}: {e.Message}");
                return ExitCodes.BrokenAsset;
            }
            if (Environment.GetEnvironmentVariable(LoopTimeVariable) == "1")
            {
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds;
                error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"LOOP_MS {ms:F1} FRAMES {world.Time.FrameCount}"));
            }
            world.Quit();
        }
        return ExitCodes.Ok;
    }

    /// <summary>Loops frames; an exit code when the run must stop with one, null when it simply ended.</summary>
    private static int? RunFrames(IGame game, HostOptions options, World world, IBackend backend, AutomationRunner? automation,
        WavFileWriter? audioFile, TextWriter error)
    {
        float[] audioChunk = new float[4096];
        double audioOwed = 0;
        while (true)
        {
            float dt = backend.BeginFrame(world);
            automation?.BeforeFrame(world, world.Time.UnscaledTime);
            world.BuildsDrawList = backend.DrawsFrame;
            world.Step(dt);
            backend.Present(world, world.RenderList);

            if (audioFile is not null)
            {
                audioOwed += world.Time.UnscaledDeltaTime * world.Audio!.SampleRate;
                int frames = (int)audioOwed;
                audioOwed -= frames;
                while (frames > 0)
                {
                    int chunk = Math.Min(frames, audioChunk.Length / 2);
                    var span = audioChunk.AsSpan(0, chunk * 2);
                    world.Audio.Render(span);
                    audioFile.Write(span);
                    frames -= chunk;
                }
            }

            if (world.StrictFailure is not null)
            {
                world.Quit();
                error.WriteLine($"{game.Name}: stopped at the first error (--strict): {world.StrictFailure.Message}");
                return ExitCodes.StrictFailure;
            }
            bool timeUp = options.Seconds is double limit && world.Time.UnscaledTime >= limit - 1e-9;
            bool framesUp = options.Frames is long maxFrames && world.Time.FrameCount >= maxFrames;
            if (backend.CloseRequested || world.App.QuitRequested || automation?.QuitRequested == true || timeUp || framesUp)
            {
                break;
            }
        }
        return null;
    }

    private static bool PrepareDataFolder(string dataDir, out string? why)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string probe = Path.Combine(dataDir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }
}
