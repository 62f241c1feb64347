/*
 * Follows a caught fish frame by frame from the tap until it is destroyed, judging it by what is
 * drawn. TopOf gives the highest drawn corner, which must stay below the window's top. The sorting
 * order tells the stage of the flight: above the penguin while the fish is carried, then below the
 * bucket once it drops, with no way back. A second test checks where a thrown net comes down.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.Fishing;

/// <summary>What a player sees of a catch on its way home: the fish stays in the window, in front of the penguin, and drops into the bucket.</summary>
public class CatchHomeTests
{
    /// <summary>The highest point of a sprite as drawn, rotation and scale included.</summary>
    private static float TopOf(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.WorldSize;
        // The pivot is a fraction of the sprite's size. A sprite of 2 by 1 with its pivot at (0.5,
        // 0.5) has its lower corner at (-1, -0.5) and its upper one at (1, 0.5).
        var min = -sprite.Pivot * size;
        var matrix = renderer.Transform.WorldMatrix;
        float top = float.MinValue;
        // With rotation any of the four corners can be the highest, so each is transformed and
        // compared.
        foreach (var corner in new[] { min, min + size, new Vector2(min.X, min.Y + size.Y), new Vector2(min.X + size.X, min.Y) })
        {
            top = MathF.Max(top, Vector2.Transform(corner, matrix).Y);
        }
        return top;
    }

    [Theory]
    [InlineData(SceneNames.RodLevel, -7f, -3.2f)]
    [InlineData(SceneNames.RodLevel, 7f, 0.5f)]
    [InlineData(SceneNames.RodLevel, 2.5f, 0.6f)]
    [InlineData(SceneNames.NetLevel, -7f, -3.2f)]
    [InlineData(SceneNames.NetLevel, 6f, 0.5f)]
    public void A_caught_fish_stays_in_the_window_passes_in_front_of_the_penguin_and_drops_into_the_bucket(string scene, float x, float y)
    {
        using var fixture = new FishingFixture(scene);
        var spot = new Vector2(x, y);
        fixture.EmptySea();
        // The level is held still while the school is put in place and gets its first step, so the
        // fish is still near the spot when the tap comes.
        fixture.Gameplay.bPause = true;
        // The tuna: the biggest fish there is.
        var school = fixture.World.Instantiate(fixture.Fishes.schoolTemplates[9], new Vector3(spot, 0), fixture.Fishes.Transform);
        fixture.Step();
        fixture.Gameplay.bPause = false;
        var fish = school.GetComponentInChildren<FishController>()!;
        var frames = new List<SpriteRenderer>();
        // Inactive sprites are collected too, because a different one may be showing later in the
        // flight; the loop below measures those active at the time.
        fish.GameObject.GetComponentsInChildren(frames, includeInactive: true);
        var bucket = fixture.Gameplay.Bucket;

        fixture.TapWorld(new Vector2(fish.Transform.Position.X, fish.Transform.Position.Y));
        // A swimming fish is drawn at order 10, so any other value signals that it has been
        // caught.
        fixture.RunUntil(() => frames[0].SortingOrder != 10, 1, "the catch");
        float highest = float.MinValue;
        Vector3 last = default;
        bool dropped = false;
        while (!fish.IsDestroyed)
        {
            // Ends the loop with a clear message if the fish is never destroyed.
            Assert.True(fixture.World.Time.Time < 20, "the fish never landed");
            foreach (var frame in frames)
            {
                if (frame.GameObject.ActiveInHierarchy)
                {
                    highest = MathF.Max(highest, TopOf(frame));
                }
            }
            int order = frames[0].SortingOrder;
            if (order < FishingScene.BucketOrder)
            {
                dropped = true;
                Assert.True(fish.IsFlyingToBucket, "drops behind the rim only on its way into the bucket");
                Assert.True(MathF.Abs(fish.Transform.Position.X - FishingScene.PenguinFeet.X) > 0.7f, "the drop is clear of the penguin");
            }
            else
            {
                // The drop is final: a fish that has gone behind the rim may not return to the
                // front in a later frame.
                Assert.False(dropped, "once in the bucket it stays behind the rim");
                Assert.True(order > FishingScene.PenguinOrder, "a caught fish is drawn in front of the penguin");
            }
            // Stored before the step, since the step may destroy the fish. After the loop this is
            // its last position while it still existed.
            last = fish.Transform.Position;
            fixture.Step();
        }

        Assert.True(dropped);
        Assert.True(highest < FishingScene.CameraHalfHeight, $"the fish reached {highest}, above the window's top");
        var bucketWidth = fixture.World.Sprites.Get("bucket").WorldSize.X * FishingScene.BucketScale;
        Assert.InRange(last.X, bucket.Position.X - (bucketWidth / 2), bucket.Position.X + (bucketWidth / 2));
    }

    [Fact]
    public void A_thrown_net_lands_centred_on_where_it_was_aimed()
    {
        using var fixture = new FishingFixture(SceneNames.NetLevel);
        fixture.EmptySea();
        var spot = new Vector2(-3, -2);
        // The second fish lies off to one side, so a net centred on the fish instead of the tapped
        // point would miss the tolerance.
        fixture.PlaceSchool(spot, spot + new Vector2(0.5f, 0.3f));

        fixture.TapWorld(spot);
        fixture.RunUntil(() => fixture.Gameplay.LineLength >= 8f || !fixture.Gameplay.bFishing, 3);
        fixture.RunFor(0.1);

        var net = fixture.Gameplay.NetOpen!.Transform.Position;
        // The line grows by one fixed step's length at a time, so it may end that much past the aim.
        Assert.True(Vector2.Distance(spot, new Vector2(net.X, net.Y)) <= FishingScene.LineSpeed * 0.02f, $"net at {net}, aimed at {spot}");
    }
}
