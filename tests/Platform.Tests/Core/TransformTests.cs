/*
 * Checks how transforms are placed in a tree: position, turn and scale under a parent, lookup by
 * path, and above all that world placements kept between reads go stale when something above them
 * changes. The reference is Fresh, which multiplies the local matrices up to the root on each
 * call; SameAsFresh compares it with WorldMatrix and Position. The tests of kept placements read
 * one first, then apply a change, then compare, and that order is what exposes a stale value.
 * Their change tables pair an action with a label for the failure message.
 */
using System.Numerics;
using Platform.Core;
using Platform.Ui;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Asserts by distance, within 1e-4, since turning and scaling in floats seldom gives the exact
    /// decimal back. The overload for matrices returns a bool instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "parent");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var fish = new GameObject(world, "fish");
        fish.Transform.LocalPosition = new Vector3(3, 4, 5);
        fish.Transform.LocalScale = new Vector3(-1, 1, 1);

        fish.Transform.SetParent(parent.Transform);

        Near(new Vector3(3, 4, 5), fish.Transform.Position);
        Near(new Vector3(-1, 1, 1), fish.Transform.LossyScale);
        Assert.Equal(0, fish.Transform.EulerAngles.Z, 3);
        // The world scale stays (-1, 1, 1) under a parent scaled by 2, so the local scale becomes
        // -1/2 and 1/2. The parent's Z scale is 1 and leaves Z alone.
        Near(new Vector3(-0.5f, 0.5f, 1), fish.Transform.LocalScale);
    }

    [Fact]
    public void World_position_can_be_set_under_a_turned_parent()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject(world, "child", parent: parent.Transform);

        // The setter has to undo the parent's 45-degree turn and half scale to find the local
        // position, and the getter applies them again.
        child.Transform.Position = new Vector3(1, -2, 3);

        Near(new Vector3(1, -2, 3), child.Transform.Position);
    }

    [Fact]
    public void Find_walks_a_path_of_names_including_inactive_children()
    {
        using var world = TestWorld.Create();
        var canvas = new GameObject(world, "Canvas");
        var popups = new GameObject(world, "PopUps", parent: canvas.Transform);
        var message = new GameObject(world, "PopUpMessage", parent: popups.Transform);
        message.SetActive(false);

        // A path given to Transform.Find starts below the transform it is called on, so "Canvas"
        // is not part of it.
        Assert.Same(message.Transform, canvas.Transform.Find("PopUps/PopUpMessage"));
        Assert.Null(canvas.Transform.Find("PopUps/Nothing"));
        // World.Find starts from the root's name and, unlike Transform.Find, does not return the
        // inactive message; its active parent is found.
        Assert.Null(world.Find("Canvas/PopUps/PopUpMessage"));
        Assert.Same(popups, world.Find("Canvas/PopUps"));
        Assert.Equal("Canvas/PopUps/PopUpMessage", message.Path);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var world = TestWorld.Create();
        var a = new GameObject(world, "a");
        var b = new GameObject(world, "b", parent: a.Transform);
        // a is already above b, so this parent would close a loop, and walks up the Parent chain
        // such as the one in Fresh would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
    /// <summary>
    /// Turns outside one circle must land like their equivalents: 450 degrees as 90, 270 as -90,
    /// and -360 as no turn at all.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 2)]
    [InlineData(180, -2, 0)]
    [InlineData(-90, 0, -2)]
    [InlineData(270, 0, -2)]
    [InlineData(450, 0, 2)]
    [InlineData(-360, 2, 0)]
    public void Whole_quarter_turns_place_children_exactly(float degrees, float x, float y)
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var child = new GameObject(world, "child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);

        // Compared without a tolerance on purpose. The float cosine of 90 degrees comes out near
        // -4e-8 rather than 0, so a placement built from it would miss x = 0.
        Assert.Equal(new Vector3(x, y, 0), child.Transform.Position);
    }

    /// <summary>The world matrix worked out afresh from the local ones, with nothing kept.</summary>
    private static Matrix3x2 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    /// <summary>
    /// Asserts that the transform's WorldMatrix and Position agree with values worked out from
    /// local data alone. Reading WorldMatrix also leaves a kept placement behind, which the callers
    /// rely on before their next change.
    /// </summary>
    private static void SameAsFresh(Transform t, string after)
    {
        var kept = t.WorldMatrix;
        var fresh = Fresh(t);
        // Depth is checked apart because a Matrix3x2 has no Z. The world Z is the plain sum of the
        // local ones up to the root; scale and turn play no part.
        float z = t.LocalPosition.Z;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            z += p.LocalPosition.Z;
        }
        Assert.True(Near(kept, fresh) && MathF.Abs(t.Position.Z - z) < 1e-4f,
            $"{t.GameObject.Path} after {after}: kept {kept}, fresh {fresh}");
        // Position must also match the translation held in M31 and M32, since it can be read by a
        // way of its own, without the matrix.
        Assert.True(Vector2.Distance(new Vector2(fresh.M31, fresh.M32), new Vector2(t.Position.X, t.Position.Y)) < 1e-3f);
    }

    /// <summary>
    /// Compares element by element within 1e-3, looser than for positions because errors add up
    /// through a chain of up to eight matrices.
    /// </summary>
    private static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-3f && MathF.Abs(a.M12 - b.M12) < 1e-3f && MathF.Abs(a.M21 - b.M21) < 1e-3f
        && MathF.Abs(a.M22 - b.M22) < 1e-3f && MathF.Abs(a.M31 - b.M31) < 1e-3f && MathF.Abs(a.M32 - b.M32) < 1e-3f;

    [Fact]
    public void Kept_world_placements_follow_every_move_turn_scale_and_change_of_parent_above_them()
    {
        using var world = TestWorld.Create();
        // The fixed seed repeats the same steps on each run, so a step number in a failure message
        // can be found again.
        var random = new Random(12);
        var all = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            // The first transform is a root and each later one hangs under one made before it, so
            // the starting tree has no loops.
            var parent = i == 0 ? null : all[random.Next(all.Count)];
            all.Add(new GameObject(world, $"t{i}", parent: parent).Transform);
        }
        // X and Y fall between -3 and 3; Z is 0, 1 or 2.
        Vector3 Any() => new((float)(random.NextDouble() * 6) - 3, (float)(random.NextDouble() * 6) - 3, random.Next(3));

        // Random steps, each followed by a read of some transforms (which keeps their placement) and a check of all.
        for (int step = 0; step < 400; step++)
        {
            var t = all[random.Next(all.Count)];
            string what;
            // Next(7) gives 0 to 6, so the default case is the world turn, drawn as often as each
            // of the others.
            switch (random.Next(7))
            {
                case 0:
                    t.LocalPosition = Any();
                    what = "a move";
                    break;
                case 1:
                    t.LocalEulerAngles = new Vector3(0, 0, random.Next(-180, 180));
                    what = "a turn";
                    break;
                case 2:
                    // Mirrors or shrinks X while doubling Y. The uneven scale shears children that
                    // are turned, a case that a plain position, angle and scale could not
                    // describe.
                    t.LocalScale = new Vector3(random.Next(2) == 0 ? -1.5f : 0.5f, 2f, 1);
                    what = "a scale change";
                    break;
                case 3:
                    var parent = all[random.Next(all.Count)];
                    bool below = false;
                    // Walks from the candidate up to its root, starting with the candidate itself.
                    // If t is met, the candidate is t or lies below it, and SetParent would throw,
                    // so t goes to the root instead.
                    for (var p = parent; p is not null; p = p.Parent)
                    {
                        below |= p == t;
                    }
                    t.SetParent(below ? null : parent, worldPositionStays: random.Next(2) == 0);
                    what = "a change of parent";
                    break;
                case 4:
                    var target = Any();
                    t.Position = target;
                    // Through the parent's kept inverse, which must follow the parent too.
                    Near(target, t.Position);
                    what = "a world move";
                    break;
                case 5:
                    // Assigning an unchanged value must leave the placements right, whether or not
                    // the setter treats it as a change.
                    t.LocalPosition = t.LocalPosition;
                    what = "the same position again";
                    break;
                default:
                    t.EulerAngles = new Vector3(0, 0, random.Next(-90, 90));
                    what = "a world turn";
                    break;
            }
            // Reads one transform at random before the full check, so that a deep one may be
            // placed before those above it and the order of filling varies.
            _ = all[random.Next(all.Count)].WorldMatrix;
            foreach (var each in all)
            {
                SameAsFresh(each, $"step {step}, {what} of {t.GameObject.Name}");
            }
        }
    }

    /// <summary>
    /// Each action gets top, parent and child in that order and changes something that moves the
    /// child in the world, either on the child itself or above it.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>> ChangesBeforeAPositionRead => new()
    {
        { "the child moves", (_, _, child) => child.LocalPosition = new Vector3(0.71f, -1.37f, 2) },
        { "the child turns and shrinks", (_, _, child) => { child.LocalEulerAngles = new Vector3(0, 0, 33); child.LocalScale = new Vector3(0.3f, 0.6f, 1); } },
        { "the parent moves", (_, parent, _) => parent.LocalPosition = new Vector3(-2.3f, 0.19f, -1) },
        { "the parent turns", (_, parent, _) => parent.LocalEulerAngles = new Vector3(0, 0, -71.5f) },
        { "the parent is mirrored", (_, parent, _) => parent.LocalScale = new Vector3(-0.8f, 0.8f, 1) },
        { "the top moves and turns", (top, _, _) => { top.LocalPosition = new Vector3(5.1f, 3.3f, 0); top.LocalEulerAngles = new Vector3(0, 0, 12.25f); } },
        { "the child is moved in the world", (_, _, child) => child.Position = new Vector3(0.9f, -2.2f, 4) },
        { "the child changes parent", (top, _, child) => child.SetParent(top) },
        { "the child goes to the root", (_, _, child) => child.SetParent(null, worldPositionStays: false) },
    };

    [Theory]
    [MemberData(nameof(ChangesBeforeAPositionRead))]
    public void A_position_read_before_placing_is_the_placements_own_to_the_bit_and_goes_stale_with_it(string change,
        Action<Transform, Transform, Transform> apply)
    {
        using var world = TestWorld.Create();
        var top = new GameObject(world, "top").Transform;
        top.LocalPosition = new Vector3(1.3f, -0.7f, 1);
        top.LocalEulerAngles = new Vector3(0, 0, 37);
        top.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var parent = new GameObject(world, "parent", parent: top).Transform;
        parent.LocalPosition = new Vector3(1.1f, -0.3f, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, -21);
        var child = new GameObject(world, "child", parent: parent).Transform;
        child.LocalPosition = new Vector3(0.37f, 0.91f, 0.5f);
        // Gives the child a kept placement first; without one there would be nothing for the
        // change to make stale.
        _ = child.WorldMatrix;

        apply(top, parent, child);
        // Position has to be read before WorldMatrix. The other way round, the matrix would
        // already be placed anew and the position's own path would go untested.
        var read = child.Position;
        var placed = child.WorldMatrix;

        // X and Y must equal the matrix translation to the last bit. Z has no place in the matrix,
        // so the earlier read is compared with one made after placing.
        Assert.Equal(Bits(new Vector3(placed.M31, placed.M32, child.Position.Z)), Bits(read));
        SameAsFresh(child, change);
        // The read placed nothing, so a later move above still shows.
        top.LocalPosition += new Vector3(0.5f, 0.25f, 0);
        // The move of top has no depth, so read.Z still holds. A child that was sent to the root
        // is not moved by it, and Fresh gives the right answer there too.
        var moved = Fresh(child);
        Near(new Vector3(moved.M31, moved.M32, read.Z), child.Position);
    }

    /// <summary>
    /// Compares bit patterns, because float equality would let 0 and -0 pass as the same.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// Each action gets the parent rectangle and the child. The parent's size matters to the child
    /// because its anchor is a share of that size.
    /// </summary>
    public static TheoryData<string, Action<RectTransform, RectTransform>> RectChanges => new()
    {
        { "the parent's size", (parent, _) => parent.SizeDelta = new Vector2(300, 40) },
        { "the parent's pivot", (parent, _) => parent.Pivot = new Vector2(0, 1) },
        { "the parent's anchored position", (parent, _) => parent.AnchoredPosition = new Vector2(-20, 35) },
        { "the child's anchors", (_, child) => child.Anchor = new Vector2(1, 0) },
        { "the child's stretch", (_, child) => child.Stretch() },
        { "the child's depth", (_, child) => child.LocalPosition = child.LocalPosition with { Z = 4 } },
    };

    [Theory]
    [MemberData(nameof(RectChanges))]
    public void A_rectangle_laid_out_in_another_is_placed_anew_when_either_changes(string change, Action<RectTransform, RectTransform> apply)
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "Panel", rectTransform: true).RectTransform;
        parent.SizeDelta = new Vector2(200, 100);
        var child = new GameObject(world, "Button", rectTransform: true, parent: parent).RectTransform;
        child.Anchor = new Vector2(0.25f, 0.75f);
        // A plain transform below both rectangles. No action touches it, so it shows whether a
        // change of layout is passed on downwards.
        var label = new GameObject(world, "Label", parent: child).Transform;
        // This check also reads the label's placement, so that one is kept before the change.
        SameAsFresh(label, "building");

        apply(parent, child);

        SameAsFresh(child, change);
        SameAsFresh(label, change);
    }
}
