/*
 * Checks which schools a level starts with, how they swim, stop and are replaced, and how a single
 * fish closes on its target. The schools are the children of fixture.Fishes, and the tests read
 * them straight from the scene tree. Those about the starting draw skip the level start and step
 * one frame, because the controller starts in that frame. The others begin with a running level
 * and advance it by frames or seconds. The last test works out world positions with its own
 * arithmetic, so that it does not lean on the transforms it checks.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Core;

namespace Game.Tests.Creatures;

public class FishSchoolTests
{
    /// <summary>
    /// The order matters: the first school is child 0, and a school added later comes last.
    /// </summary>
    private static List<string> SchoolNames(FishingFixture fixture) =>
        fixture.Fishes.Transform.Children.Select(c => c.GameObject.Name).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_school_is_the_species_past_the_drawable_ones_and_the_preferred_one_comes_at_most_once(int seed)
    {
        // The later schools are drawn at random, so the rules are tried with several seeds.
        using var fixture = new FishingFixture(seed: seed, runLevelStart: false);
        fixture.Step();

        var names = SchoolNames(fixture);
        Assert.Equal(GameData.StartFishCount, names.Count);
        Assert.Equal($"School{GameData.UnlockedFish:00}", names[0]);
        // The slice skips the six letters of "School", so "School03" parses as 3. InRange includes
        // both ends, hence the minus one: with four unlocked species the later schools may be 0 to
        // 3, and only the first is 4.
        Assert.All(names.Skip(1), n => Assert.InRange(int.Parse(n[6..]), 0, GameData.UnlockedFish - 1));
        Assert.True(names.Count(n => n == "School00") <= 1, string.Join(",", names));
    }

    [Fact]
    public void When_the_preferred_index_is_the_first_schools_later_draws_never_hit_it()
    {
        // Without the level start no frame has passed yet, so the index set below is in place when
        // the controller draws.
        using var fixture = new FishingFixture(runLevelStart: false);
        // The fishing area's controller starts in the first frame; set its value before that.
        fixture.Fishes.prefGroupIndex = GameData.UnlockedFish;
        fixture.Step();

        var names = SchoolNames(fixture);
        // The first school takes this species by itself, so a count of one means that no later
        // draw took it.
        Assert.Equal(1, names.Count(n => n == $"School{GameData.UnlockedFish:00}"));
    }

    [Fact]
    public void The_tutorial_hand_follows_the_first_fish_of_the_second_school()
    {
        using var fixture = new FishingFixture(runLevelStart: false);
        fixture.Step();

        var second = fixture.Fishes.Transform.GetChild(1);
        var firstFish = second.GameObject.GetComponentInChildren<FishController>()!;
        // Same compares references: the tutorial holds the fish's own transform, so the hand keeps
        // up with the fish as it swims.
        Assert.Same(firstFish.Transform, Tutorial.copyPositionTransform);
    }

    [Fact]
    public void Schools_stay_inside_the_area_and_face_the_way_they_swim()
    {
        using var fixture = new FishingFixture();
        var school = fixture.Fishes.Transform.GetChild(3);
        var fish = school.GameObject.GetComponentInChildren<FishController>()!;
        float lastX = school.Position.X;
        for (int i = 0; i < 600; i++)
        {
            fixture.Step();
            var p = school.Position;
            // The small margin allows for float rounding when a leg ends right on the edge.
            Assert.InRange(p.X, FishingScene.AreaTopLeft.X - 1e-3f, FishingScene.AreaBottomRight.X + 1e-3f);
            Assert.InRange(p.Y, FishingScene.AreaBottomRight.Y - 1e-3f, FishingScene.AreaTopLeft.Y + 1e-3f);
            float dx = p.X - lastX;
            // A step with almost no sideways movement says nothing about direction, so the facing
            // is checked only when x has really changed.
            if (MathF.Abs(dx) > 1e-4f)
            {
                // Facing left at scale x 1, right at -1.
                Assert.Equal(dx > 0 ? -1f : 1f, fish.Transform.LocalScale.X);
            }
            lastX = p.X;
        }
    }

    [Fact]
    public void A_leg_of_length_zero_ends_at_once_and_leaves_the_school_where_it_is()
    {
        using var fixture = new FishingFixture();
        // An area of one point, and a school standing on it: every leg has length zero.
        var point = new Vector3(1, -1, 0);
        // With both corners on one point, every target the school can draw inside the area is the
        // point it already stands on.
        fixture.Fishes.LimitTopLeft.Position = point;
        fixture.Fishes.LimitBottomRight.Position = point;
        var school = fixture.Fishes.Transform.GetChild(0);
        school.Position = point;
        school.GameObject.GetComponent<FishHolder>()!.SetPostitionOffset();

        for (int i = 0; i < 5; i++)
        {
            fixture.Step();
            // This also catches a division by the zero length: the distance would be NaN, and NaN
            // is not less than anything, so the assertion would fail.
            Assert.True(Vector3.Distance(point, school.Position) < 1e-5f, $"frame {i}: {school.Position}");
        }
    }

    [Fact]
    public void A_pause_freezes_schools_but_a_fish_on_its_way_to_the_bucket_lands()
    {
        using var fixture = new FishingFixture();
        var school = fixture.Fishes.Transform.GetChild(2);
        // The flying fish comes from a different school than the one watched, so its flight has no
        // part in the freeze check.
        var flying = fixture.Fishes.Transform.GetChild(4).GameObject.GetComponentInChildren<FishController>()!;
        fixture.Gameplay.bPause = true;
        var frozenAt = school.Position;

        flying.MoveToBucket(fixture.Gameplay.Bucket);
        fixture.RunFor(0.5);

        // Compared without a tolerance, because a paused school must not move at all.
        Assert.Equal(frozenAt, school.Position);
        // Landing shows as the fish being destroyed, which has to happen within the half second
        // although bPause is still set.
        Assert.True(flying.IsDestroyed);
    }

    [Fact]
    public void Every_caught_fish_brings_exactly_one_new_school()
    {
        using var fixture = new FishingFixture();
        int before = fixture.SchoolCount;
        var fish = fixture.Fishes.GameObject.GetComponentInChildren<FishController>()!;

        // Each call counts as a catch, even twice on the same fish, so two calls must add two
        // schools.
        fish.FishCaught();
        fish.FishCaught();

        Assert.Equal(before + 2, fixture.SchoolCount);
        // A new school is appended as the last child and starts exactly on one of the two entry
        // lines, left or right of the sea.
        var newest = fixture.Fishes.Transform.GetChild(fixture.Fishes.Transform.ChildCount - 1);
        Assert.Contains(newest.Position.X, new[] { -FishingScene.EntryLineX, FishingScene.EntryLineX });
    }

    /// <summary>A world position worked out afresh from the local placements, with nothing kept.</summary>
    private static Vector3 FreshPosition(Transform t)
    {
        // The matrices are multiplied from the child outwards, each parent on the right, and the
        // translation ends up in M31 and M32. A child at local x 1 under a parent at x 2 with
        // scale -0.8 comes out at 2 - 0.8 = 1.2. The matrix is flat, so z is summed separately and
        // ignores scale.
        var m = t.LocalMatrix;
        float z = t.LocalPosition.Z;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            m *= p.LocalMatrix;
            z += p.LocalPosition.Z;
        }
        return new Vector3(m.M31, m.M32, z);
    }

    [Theory]
    [InlineData("keeps its slot")]
    [InlineData("is sent to a net that swings")]
    [InlineData("changes to a turned, mirrored school")]
    public void A_fish_closes_on_where_its_target_is_this_frame_while_everything_above_both_moves(string what)
    {
        // The text of a case also selects its branch by its first words. A case that starts with
        // neither "is sent" nor "changes" runs as the plain one, in which the fish keeps its slot.
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        var fish = fixture.PlaceSchool(new Vector2(1, -1))[0];
        var school = fish.Transform.Parent!;
        var other = fixture.PlaceSchool(new Vector2(-2, -2))[0].Transform.Parent!;
        // Turn, mirroring and scale together make a wrong order of multiplication or a forgotten
        // parent show up as a wrong position.
        other.LocalEulerAngles = new Vector3(0, 0, 30);
        other.LocalScale = new Vector3(-0.8f, 0.8f, 1);
        var line = new GameObject(fixture.World, "Line").Transform;
        var net = new GameObject(fixture.World, "NetClosed", parent: line).Transform;
        net.LocalPosition = new Vector3(0, -1, 0);

        for (int frame = 0; frame < 90; frame++)
        {
            // All parents are moved before the positions are read, so a position remembered from
            // the frame before would give a different result.
            school.LocalPosition += new Vector3(0.02f, 0.01f, 0);
            other.LocalPosition += new Vector3(-0.01f, 0.015f, 0);
            line.LocalPosition = new Vector3(MathF.Sin(frame * 0.1f), 0.5f, 0);
            if (frame == 30 && what.StartsWith("is sent"))
            {
                fish.TargetPostition = net;
            }
            if (frame == 30 && what.StartsWith("changes"))
            {
                // The start is read after this, so the expected value holds whether or not the
                // change of parent shifts the fish in the world.
                fish.Transform.SetParent(other);
            }
            var from = FreshPosition(fish.Transform);
            var target = FreshPosition(fish.TargetPostition!);

            fixture.Step();

            // Each frame covers a fixed share of the distance left, so the fish slows as it nears
            // its target. At sixty frames a second the share is 0.05: a gap of 1 shrinks to 0.95,
            // then to about 0.90.
            var expected = Vector3.Lerp(from, target, GameFixture.Frame * 3f);
            var now = FreshPosition(fish.Transform);
            Assert.True(Vector3.Distance(expected, now) < 1e-4f, $"frame {frame}: expected {expected}, got {now}");
        }
    }
}
