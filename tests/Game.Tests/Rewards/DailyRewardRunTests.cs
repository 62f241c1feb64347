/*
 * Plays the game through the engine's own entry point on successive dates and checks what the
 * daily reward popup shows and pays. RunAt resets the statics, writes the script and runs the
 * host; Seen picks the popup, day and coins out of a dump, and SavedBalance reads the coins back
 * from the store file. The runs share one data folder, so each later visit continues from the save
 * before it and their order matters.
 */
using System.Text.Json;
using PenguinCove;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests.Rewards;

/// <summary>Daily rewards over whole runs from a player's start, headless, each run's clock set by --now.</summary>
public sealed class DailyRewardRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-daily-run").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>Plays the script from a start with the clock at the moment; returns the dumps, each as one JSON object.</summary>
    private List<JsonElement> RunAt(string now, string script)
    {
        PenguinCoveGame.ResetToProgramStart();
        string scriptPath = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var output = new StringWriter();
        var error = new StringWriter();
        // The window factory throws, so a run that asked for a window would fail here. The exit
        // code is checked before the output is parsed, with the error text as the failure message.
        int code = EngineHost.Run(["--headless", "--strict", "--seed", "1", "--now", now, "--data-dir", DataDir, "--script", scriptPath],
            new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), output, error);
        Assert.True(code == 0, error.ToString());
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    private static (string Popup, int Day, int Coins) Seen(JsonElement dump) => (
        dump.GetProperty("Flow").GetProperty("MenuManager.activeMenu").GetString()!,
        dump.GetProperty("DailyRewards").GetProperty(nameof(DailyRewards.LevelReward)).GetInt32(),
        dump.GetProperty("GameData").GetProperty(nameof(GameData.TotalCoins)).GetInt32());

    /// <summary>
    /// Opening a new store on the file shows what was really saved, not what GameData holds in
    /// memory.
    /// </summary>
    private int SavedBalance() =>
        CoinScrambler.Decode(new KeyValueStore(Path.Combine(DataDir, EngineHost.StoreFileName), Log.InMemory()).GetString(GameData.KeyCoins))!.Value;

    [Fact]
    public void A_first_visit_pays_day_1_and_a_visit_the_next_day_opens_day_2_whose_coins_reach_the_saved_balance()
    {
        // The dump at 5 catches the popup open and the one at 7 comes after the coins are counted
        // in. Day 1 adds 10 and day 2 adds 20, so the balance goes from start to start + 10 to
        // start + 30.
        const string Script = "5 dump\n5.5 tap-object ButtonCollect\n7 dump\n7.5 quit\n";
        int start = HomeScene.StartingCoins;

        var first = RunAt("2026-12-31T21:00", Script);
        Assert.Equal(("DailyReward", 1, start), Seen(first[0]));
        Assert.Equal(("", 1, start + 10), Seen(first[1]));
        Assert.Equal(start + 10, SavedBalance());

        // The next day, by the back key this time.
        var second = RunAt("2027-01-01T08:30", Script.Replace("tap-object ButtonCollect", "key escape"));
        Assert.Equal(("DailyReward", 2, start + 10), Seen(second[0]));
        Assert.Equal(("", 2, start + 30), Seen(second[1]));
        Assert.Equal(start + 30, SavedBalance());

        // Later that day nothing more is due.
        var third = RunAt("2027-01-01T20:00", "5 dump\n5.5 quit\n");
        Assert.Equal(("", 2, start + 30), Seen(third[0]));
    }
}
