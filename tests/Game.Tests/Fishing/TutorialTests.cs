/*
 * Checks the pointing hand that teaches the first catch: when it appears, what ends it and what is
 * then stored. The tests seed the stored tutorial value, run a level through FishingFixture and
 * watch the statics Tutorial.Instance, bTutorial and copyPositionTransform, the last being the
 * transform of the fish the hand follows. Tests that need to act before the level begins pass
 * runLevelStart: false and wait for Gameplay to leave its pause themselves.
 */
using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Core;

namespace Game.Tests.Fishing;

public sealed class TutorialTests
{
    /// <summary>
    /// Read afresh at each use, because a restarted level brings a new instance. It is null in a
    /// level without a hint, so only tests that expect one may use it.
    /// </summary>
    private static Tutorial Hint => Tutorial.Instance!;

    /// <summary>What the player sees: the glove is drawn only while it points.</summary>
    private static bool HandShows => Hint.Transform.Find("Hand")!.GameObject.ActiveSelf;

    /// <summary>
    /// The stored number holds one bit per gear, 1 for the rod and 2 for the net. A net level that
    /// starts from 1 therefore ends at 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.RodLevel, 0, 1)]
    [InlineData(SceneNames.NetLevel, 0, 2)]
    // The other gear's hint being done already neither stops this one nor is lost when this one ends.
    [InlineData(SceneNames.RodLevel, 2, 3)]
    [InlineData(SceneNames.NetLevel, 1, 3)]
    public void The_first_catch_of_the_levels_gear_ends_the_hint_for_good_and_records_it(string scene, int shownBefore, int shownAfter)
    {
        using var level = new FishingFixture(scene, seedStore: s => s.SetInt(GameData.KeyTutorial, shownBefore));
        // Kept now so that the end of the test can ask whether this very object was destroyed.
        var hand = Hint.GameObject;
        Assert.True(Tutorial.bTutorial);
        level.RemoveCreatures();

        // Fish swim, so the position is taken right before the tap.
        var fish = Tutorial.copyPositionTransform!.Position;
        level.TapWorld(new Vector2(fish.X, fish.Y));
        level.RunUntil(() => level.Gameplay.bFishCaught, 2, "the catch");
        // One more frame lets the hint react to the catch.
        level.Step();

        Assert.False(Tutorial.bTutorial);
        // The default of -1 tells a missing entry from a stored 0.
        Assert.Equal(shownAfter, level.World.Store.GetInt(GameData.KeyTutorial, -1));
        Assert.True(GameData.IsTutorialOver());
        level.RunFor(Tutorial.FadeOutSeconds + 0.1);
        Assert.False(Live.Is(hand));
    }

    [Theory]
    [InlineData(SceneNames.RodLevel, 1)]
    [InlineData(SceneNames.NetLevel, 3)]
    public void A_level_whose_gear_has_caught_before_has_no_hand(string scene, int shown)
    {
        using var level = new FishingFixture(scene, seedStore: s => s.SetInt(GameData.KeyTutorial, shown));
        Assert.Null(Tutorial.Instance);
        Assert.False(Tutorial.bTutorial);
    }

    [Fact]
    public void A_level_left_while_the_hint_runs_records_nothing_and_the_next_level_shows_the_hint_again()
    {
        using var level = new FishingFixture();
        var first = Hint;
        Assert.True(Tutorial.bTutorial);

        level.TapObject("ButtonPause");
        level.RunFor(1);
        level.TapObject("ButtonRestart");
        // The old instance stays in place until the scene changes, so the wait asks for a
        // different one that is also running.
        level.RunUntil(() => Tutorial.Instance is { } next && next != first && Tutorial.bTutorial, 6, "the next level's hint");

        Assert.False(level.World.Store.HasKey(GameData.KeyTutorial));
        Assert.False(GameData.IsTutorialOver());
        // The glove stays hidden until its first pointing, so the running hint alone does not
        // prove that the player sees it.
        level.RunFor(Tutorial.FirstPointSeconds + 0.5);
        Assert.True(HandShows);
    }

    [Theory]
    [InlineData(1, false)]
    // A run's later level: the hand's fish is still the one of a level that has gone.
    [InlineData(0, true)]
    public void With_fewer_than_two_schools_the_hint_ends_at_its_first_unpaused_frame_and_is_recorded(int schools, bool earlierLevelsFish)
    {
        // The level must not have started yet, or the fish count set below would come too late for
        // the hint.
        using var level = new FishingFixture(runLevelStart: false);
        GameData.StartFishCount = schools;
        if (earlierLevelsFish)
        {
            // Leaves the static holding a reference that is not null but whose object is
            // destroyed, which a plain null check would not notice.
            var gone = new GameObject(level.World, "EarlierFish");
            Tutorial.copyPositionTransform = gone.Transform;
            level.World.DestroyImmediate(gone);
        }

        level.RunUntil(() => Gameplay.Instance is { bPause: false }, 3, "the level's start");
        // The hint is still on when the pause lifts; the single step after this must end it.
        Assert.True(Tutorial.bTutorial);
        level.Step();

        Assert.False(Tutorial.bTutorial);
        Assert.Equal(1, level.World.Store.GetInt(GameData.KeyTutorial, -1));
    }

    [Fact]
    public void The_hand_follows_its_fish_and_points_for_five_of_every_nine_seconds_of_play_and_a_pause_holds_it_still()
    {
        // The samples place the changes at 1, 6, 10, 15 and 19 seconds: shown from 1 to 6, hidden
        // until 10, shown again until 15, so a round lasts nine seconds.
        using var level = new FishingFixture(runLevelStart: false);
        level.RunUntil(() => Gameplay.Instance is { bPause: false }, 3, "the level's start");
        const double PauseAtSeconds = 3, PauseSeconds = 4;
        // Seconds of play (the pause not counted) and whether the glove shows then, half a second from each change.
        var samples = new (double Played, bool Shows)[]
        {
            (0.5, false), (1.5, true), (PauseAtSeconds, true), (4.5, true), (5.5, true), (6.5, false), (9.5, false),
            (10.5, true), (14.5, true), (15.5, false), (18.5, false), (19.5, true),
        };
        double played = 0;
        foreach (var (at, shows) in samples)
        {
            // Runs only the difference to the last sample. Whole frames can overshoot slightly,
            // which the half-second margins absorb.
            level.RunFor(at - played);
            played = at;
            Assert.True(shows == HandShows, $"after {at} s of play the hand should {(shows ? "" : "not ")}show");
            Assert.True(Vector3.Distance(Hint.Transform.Position, Tutorial.copyPositionTransform!.Position) < 0.05f, $"the hand left its fish at {at} s");

            if (at == PauseAtSeconds)
            {
                var glove = Hint.Transform.Find("Hand")!;
                // Taken before the pause and compared exactly afterwards, so even a small movement
                // of the glove or the hand fails.
                var (pose, place) = (glove.LocalScale, Hint.Transform.Position);
                level.Gameplay.bPause = true;
                level.RunFor(PauseSeconds);
                Assert.True(HandShows);
                Assert.Equal((pose, place), (glove.LocalScale, Hint.Transform.Position));
                level.Gameplay.bPause = false;
            }
        }
    }
}
