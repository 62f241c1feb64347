/*
 * Plays casts in the fishing level and checks the catch, the counters, the line and the sounds.
 * The usual course is to empty the sea, place fish at known offsets from Spot, tap, run until
 * bFishing is false and then read the results. The scene name chooses the gear: the rod takes the
 * single nearest fish, the net up to five. They also count at different moments, the net at the
 * tap and the rod when the cast is over, so it matters when a test reads fishCount.
 */
using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Audio;
using Platform.Core;

namespace Game.Tests.Fishing;

public class CastTests
{
    private static readonly Vector2 Spot = new(2, -2);

    [Fact]
    public void A_rod_tap_on_several_fish_catches_only_the_nearest_and_aims_at_it()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        // The distances from Spot are 0.25, about 0.11 and 0.3. The nearest fish is the middle one
        // of the list, so taking the first or the last would fail.
        var fish = fixture.PlaceSchool(Spot + new Vector2(0.25f, 0), Spot + new Vector2(0.1f, 0.05f), Spot + new Vector2(-0.3f, 0));
        // Counted after the test's own school is placed, so the one extra school expected below is
        // one that arrives with the catch.
        int schoolsBefore = fixture.SchoolCount;

        fixture.TapWorld(Spot);

        Assert.True(fixture.Gameplay.bFishCaught);
        Assert.Equal(fish[1].Transform.Position.X, fixture.Gameplay.Target.X, 3);
        Assert.Equal(fish[1].Transform.Position.Y, fixture.Gameplay.Target.Y, 3);
        Assert.False(fish[1].Enabled);
        Assert.True(fish[0].Enabled && fish[2].Enabled);
        Assert.Equal(schoolsBefore + 1, fixture.SchoolCount);

