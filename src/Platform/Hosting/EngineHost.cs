using System.Reflection;
using Platform.Art;
using Platform.Audio;
using Platform.Automation;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// Runs a game: parses the command line and checks every file it names, takes the data folder, opens the log
/// and store, picks the backend, and loops frames until the window closes, the script quits, the time or frame
/// limit is reached or a termination signal arrives. Every way out that ends the loop saves the store.
/// </summary>
public static class EngineHost
{
    public const string StoreFileName = "store.json";

    /// <summary>Set to 1 to print one line when the frames end: the frame loop's wall-clock milliseconds and frame count.</summary>
    public const string LoopTimeVariable = "PENGUIN_COVE_LOOP_TIME";

    /// <summary>Runs the game on the process's standard output and error, which may be closed or full.</summary>
    /// <param name="artChecker">What --check-art reads pictures with: the window's reader, which the engine does not name.</param>
    public static int Run(string[] args, IGame game, Func<HostOptions, IBackend> windowBackend, IArtChecker? artChecker = null)
    {
        StandardStreams.KeepOpen();
        return Run(args, game, windowBackend, new DroppingWriter(() => Console.Out), new DroppingWriter(() => Console.Error), artChecker);
    }

    /// <summary>
    /// Runs the game. Console output that cannot be written is dropped, never an end of the game; the wall clock,
    /// which autosave counts by, is the system's unless a test moves one of its own.
    /// </summary>
    /// <param name="artChecker">What --check-art reads pictures with: the window's reader, which the engine does not name.</param>
    public static int Run(string[] args, IGame game, Func<HostOptions, IBackend> windowBackend, TextWriter output, TextWriter error,
        IArtChecker? artChecker = null, TimeProvider? wallClock = null)
    {
        var console = new Streams(
            output as DroppingWriter ?? new DroppingWriter(() => output),
            error as DroppingWriter ?? new DroppingWriter(() => error));
        try
        {
            return Start(args, game, windowBackend, console, artChecker, wallClock ?? TimeProvider.System);
        }
        catch (Exception e)
        {
            // Nothing reaches the player as a stack trace, even before the log is open.
            console.Error.WriteLine($"{game.Name} stopped: {e.Message}");
            return ExitCodes.StrictFailure;
        }
    }

    /// <summary>Standard output (dumps, one-line reports) and standard error (log lines, errors) of a run.</summary>
    private sealed record Streams(DroppingWriter Output, DroppingWriter Error);

