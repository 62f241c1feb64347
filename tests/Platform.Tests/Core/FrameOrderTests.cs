/*
 * Pins down the order in which a world runs its callbacks and when changes made to it take effect.
 * Small behaviours write tagged entries to an OrderLog or count their updates; a test steps the
 * world by whole frames and compares the log, the counters or the world's own state. Many tests
 * check twice, once right after a request and once after the next frame, because destroys and
 * scene loads are deferred. Errors thrown by components are expected to end up in the world's log
 * and not in the test.
 */
using Platform.Core;
using Platform.Scheduling;

namespace Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Logs each callback as tag and phase, with the frame number where the frame matters. Order
    /// has to be set in the AddComponent callback, since Awake already writes to it.
    /// </summary>
    private sealed class Recorder : Behaviour, IUpdate, IFixedUpdate, IAnimationStep
    {
        public OrderLog Order = null!;
        public string Tag = "r";
        /// <summary>
        /// Only the first fixed step is logged, so the log does not depend on how many steps later
        /// frames need.
        /// </summary>
        public bool FixedSeen;

        protected internal override void Awake() => Order.Add($"{Tag}:awake");
        protected internal override void OnEnable() => Order.Add($"{Tag}:enable");

        protected internal override void Start()
        {
            // Each routine waits once, for a different point of the frame, and then logs, which
            // shows where in the frame that kind of wait resumes.
            Order.Add($"{Tag}:start");
            StartRoutine("frames", Frames());
            StartRoutine("fixed", FixedSteps());
            StartRoutine("end", EndOfFrames());
        }

        public void FixedUpdate()
        {
            if (!FixedSeen)
            {
                Order.Add($"{Tag}:fixed");
                FixedSeen = true;
            }
        }

        public void Update() => Order.Add($"{Tag}:update{World.Time.FrameCount}");

        public void AdvanceAnimation(float deltaSeconds) => Order.Add($"{Tag}:animate{World.Time.FrameCount}");

        private IEnumerator<Wait> Frames()
        {
            yield return Wait.NextFrame;
            Order.Add($"{Tag}:routine-frame{World.Time.FrameCount}");
        }

        private IEnumerator<Wait> FixedSteps()
        {
            yield return Wait.FixedStep;
            Order.Add($"{Tag}:routine-fixed{World.Time.FrameCount}");
        }

        private IEnumerator<Wait> EndOfFrames()
        {
            yield return Wait.EndOfFrame;
            Order.Add($"{Tag}:routine-end{World.Time.FrameCount}");
        }

        protected internal override void OnDestroy() => Order.Add($"{Tag}:destroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        using var world = TestWorld.Create();
        var log = new OrderLog();
        new GameObject(world, "a").AddComponent<Recorder>(r => r.Order = log);

        world.Run(2);

        // The end-of-frame routine resumes in the frame that started it, while the next-frame
        // routine resumes in frame 2, after Update and before the animation step. Two frames make
        // 0.033 s, enough for one fixed step, which runs before that frame's Update.
        Assert.Equal(
            // A 1/60 s frame does not reach the 0.02 s fixed step until the second frame.
            ["r:awake", "r:enable", "r:start", "r:update1", "r:animate1", "r:routine-end1",
             "r:fixed", "r:routine-fixed2", "r:update2", "r:routine-frame2", "r:animate2"],
            log.Entries);
    }

    [Fact]
    public void Start_runs_before_the_first_update_even_for_objects_made_during_a_frame()
    {
        using var world = TestWorld.Create();
        var log = new OrderLog();
        // The spawner makes the child during the update of frame 1, so the child's first update is
        // due in frame 2, with its Start before it.
        var spawner = new GameObject(world, "spawner").AddComponent<Spawner>(s => s.Order = log);

        world.Run(3);

        int start = log.IndexOf("child:start");
        // Checked first, because a missing entry's negative index would also pass the "before"
        // comparison below.
        Assert.True(start >= 0, "the child never started");
        Assert.Equal("child:update2", log.Entries.First(e => e.StartsWith("child:update", StringComparison.Ordinal)));
        Assert.True(start < log.IndexOf("child:update2"), string.Join(", ", log.Entries));
        Assert.DoesNotContain("child:update1", log.Entries);
        Assert.NotNull(spawner);
    }

    private sealed class Spawner : Behaviour, IUpdate
    {
        public OrderLog Order = null!;
        private bool _spawned;

        public void Update()
        {
            // Without this guard each of the three frames would add another child with the same
            // tag.
            if (_spawned)
            {
                return;
            }
            _spawned = true;
            new GameObject(World, "child").AddComponent<Recorder>(r => { r.Order = Order; r.Tag = "child"; });
        }
    }

    [Fact]
    public void A_destroyed_object_is_gone_at_the_end_of_the_frame_and_gets_its_destroy_callback()
    {
        using var world = TestWorld.Create();
        var log = new OrderLog();
        var target = new GameObject(world, "target");
        target.AddComponent<Recorder>(r => r.Order = log);
        world.Run(1);

        // Destroy only marks the object: until the frame ends it can still be found and does not
        // count as destroyed.
        world.Destroy(target);
        Assert.False(target.IsDestroyed);
        Assert.Same(target, world.Find("target"));

        world.Run(1);
        Assert.True(target.IsDestroyed);
        Assert.Null(world.Find("target"));
        Assert.Contains("r:destroy", log.Entries);
    }

    [Fact]
    public void A_delayed_destroy_happens_on_the_first_frame_at_or_after_the_delay()
    {
        using var world = TestWorld.Create();
        var target = new GameObject(world, "target");
        world.Destroy(target, 0.1f);

        int frames = 0;
        while (!target.IsDestroyed)
        {
            // Steps of 0.03 do not divide 0.1 evenly, so the destroy has to wait for the first
            // frame past the delay.
            world.Step(0.03f);
            frames++;
        }
        Assert.Equal(4, frames); // 0.03, 0.06, 0.09, 0.12
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_routines()
    {
        using var world = TestWorld.Create();
        var log = new OrderLog();
        var parent = new GameObject(world, "parent");
        var child = new GameObject(world, "child", parent: parent.Transform);
        var recorder = child.AddComponent<Recorder>(r => r.Order = log);
        world.Run(1);
        // The wait is far longer than the test runs, so the routine can only have stopped because
        // of the deactivation.
        var routine = recorder.StartRoutine("wait", WaitLong());

        parent.SetActive(false);

        Assert.False(child.ActiveInHierarchy);
        Assert.False(routine.IsRunning);
        Assert.False(recorder.IsActiveAndEnabled);
        // Drops the update logged in frame 1, so any update found below happened after the
        // deactivation.
        log.Entries.Clear();
        world.Run(1);
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("r:update", StringComparison.Ordinal));
    }

    private static IEnumerator<Wait> WaitLong()
    {
        yield return Wait.ForSeconds(100);
    }

    [Fact]
    public void Objects_marked_to_survive_a_load_do_and_the_others_get_their_destroy_callback()
    {
        using var world = TestWorld.Create();
        var log = new OrderLog();
        world.Scenes.Register("one", w =>
        {
            new GameObject(w, "kept").AddComponent<Recorder>(r => { r.Order = log; r.Tag = "kept"; });
            new GameObject(w, "dropped").AddComponent<Recorder>(r => { r.Order = log; r.Tag = "dropped"; });
        });
        world.Scenes.Register("two", w => new GameObject(w, "fresh"));
        string? loaded = null;
        world.Scenes.SceneLoaded += name => loaded = name;
        // Load builds the scene at once, so "kept" can be found on the next line. LoadScene
        // further down only queues the change, and the old scene stays active until a frame runs.
        world.Scenes.Load("one");
        world.Scenes.KeepOnLoad(world.Find("kept")!);
        world.Run(1);

        world.Scenes.LoadScene("two");
        Assert.Equal("one", world.Scenes.ActiveSceneName);
        world.Run(1);

        Assert.Equal("two", world.Scenes.ActiveSceneName);
        Assert.Equal("two", loaded);
        Assert.NotNull(world.Find("kept"));
        Assert.NotNull(world.Find("fresh"));
        Assert.Null(world.Find("dropped"));
        Assert.Contains("dropped:destroy", log.Entries);
        Assert.DoesNotContain("kept:destroy", log.Entries);
    }

    [Fact]
    public void Ending_a_world_destroys_its_objects_so_no_reference_outlives_it_as_live()
    {
        var log = new OrderLog();
        // Not a using declaration, because disposing the world is the step under test. The object
        // is also marked to survive loads, to show that this does not let it outlive the world.
        var world = TestWorld.Create();
        var kept = new GameObject(world, "kept");
        kept.AddComponent<Recorder>(r => r.Order = log);
        world.Scenes.KeepOnLoad(kept);
        world.Run(1);

        world.Dispose();

        Assert.False(Live.Is(kept));
        Assert.Contains("r:destroy", log.Entries);
    }

    [Fact]
    public void A_background_load_reports_done_once_the_scene_is_in()
    {
        using var world = TestWorld.Create();
        world.Scenes.Register("home", w => new GameObject(w, "home-root"));
        var handle = world.Scenes.LoadSceneAsync("home");

        // The handle is still not done after the first frame and turns done in the second, when
        // the scene's objects can be found.
        Assert.False(handle.IsDone);
        world.Run(1);
        Assert.False(handle.IsDone);
        world.Run(1);
        Assert.True(handle.IsDone);
        Assert.NotNull(world.Find("home-root"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_its_name()
    {
        using var world = TestWorld.Create();
        // The error comes from the call itself, not from the later frame in which the load would
        // take place.
        var error = Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    [Fact]
    public void Fields_set_by_a_template_builder_are_in_place_when_awake_runs()
    {
        using var world = TestWorld.Create();
        var seen = new List<string>();
        // The fields are set after AddComponent returns, not in its callback, so Instantiate must
        // hold Awake back until the builder is finished. An Awake run inside AddComponent would
        // find Seen still null.
        var prefab = new Prefab("fish", System.Numerics.Vector3.One, w =>
        {
            var root = new GameObject(w, "school");
            var probe = root.AddComponent<AwakeProbe>();
            probe.Seen = seen;
            probe.Value = "set by the builder";
            return root;
        });

        world.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 0));

        Assert.Equal(["set by the builder"], seen);
    }

    private sealed class AwakeProbe : Behaviour
    {
        public List<string> Seen = null!;
        public string Value = "";

        protected internal override void Awake() => Seen.Add(Value);
    }

    [Fact]
    public void An_error_in_a_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "Canvas");
        // Created before the recorder, so the exception comes first and the recorder's update
        // shows that the walk continued past it.
        new GameObject(world, "Broken", parent: parent.Transform).AddComponent<Thrower>();
        var log = new OrderLog();
        new GameObject(world, "after").AddComponent<Recorder>(r => r.Order = log);

        world.Run(1);

        Assert.Contains(world.Log.Lines, l => l.Contains("Canvas/Broken", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("r:update1", log.Entries);
        Assert.Null(world.StrictFailure);
    }

    [Fact]
    public void Under_strict_mode_the_first_error_is_kept_for_the_host()
    {
        // Built directly to turn Strict on. Run still returns normally; the exception is kept in
        // StrictFailure for the caller to look at.
        using var world = new World(new WorldOptions { Strict = true });
        new GameObject(world, "Broken").AddComponent<Thrower>();
        world.Run(1);
        Assert.IsType<InvalidOperationException>(world.StrictFailure);
    }

    /// <summary>
    /// The order of creation decides the order of the walk. A target ahead of the toggler has had
    /// its update before it is switched, so it counts 1 and must not be called again; a target
    /// behind it loses its place and counts 0. The next frame adds one in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_component_enabled_during_a_walk_joins_the_next_walk_and_is_never_called_twice_in_one(bool targetFirst, int updatesInThatFrame)
    {
        using var world = TestWorld.Create();
        Counter target = null!;
        Toggler toggler = null!;
        if (targetFirst)
        {
            target = new GameObject(world, "target").AddComponent<Counter>();
        }
        toggler = new GameObject(world, "toggler").AddComponent<Toggler>();
        target ??= new GameObject(world, "target").AddComponent<Counter>();
        // A first frame gets both components started while the toggler has no target; the count is
        // then reset so that only the switching frame is measured.
        world.Run(1);
        target.Updates = 0;

        toggler.Target = target;
        world.Run(1);
        Assert.Equal(updatesInThatFrame, target.Updates);

        world.Run(1);
        Assert.Equal(updatesInThatFrame + 1, target.Updates);
    }

    private sealed class Counter : Behaviour, IUpdate
    {
        public int Updates;

        public void Update() => Updates++;
    }

    /// <summary>Switches its target off and on again in one update, once.</summary>
    private sealed class Toggler : Behaviour, IUpdate
    {
        public Counter? Target;

        public void Update()
        {
            if (Target is null)
            {
                return;
            }
            Target.Enabled = false;
            Target.Enabled = true;
            // Cleared so that the following frame is an ordinary one, in which the target must be
            // updated again.
            Target = null;
        }
    }

    [Fact]
    public void A_callback_that_steps_the_world_gets_an_error_and_the_frame_goes_on()
    {
        using var world = TestWorld.Create();
        new GameObject(world, "Stepper").AddComponent<Stepper>();
        var after = new GameObject(world, "after").AddComponent<Counter>();

        world.Run(2);

        // The refused nested steps do not advance the frame count, and each of the two frames logs
        // one error, under the object's name and component type.
        Assert.Equal(2, world.Time.FrameCount);
        Assert.Equal(2, after.Updates);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("Stepper (Stepper)", StringComparison.Ordinal)
            && l.Contains("World.Step was called from inside a frame", StringComparison.Ordinal)));
    }

    private sealed class Stepper : Behaviour, IUpdate
    {
        public void Update() => World.Step(TestWorld.Frame);
    }

    private sealed class Thrower : Behaviour, IUpdate
    {
        public void Update() => throw new InvalidOperationException("boom");
    }
}