        // Read after the tap, so the increase checked below must come later in the cast.
        int fishBefore = fixture.Gameplay.fishCount;
        fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        Assert.Equal(fishBefore + 1, fixture.Gameplay.fishCount);
        Assert.Equal(1, GameData.CollectedCoins);
        Assert.Equal("1", fixture.Gameplay.GameCoins[0].Value);
        fixture.RunFor(0.5);
        Assert.True(fish[1].IsDestroyed, "the fish should have landed in the bucket");
    }

    [Fact]
    public void A_net_tap_on_eight_fish_takes_the_first_five_and_counts_them_at_once()
    {
        using var fixture = new FishingFixture(SceneNames.NetLevel);
        fixture.EmptySea();
        // Two rows of four: x runs over -0.45, -0.15, 0.15 and 0.45, and the integer division i /
        // 4 gives y offsets of 0 or 0.3. The farthest fish is about 0.54 from Spot, well inside
        // the net's reach, so it is the limit of five that leaves three behind.
        var points = Enumerable.Range(0, 8).Select(i => Spot + new Vector2((i % 4 * 0.3f) - 0.45f, i / 4 * 0.3f)).ToArray();
        var fish = fixture.PlaceSchool(points);
        int before = fixture.Gameplay.fishCount;

        fixture.TapWorld(Spot);

        Assert.Equal(before + 5, fixture.Gameplay.fishCount);
        Assert.Equal((before + 5).ToString(), fixture.Gameplay.FishCount.Value);
        // A fish in the sea hangs under its school, which hangs under Fishes. A caught one must
        // have left that chain.
        Assert.All(fish.Take(5), f => Assert.NotSame(fixture.Fishes.Transform, f.Transform.Parent?.Parent));
        fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        Assert.Equal(5, GameData.CollectedCoins);
        // The end of the cast must not count the same five again.
        Assert.Equal(before + 5, fixture.Gameplay.fishCount);
    }

    // The test fish's own circle is 0.3 units; the gear's circle reaches it while the centres are closer than both.
    [Theory]
    [InlineData(SceneNames.RodLevel, 0.49f, true)]
    [InlineData(SceneNames.RodLevel, 0.51f, false)]
    [InlineData(SceneNames.NetLevel, 1.29f, true)]
    [InlineData(SceneNames.NetLevel, 1.31f, false)]
    public void The_catch_reaches_a_fish_just_inside_the_gears_circle_and_no_further(string scene, float distance, bool caught)
    {
        using var fixture = new FishingFixture(scene);
        fixture.EmptySea();
        // The distances lie 0.01 to either side of 0.5 for the rod and 1.3 for the net. Without
        // the fish's own 0.3, that leaves gear circles of 0.2 and 1.0.
        fixture.PlaceSchool(Spot + new Vector2(distance, 0));

        fixture.TapWorld(Spot);
        fixture.Step();

        Assert.Equal(caught, fixture.Gameplay.bFishCaught);
    }

    [Fact]
    public void A_tap_starts_nothing_over_the_display_during_a_cast_or_while_paused()
    {
        using var fixture = new FishingFixture();
        var counter = fixture.World.Find("Canvas/HUD/FishCounter")!;
        // The tap lands on the fish counter's place on the screen, so the display has to keep it
        // from reaching the water.
        fixture.TapScreen(fixture.World.ScreenPointOf(counter));
        Assert.False(fixture.Gameplay.bFishing);

        fixture.Gameplay.bPause = true;
        fixture.TapWorld(Spot);
        Assert.False(fixture.Gameplay.bFishing);
        fixture.Gameplay.bPause = false;

        fixture.TapWorld(Spot);
        Assert.True(fixture.Gameplay.bFishing);
        var target = fixture.Gameplay.Target;
        fixture.TapWorld(new Vector2(-5, -1));
        Assert.Equal(target, fixture.Gameplay.Target);
    }

    [Fact]
    public void A_miss_turns_back_at_full_length_and_plays_the_missed_pose()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        float rest = fixture.Gameplay.LineLength;

        fixture.TapWorld(Spot);
        fixture.Step(3);
        Assert.Equal("PenguinFishingAnimation", fixture.Gameplay.PenguinAnim.CurrentStateName);
        float longest = 0;
        // The condition is evaluated as the world runs, so it doubles as a sampler of the longest
        // line seen.
        fixture.RunUntil(() =>
        {
            longest = MathF.Max(longest, fixture.Gameplay.LineLength);
            return !fixture.Gameplay.bFishing;
        });

        var tip = fixture.Gameplay.FishingString.Position;
        float reach = Vector2.Distance(new Vector2(tip.X, tip.Y), Spot);
        // The line grows in steps and may overshoot the spot, so the upper bound allows one step
        // of 0.02 s at LineSpeed on top of the 0.01 tolerance.
        Assert.InRange(longest, reach - 0.01f, reach + (FishingScene.LineSpeed * 0.02f) + 0.01f);
        Assert.Equal(rest, fixture.Gameplay.LineLength, 4);
        Assert.Equal("PenguinFishMissedAnimation", fixture.Gameplay.PenguinAnim.CurrentStateName);
        Assert.False(fixture.Gameplay.bFishCaught);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_at_rest_the_cast_plays_its_caught_or_missed_sound(bool onAFish)
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        if (onAFish)
        {
            fixture.PlaceSchool(Spot);
        }
        var manager = SoundManager.Instance!;
        // Both sources get clips of the same set length, so whether one is still playing does not
        // depend on the game's own recordings.
        manager.FishCaught!.Clip = new AudioClip("caught", new float[44100]);
        manager.FishMissed!.Clip = new AudioClip("missed", new float[44100]);

        fixture.TapWorld(Spot);
        fixture.RunUntil(() => !fixture.Gameplay.bFishing);

        Assert.Equal(onAFish, fixture.Gameplay.bFishCaught);
        Assert.Equal(onAFish, manager.FishCaught.IsPlaying);
        Assert.Equal(!onAFish, manager.FishMissed.IsPlaying);
    }

    [Fact]
    public void A_pause_freezes_the_line_and_the_cast_goes_on_after_it()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        fixture.TapWorld(Spot);
        fixture.Step(5);
        fixture.Gameplay.bPause = true;
        float frozen = fixture.Gameplay.LineLength;

        fixture.RunFor(1);
        Assert.Equal(frozen, fixture.Gameplay.LineLength);
        Assert.True(fixture.Gameplay.bFishing);

        fixture.Gameplay.bPause = false;
        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3);
    }

    [Theory]
    [InlineData(SceneNames.RodLevel, 0.1)]
    [InlineData(SceneNames.NetLevel, 3.0)]
    public void A_school_whose_last_fish_is_caught_is_removed_after_its_delay(string scene, double delay)
    {
        using var fixture = new FishingFixture(scene);
        fixture.EmptySea();
        var fish = fixture.PlaceSchool(Spot);
        var school = fish[0].Transform.Parent!.GameObject;

        fixture.TapWorld(Spot);
        // The rod's catch runs at the end of the tap frame, the net's in it; both are past by now.
        double caughtAt = fixture.World.Time.Time - FishingFixture.Frame;
        fixture.RunUntil(() => school.IsDestroyed, delay + 1);
        double removedAfter = fixture.World.Time.Time - caughtAt;
        // The catch time was set one frame back, so the measured delay may come out slightly long;
        // three frames are allowed for that. The 1e-6 absorbs rounding in the summed time.
        Assert.InRange(removedAfter, delay - 1e-6, delay + (3 * FishingFixture.Frame));
    }

    [Fact]
    public void A_school_of_several_stays_while_it_has_fish_and_goes_with_its_last_one()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        // The spots are more than 4 units apart, far beyond the rod's reach, so each cast can take
        // just one fish.
        var spots = new[] { new Vector2(-5, -2), new Vector2(-1, -1), new Vector2(3, -3) };
        var school = fixture.PlaceSchool(spots)[0].Transform.Parent!.GameObject;

        for (int i = 0; i < spots.Length; i++)
        {
            fixture.TapWorld(spots[i]);
            fixture.RunUntil(() => !fixture.Gameplay.bFishing);
            // Longer than the 0.1 s after which the rod's level removes an empty school.
            fixture.RunFor(0.2);
            Assert.Equal(i == spots.Length - 1, school.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(SceneNames.RodLevel, 1)]
    [InlineData(SceneNames.NetLevel, 2)]
    public void After_any_number_of_catches_every_school_in_the_sea_has_fish(string scene, int seed)
    {
        using var fixture = new FishingFixture(scene, seed: seed);
        // An open-jawed shark would refuse taps, so the creatures go first and all twelve casts
        // can start.
        fixture.RemoveCreatures();
        for (int cast = 0; cast < 12; cast++)
        {
            // Looked up anew for each cast, since the previous target is gone and the sea has
            // changed meanwhile.
            var target = fixture.Fishes.GameObject.GetComponentInChildren<FishController>()!.Transform.Position;
            fixture.TapWorld(new Vector2(target.X, target.Y));
            fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        }
        // Outlasts the net level's 3 s removal delay, so schools emptied by the last cast are gone
        // before the check.
        fixture.RunFor(3.5);

        Assert.True(fixture.Gameplay.fishCount >= 12, $"{fixture.Gameplay.fishCount} fish caught");
        foreach (var school in fixture.Fishes.Transform.Children)
        {
            Assert.True(school.Children.Any(c => c.GameObject.GetComponent<FishController>() is not null), $"{school.GameObject.Name} has no fish left");
        }
    }

    /// <summary>
    /// The shapes run from 4:3 to about 2.37:1, so a line placed for a single aspect ratio would
    /// miss the tip in the others.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_line_hangs_from_the_rod_tip_in_any_window_shape(int width, int height)
    {
        using var fixture = new FishingFixture(width: width, height: height);
        var tip = PenguinRig.RodTip(FishingScene.PenguinFeet);
        var line = fixture.Gameplay.FishingString.Position;
        Assert.True(Vector2.Distance(new Vector2(tip.X, tip.Y), new Vector2(line.X, line.Y)) < 1e-3f, $"line at {line}, tip at {tip}");
        Assert.Equal(FishingScene.LineRestLength, fixture.Gameplay.LineLength, 4);
        var end = fixture.Gameplay.FishingStringEnd.Transform.Position;
        Assert.Equal(FishingScene.LineRestLength, Vector2.Distance(new Vector2(line.X, line.Y), new Vector2(end.X, end.Y)), 3);
    }

    [Fact]
    public void The_level_uses_up_one_rod_and_runs_after_its_start()
    {
        // Without the level start run by the fixture, the level is caught while still paused; the
        // 1.2 s below carry it past that point.
        using var fixture = new FishingFixture(runLevelStart: false);
        Assert.True(fixture.Gameplay.bPause);
        fixture.RunFor(1.2);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Equal(2, GameData.FishingRodsLeft);
        // The used rod must also reach the store, not just the value held in memory.
        Assert.Equal(32, fixture.World.Store.GetInt(GameData.KeyGear));
    }
}
