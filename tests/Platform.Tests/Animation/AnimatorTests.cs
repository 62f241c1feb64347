/*
 * Checks how an Animator steps clips, changes state, fires events and writes tracks, as seen in
 * the object's properties, the current state's name and the world's log. The usual path is to
 * build a controller, attach it to an object, run one world frame so that the first state added is
 * playing at time 0, then step and assert. Advance steps a single animator by exact seconds;
 * world.Run is used where the world's clock, its frames or several animators matter. In a Slide
 * clip x is 10 times the clip's time in seconds, so a position can be read as a time.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Clip events name this method by the string "Mark", so the two must stay the same. An
        /// argument that is missing or not a string is stored as "mark", so each call adds exactly
        /// one entry and Calls.Count is the number of events fired.
        /// </summary>
        public void Mark(object? argument) => Calls.Add(argument as string ?? "mark");
    }

    /// <summary>A one-second clip moving the object along x from 0 to 10, looping or not.</summary>
    private static AnimationClip Slide(string name, bool loop = false) =>
        new AnimationClip(name, 1f, loop).LocalPosition("", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(1, new Vector3(10, 0, 0)));

    /// <summary>
    /// The recorder sits on the animator's own object, where events look for their receivers. The
    /// controller is set in the AddComponent callback, so it is in place before the first frame
    /// runs.
    /// </summary>
    private static (World World, Animator Animator, Recorder Recorder) Build(AnimatorController controller)
    {
        var world = TestWorld.CreateWithUi();
        var actor = new GameObject(world, "Actor");
        var recorder = actor.AddComponent<Recorder>();
        var animator = actor.AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1); // the entry frame shows the default state at time 0
        return (world, animator, recorder);
    }

    /// <summary>
    /// Each instance keeps its own count, so two of them on one object show which ones an event
    /// reached.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Count;

        public void Tick() => Count++;
    }

    /// <summary>
    /// Each one-second advance over the looping one-second clip crosses the event at 0.5 once,
    /// wherever in the clip it starts. The built counter hears the first and second pass, the added
    /// one the second and third, which gives 2 and 2. A list of receivers fixed when the object was
    /// built would miss the added counter.
    /// </summary>
    [Fact]
    public void An_event_reaches_the_receivers_the_object_has_when_it_fires()
    {
        // Built from a template, the animator knows its event's receivers ahead; what changes on the object after
        // that must still be reached, and what is gone must not be.
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide("slide", loop: true).AddEvent(0.5f, "Tick"));
        var world = TestWorld.CreateWithUi();
        var root = world.Instantiate(new Prefab("Actor", Vector3.One, w =>
        {
            var actor = new GameObject(w, "Actor");
            actor.AddComponent<Counter>();
            actor.AddComponent<Animator>(a => a.Controller = controller);
            return actor;
        }), Vector3.Zero);
        world.Run(1);
        var animator = root.GetComponent<Animator>()!;
        var built = root.GetComponent<Counter>()!;

        Advance(animator, 1f);
        var added = root.AddComponent<Counter>();
        Advance(animator, 1f);
        world.Destroy(built);
        world.Run(1);
        Advance(animator, 1f);

        Assert.Equal((2, 2), (built.Count, added.Count));
    }

    /// <summary>
    /// Steps this one animator by the given seconds without running a world frame, so a test can
    /// land on exact clip times and no other component is updated.
    /// </summary>
    private static void Advance(Animator animator, float seconds) => ((IAnimationStep)animator).AdvanceAnimation(seconds);

    /// <summary>
    /// Both transitions test the same trigger, so the first one to fire has to reset it, or the
    /// state would swing back to Closed on a later frame.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        var controller = new AnimatorController().AddTrigger("tToggle");
        controller.AddState("Closed", Slide("closed"));
        controller.AddState("Open", Slide("open"));
        controller.AddTransition("Closed", "Open", Condition.If("tToggle"));
        controller.AddTransition("Open", "Closed", Condition.If("tToggle"));
        var (world, animator, _) = Build(controller);

        animator.SetTrigger("tToggle");
        world.Run(3);

        Assert.Equal("Open", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("tToggle"), "the transition that fired should have reset the trigger");
    }

    /// <summary>
    /// The event lies at 0.5. Steps of 0.5 and 0.5 land on it exactly and must count it once, not
    /// again when leaving it. Looping steps of 0.4, 0.3, 0.7 and 0.7 reach 2.1 and cross 0.5 and
    /// 1.5, so two. A single step of 2.6 crosses 0.5, 1.5 and 2.5, so three, although no frame ends
    /// near any of them.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.4f, 0.3f, 0.3f }, 1)]
    [InlineData(false, new[] { 0.5f, 0.5f }, 1)]
    [InlineData(false, new[] { 0.3f, 0.1f }, 0)]
    [InlineData(true, new[] { 0.4f, 0.3f, 0.7f, 0.7f }, 2)]
    [InlineData(true, new[] { 2.6f }, 3)]
    public void An_event_fires_once_per_pass_over_its_time(bool loop, float[] frames, int expected)
    {
        var clip = Slide("slide", loop).AddEvent(0.5f, "Mark");
        var controller = new AnimatorController();
        controller.AddState("Slide", clip);
        var (_, animator, recorder) = Build(controller);

        foreach (float seconds in frames)
        {
            Advance(animator, seconds);
        }

        Assert.Equal(expected, recorder.Calls.Count);
    }

    /// <summary>
    /// The second step takes the time from 0.6 to 1.2, past the clip's end. In that one step the
    /// event at 1 must fire first, then the exit must be taken, then the event at 0 of the new
    /// state must fire. Leaving the state before firing the events still due would lose "open-end".
    /// </summary>
    [Fact]
    public void An_event_at_time_zero_fires_when_the_state_starts_and_end_events_fire_before_an_exit()
    {
        var open = Slide("open").AddEvent(0, "Mark", "open-start").AddEvent(1, "Mark", "open-end");
        var idle = Slide("idle").AddEvent(0, "Mark", "idle-start");
        var controller = new AnimatorController();
        controller.AddState("Open", open);
        controller.AddState("Idle", idle);
        controller.AddExitTransition("Open", "Idle");
        var (_, animator, recorder) = Build(controller);

        Advance(animator, 0.6f);
        Advance(animator, 0.6f);

        Assert.Equal(["open-start", "open-end", "idle-start"], recorder.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_state_played_by_name_starts_from_its_beginning()
    {
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide("slide"));
        controller.AddState("Other", Slide("other"));
        var (_, animator, _) = Build(controller);
        Advance(animator, 0.5f);
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 3);

        // Slide is already playing at 0.5, so this checks that playing the current state rewinds
        // it. The step that follows shows the state at time 0: its 0.1 seconds are not added to
        // the new start, hence 0 and not 1 for x.
        animator.Play("Slide");
        Advance(animator, 0.1f);

        Assert.Equal(0f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, animator.NormalizedTime, 3);
    }

    /// <summary>
    /// The expected x is 10 * speed * seconds, as in 10 * 2 * 0.25 = 5. The last case runs twice as
    /// long at half speed and so ends where the first does.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 2.5f)]
    [InlineData(2f, 0.25f, 5f)]
    [InlineData(0.5f, 0.5f, 2.5f)]
    public void Speed_scales_the_clips_time(float speed, float seconds, float expectedX)
    {
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide("slide"));
        var (_, animator, _) = Build(controller);
        animator.Speed = speed;

        Advance(animator, seconds);

        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Runs world frames instead of calling Advance, because the time scale belongs to the world's
    /// clock and Advance is handed its seconds directly. The first six frames set the clip moving;
    /// the comparison afterwards is exact, so even a tiny drift over the 30 frozen frames fails.
    /// </summary>
    [Fact]
    public void A_zero_time_scale_freezes_the_animator()
    {
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide("slide"));
        var (world, animator, _) = Build(controller);
        world.Run(6);
        float before = animator.Transform.LocalPosition.X;

        world.Time.TimeScale = 0;
        world.Run(30);

        Assert.Equal(before, animator.Transform.LocalPosition.X);
    }

    /// <summary>
    /// A null source state means the transition may be taken from any state, and bRun stays true
    /// throughout. The first step enters Run at time 0 and the next two bring it to 0.3 + 0.3 =
    /// 0.6. Were Run entered again on each step, its time would stay at 0.
    /// </summary>
    [Fact]
    public void An_any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        var controller = new AnimatorController().AddBool("bRun");
        controller.AddState("Idle", Slide("idle"));
        controller.AddState("Run", Slide("run"));
        controller.AddTransition(null, "Run", Condition.If("bRun"));
        var (_, animator, _) = Build(controller);

        animator.SetBool("bRun", true);
        Advance(animator, 0.1f);
        Advance(animator, 0.3f);
        Advance(animator, 0.3f);

        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(0.6f, animator.NormalizedTime, 3);
    }

    /// <summary>
    /// The trigger is set while its target, Idle, is already playing, so there is no state change
    /// to use it up. It must be reset all the same: left set, it would pull the animator out of
    /// Cast and back to Idle in the steps after Play.
    /// </summary>
    [Fact]
    public void A_trigger_asking_for_the_state_already_playing_is_used_up_and_fires_nothing_later()
    {
        var controller = new AnimatorController().AddTrigger("tIdle");
        controller.AddState("Idle", Slide("idle", loop: true));
        controller.AddState("Cast", Slide("cast"));
        controller.AddTransition(null, "Idle", Condition.If("tIdle"));
        var (_, animator, _) = Build(controller);

        animator.SetTrigger("tIdle");
        Advance(animator, 0.1f);
        animator.Play("Cast");
        Advance(animator, 0.1f);
        Advance(animator, 0.1f);

        Assert.False(animator.GetTrigger("tIdle"));
        Assert.Equal("Cast", animator.CurrentStateName);
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_change_nothing()
    {
        var controller = new AnimatorController();
        controller.AddState("Slide", Slide("slide"));
        var (world, animator, _) = Build(controller);

        animator.SetBool("bMissing", true);
        animator.SetBool("bMissing", true);
        animator.Play("Missing");

        // The bool is set twice but may leave only one line. The second check has to exclude
        // "bMissing", because that text also contains "Missing" and would be counted with the line
        // about the unknown state.
        Assert.Single(world.Log.Lines, l => l.Contains("bMissing"));
        Assert.Single(world.Log.Lines, l => l.Contains("Missing") && !l.Contains("bMissing"));
        Assert.Equal("Slide", animator.CurrentStateName);
    }

    /// <summary>
    /// Both animators hold the same controller object, so parameter values, current state and time
    /// must be kept per animator. If the value of bOpen were kept in the controller, setting it on
    /// the first would open the second too.
    /// </summary>
    [Fact]
    public void One_controller_drives_many_animators_with_their_own_parameters()
    {
        var controller = new AnimatorController().AddBool("bOpen");
        controller.AddState("Closed", Slide("closed"));
        controller.AddState("Open", Slide("open"));
        controller.AddTransition("Closed", "Open", Condition.If("bOpen"));
        var world = TestWorld.CreateWithUi();
        var first = new GameObject(world, "A").AddComponent<Animator>(a => a.Controller = controller);
        var second = new GameObject(world, "B").AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1);

        first.SetBool("bOpen", true);
        world.Run(2);

        Assert.Equal("Open", first.CurrentStateName);
        Assert.Equal("Closed", second.CurrentStateName);
    }

    /// <summary>
    /// Paths start below the animator's object, so "Body/Tail" is a grandchild of Actor, while the
    /// empty path used by Slide is the object itself. At 0.25 the alpha is halfway at 0.5, but a
    /// bool has no halfway: Body stays on until the step that reaches its key at 0.5.
    /// </summary>
    [Fact]
    public void Tracks_reach_children_by_path_and_switch_them_off_at_their_key()
    {
        var clip = new AnimationClip("hide", 0.5f)
            .Alpha("Body/Tail", new Key<float>(0, 1), new Key<float>(0.5f, 0))
            .Active("Body", new Key<bool>(0, true), new Key<bool>(0.5f, false));
        var controller = new AnimatorController();
        controller.AddState("Hide", clip);
        var world = TestWorld.CreateWithUi();
        var actor = new GameObject(world, "Actor");
        var body = new GameObject(world, "Body", parent: actor.Transform);
        var tail = new GameObject(world, "Tail", parent: body.Transform).AddComponent<Platform.Rendering.SpriteRenderer>();
        var animator = actor.AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1);

        Advance(animator, 0.25f);
        Assert.Equal(0.5f, tail.Color.A, 3);
        Assert.True(body.ActiveSelf);

        Advance(animator, 0.25f);
        Assert.False(body.ActiveSelf);
    }

    /// <summary>
    /// The cases include a clip far shorter than a frame, where 1/60 s runs through 0.0007 s more
    /// than 23 times, and frames longer than the clip. In the even case the time alternates between
    /// 0.125 and 0, so x goes 5, 0, 5, 0: landing on the end shows the start of the next pass,
    /// never x = 10.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, true)]
    [InlineData(1f, 0.07f, true)]
    [InlineData(0.0007f, 1f / 60f, true)]
    [InlineData(0.3f, 2.9f, true)]
    [InlineData(0.25f, 0.125f, false)]
    public void A_looping_clip_plays_the_remainder_of_its_time_by_its_length(float length, float frame, bool ragged)
    {
        var clip = new AnimationClip("loop", length, loop: true)
            .LocalPosition("", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(length, new Vector3(10, 0, 0)));
        var controller = new AnimatorController();
        controller.AddState("Loop", clip);
        var (_, animator, _) = Build(controller);

        // Time is summed in double and reduced to the remainder only when it is read. The
        // comparison has no tolerance, so the animator must come to the same float after each of
        // the 400 steps; summing in float or rounding at each pass would drift away from it.
        double seconds = 0;
        for (int i = 0; i < 400; i++)
        {
            // Ragged frames end passes at every point of a frame; even ones land on their ends exactly.
            float dt = ragged ? frame * (1 + (i % 3 * 0.37f)) : frame;
            Advance(animator, dt);
            seconds += dt;
            float time = (float)(seconds % length);
            Assert.Equal(10f * (time / length), animator.Transform.LocalPosition.X);
        }
    }

    /// <summary>
    /// The transition names bGo before the controller declares it. Until then the condition does
    /// not hold, and two steps must log that only once. What is added to the controller later,
    /// parameters and the transition to Late alike, must reach the animator that is already
    /// running, including the reset of a trigger by the transition it fires.
    /// </summary>
    [Fact]
    public void Parameters_declared_after_a_transition_or_the_animator_still_drive_it()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", Slide("idle"));
        controller.AddState("Go", Slide("go"));
        controller.AddState("Late", Slide("late"));
        controller.AddTransition("Idle", "Go", Condition.If("bGo"));
        var (world, animator, _) = Build(controller);
        Advance(animator, 0.1f);
        Advance(animator, 0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(world.Log.Lines, l => l.Contains("a transition tests bGo"));

        controller.AddBool("bGo").AddTrigger("tLate");
        controller.AddTransition("Go", "Late", Condition.If("tLate"));
        animator.SetBool("bGo", true);
        Advance(animator, 0.1f);
        Assert.Equal("Go", animator.CurrentStateName);

        animator.SetTrigger("tLate");
        Advance(animator, 0.1f);
        Assert.Equal("Late", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("tLate"));
    }

    /// <summary>
    /// In time order the keys are 0, 2, 8 and 10, with 2 and 8 both at 0.5 in the order they were
    /// written. So 0.25 gives 1, halfway from 0 to 2; 0.5 gives 8, the later of the pair; 0.75
    /// gives 9, halfway from 8 to 10. Sorting that swapped the equal keys would give 4 at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 8f)]
    [InlineData(0.75f, 9f)]
    [InlineData(1f, 10f)]
    public void Keys_written_out_of_order_play_in_time_order_and_two_at_one_time_jump(float seconds, float expectedX)
    {
        var clip = new AnimationClip("jump", 1f).LocalPosition("",
            new Key<Vector3>(1, new Vector3(10, 0, 0)),
            new Key<Vector3>(0, Vector3.Zero),
            new Key<Vector3>(0.5f, new Vector3(2, 0, 0)),
            new Key<Vector3>(0.5f, new Vector3(8, 0, 0)));
        var controller = new AnimatorController();
        controller.AddState("Jump", clip);
        var (_, animator, _) = Build(controller);

        Advance(animator, seconds);

        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 0.5 each blended property is halfway between its two keys, for example a y scale from 1
    /// to 5 gives 3. Flag takes the value of the last key passed, the one at 0.4, and is on only
    /// until 0.6.
    /// </summary>
    [Fact]
    public void Each_kind_of_track_sets_its_own_property_between_its_keys()
    {
        var clip = new AnimationClip("all", 1f)
            .LocalScale("Body", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(1, new Vector3(3, 5, 7)))
            .LocalRotationZ("Body", new Key<float>(0, 0), new Key<float>(1, 90))
            .LocalPosition("Body", new Key<Vector2>(0, Vector2.Zero), new Key<Vector2>(1, new Vector2(4, -4)))
            .Color("Body", new Key<Platform.Rendering.Color>(0, new(0, 0, 0, 0)), new Key<Platform.Rendering.Color>(1, new(1, 0.5f, 0.25f, 1)))
            .AnchoredPosition("Bar", new Key<Vector2>(0, Vector2.Zero), new Key<Vector2>(1, new Vector2(100, 50)))
            .FillAmount("Bar", new Key<float>(0, 0), new Key<float>(1, 1))
            .Active("Flag", new Key<bool>(0, false), new Key<bool>(0.4f, true), new Key<bool>(0.6f, false));
        var controller = new AnimatorController();
        controller.AddState("All", clip);
        var world = TestWorld.CreateWithUi();
        var actor = new GameObject(world, "Actor");
        var body = new GameObject(world, "Body", parent: actor.Transform);
        // The position track for Body has Vector2 keys, so it may write only x and y. The depth of
        // 2 set here must still be there after the step.
        body.Transform.LocalPosition = new Vector3(0, 0, 2);
        var sprite = body.AddComponent<Platform.Rendering.SpriteRenderer>();
        var canvas = TestWorld.Canvas(world);
        var bar = TestWorld.Box(world, "Bar", canvas, Vector2.Zero, new Vector2(10, 10));
        // The box is made under a canvas, but the track looks for "Bar" below the animator's
        // object, so it has to be moved there before the animator starts.
        bar.Transform.SetParent(actor.Transform);
        var flag = new GameObject(world, "Flag", parent: actor.Transform);
        var animator = actor.AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1);

        Advance(animator, 0.5f);

        Assert.Equal(new Vector3(2, 3, 4), body.Transform.LocalScale);
        Assert.Equal(45f, body.Transform.LocalEulerAngles.Z, 4);
        Assert.Equal(new Vector3(2, -2, 2), body.Transform.LocalPosition);
        Assert.Equal(new Platform.Rendering.Color(0.5f, 0.25f, 0.125f, 0.5f), sprite.Color);
        Assert.Equal(new Vector2(50, 25), bar.RectTransform.AnchoredPosition);
        Assert.Equal(0.5f, bar.GetComponent<Platform.Ui.Image>()!.FillAmount, 4);
        Assert.True(flag.ActiveSelf);
    }

    /// <summary>
    /// One case for each kind of parameter: a label for the failure message, a condition that does
    /// not hold at first, and the one setter call that makes it hold.
    /// </summary>
    public static TheoryData<string, Condition, Action<Animator>> WakingChanges => new()
    {
        { "bool", Condition.If("bGo"), a => a.SetBool("bGo", true) },
        { "trigger", Condition.If("tGo"), a => a.SetTrigger("tGo") },
        { "int", Condition.EqualsInt("iGo", 3), a => a.SetInteger("iGo", 3) },
        { "float", Condition.Greater("fGo", 0.5f), a => a.SetFloat("fGo", 0.75f) },
    };

    /// <summary>
    /// The five steps leave the animator idle with nothing to take. If it stops testing conditions
    /// while nothing changes, every setter has to make it test them again, and the very next step
    /// must take the transition.
    /// </summary>
    [Theory]
    [MemberData(nameof(WakingChanges))]
    public void An_animator_that_found_no_transition_for_frames_takes_one_as_soon_as_a_parameter_allows(string kind, Condition condition, Action<Animator> change)
    {
        var controller = new AnimatorController().AddBool("bGo").AddTrigger("tGo").AddInt("iGo").AddFloat("fGo");
        controller.AddState("Idle", Slide("idle", loop: true));
        controller.AddState("Go", Slide("go"));
        controller.AddTransition("Idle", "Go", condition);
        var (_, animator, _) = Build(controller);
        for (int i = 0; i < 5; i++)
        {
            Advance(animator, 0.1f);
        }
        Assert.Equal("Idle", animator.CurrentStateName);

        change(animator);
        Advance(animator, 0.1f);

        Assert.True(animator.CurrentStateName == "Go", $"a {kind} parameter set after idle frames should take the transition");
    }

    /// <summary>
    /// The value goes to -1 and back to 0 before a step, then to -2. The pair that cancels out must
    /// not leave the animator deaf to the later change, which has to take the transition.
    /// </summary>
    [Fact]
    public void A_parameter_changed_and_changed_back_between_frames_takes_nothing()
    {
        var controller = new AnimatorController().AddInt("iGo");
        controller.AddState("Idle", Slide("idle", loop: true));
        controller.AddState("Go", Slide("go"));
        controller.AddTransition("Idle", "Go", Condition.Less("iGo", 0));
        var (_, animator, _) = Build(controller);
        Advance(animator, 0.1f);

        animator.SetInteger("iGo", -1);
        animator.SetInteger("iGo", 0);
        Advance(animator, 0.1f);
        animator.SetInteger("iGo", -2);
        Advance(animator, 0.1f);

        Assert.Equal("Go", animator.CurrentStateName);
    }

    /// <summary>
    /// The condition holds from the start, but the clip ends at 1: the steps reach 0.4 and 0.8,
    /// still Open, and then 1.2, where the exit is taken.
    /// </summary>
    [Fact]
    public void A_condition_met_early_waits_for_the_clip_end_of_an_exit_transition()
    {
        var controller = new AnimatorController().AddBool("bGo");
        controller.AddState("Open", Slide("open"));
        controller.AddState("Idle", Slide("idle"));
        controller.AddExitTransition("Open", "Idle", Condition.If("bGo"));
        var (_, animator, _) = Build(controller);
        animator.SetBool("bGo", true);

        Advance(animator, 0.4f);
        Advance(animator, 0.4f);
        Assert.Equal("Open", animator.CurrentStateName);
        Advance(animator, 0.4f);

        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Two steps of 1 take the 0.5 second clip well past its end before anything is disturbed. The
    /// position and the switch are then changed from outside, and one more step must write the last
    /// keys again. An animator that stopped writing once its clip had ended would leave -1 and an
    /// inactive flag.
    /// </summary>
    [Fact]
    public void A_clip_that_has_ended_keeps_putting_back_its_last_keys()
    {
        var clip = new AnimationClip("settle", 0.5f)
            .LocalPosition("", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(0.5f, new Vector3(4, 0, 0)))
            .Active("Flag", new Key<bool>(0, false), new Key<bool>(0.5f, true));
        var controller = new AnimatorController();
        controller.AddState("Settle", clip);
        var world = TestWorld.CreateWithUi();
        var actor = new GameObject(world, "Actor");
        var flag = new GameObject(world, "Flag", parent: actor.Transform);
        var animator = actor.AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1);
        Advance(animator, 1f);
        Advance(animator, 1f);

        actor.Transform.LocalPosition = new Vector3(-1, 0, 0);
        flag.SetActive(false);
        Advance(animator, 1f);

        Assert.Equal(new Vector3(4, 0, 0), actor.Transform.LocalPosition);
        Assert.True(flag.ActiveSelf);
    }
    /// <summary>
    /// Has the same key times as Bob, 0, 0.4 and 1, so that two tracks of one clip can share their
    /// beats.
    /// </summary>
    private static readonly Key<float>[] Rock = [new(0, -5, Ease.InOutQuad), new(0.4f, 5, Ease.InOutQuad), new(1, -5)];

    /// <summary>
    /// The ease is a parameter so that a track can match the times of Rock with either the same
    /// easing or another one.
    /// </summary>
    private static Key<Vector3>[] Bob(Ease ease) => [new(0, Vector3.Zero, ease), new(0.4f, new Vector3(0, 0.3f, 0), ease), new(1, Vector3.Zero)];

    /// <summary>
    /// Each case ends with the position track, after others that could mislead it if work done for
    /// one track were reused for the next: equal times with other eases, a track with different
    /// times in between, a first track whose object does not exist, or a switch that has no
    /// blending.
    /// </summary>
    public static TheoryData<string, Action<AnimationClip>[]> TracksOnBeats => new()
    {
        { "the same beats", [c => c.LocalRotationZ("", Rock), c => c.LocalPosition("", Bob(Ease.InOutQuad))] },
        { "the same times, other eases", [c => c.LocalRotationZ("", Rock), c => c.LocalPosition("", Bob(Ease.OutQuad))] },
        {
            "another beat between",
            [c => c.LocalRotationZ("", Rock), c => c.LocalScale("", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(0.7f, new Vector3(2, 2, 1), Ease.InQuad)),
                c => c.LocalPosition("", Bob(Ease.InOutQuad))]
        },
        { "the first on a missing object", [c => c.LocalRotationZ("Missing", Rock), c => c.LocalPosition("", Bob(Ease.InOutQuad))] },
        { "a switch between", [c => c.LocalRotationZ("", Rock), c => c.Active("Fin", new Key<bool>(0, true), new Key<bool>(0.4f, false)), c => c.LocalPosition("", Bob(Ease.InOutQuad))] },
    };

    [Theory]
    [MemberData(nameof(TracksOnBeats))]
    public void Tracks_of_one_clip_take_to_the_bit_the_values_each_takes_alone(string shape, Action<AnimationClip>[] tracks)
    {
        using var world = TestWorld.CreateWithUi();
        // Makes a new clip and controller on each call, so animators built from the same track
        // share nothing but the track's definition.
        Animator Play(GameObject actor, Action<AnimationClip>[] adds)
        {
            var clip = new AnimationClip(shape, 1f, loop: true);
            foreach (var add in adds)
            {
                add(clip);
            }
            var controller = new AnimatorController();
            controller.AddState("Play", clip);
            return actor.AddComponent<Animator>(a => a.Controller = controller);
        }
        var together = new GameObject(world, "Together");
        new GameObject(world, "Fin", parent: together.Transform);
        var both = Play(together, tracks);
        // Each track alone, by an animator of its own on one object.
        var apart = new GameObject(world, "Apart");
        // Both objects need this child in all cases, because the loop below looks it up even when
        // no track switches it.
        new GameObject(world, "Fin", parent: apart.Transform);
        // ToArray creates the animators once, before the world runs. Left lazy, the query would
        // add new animators to the object each time the loop went through it. They can share one
        // object because no two tracks of a case write the same property.
        var alone = tracks.Select(track => Play(apart, [track])).ToArray();
        world.Run(1);

        // The steps sum to 0.13, 0.4, 0.6, 0.91, 1.41 and 2.18, so they fall on both sides of the
        // beats at 0.4 and 0.7 and pass the loop's end twice.
        foreach (float step in new[] { 0.13f, 0.27f, 0.2f, 0.31f, 0.5f, 0.77f })
        {
            Advance(both, step);
            foreach (var animator in alone)
            {
                Advance(animator, step);
            }
            Assert.Equal(Bits(apart.Transform.LocalPosition), Bits(together.Transform.LocalPosition));
            Assert.Equal(Bits(apart.Transform.LocalEulerAngles), Bits(together.Transform.LocalEulerAngles));
            Assert.Equal(Bits(apart.Transform.LocalScale), Bits(together.Transform.LocalScale));
            Assert.Equal(apart.Transform.Find("Fin")!.GameObject.ActiveSelf, together.Transform.Find("Fin")!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Compares the raw bits, so a difference in the last place fails, and so does 0 against -0,
    /// which ordinary float equality would let through.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
