using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void Mark(object? argument) => Calls.Add(argument as string ?? "mark");
    }

    /// <summary>A one-second clip moving the object along x from 0 to 10, looping or not.</summary>
    private static AnimationClip Slide(string name, bool loop = false) =>
        new AnimationClip(name, 1f, loop).LocalPosition("", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(1, new Vector3(10, 0, 0)));

    private static (World World, Animator Animator, Recorder Recorder) Build(AnimatorController controller)
    {
        var world = TestWorld.CreateWithUi();
        var actor = new GameObject(world, "Actor");
        var recorder = actor.AddComponent<Recorder>();
        var animator = actor.AddComponent<Animator>(a => a.Controller = controller);
        world.Run(1); // the entry frame shows the default state at time 0
        return (world, animator, recorder);
    }

    private static void Advance(Animator animator, float seconds) => ((IAnimationStep)animator).AdvanceAnimation(seconds);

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

        animator.Play("Slide");
        Advance(animator, 0.1f);

        Assert.Equal(0f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, animator.NormalizedTime, 3);
    }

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

        Assert.Single(world.Log.Lines, l => l.Contains("bMissing"));
        Assert.Single(world.Log.Lines, l => l.Contains("Missing") && !l.Contains("bMissing"));
        Assert.Equal("Slide", animator.CurrentStateName);
    }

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
}
