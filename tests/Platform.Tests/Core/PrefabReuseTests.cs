/*
 * Checks that a prefab with ReusesCopies set gives out a wholly destroyed copy again as if it had
 * just been built. Template builds one fixed tree whose Recorder behaviours share one log, so the
 * calls of a second use can be compared with those of the first. Describe and Ids turn a copy into
 * text and a list of ids by the same walk, parent before children. The tests that destroy a copy
 * step the world before they count free copies or ask for another.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Core;

/// <summary>
/// A template that reuses its copies gives a copy destroyed whole out again, and to the world it is then a new
/// copy: the same objects, put back as built, with new ids, waking and starting again in the build's order.
/// </summary>
public class PrefabReuseTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Set by the callback given to AddComponent, which has to run before Awake because Awake
        /// already writes here. A reused copy is not built again, so this reference must outlive
        /// the destroy.
        /// </summary>
        public List<string> Calls = null!;
        public int Counter;

        protected internal override void Awake() => Calls.Add("awake " + Name);

        protected internal override void OnEnable() => Calls.Add("enable " + Name);

        protected internal override void Start() => Calls.Add("start " + Name);

        /// <summary>
        /// Puts back what play changed in this behaviour's own data. Calls is left alone, since
        /// Build does not run again to set it, and Enabled is not touched here although the reuse
        /// test expects it back on.
        /// </summary>
        protected internal override void RestoreAsBuilt() => Counter = 0;
    }

    private sealed class Template
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Tells reuse from building: it stays at 1 when a second Instantiate reuses the copy and
        /// reaches 2 when it builds a new one.
        /// </summary>
        public int Builds;
        public readonly Prefab Prefab;

        /// <summary>
        /// Made in the constructor because a field initializer cannot refer to the instance method
        /// Build.
        /// </summary>
        public Template() => Prefab = new Prefab("Copy", new Vector3(2, 2, 1), Build) { ReusesCopies = true };

        // A root with a behaviour; under it "Moved" (with a picture) holding "Inner", then "Hidden", switched off.
        private GameObject Build(World world)
        {
            Builds++;
            var root = new GameObject(world, "Root");
            root.AddComponent<Recorder>(r => r.Calls = Log);
            var moved = new GameObject(world, "Moved", parent: root.Transform) { Layer = "Fish" };
            moved.Transform.LocalPosition = new Vector3(1, 2, 0);
            moved.AddComponent<SpriteRenderer>(s => s.SortingOrder = 3);
            moved.AddComponent<Recorder>(r => r.Calls = Log);
            new GameObject(world, "Inner", parent: moved.Transform).AddComponent<Recorder>(r => r.Calls = Log);
            var hidden = new GameObject(world, "Hidden", parent: root.Transform);
            hidden.AddComponent<Recorder>(r => r.Calls = Log);
            // Switched off after its Recorder is added, yet the expected call list further down
            // has no line for Hidden. Components must therefore not wake while Build is still
            // running.
            hidden.SetActive(false);
            return root;
        }
    }

    /// <summary>What the world can tell of a copy: its objects by the tree, with their flags, placement and order.</summary>
    private static string Describe(GameObject root)
    {
        var parts = new List<string>();
        void Walk(Transform t)
        {
            var o = t.GameObject;
            // Holds neither SortingOrder nor the Recorder's state, so the reuse test asserts those
            // separately.
            parts.Add($"{o.Name}:{o.ActiveSelf}:{o.Layer}:{t.LocalPosition}:{t.LocalScale}:{t.LocalEulerAngles}");
            foreach (var child in t.Children)
            {
                Walk(child);
            }
        }
        Walk(root.Transform);
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Lists ids in the order of the tree, so a rising list means the objects were numbered parent
    /// first and then child by child.
    /// </summary>
    private static List<long> Ids(GameObject root)
    {
        var ids = new List<long>();
        void Walk(Transform t)
        {
            ids.Add(t.GameObject.Id);
            foreach (var child in t.Children)
            {
                Walk(child);
            }
        }
        Walk(root.Transform);
        return ids;
    }

    [Fact]
    public void A_copy_destroyed_whole_comes_back_as_built_with_new_ids_waking_and_starting_again_in_order()
    {
        using var world = TestWorld.Create();
        var template = new Template();
        var parent = new GameObject(world, "Sea");
        var first = world.Instantiate(template.Prefab, new Vector3(3, 4, 0), parent.Transform);
        // One step lets Start run, so the first log holds the start lines too and matches a second
        // use stepped the same way.
        world.Run(1);
        string asBuilt = Describe(first);
        // ToList takes a copy. The log itself is cleared and refilled later, and comparing it with
        // itself would prove nothing.
        var firstLog = template.Log.ToList();

        // Play changes it and takes it apart: a piece moved away and destroyed on its own, then the rest.
        var moved = first.Transform.Find("Moved")!;
        moved.LocalPosition = new Vector3(9, 9, 0);
        moved.LocalScale = new Vector3(-1, 1, 1);
        moved.GetComponent<SpriteRenderer>()!.SortingOrder = 12;
        first.Transform.Find("Hidden")!.GameObject.SetActive(true);
        first.GetComponent<Recorder>()!.Counter = 5;
        first.GetComponent<Recorder>()!.Enabled = false;
        // Takes the piece out of the tree, so destroying the root would no longer reach it and it
        // has to be destroyed by itself.
        moved.SetParent(parent.Transform);
        world.Destroy(moved.GameObject);
        world.Run(1);
        // One piece is gone but the root still lives, so the copy is not free yet. It counts as
        // free once the root has been destroyed as well.
        Assert.Equal(0, template.Prefab.FreeCopies);
        world.Destroy(first);
        world.Run(1);
        Assert.Equal(1, template.Prefab.FreeCopies);

        // Made between the two uses, so its id is higher than any the copy had before. A copy that
        // kept its old ids would fail the comparison below.
        long newest = new GameObject(world, "Made meanwhile").Id;
        template.Log.Clear();
        var again = world.Instantiate(template.Prefab, new Vector3(5, 6, 0), parent.Transform);
        world.Run(1);

        Assert.Same(first, again);
        Assert.Equal(1, template.Builds);
        // The two uses differ in the root's position alone. Moved sits at <1, 2, 0>, so the
        // replacement does not touch it.
        Assert.Equal(asBuilt.Replace("<3, 4, 0>", "<5, 6, 0>"), Describe(again));
        Assert.Equal(firstLog, template.Log);
        var ids = Ids(again);
        // The first id is above the newest one and the list equals its own sorted form, so each id
        // of the copy is new.
        Assert.True(ids[0] > newest && ids.SequenceEqual(ids.Order()), $"ids {string.Join(",", ids)} after {newest}");
        Assert.Equal(3, again.Transform.Find("Moved")!.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(again.GetComponent<Recorder>() is { Enabled: true, Counter: 0 });
        // A new copy would be added as the last child of its parent, so the reused one has to be
        // there too.
        Assert.Same(again, parent.Transform.GetChild(parent.Transform.ChildCount - 1).GameObject);
        Assert.Same(again, world.Find("Sea/Root"));
    }

    /// <summary>
    /// Each change is made during the copy's first use. In the first row Moved outlives the root
    /// because it no longer hangs under it; in the other two the objects all go, but their
    /// components no longer match what Build made.
    /// </summary>
    public static TheoryData<string, Action<World, GameObject>> PartsLeft => new()
    {
        { "a piece still in play", (world, root) => root.Transform.Find("Moved")!.SetParent(null) },
        { "a component added in play", (world, root) => root.AddComponent<Recorder>(r => r.Calls = new()) },
        { "a component destroyed on its own", (world, root) => world.Destroy(root.GetComponent<Recorder>()!) },
    };

    [Theory]
    [MemberData(nameof(PartsLeft))]
    public void A_copy_is_built_anew_while_any_of_it_lives_on_or_once_play_changed_what_it_is_made_of(string what, Action<World, GameObject> change)
    {
        using var world = TestWorld.Create();
        var template = new Template();
        var first = world.Instantiate(template.Prefab, Vector3.Zero);
        world.Run(1);
        change(world, first);
        world.Run(1);
        world.Destroy(first);
        world.Run(1);

        var next = world.Instantiate(template.Prefab, Vector3.Zero);

        Assert.True(template.Builds == 2 && next != first, what);
    }

    /// <summary>
    /// Copies made ahead must stay out of sight: no calls, no roots. Builds is still 2 after
    /// Instantiate, which shows that the copy given out is one of the two prepared.
    /// </summary>
    [Fact]
    public void Copies_prepared_ahead_never_wake_until_given_out()
    {
        using var world = TestWorld.Create();
        var template = new Template();

        world.PrepareCopies(template.Prefab, 2);
        world.Run(2);

        Assert.Empty(template.Log);
        Assert.Equal(2, template.Prefab.FreeCopies);
        Assert.Empty(world.Roots);
        var copy = world.Instantiate(template.Prefab, Vector3.Zero);
        world.Run(1);
        Assert.Equal(2, template.Builds);
        Assert.Equal(1, template.Prefab.FreeCopies);
        // Each object wakes and is enabled before the next one in the tree, and the starts follow
        // once they have all woken. Hidden is switched off and adds nothing.
        Assert.Equal(["awake Root", "enable Root", "awake Moved", "enable Moved", "awake Inner", "enable Inner", "start Root", "start Moved", "start Inner"], template.Log);
        Assert.Same(copy, Assert.Single(world.Roots));
    }

    [Fact]
    public void A_delayed_destroy_left_from_a_copys_last_use_never_reaches_it_given_out_again()
    {
        using var world = TestWorld.Create();
        var template = new Template();
        var first = world.Instantiate(template.Prefab, Vector3.Zero);
        // The delayed destroy is still waiting when the whole copy is destroyed on the next line,
        // so it is left over when the same objects go out again.
        world.Destroy(first.Transform.Find("Moved")!.GameObject, 0.5f);
        world.Destroy(first);
        world.Run(1);

        var again = world.Instantiate(template.Prefab, Vector3.Zero);
        // Runs past the 0.5 delay, so a leftover destroy would have struck by the time the piece
        // is looked up.
        world.RunFor(1);

        Assert.Same(first, again);
        Assert.True(Live.Is(again.Transform.Find("Moved")?.GameObject), "the old delayed destroy removed the reused piece");
    }
}
