/*
 * Runs the whole host in process through EngineHost.Run with a tiny game and checks what comes
 * back: the exit code, the two captured text streams and the files left on disk. Run adds
 * --headless and a backend factory that throws, while RunWith takes a backend from the test, and
 * both point --data-dir below the temporary folder. The constructor puts unusable script files in
 * that folder, and Dispose deletes it. The data folder is not made up front, so tests that need a
 * save first create it, usually through SaveLevel.
 */
using System.Diagnostics;
using System.Text;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;

namespace Platform.Tests.Hosting;

/// <summary>Whole runs of the host with a tiny game: what each bad input, a crash, the lock and the save options do.</summary>
public sealed class HostRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and shares
    /// no save, lock or log with another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("host-run").FullName;

    public HostRunTests()
    {
        File.WriteAllBytes(Path.Combine(_dir, "binary.bin"), [0x31, 0x20, 0x64, 0x00, 0x75]);
        // The unknown key sits on the second line so that the message has to carry the right line
        // number, "bad.txt:2".
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "0 dump\n1 key 999\n");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    private string StorePath => Path.Combine(DataDir, EngineHost.StoreFileName);

    private sealed class TinyGame(Action<World>? setup = null) : IGame
    {
        public string Name => "tiny";

        public string FirstScene => "Empty";

        public string DataFolderName => "tiny";

        /// <summary>
        /// Null until Setup has run. It is kept so that a test can still look at the world's state
        /// after the run has returned.
        /// </summary>
        public World? World { get; private set; }

        public void Setup(World world, HostOptions options)
        {
            World = world;
            // Registered before the extra setup runs, so a test can register "Empty" again with
            // its own builder. The autosave test relies on that later builder being the one that
            // runs.
            world.Scenes.Register("Empty", _ => { });
            setup?.Invoke(world);
        }
    }

    /// <summary>
    /// The factory throws, so a headless run that asked for a backend would fail instead of opening
    /// a window.
    /// </summary>
    private (int Code, string Output, string Error) Run(IGame game, params string[] args) =>
        RunWith(game, _ => throw new InvalidOperationException("headless only"), ["--headless", .. args]);

    private (int Code, string Output, string Error) RunWith(IGame game, Func<HostOptions, IBackend> backend, string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The data folder is passed first, so the store, lock and log of the run land in the
        // temporary folder.
        int code = EngineHost.Run(["--data-dir", DataDir, .. args], game, backend, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static void AssertOneLineWithoutStackTrace(string text)
    {
        // Trim removes the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(text.Trim().Split('\n'));
        // .NET starts each stack frame with this text, so its absence means that no trace leaked
        // into the message.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
    }

    [Theory]
    [InlineData("--script {dir}/missing.txt", 2, "missing.txt does not exist")]
    [InlineData("--script {dir}", 2, "is a folder, not a script file")]
    [InlineData("--script /dev/zero", 2, "larger than 1 MiB")]
    [InlineData("--script {dir}/binary.bin", 2, "is not a text file")]
    [InlineData("--script {dir}/bad.txt", 2, "bad.txt:2: unknown key \"999\"")]
    [InlineData("--audio-out {dir}/no/such.wav", 2, "the folder {dir}/no does not exist")]
    [InlineData("--audio-out {dir}", 2, "is a folder")]
    [InlineData("--seconds NaN", 2, "--seconds expects a number of seconds above 0")]
    [InlineData("--scene Atlantis", 2, "there is no scene \"Atlantis\"")]
    [InlineData("--import-save {dir}/missing.json", 2, "missing.json cannot be read (it does not exist); the current save is untouched")]
    [InlineData("--export-save {dir}/out.json", 2, "there is no readable save")]
    public void A_bad_input_ends_the_run_with_one_plain_line_and_its_exit_code(string arguments, int exitCode, string says)
    {
        // Attribute arguments must be constants, so {dir} stands for the folder until here. The
        // split comes after the replacement, so the temporary path must not contain a space.
        var (code, output, error) = Run(new TinyGame(), arguments.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' '));

        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        AssertOneLineWithoutStackTrace(error);
        Assert.Contains(says.Replace("{dir}", _dir, StringComparison.Ordinal), error);
    }

    [Fact]
    public void A_crash_shows_one_line_and_leaves_its_whole_story_in_the_log_file()
    {
        // The exception is thrown inside Setup, before any frame has run.
        var (code, _, error) = Run(new TinyGame(_ => throw new InvalidOperationException("the sea dried up")), "--frames", "1");

        Assert.Equal(ExitCodes.StrictFailure, code);
        AssertOneLineWithoutStackTrace(error);
        Assert.StartsWith("tiny stopped: the sea dried up (details in ", error);
        string logFile = File.ReadAllText(Path.Combine(DataDir, "tiny.log"));
        Assert.Contains("Fatal: System.InvalidOperationException: the sea dried up", logFile);
        // The same marker that must be missing from the error text must be present in the log,
        // which shows that the trace was moved there and not lost.
        Assert.Contains("   at ", logFile);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_its_own_code_leaving_the_save_alone()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StorePath, "{\"version\":1,\"values\":{\"Level\":{\"int\":4}}}");
        byte[] before = File.ReadAllBytes(StorePath);
        // The test itself holds the lock and so plays the first copy of the game.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Path.Combine(DataDir, "tiny.lock"), out var first, out _));
        using (first)
        {
            // Run works in this same process, so the lock must refuse a second taker here too;
            // otherwise the runs below would prove nothing.
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(Path.Combine(DataDir, "tiny.lock"), out var second, out _));
            Assert.Null(second);

            // The import names a file that does not exist, yet the expected answer is still the
            // lock's, so the lock has to be checked before the file.
            foreach (var args in new[] { new[] { "--frames", "3" }, ["--import-save", StorePath + ".1"] })
            {
                // Setup would change Level from 4 to 9, so unchanged bytes afterwards show that
                // the refused run wrote nothing.
                var (code, _, error) = Run(new TinyGame(world => world.Store.SetInt("Level", 9)), args);
                Assert.Equal(ExitCodes.DataFolderInUse, code);
                AssertOneLineWithoutStackTrace(error);
                Assert.Contains("another copy of the game is running", error);
            }
            Assert.Equal(before, File.ReadAllBytes(StorePath));
        }

        // Leaving the using block has released the lock, so the same folder can be used again.
        Assert.Equal(0, Run(new TinyGame(), "--frames", "1").Code);
    }

    [Fact]
    public void The_player_is_told_through_the_apps_notices_when_progress_cannot_be_saved()
    {
        // A folder in the place of the store file makes the write fail without touching any
        // permissions.
        Directory.CreateDirectory(StorePath);
        var game = new TinyGame(world => world.Store.SetInt("Level", 2));

        var (code, _, error) = Run(game, "--frames", "3");

        // A failed save does not end the run: the exit code stays 0, and the trouble shows up in
        // the error text and as a notice.
        Assert.Equal(0, code);
        Assert.Contains("could not save", error);
        Assert.True(game.World!.App.Notices.TryTake(out var notice));
        Assert.Equal("Progress cannot be saved", notice.Title);
    }

    /// <summary>
    /// Writes through a real store, so a second call also leaves the earlier save beside the new
    /// one as a ".1" copy. Flush puts the change on disk before the method returns.
    /// </summary>
    private void SaveLevel(int level)
    {
        Directory.CreateDirectory(DataDir);
        var store = new KeyValueStore(StorePath, Log.InMemory());
        store.SetInt("Level", level);
        store.Flush();
    }

    /// <summary>
    /// Opens a fresh store on the path, so the answer comes from disk. No test saves -1, so that
    /// result means the level could not be found.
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

        // The store now holds 9 and its copy holds 4. The import must turn that round, so finding
        // 9 in the copy shows that the import itself set the replaced save aside.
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
        // The second save pushes level 4 into the ".1" copy. Once the current file is torn, 4 is
        // the newest level that can still be read, and the export must not repair the torn file.
        SaveLevel(5);
        File.WriteAllText(StorePath, "{ torn");
        string backup = Path.Combine(_dir, "backup.json");

        var (code, output, _) = Run(new TinyGame(), "--export-save", backup);

        Assert.Equal(0, code);
        Assert.Contains("store.json.1", output);
        Assert.Equal(4, LevelIn(backup));
        Assert.Equal("{ torn", File.ReadAllText(StorePath));
    }

    [Theory]
    [InlineData("garbage", "is not a save (it is not valid JSON")]
    [InlineData("", "is not a save (it is empty)")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"int\":1.5}}}", "is damaged (entry \"Level\"")]
    [InlineData("{\"version\":1}", "is not a save (it has no \"values\" object)")]
    [InlineData("folder", "cannot be read (it is a folder)")]
    public void A_damaged_import_is_refused_with_the_current_save_untouched(string content, string says)
    {
        SaveLevel(4);
        byte[] before = File.ReadAllBytes(StorePath);
        string import = Path.Combine(_dir, "import.json");
        // "folder" is a marker and not file content: it puts a folder where the import file is
        // expected.
        if (content == "folder")
        {
            Directory.CreateDirectory(import);
        }
        else
        {
            File.WriteAllText(import, content);
        }

        var (code, output, error) = Run(new TinyGame(), "--import-save", import);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("", output);
        AssertOneLineWithoutStackTrace(error);
        Assert.Contains(says, error);
        Assert.EndsWith("the current save is untouched.", error.Trim());
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // One SaveLevel call makes no copy, so a ".1" file here would mean that the save had been
        // set aside before the import was checked.
        Assert.False(File.Exists(StorePath + ".1"));
    }

    /// <summary>A window stand-in whose frames take real time, as a window's do.</summary>
    private sealed class PacedBackend : IBackend
    {
        public bool IsHeadless => false;

        public bool CloseRequested => false;

        public void Start(World world) => world.Screen.Resize(640, 360, 96);

        public float BeginFrame(World world)
        {
            // Autosave is measured in real time, so frames must not rush past. At 10 ms or more
            // each, the 1000 frames allowed last at least ten seconds.
            Thread.Sleep(10);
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

    /// <summary>Changes the store in its first frame, then quits once it finds the change on disk.</summary>
    private sealed class WaitsForAutosave : Behaviour, IUpdate
    {
        /// <summary>
        /// Stays null if the run uses up its frames before the change is seen on disk.
        /// </summary>
        public Stopwatch? SeenAfter;

        private Stopwatch? _since;

        public void Update()
        {
            // The first update makes the change and starts the clock; later ones only look at the
            // file.
            if (_since is null)
            {
                Store.SetInt("Level", 7);
                _since = Stopwatch.StartNew();
                return;
            }
            // The log lies in the data folder, so its path leads to the store without the test
            // handing one in.
            string path = Path.Combine(Path.GetDirectoryName(World.Log.FilePath!)!, EngineHost.StoreFileName);
            // The match includes the space after the colon, so it depends on how the store lays
            // out its JSON.
            if (File.Exists(path) && File.ReadAllText(path, Encoding.UTF8).Contains("\"int\": 7", StringComparison.Ordinal))
            {
                SeenAfter = _since;
                SeenAfter.Stop();
                World.App.Quit();
            }
        }
    }

    [Fact]
    public void A_change_reaches_the_disk_by_itself_within_about_two_seconds()
    {
        WaitsForAutosave? watcher = null;
        // The watcher is assigned when the scene is built, not when it is registered, so it can be
        // read only after the run.
        var game = new TinyGame(world => world.Scenes.Register("Empty", w => watcher = new GameObject(w, "watcher").AddComponent<WaitsForAutosave>()));

        var (code, _, error) = RunWith(game, _ => new PacedBackend(), ["--frames", "1000"]);

        Assert.True(code == 0, error);
        Assert.NotNull(watcher!.SeenAfter);
        // The lower bound shows that the change was not written at once. It allows 0.1 seconds
        // because the stopwatch starts just after the change; the upper bound leaves room for a
        // slow machine.
        Assert.InRange(watcher.SeenAfter.Elapsed.TotalSeconds, KeyValueStore.AutosaveSeconds - 0.1, 3 * KeyValueStore.AutosaveSeconds);
    }
}
