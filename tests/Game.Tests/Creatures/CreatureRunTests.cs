/*
 * Plays scripted, seeded headless runs of the whole game through the engine host and judges them
 * by the JSON lines they print. Each test writes a script of timed taps and dumps; Run plays it in
 * the test's own temporary folder and returns one parsed element for each dump, and the small
 * readers pick values out of those. Nothing is looked at between dumps, so every check belongs to
 * the second its dump was taken at. The times in a script therefore have to agree with the length
 * of crossings, casts and popups.
 */
using System.Text.Json;
using PenguinCove;
using Platform.Hosting;

namespace Game.Tests.Creatures;

/// <summary>Seeded headless runs through the host that catch the creatures by script and read the dumps.</summary>
public sealed class CreatureRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case finds the script or the data
    /// directory of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-creatures").FullName;

    /// <summary>
    /// GameData and MenuManager keep their values in statics, which would otherwise carry over from
    /// a test that ran earlier in the same process.
    /// </summary>
    public CreatureRunTests() => PenguinCoveGame.ResetToProgramStart();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The script must dump at least once: with no output the split still yields one empty piece,
    /// which the JSON parser rejects.
    /// </summary>
    private JsonElement[] Run(string script, int seed)
    {
        string scriptPath = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", scriptPath, "--scene", "Gameplay1", "--seed", seed.ToString(),
            "--strict"];
        // The callback only throws, since a headless run is not expected to call it.
        int code = EngineHost.Run(args, new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), output, error);
        // The exit code is checked before the output is parsed, so a failed run reports the host's
        // error text instead of a JSON exception.
        Assert.True(code == 0, error.ToString());
        // Trim removes the last line break, which would add an empty piece at the end. A carriage
        // return left on a line does no harm, as JSON counts it as white space.
        return output.ToString().Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    private static string ActiveMenu(JsonElement dump) => dump.GetProperty("Flow").GetProperty("MenuManager.activeMenu").GetString()!;

    private static int TimeLeft(JsonElement dump) => dump.GetProperty("GameData").GetProperty("TimeLeft").GetInt32();

    private static int Coins(JsonElement dump) => dump.GetProperty("GameData").GetProperty("CollectedCoins").GetInt32();

    private static JsonElement Creatures(JsonElement dump) => dump.GetProperty("Creatures");

    // The first crossing starts at the sixth second; three and a half seconds later the jellyfish is in the middle
    // of the sea. Which reward a seed's crossing draws depends on every draw before it: should the scene change,
    // pick the seeds again.
    [Theory]
    [InlineData(5, "gold", "PopUpChestGold", 15, 0)]
    [InlineData(1, "time", "PopUpChestTime", 0, 15)]
    [InlineData(3, "empty", "PopUpChestEmpty", 0, 0)]
    public void Tapping_the_jellyfish_opens_the_popup_of_its_reward_which_pays_it_and_then_play_goes_on(
        int seed, string reward, string popup, int coins, int seconds)
    {
        // The first dump comes just before the tap, while the reward can still be read from the
        // jellyfish. Two seconds after the tap the popup is open, at 16.5 it has paid but still
        // shows, and at 18.5 it has gone.
        var dumps = Run("9.4 dump\n9.5 tap-first MedusaScript\n11.5 dump\n16.5 dump\n18.5 dump\n18.6 quit\n", seed);
        var (before, open, paid, after) = (dumps[0], dumps[1], dumps[2], dumps[3]);

        Assert.Equal(reward, Creatures(before).GetProperty("MedusaScript").GetProperty("chestReward").GetString());
        Assert.Equal(popup, ActiveMenu(open));
        Assert.Equal(reward, Creatures(open).GetProperty("Gameplay.chestReward").GetString());
        Assert.True(open.GetProperty("Gameplay").GetProperty("bPause").GetBoolean());

        // The level stands still behind the popup, so what changed is the reward alone.
        Assert.Equal(popup, ActiveMenu(paid));
        Assert.Equal(Coins(open) + coins, Coins(paid));
        Assert.Equal(TimeLeft(open) + seconds, TimeLeft(paid));

        Assert.Equal("", ActiveMenu(after));
        Assert.False(after.GetProperty("Gameplay").GetProperty("bPause").GetBoolean());
        var medusa = Creatures(after).GetProperty("MedusaScript");
        Assert.Equal(-15, medusa.GetProperty("x").GetSingle());
        Assert.False(medusa.GetProperty("bChest").GetBoolean());
    }

    [Fact]
    public void Tapping_the_octopus_opens_the_ink_popup_which_stops_the_clock_until_it_closes_itself()
    {
        // The dumps at 6.5 and 10.5 lie four seconds apart with the popup open in both, so an
        // equal TimeLeft means a stopped clock. The one at 11.9 falls just after play resumes, and
        // 14 leaves time for the clock to count down.
        var dumps = Run("5 tap-first OctopusScript\n6.5 dump\n10.5 dump\n11.9 dump\n14 dump\n14.1 quit\n", 1);
        var (open, later, closed, playing) = (dumps[0], dumps[1], dumps[2], dumps[3]);

        Assert.Equal("PopUpOctopusInk", ActiveMenu(open));
        Assert.Equal("", Creatures(open).GetProperty("Gameplay.chestReward").GetString());
        Assert.Equal(-16, Creatures(open).GetProperty("OctopusScript").GetProperty("x").GetSingle());
        Assert.Equal("PopUpOctopusInk", ActiveMenu(later));
        Assert.Equal(TimeLeft(open), TimeLeft(later));

        Assert.Equal("", ActiveMenu(closed));
        Assert.False(closed.GetProperty("Gameplay").GetProperty("bPause").GetBoolean());
        Assert.True(TimeLeft(playing) < TimeLeft(closed), "the clock runs again");
        Assert.True(Creatures(playing).GetProperty("OctopusScript").GetProperty("bMoving").GetBoolean());
    }

    [Fact]
    public void A_tap_while_the_shark_is_active_casts_nothing_and_snaps_its_jaws()
    {
        // Not every seed gives a level with a shark, so one is searched for first.
        int seed = CreaturesAtSea.SeedWithShark();
        // Its draw is whole seconds of play after the level starts at 1.1 s; ten seconds of crossing follow.
        var waiting = Creatures(Run("2 dump\n2.1 quit\n", seed)[0]).GetProperty("SharkScript");
        // The wait is read at second 2 and so counted from there. With a wait of 8 the crossing
        // starts near second 10, and the dumps and the tap between 13 and 14.2 fall well inside
        // its ten seconds.
        double crossing = 2 + waiting.GetProperty("timeTillActivation").GetDouble();
        double active = crossing + 3;

        var dumps = Run($"{active:0.00} dump\n{active + 0.05:0.00} tap 0.5 0.75\n{active + 0.2:0.00} dump\n{active + 1.2:0.00} dump\n{active + 1.3:0.00} quit\n", seed);
        var (before, tapped, second) = (dumps[0], dumps[1], dumps[2]);

        // Shows that the shark was already active just before the tap; otherwise a missing cast
        // would prove nothing about it.
        Assert.True(Creatures(before).GetProperty("SharkScript.bSharkActive").GetBoolean());
        Assert.False(tapped.GetProperty("Gameplay").GetProperty("bFishing").GetBoolean());
        var shark = Creatures(tapped).GetProperty("SharkScript");
        Assert.Equal("SharkOpenJaws", shark.GetProperty("animation").GetString());
        // The two dumps are one second apart, so this is the progress made in a second. A
        // ten-second crossing counted from 0 to 1 would gain 0.1; the range accepts about half of
        // that.
        float slowed = Creatures(second).GetProperty("SharkScript").GetProperty("movingTime").GetSingle() - shark.GetProperty("movingTime").GetSingle();
        Assert.InRange(slowed, 0.045f, 0.055f);
    }
}