    private static int Start(string[] args, IGame game, Func<HostOptions, IBackend> windowBackend, Streams console, IArtChecker? artChecker,
        TimeProvider wallClock)
    {
        var (output, error) = (console.Output, console.Error);
        var options = CommandLine.Parse(args, game.Name, VersionOf(game), output, error, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }
        if (options.CheckArt is { } pictures)
        {
            return ArtCheck.Run(pictures, artChecker, game.Name, output, error);
        }

        // The files the options name are checked before anything is created, so a bad one changes nothing.
        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is string scriptPath)
        {
            try
            {
                script = ScriptParser.Load(scriptPath);
            }
            catch (ScriptException e)
            {
                error.WriteLine($"{game.Name}: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }
        if (options.AudioOut is string audioPath && OutputFile.Problem(audioPath) is string audioProblem)
        {
            error.WriteLine($"{game.Name}: --audio-out: {audioProblem} (see --help)");
            return ExitCodes.BadArguments;
        }

        // Not created here: an export only reads, and a folder that cannot be made is reported below by name.
        string userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (options.DataDir is null && userData.Length == 0)
        {
            error.WriteLine($"{game.Name}: there is no per-user data folder (no home folder is set); choose a data folder with --data-dir.");
            return ExitCodes.DataFolder;
        }
        string dataDir = options.DataDir ?? Path.Combine(userData, game.DataFolderName);
        string storePath = Path.Combine(dataDir, StoreFileName);
        if (options.ExportSave is string exportPath)
        {
            return Report(SaveTransfer.Export(storePath, exportPath), game, output, error);
        }
        if (!PrepareDataFolder(dataDir, out string? why))
        {
            error.WriteLine($"{game.Name}: the data folder {dataDir} cannot be written ({why}); choose another with --data-dir.");
            return ExitCodes.DataFolder;
        }

        switch (DataFolderLock.TryTake(Path.Combine(dataDir, game.DataFolderName + ".lock"), out var folderLock, out string lockProblem))
        {
            case DataFolderLock.Outcome.InUse:
                error.WriteLine($"{game.Name}: another copy of the game is running on the data folder {dataDir}; close it first, or choose another folder with --data-dir.");
                return ExitCodes.DataFolderInUse;
            case DataFolderLock.Outcome.Failed:
                error.WriteLine($"{game.Name}: the data folder {dataDir} cannot be locked ({lockProblem}); choose another with --data-dir.");
                return ExitCodes.DataFolder;
        }
        using (folderLock)
        {
            if (options.ImportSave is string importPath)
            {
                return Report(SaveTransfer.Import(storePath, importPath), game, output, error);
            }

            // From here on the data folder is known; the backend keeps its screenshots there.
            options = options with { DataDir = dataDir };
            using var log = new Log(error, Path.Combine(dataDir, game.DataFolderName + ".log"));
            output.OnDropped(why => log.Write($"Standard output cannot be written ({why}); what goes there is dropped."));
            error.OnDropped(why => log.Write($"Standard error cannot be written ({why}); log lines go to the log file only."));
            try
            {
                return RunWorld(game, options, storePath, script, log, windowBackend, output, error, wallClock);
            }
            catch (Exception e)
            {
                // The player sees one line; the whole story goes to the log file.
                log.WriteToFileOnly($"Fatal: {e}");
                error.WriteLine(log.WritesFile ? $"{game.Name} stopped: {e.Message} (details in {log.FilePath})" : $"{game.Name} stopped: {e.Message}");
                return ExitCodes.StrictFailure;
            }
        }
    }

    private static int RunWorld(IGame game, HostOptions options, string storePath, IReadOnlyList<ScriptCommand>? script,
        Log log, Func<HostOptions, IBackend> windowBackend, TextWriter output, TextWriter error, TimeProvider wallClock)
    {
        // Listening from the start: a signal during set-up ends the run at its first frame, with a save.
        using var signals = StopSignals.Listen();
        var store = new KeyValueStore(storePath, log, () => wallClock.GetLocalNow().DateTime);
        try
        {
            return Play(game, options, store, script, log, windowBackend, signals, output, error, wallClock);
        }
        finally
        {
            // Every way out keeps what the store holds, a crash's included; a no-op when all is saved.
            store.Flush();
            signals.Saved();
        }
    }

    private static int Play(IGame game, HostOptions options, KeyValueStore store, IReadOnlyList<ScriptCommand>? script,
        Log log, Func<HostOptions, IBackend> windowBackend, StopSignals signals, TextWriter output, TextWriter error, TimeProvider wallClock)
    {
        var settings = new SettingsFile(Path.Combine(options.DataDir!, SettingsFile.FileName), log);
        using var world = new World(new WorldOptions { Seed = options.Seed, Log = log, Store = store, Settings = settings, Strict = options.Strict });
        world.App.LaunchLinks = !options.Headless;
        world.Clock.Set(options.Now);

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
            // Without a window or a recording nothing ever mixes a sound, so none is made: synthesis on the
            // worker would only slow the frames.
            if (options.Headless && options.AudioOut is null)
            {
                ClipWorker.Hold();
            }
            else
            {
                ClipWorker.Release();
            }
            try
            {
                // Opening a window takes longer than setting the game up and building its first scene, and only
                // the window needs this thread, so the two overlap.
                var setup = Task.Run(() =>
                {
                    game.Setup(world, options);
                    bool exists = world.Scenes.Exists(firstScene);
                    if (exists)
                    {
                        world.Scenes.Load(firstScene);
                    }
                    return exists;
                });
                try
                {
                    backend.Open();
                }
                finally
                {
                    ((IAsyncResult)setup).AsyncWaitHandle.WaitOne();
                }
                if (!setup.GetAwaiter().GetResult())
                {
                    error.WriteLine($"{game.Name}: there is no scene \"{Log.Shorten(firstScene)}\" (scenes: {string.Join(", ", world.Scenes.Names)}).");
                    return ExitCodes.BadArguments;
                }
                backend.Start(world);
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
            AudioRecorder? recorder = null;
            if (options.AudioOut is string wavPath && world.Audio is IAudioRenderer mixer)
            {
                recorder = AudioRecorder.Open(wavPath, mixer, log, out string problem);
                if (recorder is null)
                {
                    error.WriteLine($"{game.Name}: --audio-out: {wavPath} cannot be written ({problem}) (see --help)");
                    return ExitCodes.BadArguments;
                }
                if (mixer is AudioMixer fileMixer)
                {
                    // A file waits for sounds still being made, so the same run writes the same file.
                    fileMixer.Offline = true;
                }
            }
            long loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
            using (recorder)
            {
                try
                {
                    if (RunFrames(game, options, world, backend, automation, recorder, signals, error, wallClock) is int stopped)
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
        AudioRecorder? recorder, StopSignals signals, TextWriter error, TimeProvider wallClock)
    {
        // Autosave counts real seconds: the promise to the player is about wall-clock time, whatever the frame rate.
        long clockStart = wallClock.GetTimestamp();
        while (true)
        {
            float dt = backend.BeginFrame(world);
            automation?.BeforeFrame(world, world.Time.UnscaledTime);
            world.BuildsDrawList = backend.DrawsFrame;
            world.Step(dt);
            backend.Present(world, world.RenderList);
            recorder?.Record(world.Time.UnscaledDeltaTime);
            world.Store.FlushIfDue(wallClock.GetElapsedTime(clockStart).TotalSeconds);

            if (world.StrictFailure is not null)
            {
                world.Quit();
                error.WriteLine($"{game.Name}: stopped at the first error (--strict): {world.StrictFailure.Message}");
                return ExitCodes.StrictFailure;
            }
            if (signals.Received is { } signal)
            {
                // Saved before anything else of the way out, which a second signal cuts short once this is done.
                world.Log.Write($"Stopping on {signal}: saving and ending.");
                world.Store.Flush();
                signals.Saved();
                break;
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

    private static int Report(SaveTransfer.Result result, IGame game, TextWriter output, TextWriter error)
    {
        (result.Ok ? output : error).WriteLine($"{game.Name}: {result.Message}");
        return result.Ok ? ExitCodes.Ok : ExitCodes.BadArguments;
    }

    private static string VersionOf(IGame game)
    {
        var assembly = game.GetType().Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "(version unknown)";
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
