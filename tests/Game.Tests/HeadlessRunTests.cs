/*
 * Plays whole runs of the game without a window and judges them by exit code, output, error text
 * and the files left behind. Most tests go through Run, which hosts the game inside the test
 * process with a timed script; the signal, stream and pipe tests start a separate process, because
 * they act on a process's own signals and handles. A test instance owns one temporary directory
 * holding the script and the data folder, and Dispose deletes it. Saves prepared by VisitedToday
 * must be written before the run starts, and results are read back from disk after it ends.
 */
using System.Diagnostics;
using System.Text.Json;
using PenguinCove;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests;

/// <summary>Whole runs through the host, headless, as a script or CI would start them.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-run").FullName;

    public HeadlessRunTests()
    {
        // In-process runs share static game state, so values left by an earlier test would leak
        // into this one without the reset.
        PenguinCoveGame.ResetToProgramStart();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the script, runs the host to its end and returns both streams as text. The window
    /// factory throws, so a run that tries to open a window fails the test. Extra arguments go
    /// after the fixed ones, and the store stays under the temporary directory for the caller to
    /// reopen.
    /// </summary>
    private (int Code, string Output, string Error) Run(string script, params string[] args)
    {
        string scriptPath = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var output = new StringWriter();
        var error = new StringWriter();
        string[] all = ["--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", scriptPath, .. args];
        int code = EngineHost.Run(all, new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Tapping_the_first_fish_brings_one_more_fish_and_one_more_level_coin()
    {
        // Script lines are a time in seconds and a command. The dumps at 0.5 and 5 stand either
        // side of the tap at 2.5, so their difference is what that one tap brought.
        var (code, output, error) = Run("0.5 dump\n2.5 tap-first FishController\n5 dump\n5.1 quit\n", "--scene", "Gameplay1", "--seed", "1", "--strict");

        Assert.True(code == 0, error);
        // A dump is one line of JSON. Trim drops the final line break, which would otherwise give
        // an empty entry that does not parse.
        var dumps = output.Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(2, dumps.Length);
        Assert.Equal("Gameplay1", dumps[1].GetProperty("scene").GetString());
        var before = dumps[0].GetProperty("Gameplay");
        var after = dumps[1].GetProperty("Gameplay");
        Assert.Equal(before.GetProperty("fishCount").GetInt32() + 1, after.GetProperty("fishCount").GetInt32());
        Assert.Equal(1, dumps[1].GetProperty("GameData").GetProperty("CollectedCoins").GetInt32());
        Assert.Equal(32, dumps[1].GetProperty("store").GetProperty("Data2").GetInt32());
    }

    [Fact]
    public void The_script_line_key_Space_casts_at_the_aiming_marker_in_the_middle_of_the_fishing_area()
    {
        // The first dump and the key share the time 2.5, so the test relies on lines of equal time
        // running in written order: the dump has to see the state before the cast.
        var (code, output, error) = Run("2.5 dump\n2.5 key Space\n2.6 dump\n2.7 quit\n", "--scene", "Gameplay1", "--seed", "1", "--strict");

        Assert.True(code == 0, error);
        var dumps = output.Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement.GetProperty("Gameplay")).ToArray();
        Assert.False(dumps[0].GetProperty("bFishing").GetBoolean());
        Assert.True(dumps[1].GetProperty("bFishing").GetBoolean());
    }

    [Fact]
    public void A_rod_level_played_from_the_home_screen_to_its_end_leaves_its_results_in_the_saved_file()
    {
        var script = new System.Text.StringBuilder("5 tap-object ButtonPlayRod\n");
        // Seven taps, at 9, 11 and so on to 21 seconds. The range of 5 to 7 fish below lets up to
        // two of them bring nothing.
        for (int tap = 9; tap <= 21; tap += 2)
        {
            script.Append($"{tap} tap-first FishController\n");
        }
        script.Append("70 dump\n70.5 quit\n");

        // VisitedToday runs while the arguments are being built, so its save is on disk before Run
        // starts the game.
        var (code, output, error) = Run(script.ToString(), [.. VisitedToday(), "--seed", "1", "--strict"]);

        Assert.True(code == 0, error);
        var dump = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("Gameplay1", dump.GetProperty("scene").GetString());
        Assert.Equal("PopUpLevelCompleted", dump.GetProperty("Flow").GetProperty("MenuManager.activeMenu").GetString());
        int fish = dump.GetProperty("Gameplay").GetProperty("newfishCount").GetInt32();
        int coins = dump.GetProperty("GameData").GetProperty("CollectedCoins").GetInt32();
        Assert.InRange(fish, 5, 7);
        Assert.Equal(fish, coins);

        // Reopens the file with a fresh store, so these values come from disk and not from the
        // game's memory. The prepared save held only a visit, so the total fish equal this level's
        // catch, and 6 coins collected would give StartingCoins + 6.
        var saved = new KeyValueStore(Path.Combine(_dir, "data", EngineHost.StoreFileName), Log.InMemory());
        Assert.Equal(2, saved.GetInt(GameData.KeyLevel));
        Assert.Equal(fish, saved.GetInt(GameData.KeyTotalFish));
        Assert.Equal(HomeScene.StartingCoins + coins, CoinScrambler.Decode(saved.GetString(GameData.KeyCoins)));
        Assert.Equal(32, saved.GetInt(GameData.KeyGear));
    }

    [Fact]
    public void Free_coins_from_the_home_screen_are_saved_and_the_back_key_there_ends_the_run_with_code_0()
    {
        var (code, output, error) = Run("2.5 tap-object ButtonFreeCoins\n9 tap-object ButtonCloseAd\n11 dump\n12 key Escape\n30 dump\n",
            [.. VisitedToday(), "--scene", "HomeScene", "--seed", "4", "--strict"]);

        Assert.True(code == 0, error);
        Assert.Contains("EXIT", error);
        var dumps = output.Trim().Split('\n');
        // A single dump shows that the Escape at 12 seconds ended the run, since the script asks
        // for another at 30.
        Assert.Single(dumps);
        int coins = JsonDocument.Parse(dumps[0]).RootElement.GetProperty("GameData").GetProperty("TotalCoins").GetInt32();
        Assert.InRange(coins - HomeScene.StartingCoins, 3, 25);
        var saved = new KeyValueStore(Path.Combine(_dir, "data", EngineHost.StoreFileName), Log.InMemory());
        Assert.Equal(coins, CoinScrambler.Decode(saved.GetString(GameData.KeyCoins)));
    }

    [Fact]
    public void A_bad_script_line_is_named_and_ends_the_run_with_code_2()
    {
        // The second line is the bad one. The first is a valid dump at time 0, yet the output
        // stays empty, so the script has to be checked as a whole before any of it runs.
        var (code, output, error) = Run("0 dump\n1 tap 0.5\n");
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("script.txt:2:", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void An_unknown_scene_is_a_one_line_error()
    {
        var (code, _, error) = Run("0 quit\n", "--scene", "Atlantis");
        Assert.Equal(ExitCodes.BadArguments, code);
        // Log lines share standard error; the error itself is one line, the last.
        Assert.Contains("there is no scene \"Atlantis\"", error.Trim().Split('\n')[^1]);
    }

    [Fact]
    public void A_timed_run_ends_by_itself_and_saves_the_store()
    {
        // The script is empty, so only the two-second limit can end this run.
        var (code, _, error) = Run("", "--seconds", "2", "--scene", "Gameplay2");
        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(_dir, "data", EngineHost.StoreFileName)));
    }

    [Theory]
    [InlineData("Gameplay1")]
    [InlineData("Gameplay2")]
    public void A_dump_before_a_levels_first_frame_shows_its_creatures_not_yet_placed(string scene)
    {
        // Both lines are due at time 0, so the dump is taken before a frame has placed anything.
        // The creatures must still be reported as an object.
        var (code, output, error) = Run("0 dump\n0 quit\n", "--scene", scene, "--strict");

        Assert.True(code == 0, error);
        var creatures = JsonDocument.Parse(output.Trim()).RootElement.GetProperty("Creatures");
        Assert.Equal(JsonValueKind.Object, creatures.ValueKind);
    }

    /// <summary>
    /// The same folder that Run passes as the data directory, so a save prepared here is the one
    /// the game loads.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>A save with a visit on the day the run's clock reads, so that no daily reward opens over the home screen.</summary>
    private string[] VisitedToday()
    {
        // The folder must exist before the store writes into it, and Flush must come before the
        // run reads the file. The returned arguments set the run's clock to the day of the visit,
        // so a caller has to pass them on.
        Directory.CreateDirectory(DataDir);
        var store = new KeyValueStore(Path.Combine(DataDir, EngineHost.StoreFileName), Log.InMemory());
        store.SetString(DailyRewards.KeyVisit, "2026-06-15 09:00:00");
        store.Flush();
        return ["--now", "2026-06-15T12:00"];
    }

    /// <summary>The gear stock as it is on disk, or -1 when the save holds none yet.</summary>
    private int GearOnDisk()
    {
        string path = Path.Combine(DataDir, EngineHost.StoreFileName);
        // The existence check comes first because reading a missing file throws. Only the gear key
        // may be absent: a save without its "values" object throws instead of giving -1.
        return File.Exists(path) && JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("values").TryGetProperty(GameData.KeyGear, out var gear)
            ? gear.GetProperty("int").GetInt32()
            : -1;
    }

    /// <summary>Starts the program on the rod level with a script that has no end of its own.</summary>
    private Process StartLevel(string script, string redirections = "")
    {
        // The caller owns the process and must see that it ends, by a quit line in the script, a
        // signal or a kill.
        string scriptPath = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        return GameProcess.Start(["--headless", "--seed", "1", "--scene", "Gameplay1", "--data-dir", DataDir, "--script", scriptPath], redirections);
    }

    /// <summary>
    /// Any name other than TERM and INT counts as a hang-up, so a further signal needs its own arm.
    /// </summary>
    private static int SignalNumber(string name) => name switch
    {
        "TERM" => GameProcess.SignalTerminate,
        "INT" => GameProcess.SignalInterrupt,
        _ => GameProcess.SignalHangUp,
    };

    [UnixTheory("signals sent with kill")]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    // A service manager told to stop sends SIGTERM and SIGHUP together; the second must not cost the first its save.
    [InlineData("TERM HUP")]
    public async Task A_termination_signal_during_play_saves_the_latest_change_and_ends_the_game(string signals)
    {
        // The level uses up a rod as it starts, at about 1.2 s: a change that autosave writes two seconds of wall
        // clock later, long after the dump of a run as fast as a headless one.
        using var game = StartLevel("2 dump\n");
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Reading starts before anything is awaited, so the game cannot block on a full error
            // pipe. The task completes when the stream closes at the game's end.
            var errorText = game.StandardError.ReadToEndAsync(timeout.Token);
            // The dump line tells the test that the level has started and the rod is used up.
            string? dumpLine = await game.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.Equal(32, JsonDocument.Parse(dumpLine!).RootElement.GetProperty("store").GetProperty(GameData.KeyGear).GetInt32());
            // Memory already holds 32 while the disk does not. Without this check, an autosave
            // that came first would make the final 32 prove nothing about the signal.
            Assert.NotEqual(32, GearOnDisk());

            string[] names = signals.Split(' ');
            for (int i = 0; i < names.Length; i++)
            {
                if (i > 0)
                {
                    // The short gap keeps the signals in order, as the message checked below must
                    // name the first one sent.
                    Thread.Sleep(1);
                }
                GameProcess.Send(game, SignalNumber(names[i]));
            }
            await game.WaitForExitAsync(timeout.Token);
            string errors = await errorText;

            Assert.Contains($"Stopping on SIG{names[0]}: saving and ending.", errors);
            Assert.Equal(32, GearOnDisk());
            // One signal ends the run as any way out does; a second ends it once the save is done, as that signal
            // would, unless the run had finished by itself first.
            int second = names.Length > 1 ? 128 + SignalNumber(names[1]) : 0;
            // With one signal, second is 0 and only exit code 0 passes. 128 plus a signal's number
            // is the usual code for a process ended by that signal, so TERM HUP also allows 129.
            Assert.True(game.ExitCode == 0 || game.ExitCode == second, $"exit code {game.ExitCode}: {errors}");
        }
        finally
        {
            if (!game.HasExited)
            {
                // The script has no quit line, so a failed assertion or a timeout before the
                // signal would leave the game running.
                game.Kill();
            }
        }
    }

    [UnixTheory("a shell's redirections and /dev/full")]
    [InlineData(">&-", "Standard output cannot be written")]
    [InlineData(">/dev/full", "Standard output cannot be written")]
    [InlineData("2>&-", "Standard error cannot be written")]
    public async Task A_closed_or_full_standard_stream_never_ends_the_game(string redirection, string logged)
    {
        // The shell applies the redirection, so the game starts with that stream already closed or
        // full. Here the script does quit, and the gear stock on disk shows that the run still
        // saved.
        using var game = StartLevel("2 dump\n2.5 quit\n", redirection);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var output = game.StandardOutput.ReadToEndAsync(timeout.Token);
        string errors = await game.StandardError.ReadToEndAsync(timeout.Token);
        await game.WaitForExitAsync(timeout.Token);
        await output;

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors}");
        Assert.Equal(32, GearOnDisk());
        // The complaint is looked for in the log file, because the stream it concerns may be the
        // very one that would have shown it.
        Assert.Contains(logged, File.ReadAllText(Path.Combine(DataDir, "penguin-cove.log")));
    }

    [UnixTheory("named pipes made with mkfifo")]
    [InlineData("--script", 2, "is a pipe, a device or a socket, not a script file")]
    [InlineData("--import-save", 2, "is a pipe, a device or a socket, not a regular file")]
    [InlineData(EngineHost.StoreFileName, 0, "could not be read (it is a pipe, a device or a socket, not a regular file); kept it as")]
    public async Task A_pipe_where_a_file_belongs_is_refused_or_set_aside_and_never_waited_on(string where, int exitCode, string says)
    {
        // Needed before mkfifo, since the store case puts its pipe inside this folder.
        Directory.CreateDirectory(DataDir);
        string pipe = where == EngineHost.StoreFileName ? Path.Combine(DataDir, where) : Path.Combine(_dir, "pipe");
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            await mkfifo.WaitForExitAsync();
        }
        // An option case passes the pipe as that option's value and expects code 2. The store case
        // names no pipe: the game meets it at the store's usual path, sets it aside and plays two
        // frames to code 0.
        string[] args = where.StartsWith("--", StringComparison.Ordinal) ? [where, pipe] : ["--headless", "--frames", "2"];

        using var game = GameProcess.Start(["--data-dir", DataDir, .. args]);
        // Opening a pipe that has no writer normally blocks, so a game that waited on it would run
        // into this limit and fail the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var output = game.StandardOutput.ReadToEndAsync(timeout.Token);
        string errors = await game.StandardError.ReadToEndAsync(timeout.Token);
        await game.WaitForExitAsync(timeout.Token);
        await output;

        Assert.True(game.ExitCode == exitCode, $"exit code {game.ExitCode}: {errors}");
        Assert.Contains(says, errors);
    }
}
