/*
 * Follows the jellyfish from its resting place through its crossings to a catch and the payment of
 * its chest. A cast on it sets bChest and hands its reward to Gameplay; the chest then leaves the
 * jellyfish and follows the hook, and once the line is in, the popup of that reward opens, pays,
 * closes itself and lets play go on. CrossingWith starts a crossing with a chosen reward, so tests
 * of a catch need no lucky draw. Coins, clock and open menu are static, so payments are measured
 * as differences. The schools are removed where a stray fish could take part in a cast.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Animation;

namespace Game.Tests.Creatures;

public class JellyfishTests
{
    [Fact]
    public void The_jellyfish_waits_outside_the_fishing_area_and_sets_off_at_the_sixth_second()
    {
        using var fixture = new FishingFixture(runLevelStart: false);
        var medusa = fixture.Medusa();
        fixture.Step();
        // The left edge is the top left corner's x, so at rest the jellyfish is out of reach of a
        // cast.
        Assert.True(medusa.octopus.Position.X < FishingScene.AreaTopLeft.X, "its resting place lies outside the fishing area");
        Assert.Equal("", medusa.chestReward);

        fixture.RunUntil(() => medusa.IsMoving, 8, "the first crossing");

        // Time moves in whole frames, so the start may show up a frame early or up to two frames
        // late.
        Assert.InRange(fixture.World.Time.Time, 6.0 - GameFixture.Frame, 6.0 + (2 * GameFixture.Frame));
        Assert.Contains(medusa.chestReward, new[] { "gold", "time", "empty" });
        Assert.InRange(medusa.NextActivationTime, 3, 6);
    }

    [Fact]
    public void Each_crossing_draws_its_reward_once_a_third_each_and_keeps_it_to_its_end()
    {
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.Medusa();

        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 600; i++)
        {
            // Every call starts a new crossing and draws again at once, so 600 draws need no
            // swimming time.
            medusa.ActivateOctopus();
            counts[medusa.chestReward] = counts.GetValueOrDefault(medusa.chestReward) + 1;
        }
        Assert.Equal(["empty", "gold", "time"], counts.Keys.Order());
        // An even draw gives about 200 of each, with a standard deviation near 11.5. The range of
        // 40 either way is some three and a half deviations: wide enough for chance, yet narrow
        // enough to expose a lopsided draw.
        Assert.All(counts.Values, n => Assert.InRange(n, 160, 240));

        // Left alone, it crosses again and again; the reward changes only as a new crossing starts.
        string reward = medusa.chestReward;
        float progress = medusa.MovingTime;
        int crossings = 0;
        for (int frame = 0; frame < 60 * 35; frame++)
        {
            fixture.Step();
            // MovingTime only falls back when a new crossing starts, so a drop counts as one. In
            // that frame the reward may change; in all others, the waiting ones included, it must
            // stay the same.
            if (medusa.MovingTime < progress)
            {
                crossings++;
            }
            else
            {
                Assert.Equal(reward, medusa.chestReward);
            }
            reward = medusa.chestReward;
            progress = medusa.MovingTime;
        }
        Assert.Equal(3, crossings);
    }

    [Theory]
    [InlineData(-15f, false)]
    [InlineData(-7.6f, false)]
    [InlineData(-7.55f, true)]
    [InlineData(7.55f, true)]
    [InlineData(7.6f, false)]
    public void Only_a_jellyfish_strictly_inside_the_fishing_areas_x_range_is_caught_else_the_cast_takes_the_fish(float x, bool caught)
    {
        // The x values lie in pairs close to either edge: 7.55 is still inside and 7.6 no longer
        // is.
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.Medusa();
        var spot = new Vector2(x, -2);
        // Before its first crossing it stays where it is put.
        medusa.octopus.Position = new Vector3(spot, 100);
        medusa.chestReward = "gold";
        // A fish at the same spot gives the cast something to take when the jellyfish is out of
        // range, so each case has exactly one catch.
        var fish = fixture.PlaceSchool(spot)[0];

        fixture.TapWorld(spot);
        fixture.Step();

        Assert.Equal(caught, medusa.bChest);
        Assert.Equal(caught ? "gold" : "", fixture.Gameplay.chestReward);
        Assert.Equal(!caught, fixture.Gameplay.bFishCaught);
        // A caught fish is disabled, so it stays enabled only if the jellyfish took the cast
        // instead.
        Assert.Equal(caught, fish.Enabled);
    }

    [Theory]
    [InlineData("gold", "PopUpChestGold", 15, 0, "ChestGold")]
    [InlineData("time", "PopUpChestTime", 0, 15, "ChestTime")]
    [InlineData("empty", "PopUpChestEmpty", 0, 0, "ChestEmpty")]
    public void A_caught_chest_follows_the_hook_home_and_its_popup_pays_the_reward_and_closes_itself(
        string reward, string popup, int coins, int seconds, string chestState)
    {
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.CrossingWith(reward);
        var chest = medusa.chest;

        fixture.TapWorld(medusa.octopus.Position.Flat());

        Assert.Equal(reward, fixture.Gameplay.chestReward);
        Assert.True(medusa.bChest);
        // The chest is taken off the jellyfish as soon as the cast is made, and is back under it
        // when the line has come in.
        Assert.NotSame(medusa.octopus, chest.Parent);
        Assert.InRange(Vector2.Distance(fixture.Gameplay.Target, chest.Position.Flat()), 0, 0.1f);
        // The chest starts to follow only some time after the tap. Its depth is read from then on,
        // so that the quarter second below measures the pull alone.
        fixture.RunUntil(() => medusa.bCopyPos, 2, "the chest to follow the hook");
        float depth = chest.Position.Y;
        fixture.RunFor(0.25);
        Assert.True(chest.Position.Y > depth + 1, "the chest rises after the hook");

        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3, "the line to come back");
        Assert.Equal(popup, CreaturesAtSea.ActiveMenu);
        Assert.True(fixture.Gameplay.bPause);
        Assert.Same(medusa.octopus, chest.Parent);
        Assert.Equal(new Vector3(-15, -3, 100), medusa.octopus.Position);
        // No fish was caught, yet a chest on the hook must not count as a miss.
        Assert.NotEqual("PenguinFishMissedAnimation", fixture.Gameplay.PenguinAnim.CurrentStateName);
        // Both are read with the popup open and the level paused, so only the reward can change
        // them.
        int coinsBefore = GameData.CollectedCoins;
        int clockBefore = GameData.TimeLeft;
        var chestAnimator = fixture.World.Find("Canvas/PopUps/" + popup)!.Transform.Find(PenguinCove.Fishing.Gameplay.ChestAnimatorPath)!
            .GameObject.GetComponent<Animator>()!;

        // Counted from the opening of the popup: at 3 seconds the chest shows its content, by 5.8
        // the reward has been paid, and by 7 the popup has closed and play goes on.
        fixture.RunFor(3);
        Assert.Equal(chestState, chestAnimator.CurrentStateName);
        fixture.RunFor(2.8);
        Assert.Equal(coinsBefore + coins, GameData.CollectedCoins);
        Assert.Equal((coinsBefore + coins).ToString(), fixture.Gameplay.GameCoins[0].Value);
        Assert.Equal(clockBefore + seconds, GameData.TimeLeft);

        fixture.RunFor(1.2);
        Assert.Equal("", CreaturesAtSea.ActiveMenu);
        Assert.False(fixture.Gameplay.bPause);
        Assert.False(medusa.bChest);
        Assert.False(medusa.IsMoving, "it waits at the start of its path for its next crossing");
    }

    [Fact]
    public void The_three_coins_arrive_one_after_another_at_the_coin_counter_and_pay_five_each()
    {
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.CrossingWith("gold");
        fixture.TapWorld(medusa.octopus.Position.Flat());
        fixture.RunUntil(() => CreaturesAtSea.ActiveMenu == "PopUpChestGold", 3, "the gold chest popup");
        var events = fixture.World.Find("Canvas/PopUps/PopUpChestGold")!.GetComponentInChildren<AnimEventsChest>()!;

        var paid = new List<(int Coins, double At)>();
        int last = GameData.CollectedCoins;
        // The condition is run again as time advances, which makes it a recorder: each change of
        // the coin total is noted with its time. Two coins paid between two looks would be noted
        // as one payment of ten and fail the checks.
        fixture.RunUntil(() =>
        {
            if (GameData.CollectedCoins != last)
            {
                paid.Add((GameData.CollectedCoins - last, fixture.World.Time.Time));
                last = GameData.CollectedCoins;
            }
            return paid.Count == 3;
        }, 6, "three coins");

        Assert.All(paid, p => Assert.Equal(AnimEventsChest.CoinValue, p.Coins));
        Assert.InRange(paid[1].At - paid[0].At, 0.35, 0.45);
        // Measured from the first coin, not the second: the third follows the second by roughly
        // 0.14 seconds, much closer than the second follows the first.
        Assert.InRange(paid[2].At - paid[0].At, 0.48, 0.6);
        Assert.False(events.Coin3a.GameObject.ActiveSelf);
        Assert.InRange(Vector2.Distance(events.Coin3a.Position.Flat(), events.CoinsDestination.Position.Flat()), 0, 20);
    }

    [Fact]
    public void A_jellyfish_caught_before_its_first_crossing_has_no_popup_to_show_and_leaves_the_level_running()
    {
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.Medusa();
        var spot = new Vector2(-2, -2);
        // No crossing has begun, so no reward has been drawn, and the jellyfish is put within
        // reach by hand.
        medusa.octopus.Position = new Vector3(spot, 100);

        fixture.TapWorld(spot);
        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3, "the line to come back");

        Assert.Equal("", CreaturesAtSea.ActiveMenu);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Contains(fixture.World.Log.Lines, l => l.Contains("No chest popup for the reward \"\""));
        // Without a popup nothing would close and lift a pause, so a level paused here would stay
        // stuck; a second cast shows that it is not.
        fixture.TapWorld(new Vector2(3, -2));
        Assert.True(fixture.Gameplay.bFishing, "the next tap casts");
    }
}
