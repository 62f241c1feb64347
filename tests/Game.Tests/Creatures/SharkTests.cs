/*
 * Covers the shark from its random draw, through the active stretch of its crossing, to its
 * removal and its effect on casting. Tests of the shark by itself get a bare world from LoneShark
 * and step it by hand, while those needing taps or scene loads use FishingFixture. ActivateShark
 * starts a crossing at once, and writing MovingTime jumps to a chosen fraction of it; a step must
 * follow before bShark and bSharkActive can be read. Those two flags are static, so the
 * constructor resets them for each test case.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Scenes;
using Platform.Animation;
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Tests.Creatures;

public sealed class SharkTests : IDisposable
{
    /// <summary>
    /// Set by LoneShark and disposed after the test; it stays null in tests that use
    /// FishingFixture, hence the null-conditional Dispose.
    /// </summary>
    private World? _bare;

    public SharkTests() => SharkScript.ResetToProgramStart();

    public void Dispose() => _bare?.Dispose();

    /// <summary>
    /// A world holding only a shark, whose draw is the first of the world's random source; the seed is picked to
    /// make it the wanted draw.
    /// </summary>
    private SharkScript LoneShark(int draw)
    {
        // Tries seeds until the first Next(0, 45) gives the wanted draw, which can be 0 to 44
        // because the upper bound is exclusive. The call must mirror the shark's own draw, and
        // First throws if no seed matches. The assertion below catches a mismatch between the two.
        int seed = Enumerable.Range(0, 100_000).First(s => new Random(s).Next(0, 45) == draw);
        _bare = new World(new WorldOptions { Seed = seed, Log = Log.InMemory() });
        var go = new GameObject(_bare, "Shark");
        var animator = go.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddTrigger("tOpenJaws"));
        var shark = go.AddComponent<SharkScript>(s => s.animShark = animator);
        // The shark draws during this first step, which may also take a frame off the countdown,
        // so the check accepts a value slightly below the draw.
        _bare.Step(GameFixture.Frame);
        Assert.True(shark.TimeTillActivation > draw - 0.1f && shark.TimeTillActivation <= draw, $"seed {seed} was to give the draw {draw}");
        return shark;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(44, true)]
    public void The_levels_draw_removes_the_shark_up_to_24_and_brings_it_after_that_many_seconds_from_25(int draw, bool comes)
    {
        var shark = LoneShark(draw);
        // NaN stands for "not arrived". The loop ends at the arrival or at 50 seconds, which is
        // beyond the longest tested wait of 44.
        double arrival = double.NaN;
        while (_bare!.Time.Time < 50 && double.IsNaN(arrival))
        {
            _bare.Step(GameFixture.Frame);
            if (SharkScript.bShark)
            {
                arrival = _bare.Time.Time;
            }
        }

        Assert.Equal(!comes, shark.IsDestroyed);
        if (comes)
        {
            Assert.InRange(arrival, draw, draw + (2 * GameFixture.Frame));
        }
        else
        {
            Assert.True(double.IsNaN(arrival), "a removed shark never crosses");
        }
    }

    [Theory]
    [InlineData(0.1999f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.6999f, true)]
    [InlineData(0.7f, false)]
    [InlineData(0.95f, false)]
    public void The_shark_is_active_from_a_fifth_of_its_crossing_up_to_seven_tenths(float progress, bool active)
    {
        var shark = LoneShark(30);
        shark.ActivateShark();
        // MovingTime is the fraction of the crossing covered. The cases pin both edges: 0.2 is
        // already active, 0.7 no longer is.
        shark.MovingTime = progress;

        // A frame of no time places the shark without moving it on.
        _bare!.Step(0);

        Assert.True(SharkScript.bShark);
        Assert.Equal(active, SharkScript.bSharkActive);
    }

    [Fact]
    public void A_crossing_runs_across_the_sea_either_way_facing_where_it_goes_and_ends_with_the_shark_gone()
    {
        var shark = LoneShark(30);
        var directions = new HashSet<float>();
        // Each restart picks a side again. The seed is fixed, so the sides come out the same on
        // every run, and twenty starts must include both.
        for (int i = 0; i < 20; i++)
        {
            shark.ActivateShark();
            _bare!.Step(0);
            var start = shark.Transform.Position;
            float facing = shark.Transform.LocalScale.X;
            Assert.Equal(14f, MathF.Abs(start.X));
            Assert.InRange(start.Y, -3f, -1f);
            Assert.Equal(100f, start.Z);
            // The picture faces left unmirrored: one swimming right is mirrored.
            Assert.Equal(start.X < 0 ? -1f : 1f, facing);
            directions.Add(facing);
        }
        Assert.Equal(2, directions.Count);

        // Jumps to the last hundredth of the crossing, so that a few frames are enough to finish
        // it.
        shark.MovingTime = 0.99f;
        for (int i = 0; i < 30 && !shark.IsDestroyed; i++)
        {
            _bare!.Step(GameFixture.Frame);
        }
        Assert.True(shark.IsDestroyed);
        Assert.False(SharkScript.bShark || SharkScript.bSharkActive);
    }

    [Fact]
    public void Over_ninety_seeded_levels_about_four_in_nine_have_a_shark()
    {
        // A shark stays for the 20 draws from 25 to 44 out of 45, which is 4/9, or 40 of 90
        // levels. The spread is the square root of 90 × 4/9 × 5/9, about 4.7, giving roughly 40 ±
        // 9.
        int withShark = 0;
        for (int seed = 1; seed <= 90; seed++)
        {
            using var fixture = new FishingFixture(seed: seed, runLevelStart: false);
            // Two frames give the shark time to draw and, on a low draw, to be removed before the
            // search.
            fixture.Step(2);
            if (fixture.World.FindFirst<SharkScript>() is not null)
            {
                withShark++;
            }
        }
        // 40 expected; the range is twice the spread of ninety independent draws.
        Assert.InRange(withShark, 31, 49);
    }

    [Fact]
    public void A_tap_while_the_shark_is_active_snaps_its_jaws_instead_of_casting_and_slows_it_to_half_speed()
    {
        using var fixture = new FishingFixture(seed: CreaturesAtSea.SeedWithShark());
        var shark = fixture.World.FindFirst<SharkScript>()!;
        shark.ActivateShark();
        shark.MovingTime = 0.3f;
        fixture.Step();
        Assert.True(SharkScript.bSharkActive);

        fixture.TapWorld(new Vector2(0, -2));

        Assert.False(fixture.Gameplay.bFishing);
        Assert.Equal("SharkOpenJaws", shark.animShark.CurrentStateName);
        float before = shark.MovingTime;
        fixture.RunFor(1);
        // Half speed covers 0.05 of the crossing in a second, so full speed is 0.1 and a whole
        // crossing takes ten seconds.
        Assert.Equal(0.05f, shark.MovingTime - before, 3);

        // At half speed the remaining hundredth takes about 0.2 seconds, well within the two
        // allowed.
        shark.MovingTime = 0.99f;
        fixture.RunUntil(() => shark.IsDestroyed, 2, "the shark to leave");
        fixture.TapWorld(new Vector2(0, -2));
        Assert.True(fixture.Gameplay.bFishing, "with the shark gone a tap casts again");
    }

    [Fact]
    public void The_next_level_starts_with_the_shark_harmless_even_when_the_last_one_ended_while_it_was_active()
    {
        using var fixture = new FishingFixture(seed: CreaturesAtSea.SeedWithShark());
        var shark = fixture.World.FindFirst<SharkScript>()!;
        shark.ActivateShark();
        shark.MovingTime = 0.5f;
        fixture.Step();
        Assert.True(SharkScript.bSharkActive);

        // The scene is loaded with both static flags still set, so the flags end up false only if
        // the change of level clears them.
        fixture.World.Scenes.Load(SceneNames.RodLevel);
        fixture.RunFor(FishingFixture.LevelStartSeconds);

        Assert.False(SharkScript.bShark || SharkScript.bSharkActive);
        fixture.TapWorld(new Vector2(0, -2));
        Assert.True(fixture.Gameplay.bFishing);
    }
}
