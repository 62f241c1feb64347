/*
 * Plays the broken rod popup from start to finish: buying, watching an advert, visiting the shop
 * and pausing. Run writes a save, starts the engine headless with a script of timed commands, and
 * returns the state dumps in the order the script asked for them. Tests read the dumps by index
 * and then open the store again to see what the run left on disk. The game's static state is reset
 * before each test.
 */
using System.Text.Json;
using PenguinCove;
using PenguinCove.GameState;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests;

/// <summary>Whole headless runs of a rod level that starts with no rods left ("Data2" 30), driven by script.</summary>
public sealed class BrokenGearRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-broken").FullName;

    public BrokenGearRunTests()
    {
        PenguinCoveGame.ResetToProgramStart();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Opens the file anew on each call, so after a run it shows what the game saved.
    /// </summary>
    private KeyValueStore OnDisk() => new(Path.Combine(DataDir, EngineHost.StoreFileName), Log.InMemory());

    /// <summary>Runs the script on a save with the coins and no rods; returns the dumps, each as one JSON object.</summary>
    private List<JsonElement> Run(int coins, string script, params string[] args)
    {
        Directory.CreateDirectory(DataDir);
        var store = OnDisk();
        // Coins are stored encoded, so a test must also decode them when reading them back.
        store.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
        store.SetInt(GameData.KeyGear, 30);
        store.SetInt(GameData.KeyTutorial, 3);
        // Writes the save to disk before the engine opens the same folder.
        store.Flush();
        string scriptPath = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var output = new StringWriter();
        var error = new StringWriter();
        // The fixed seed keeps runs repeatable, and the factory throws if the engine asks for a
        // window. Extra arguments go last.
        int code = EngineHost.Run(["--headless", "--seed", "1", "--strict", "--scene", "Gameplay1", "--data-dir", DataDir, "--script", scriptPath, .. args],
            new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), output, error);
        // A failed run reports the engine's error output as the test message.
        Assert.True(code == 0, error.ToString());
        // Each dump is one line of JSON. Clone detaches the element from the document it was
        // parsed from.
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    private static string ActiveMenu(JsonElement dump) => dump.GetProperty("Flow").GetProperty("MenuManager.activeMenu").GetString()!;

    private static bool Paused(JsonElement dump) => dump.GetProperty("Gameplay").GetProperty("bPause").GetBoolean();

    private static JsonElement Ads(JsonElement dump) => dump.GetProperty("Ads");

    /// <summary>
    /// A rod purchase costs 50 coins and takes the gear value from 30 to 33. With 49, one coin
    /// short, both values stay as they were and the message popup opens.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 33, "")]
    [InlineData(49, 49, 30, "PopUpMessage")]
    public void Buying_a_rod_with_enough_coins_runs_the_level_and_without_them_opens_the_message_and_changes_nothing(
        int coins, int coinsAfter, int gearAfter, string menuAfter)
    {
        var dumps = Run(coins, "2.5 dump\n3 tap-object ButtonBuy\n6 dump\n6.5 quit\n");

        Assert.Equal("PopUpBrokenItem", ActiveMenu(dumps[0]));
        Assert.True(Paused(dumps[0]));
        Assert.Equal(menuAfter, ActiveMenu(dumps[1]));
        // Coins are left only in the row where the purchase failed, so this expects the level to
        // stay paused there and to run in the other.
        Assert.Equal(coinsAfter != 0, Paused(dumps[1]));
        var disk = OnDisk();
        Assert.Equal(coinsAfter, CoinScrambler.Decode(disk.GetString(GameData.KeyCoins)));
        Assert.Equal(gearAfter, disk.GetInt(GameData.KeyGear));
    }

    [Fact]
    public void The_video_button_shows_the_advert_and_once_it_is_closed_the_level_runs_with_no_rods_left()
    {
        // The dumps fall at 2.5, 4, 8.2, 8.6 and 10 s. The advert opens at 3 s and has counted
        // down to 0 by 8.2 s, before the close button is tapped at 8.5 s.
        var dumps = Run(49,
            "2.5 dump\n3 tap-object ButtonWatchVideo\n4 dump\n8.2 dump\n8.5 tap-object ButtonCloseAd\n8.6 dump\n10 dump\n10.5 quit\n");

        Assert.True(Ads(dumps[0]).GetProperty("IsVideoAdsAvailable").GetBoolean());
        Assert.True(Ads(dumps[1]).GetProperty("overlayShowing").GetBoolean());
        // Game time stands still under the advert, yet its countdown still reaches 0 in the next
        // dump.
        Assert.Equal(0, Ads(dumps[1]).GetProperty("timeScale").GetDouble());
        Assert.Equal(0, Ads(dumps[2]).GetProperty("secondsLeft").GetDouble());
        Assert.True(Paused(dumps[2]), "the level waits under the advert");
        Assert.False(Ads(dumps[3]).GetProperty("overlayShowing").GetBoolean());
        Assert.False(Paused(dumps[4]));
        Assert.Equal("", ActiveMenu(dumps[4]));
        // The advert lets the level run without adding rods or taking coins.
        Assert.Equal(30, OnDisk().GetInt(GameData.KeyGear));
        Assert.Equal(49, CoinScrambler.Decode(OnDisk().GetString(GameData.KeyCoins)));
    }

    [Fact]
    public void With_adverts_failing_the_video_button_stays_disabled_and_the_shop_round_trip_brings_the_broken_gear_back()
    {
        // The first tap must have no effect, which the dump half a second later shows. Closing the
        // shop leads back to the broken gear popup instead of starting the level, so all three
        // dumps are paused.
        var dumps = Run(49, "2.5 tap-object ButtonWatchVideo\n3 dump\n3.5 tap-object ButtonShop\n4.5 dump\n5 tap-object ButtonCloseShop\n6 dump\n6.5 quit\n",
            "--ads-fail");

        Assert.False(Ads(dumps[0]).GetProperty("overlayShowing").GetBoolean());
        Assert.False(Ads(dumps[0]).GetProperty("IsVideoAdsAvailable").GetBoolean());
        Assert.Equal("PopUpShop", ActiveMenu(dumps[1]));
        Assert.Equal("PopUpBrokenItem", ActiveMenu(dumps[2]));
        Assert.All(dumps, d => Assert.True(Paused(d)));
    }

    [Fact]
    public void The_pause_button_and_a_lost_focus_open_the_pause_popup_and_resume_runs_the_level_a_second_later()
    {
        // The 100 coins cover the rod that gets the level running. Resume is tapped at 6 s: the
        // dump at 6.5 s is still paused and the one at 7.2 s is not. Focus is lost at 8 s, and the
        // second resume at 9 s is checked at 10.2 s, again 1.2 s after the tap.
        var dumps = Run(100,
            "2.5 tap-object ButtonBuy\n5 tap-object ButtonPause\n5.5 dump\n6 tap-object ButtonPlay\n6.5 dump\n7.2 dump\n8 focus lost\n8.1 dump\n8.2 focus gained\n9 tap-object ButtonPlay\n10.2 dump\n10.5 quit\n");

        Assert.Equal("PopUpPause", ActiveMenu(dumps[0]));
        Assert.True(Paused(dumps[1]));
        Assert.False(Paused(dumps[2]));
        Assert.Equal("PopUpPause", ActiveMenu(dumps[3]));
        Assert.True(Paused(dumps[3]));
        Assert.False(Paused(dumps[4]));
    }
}
