/*
 * Drives EngineHost.Run from its arguments to its exit code inside the test process, with a game
 * whose first scene is empty. Run adds --headless and a backend factory that throws, while RunWith
 * takes any backend; both keep the data folder inside the test's temp folder. SaveLevel and
 * LevelIn go to the store file without the host, to prepare a save before a run and to read what
 * is on disk after it. The last test swaps in a clock and a backend of its own, so that autosave
 * can be timed without waiting.
 */
using System.Text;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;
using Platform.Tests.Storage;

namespace Platform.Tests.Hosting;

/// <summary>Whole runs of the host with a tiny game: what each bad input, a crash, the lock and the save options do.</summary>
public sealed class HostRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("host-run").FullName;

    /// <summary>
    /// Field initializers run before the constructor's body, so this is in place when the
    /// constructor asks for a pipe.
    /// </summary>
    private readonly FileSystemStandIn _fileSystem = new();

    public HostRunTests()
    {
        // The zero byte is what makes this file something other than text.
        File.WriteAllBytes(Path.Combine(_dir, "binary.bin"), [0x31, 0x20, 0x64, 0x00, 0x75]);
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "0 dump\n1 key 999\n");
        FileSystemStandIn.Pipe(Path.Combine(_dir, "pipe"));
    }

    public void Dispose()
    {
        _fileSystem.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Not made by the constructor: a test can tell from its absence that a run took no data
    /// folder.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    private string StorePath => Path.Combine(DataDir, EngineHost.StoreFileName);

    private sealed class TinyGame(Action<World>? setup = null) : IGame
    {
        public string Name => "tiny";

        public string FirstScene => "Empty";

        public string DataFolderName => "tiny";

        /// <summary>
        /// Kept so that a test can look at the world once the run is over, as the one about notices
        /// does.
        /// </summary>
        public World? World { get; private set; }

        public void Setup(World world, HostOptions options)
        {
            World = world;
            world.Scenes.Register("Empty", _ => { });
            // Comes after the scene is registered, so a test can register "Empty" again and have
            // its own scene run instead.
            setup?.Invoke(world);
        }
    }

    /// <summary>
    /// A headless run has to do without the factory, so one that asks for a window ends in this
    /// exception.
    /// </summary>
    private (int Code, string Output, string Error) Run(IGame game, params string[] args) =>
        RunWith(game, _ => throw new InvalidOperationException("headless only"), ["--headless", .. args]);

    private (int Code, string Output, string Error) RunWith(IGame game, Func<HostOptions, IBackend> backend, string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineHost.Run(["--data-dir", DataDir, .. args], game, backend, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static void AssertOneLineWithoutStackTrace(string text)
    {
        Assert.Single(text.Trim().Split('\n'));
        // Each frame of a .NET stack trace starts with this text.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
    }

    /// <summary>
    /// Attribute values must be constants, so the rows write {dir} for the temp folder. It is
    /// filled in before the line is split at spaces, both in the arguments and in the message
    /// expected back.
    /// </summary>
    [Theory]
    [InlineData("--script {dir}/missing.txt", 2, "missing.txt does not exist")]
    [InlineData("--script {dir}", 2, "is a folder, not a script file")]
    [InlineData("--script {dir}/binary.bin", 2, "is not a text file")]
    [InlineData("--script {dir}/bad.txt", 2, "bad.txt:2: unknown key \"999\"")]
    [InlineData("--audio-out {dir}/no/such.wav", 2, "the folder {dir}/no does not exist")]
    [InlineData("--audio-out {dir}", 2, "is a folder")]
    [InlineData("--seconds NaN", 2, "--seconds expects a number of seconds above 0")]
    [InlineData("--scene Atlantis", 2, "there is no scene \"Atlantis\"")]
    [InlineData("--import-save {dir}/missing.json", 2, "missing.json cannot be read (it does not exist); the current save is untouched")]
    [InlineData("--export-save {dir}/out.json", 2, "there is no readable save")]
    // Never opened, since a pipe waits for its other end, and never replaced, since it may be a device.
    [InlineData("--script {dir}/pipe", 2, "{dir}/pipe is a pipe, a device or a socket, not a script file")]
    [InlineData("--import-save {dir}/pipe", 2, "{dir}/pipe cannot be read (it is a pipe, a device or a socket, not a regular file)")]
    [InlineData("--export-save {dir}/pipe", 2, "--export-save: {dir}/pipe is a pipe, a device or a socket, not a regular file")]
    [InlineData("--audio-out {dir}/pipe", 2, "--audio-out: {dir}/pipe is a pipe, a device or a socket, not a regular file")]
    public void A_bad_input_ends_the_run_with_one_plain_line_and_its_exit_code(string arguments, int exitCode, string says)
    {
        var (code, output, error) = Run(new TinyGame(), arguments.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' '));

        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        AssertOneLineWithoutStackTrace(error);
        Assert.Contains(says.Replace("{dir}", _dir, StringComparison.Ordinal), error);
        // Checked after every row, not just those that name the pipe: no run may write to it or
        // replace it.
        Assert.Equal(FileSystemStandIn.PipeText, File.ReadAllText(Path.Combine(_dir, "pipe")));
    }

    /// <summary>
    /// The data folder does not exist beforehand, and looking for a save in it must not create it
    /// or leave a log or lock behind.
    /// </summary>
    [Fact]
    public void An_export_only_reads_and_leaves_no_trace_in_the_data_folder()
    {
        var (code, _, error) = Run(new TinyGame(), "--export-save", Path.Combine(_dir, "out.json"));

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("there is no readable save", error);
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void Without_a_usable_home_folder_the_run_names_the_data_folder_and_the_option_and_exits_with_3()
    {
        // A folder below a regular file cannot be made by any user, so this fails even where
        // permissions would not stop the test.
        string home = Path.Combine(_dir, "binary.bin", "home");
        var saved = (Home: Environment.GetEnvironmentVariable("HOME"), Data: Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        // Environment variables belong to the whole process, so finally puts both back. Setting
        // one to null removes it, which makes the data folder follow from HOME.
        Environment.SetEnvironmentVariable("HOME", home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        try
        {
            var error = new StringWriter();
            // Calls the host directly, because the helpers add --data-dir and the default folder
            // would not be tried.
            int code = EngineHost.Run(["--headless", "--frames", "1"], new TinyGame(), _ => throw new InvalidOperationException("headless only"), TextWriter.Null, error);

            Assert.Equal(ExitCodes.DataFolder, code);
            AssertOneLineWithoutStackTrace(error.ToString());
            Assert.Contains($"the data folder {home}/.local/share/tiny cannot be written", error.ToString());
            Assert.Contains("--data-dir", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved.Home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Data);
        }
    }

    /// <summary>A standard stream that fails as a closed descriptor (UnauthorizedAccessException) or a full disk does.</summary>
    private sealed class BrokenStream(Exception failure) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// Other overloads of the base class, such as WriteLine without a value, end up in this
        /// one, so they fail as well.
        /// </summary>
        public override void Write(char value) => throw failure;

        public override void Write(string? value) => throw failure;

        public override void WriteLine(string? value) => throw failure;
    }

    [Theory]
    [InlineData("output", "closed")]
    [InlineData("output", "full")]
    [InlineData("error", "closed")]
    [InlineData("both", "full")]
    public void A_closed_or_full_standard_stream_never_ends_the_run_and_the_log_file_keeps_its_lines(string broken, string how)
    {
        File.WriteAllText(Path.Combine(_dir, "dump.txt"), "0 dump\n0.5 dump\n1 quit\n");
        // Gives the failing writer to the stream the row names, or to each of them for "both", and
        // a silent one otherwise.
        TextWriter Stream(string which) => broken == which || broken == "both"
            ? new BrokenStream(how == "closed" ? new UnauthorizedAccessException("Access to the path is denied.") : new IOException("No space left on device"))
            : TextWriter.Null;
        var game = new TinyGame(world =>
        {
            // Gives the run something to save and something to log, to show that both still reach
            // the disk while a standard stream is failing.
            world.Store.SetInt("Level", 3);
            world.Log.Write("The sea is calm.");
        });

        int code = EngineHost.Run(["--data-dir", DataDir, "--headless", "--script", Path.Combine(_dir, "dump.txt")], game,
            _ => throw new InvalidOperationException("headless only"), Stream("output"), Stream("error"));

        Assert.Equal(0, code);
        Assert.Equal(3, LevelIn(StorePath));
        string log = File.ReadAllText(Path.Combine(DataDir, "tiny.log"));
        Assert.Contains("The sea is calm.", log);
        // For "both" the line looked for is the one about standard output, since just the "error"
        // rows take the other text.
        Assert.Contains(broken == "error" ? "Standard error cannot be written" : "Standard output cannot be written", log);
    }

    /// <summary>
    /// The device supplies bytes without end, so a reader with no limit would not come back.
    /// Calling the theory's method brings all its checks along.
    /// </summary>
    [UnixFact("the device /dev/zero")]
    public void A_script_that_never_ends_is_refused_by_its_size() =>
        A_bad_input_ends_the_run_with_one_plain_line_and_its_exit_code("--script /dev/zero", 2, "larger than 1 MiB");

    /// <summary>
    /// The exception comes from the game's setup. The player sees its message and where to read
    /// more, while its type and stack trace go to the log file.
    /// </summary>
    [Fact]
    public void A_crash_shows_one_line_and_leaves_its_whole_story_in_the_log_file()
    {
        var (code, _, error) = Run(new TinyGame(_ => throw new InvalidOperationException("the sea dried up")), "--frames", "1");

        Assert.Equal(ExitCodes.StrictFailure, code);
        AssertOneLineWithoutStackTrace(error);
        Assert.StartsWith("tiny stopped: the sea dried up (details in ", error);
        string logFile = File.ReadAllText(Path.Combine(DataDir, "tiny.log"));
        Assert.Contains("Fatal: System.InvalidOperationException: the sea dried up", logFile);
        Assert.Contains("   at ", logFile);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_its_own_code_leaving_the_save_alone()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StorePath, "{\"version\":1,\"values\":{\"Level\":{\"int\":4}}}");
        byte[] before = File.ReadAllBytes(StorePath);
        // The test takes the lock itself. The second try a few lines down is refused within the
        // same process, so no second process is needed to act as the other copy.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Path.Combine(DataDir, "tiny.lock"), out var first, out _));
        using (first)
        {
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(Path.Combine(DataDir, "tiny.lock"), out var second, out _));
            Assert.Null(second);

            // The file to import does not exist, yet the answer is still DataFolderInUse: the lock
            // is tried before the import is looked at.
            foreach (var args in new[] { new[] { "--frames", "3" }, ["--import-save", StorePath + ".1"] })
            {
                // Setup would change the level to 9, so a run that got past the lock could show up
                // in the bytes compared below.
                var (code, _, error) = Run(new TinyGame(world => world.Store.SetInt("Level", 9)), args);
                Assert.Equal(ExitCodes.DataFolderInUse, code);
                AssertOneLineWithoutStackTrace(error);
                Assert.Contains("another copy of the game is running", error);
            }
            Assert.Equal(before, File.ReadAllBytes(StorePath));
        }

        // The lock was given back at the end of the using block, so the same kind of run now
        // succeeds.
        Assert.Equal(0, Run(new TinyGame(), "--frames", "1").Code);
    }

    [Fact]
    public void The_player_is_told_through_the_apps_notices_when_progress_cannot_be_saved()
    {
        // A folder stands where the store file belongs, so writing the store has to fail. The run
        // still ends with 0, as a save that fails does not stop play.
        Directory.CreateDirectory(StorePath);
        var game = new TinyGame(world => world.Store.SetInt("Level", 2));

        var (code, _, error) = Run(game, "--frames", "3");

        Assert.Equal(0, code);
        Assert.Contains("could not save", error);
        Assert.True(game.World!.App.Notices.TryTake(out var notice));
        Assert.Equal("Progress cannot be saved", notice.Title);
    }

    /// <summary>
    /// Writes a save as the game would. Each call opens the store anew, and the save it replaces
    /// becomes store.json.1, so calling with 4 and then 5 leaves 5 in the store and 4 in the copy.
    /// </summary>
    private void SaveLevel(int level)
    {
        Directory.CreateDirectory(DataDir);
        var store = new KeyValueStore(StorePath, Log.InMemory());
        store.SetInt("Level", level);
        store.Flush();
    }

    /// <summary>
    /// The fallback of -1 is no level used here, so a missing entry cannot pass for a saved one.
    /// </summary>
    private int LevelIn(string path) => new KeyValueStore(path, Log.InMemory()).GetInt("Level", -1);

    [Fact]
    public void An_exported_save_imported_later_becomes_the_current_save_and_the_one_it_replaced_a_copy()
    {
        string backup = Path.Combine(_dir, "backup.json");
        SaveLevel(4);

        var exported = Run(new TinyGame(), "--export-save", backup);
        Assert.Equal(0, exported.Code);
        Assert.Equal($"tiny: exported the save to {backup}.", exported.Output.Trim());
        Assert.Equal(File.ReadAllBytes(StorePath), File.ReadAllBytes(backup));

        // Play goes on after the export, so the store holds 9 and its copy 4. The import puts 4 in
        // the store and moves 9 into the copy, which shows that the copy is the save just replaced
        // and not the older one.
        SaveLevel(9);
        var imported = Run(new TinyGame(), "--import-save", backup);
        Assert.Equal(0, imported.Code);
        Assert.Contains("the save it replaced is kept as store.json.1", imported.Output);
        Assert.Equal(4, LevelIn(StorePath));
        Assert.Equal(9, LevelIn(StorePath + ".1"));
    }

    [Fact]
    public void Export_of_a_save_that_cannot_be_read_takes_its_newest_readable_copy()
    {
        SaveLevel(4);
        SaveLevel(5);
        // Spoils the store that holds 5, leaving the copy with 4 as the newest one that can be
        // read.
        File.WriteAllText(StorePath, "{ torn");
        string backup = Path.Combine(_dir, "backup.json");

        var (code, output, _) = Run(new TinyGame(), "--export-save", backup);

        Assert.Equal(0, code);
        Assert.Contains("store.json.1", output);
        Assert.Equal(4, LevelIn(backup));
        // An export must leave the unreadable store as it found it, not mend or replace it.
        Assert.Equal("{ torn", File.ReadAllText(StorePath));
    }

    /// <summary>
    /// "folder" and "flipped bit" are names for the two cases the switch prepares; in every other
    /// row the text is the content of the file itself.
    /// </summary>
    [Theory]
    [InlineData("garbage", "is not a save (it is not valid JSON")]
    [InlineData("", "is not a save (it is empty)")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":1.5}}}", "is damaged (entry \"Level\"")]
    [InlineData("{\"version\":1}", "is not a save (it has no \"values\" object)")]
    [InlineData("folder", "cannot be read (it is a folder)")]
    [InlineData("flipped bit", "is not a save (it is not UTF-8 text)")]
    public void A_damaged_import_is_refused_with_the_current_save_untouched(string content, string says)
    {
        SaveLevel(4);
        byte[] before = File.ReadAllBytes(StorePath);
        string import = Path.Combine(_dir, "import.json");
        switch (content)
        {
            case "folder":
                Directory.CreateDirectory(import);
                break;
            case "flipped bit":
                // In UTF-8 the byte 0xB4 can only continue a longer character, so it is invalid
                // after a plain "4". The JSON around it is well formed, which leaves the encoding
                // as the reason to refuse.
                File.WriteAllBytes(import, [.. "{\"version\":1,\"values\":{\"Level\":{\"string\":\"4"u8, 0xB4, .. "\"}}}"u8]);
                break;
            default:
                File.WriteAllText(import, content);
                break;
        }

        var (code, output, error) = Run(new TinyGame(), "--import-save", import);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("", output);
        AssertOneLineWithoutStackTrace(error);
        Assert.Contains(says, error);
        Assert.EndsWith("the current save is untouched.", error.Trim());
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // One save was made, so there was no copy before. A refused import must not make one
        // either, as that would mean the store had already been moved aside.
        Assert.False(File.Exists(StorePath + ".1"));
    }

    /// <summary>A wall clock that moves only when the test moves it.</summary>
    private sealed class MovedClock : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so Move can add a span's ticks directly and
        /// Seconds needs a single division.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public double Seconds => (double)_ticks / TimeSpan.TicksPerSecond;

        public void Move(TimeSpan by) => _ticks += by.Ticks;
    }

    /// <summary>A window stand-in whose frames each take a sixtieth of a second on the moved clock.</summary>
    private sealed class PacedBackend(MovedClock clock) : IBackend
    {
        public bool IsHeadless => false;

        /// <summary>
        /// The window is not closed from outside, so a run ends when the game quits or --frames
        /// runs out.
        /// </summary>
        public bool CloseRequested => false;

        public void Start(World world) => world.Screen.Resize(640, 360, 96);

        public float BeginFrame(World world)
        {
            // The division drops the remainder: 10,000,000 / 60 gives 166,666 ticks, a little less
            // than a sixtieth. After 120 frames the clock is 80 ticks short of two seconds, so the
            // 121st is the first to reach them.
            clock.Move(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            return 1f / 60f;
        }

        public void Present(World world, RenderList list)
        {
        }

        public void RequestScreenshot(string path)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Changes the store in its first frame, then notes the clock when the change is first on disk and quits.</summary>
    private sealed class WaitsForAutosave : Behaviour, IUpdate
    {
        public MovedClock Clock = null!;

        /// <summary>
        /// NaN means that it has not happened yet, since 0 would be a valid reading of the clock.
        /// </summary>
        public double ChangedAt = double.NaN;

        public double SeenAt = double.NaN;

        public void Update()
        {
            if (double.IsNaN(ChangedAt))
            {
                Store.SetInt("Level", 7);
                ChangedAt = Clock.Seconds;
                // The file is first looked at in a later frame, so a write made in the frame of
                // the change is not seen until the next one.
                return;
            }
            // The store lies beside the log file in the data folder, so its path follows from the
            // log's.
            string path = Path.Combine(Path.GetDirectoryName(World.Log.FilePath!)!, EngineHost.StoreFileName);
            // Opens a second store on the file to see what is on disk. The world's own store would
            // answer 7 at once, saved or not.
            if (File.Exists(path) && new KeyValueStore(path, Log.InMemory()).GetInt("Level") == 7)
            {
                SeenAt = Clock.Seconds;
                World.App.Quit();
            }
        }
    }

    [Fact]
    public void A_change_reaches_the_disk_by_itself_two_seconds_of_wall_clock_after_it_was_made()
    {
        var clock = new MovedClock();
        WaitsForAutosave? watcher = null;
        // Replaces the game's empty scene with one that holds the watcher, and hands it the clock
        // before its first Update.
        var game = new TinyGame(world => world.Scenes.Register("Empty", w => watcher = new GameObject(w, "watcher").AddComponent<WaitsForAutosave>(c => c.Clock = clock)));

        // Runs without --headless so that the host asks for the paced backend, which moves the
        // same clock the host reads. The 1000 frames are a limit of nearly 17 seconds: if nothing
        // is saved by then, SeenAt is still NaN and the range check fails.
        int code = EngineHost.Run(["--data-dir", DataDir, "--frames", "1000"], game, _ => new PacedBackend(clock), TextWriter.Null, TextWriter.Null, wallClock: clock);

        Assert.Equal(0, code);
        // Written in the first frame at least two seconds after the change; seen in the frame after that.
        Assert.InRange(watcher!.SeenAt - watcher.ChangedAt, KeyValueStore.AutosaveSeconds, KeyValueStore.AutosaveSeconds + 2.5 / 60);
    }
}
