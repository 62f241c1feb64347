/*
 * Follows a fishing level from the gear its start uses up to the results it saves and the scene
 * its end popup leads to. Level seeds a store kept in a real file, and the fixture runs the start,
 * so a test begins in a running level or behind the broken gear popup. Most tests then cut the
 * clock to one second and wait for bOutOfTime. OnDisk opens a second store on the same file, which
 * shows what has been written and not just what is held in memory.
 */
using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Fishing;

public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder. The fixture is
    /// disposed at the end of the test method, before Dispose deletes the folder under it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-level").FullName;

    private string StorePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The store as a fresh launch would read it from disk.</summary>
    private KeyValueStore OnDisk() => new(StorePath, Log.InMemory());

    private static int Balance(KeyValueStore store) => CoinScrambler.Decode(store.GetString(GameData.KeyCoins, CoinScrambler.MissingValue))!.Value;

    private FishingFixture Level(int coins = 100, int level = 4, int totalFish = 40, int gear = 33, string scene = SceneNames.RodLevel) =>
        new(scene, storePath: StorePath, seedStore: s =>
        {
            s.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
            s.SetInt(GameData.KeyLevel, level);
            s.SetInt(GameData.KeyTotalFish, totalFish);
            s.SetInt(GameData.KeyGear, gear);
        });

    [Fact]
    public void The_results_are_on_disk_in_the_frame_the_clock_runs_out_and_the_count_adds_nothing_more()
    {
        using var fixture = Level();
        // Set after the start has run, as the level's own catch: 40 + 7 gives 47 fish, 100 + 22
        // gives 122 coins, and level 4 becomes 5.
        fixture.Gameplay.newfishCount = 7;
        GameData.CollectedCoins = 22;
        GameData.TimeLeft = 1;

        // Stops in the very frame the flag turns true, so the file is read before the coin count
        // has begun.
        fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");

        // Read back from the file, as a launch after a crash right now would.
        var disk = OnDisk();
        Assert.Equal(5, disk.GetInt(GameData.KeyLevel));
        Assert.Equal(47, disk.GetInt(GameData.KeyTotalFish));
        Assert.Equal(122, Balance(disk));
        Assert.Equal("PopUpLevelCompleted", MenuManager.activeMenu);

        // Long enough for the count on screen to finish. It only displays coins that are already
        // saved; adding them again would give 144.
        fixture.RunFor(4);
        disk = OnDisk();
        Assert.Equal(122, Balance(disk));
        Assert.Equal(122, GameData.TotalCoins);
        Assert.Equal("122", fixture.Gameplay.TxtCoins[0].Value);
    }

    [Fact]
    public void The_balance_counts_up_about_a_second_after_the_end_popup_opens_and_its_buttons_wait_for_it()
    {
        using var fixture = Level(coins: 100);
        GameData.CollectedCoins = 30;
        GameData.TimeLeft = 1;
        fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");
        // Game time at the end of the level, from which the start of the count is measured.
        double end = fixture.World.Time.Time;
        var next = fixture.World.Find("ButtonNextLevel")!.GetComponent<Button>()!;

        fixture.RunFor(0.9);
        Assert.Equal("100", fixture.Gameplay.TxtCoins[0].Value);
        Assert.False(next.Interactable);
        // The first change of the text marks the start of the count, which has to fall between 1.0
        // and 1.1 s after the end.
        fixture.RunUntil(() => fixture.Gameplay.TxtCoins[0].Value != "100", 1, "the count");
        Assert.InRange(fixture.World.Time.Time - end, 1.0, 1.1);
        fixture.RunFor(1.5);
        Assert.Equal("130", fixture.Gameplay.TxtCoins[0].Value);
        Assert.True(next.Interactable);
        // This row shows the coins earned in the level, not the balance.
        Assert.Equal("30", fixture.World.Find("PopUpLevelCompleted")!.Transform.Find("AnimationHolder/Body/ContentHolder/CoinsRow/TextCoins")!
            .GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_level_started_straight_in_the_scene_adds_its_fish_to_the_stored_total()
    {
        using var fixture = Level(totalFish: 40);
        // Leaves the placed fish as the only thing the cast can meet, so the catch is exactly one.
        fixture.EmptySea();
        fixture.PlaceSchool(new Vector2(2, -2));
        fixture.TapWorld(new Vector2(2, -2));
        // The two frames of the tap have already begun the cast, so this waits for it to finish.
        fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        Assert.Equal(41, fixture.Gameplay.fishCount);

        GameData.TimeLeft = 1;
        fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");

        Assert.Equal(41, OnDisk().GetInt(GameData.KeyTotalFish));
    }

    /// <summary>
    /// The unit used is taken from the digit of the scene's gear: 33 becomes 32 with a rod and 23
    /// with a net. A start that takes the last unit, as from 31 or 13, also ends behind the popup,
    /// and one that finds none leaves the stock as it was.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.RodLevel, 33, 32, false)]
    [InlineData(SceneNames.RodLevel, 31, 30, true)]
    [InlineData(SceneNames.RodLevel, 30, 30, true)]
    [InlineData(SceneNames.NetLevel, 33, 23, false)]
    [InlineData(SceneNames.NetLevel, 13, 3, true)]
    [InlineData(SceneNames.NetLevel, 3, 3, true)]
    public void The_level_start_uses_up_one_unit_of_gear_and_a_level_without_any_stays_paused_behind_the_broken_gear(
        string scene, int gearBefore, int gearAfter, bool broken)
    {
        using var fixture = Level(gear: gearBefore, scene: scene);

        Assert.Equal(gearAfter, fixture.World.Store.GetInt(GameData.KeyGear));
        Assert.Equal(broken, fixture.Gameplay.bPause);
        Assert.Equal(broken ? "PopUpBrokenItem" : "", MenuManager.activeMenu);
        fixture.RunFor(3);
        // The level runs from 1.1 s, so the fixture's 2.2 s and these 3 s make about 4.1 s of
        // play, and 60 drops to 56. A paused level keeps its 60.
        Assert.Equal(broken ? 60 : 56, GameData.TimeLeft);
    }

    [Fact]
    public void The_broken_gear_popup_has_a_way_home()
    {
        using var fixture = Level(gear: 30);
        fixture.RunFor(1);

        fixture.TapObject("ButtonHome");
        fixture.RunUntil(() => fixture.Scene == SceneNames.Home, 3, "the home screen");
    }

    [Theory]
    [InlineData("ButtonRestart", SceneNames.RodLevel)]
    [InlineData("ButtonNextLevel", SceneNames.RodLevel)]
    [InlineData("ButtonHome", SceneNames.Home)]
    public void The_end_popups_buttons_leave_through_the_curtain(string button, string nextScene)
    {
        using var fixture = Level(level: 4);
        GameData.TimeLeft = 1;
        fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");
        // The buttons react only once the coin count is over.
        fixture.RunFor(5);

        fixture.TapObject(button);
        Assert.True(LevelTransition.Instance!.IsClosing);
        var scenes = new List<string>();
        // Subscribed while the curtain is still closing, so the list holds just the scenes loaded
        // on the way out, in order.
        fixture.World.Scenes.SceneLoaded += scenes.Add;
        fixture.RunFor(2);

        Assert.Equal([SceneNames.Transition, nextScene], scenes);
        // The end of the level has raised 4 to 5, and none of the buttons changes it again, not
        // even restart.
        Assert.Equal(5, GameData.Level);
    }
}
