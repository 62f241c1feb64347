/*
 * Builds the penguin as one parent with a child picture per pose, and the animator that shows one
 * child at a time. Build creates the children from Poses and attaches the controller from
 * MakeController; PoseClip makes each state's clip, and Breathe, Lean and Hop add its movement.
 * The pose names link it all, serving as child names and as the paths the clips address. RodTip
 * uses the same pixel measures and scale, so the fishing line starts at the drawn rod.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The penguin on the floe: one picture per pose, all in one frame (feet at the bottom centre, rod tip at the
/// same point), switched by its animator. The states and parameters are the ones the fishing controller drives.
/// </summary>
internal static class PenguinRig
{
    /// <summary>
    /// Also used for the home screen's penguin and for the picture sizes prepared by the splash, so
    /// changing it alters those and the rod tip together.
    /// </summary>
    public const float Scale = 0.39f;

    // In the pose pictures (360 x 400 px): the feet and the rod tip.
    private static readonly Vector2 FeetPixels = new(180, 395);
    /// <summary>
    /// Pixel y counts down from the top, hence RodTip's feet minus tip for the height. At 100
    /// pixels a unit the offset is 1.5 * 0.39 = 0.585 across and 3.55 * 0.39 = 1.3845 up; feet at
    /// (2, 2.6) put the tip at about (2.585, 3.98).
    /// </summary>
    private static readonly Vector2 RodTipPixels = new(330, 40);

    /// <summary>
    /// A miss has one picture for rod and net alike; the other poses come in pairs.
    /// </summary>
    public static readonly (string Pose, string Picture)[] Poses =
    [
        ("Idle", "penguin-idle"), ("IdleNet", "penguin-idle-net"), ("Cast", "penguin-cast"), ("CastNet", "penguin-cast-net"),
        ("Caught", "penguin-caught"), ("CaughtNet", "penguin-caught-net"), ("Missed", "penguin-missed"),
    ];

    /// <summary>Where the rod tip is, in the world, for a penguin standing with its feet at the point.</summary>
    public static Vector3 RodTip(Vector3 feet) =>
        feet + new Vector3((RodTipPixels.X - FeetPixels.X) / 100f * Scale, (FeetPixels.Y - RodTipPixels.Y) / 100f * Scale, 0);

    /// <summary>
    /// Places the penguin by its feet and returns the animator, which the fishing scene gives to
    /// Gameplay.
    /// </summary>
    public static Animator Build(World world, Vector3 feet, bool withNet)
    {
        var penguin = new GameObject(world, "Penguin");
        penguin.Transform.LocalPosition = feet;
        penguin.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        // Comes to 5 / 400 = 0.0125 from the bottom, so every pose stands, stretches and tilts
        // about the feet.
        var pivot = new Vector2(0.5f, (400 - FeetPixels.Y) / 400f);
        foreach (var (pose, picture) in Poses)
        {
            var shown = SceneKit.Picture(world, pose, picture, Vector3.Zero, FishingScene.PenguinOrder, penguin.Transform, pivot);
            // Shows the idle pose that matches the controller's default state, so the picture is
            // right before the animator first runs.
            shown.SetActive(pose == (withNet ? "IdleNet" : "Idle"));
        }
        return penguin.AddComponent<Animator>(a => a.Controller = MakeController(withNet));
    }

    /// <summary>
    /// Sets the active flag of every pose at time 0, not just its own. Each state therefore hides
    /// whatever the previous one showed, and two poses never stay visible together. A name missing
    /// from Poses would hide them all.
    /// </summary>
    private static AnimationClip PoseClip(string name, string pose, float length, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var (other, _) in Poses)
        {
            clip.Active(other, new Key<bool>(0, other == pose));
        }
        return clip;
    }

    private static AnimatorController MakeController(bool withNet)
    {
        var idle = PoseClip("PenguinIdle", "Idle", 2.4f, loop: true);
        Breathe(idle, "Idle");
        var idleNet = PoseClip("PenguinIdleNet", "IdleNet", 2.4f, loop: true);
        Breathe(idleNet, "IdleNet");

        var cast = PoseClip("PenguinFishingAnimation", "Cast", 0.35f, loop: false);
        Lean(cast, "Cast");
        var castNet = PoseClip("PenguinFishingNetAnimation", "CastNet", 0.35f, loop: false);
        Lean(castNet, "CastNet");

        var caught = PoseClip("PenguinFishCaughtAnimation", "Caught", 1.0f, loop: false);
        Hop(caught, "Caught");
        var caughtNet = PoseClip("PenguinFishCaughtAnimationNet", "CaughtNet", 1.0f, loop: false);
        Hop(caughtNet, "CaughtNet");

        // Both tracks return to normal at 1.2 s, the clip's full length, so the change back to
        // idle starts from an upright picture.
        var missed = PoseClip("PenguinFishMissedAnimation", "Missed", 1.2f, loop: false);
        missed.LocalScale("Missed", new Key<Vector3>(0, new Vector3(1.04f, 0.94f, 1), Ease.OutQuad),
            new Key<Vector3>(0.5f, new Vector3(0.98f, 1.0f, 1), Ease.InOutQuad), new Key<Vector3>(1.2f, Vector3.One));
        missed.LocalRotationZ("Missed", new Key<float>(0, 0), new Key<float>(0.3f, 4, Ease.InOutQuad), new Key<float>(0.8f, -2, Ease.InOutQuad), new Key<float>(1.2f, 0));

        var controller = new AnimatorController();
        controller.AddBool("bFishing");
        controller.AddBool("bNet");
        controller.AddTrigger("tFishingIdle");
        var idleState = controller.AddState(idle.Name, idle);
        var idleNetState = controller.AddState(idleNet.Name, idleNet);
        // withNet settles only the starting state. Later returns to idle read "bNet", so the code
        // that drives the animator has to keep that parameter in step with the gear.
        controller.DefaultState = withNet ? idleNetState : idleState;
        controller.AddState(cast.Name, cast);
        controller.AddState(castNet.Name, castNet);
        controller.AddState(caught.Name, caught);
        controller.AddState(caughtNet.Name, caughtNet);
        controller.AddState(missed.Name, missed);

        // No source state is named, so the trigger brings the penguin back to idle from whichever
        // state is playing. The opposite tests on "bNet" let just one of the pair match.
        controller.AddTransition(null, idleNet.Name, Condition.If("tFishingIdle"), Condition.If("bNet"));
        controller.AddTransition(null, idle.Name, Condition.If("tFishingIdle"), Condition.IfNot("bNet"));
        // Caught and missed go back to idle by themselves when they finish. The casts are left
        // out: a cast stays until the trigger or another state is asked for, however long the line
        // is out.
        foreach (var done in new[] { caught.Name, caughtNet.Name, missed.Name })
        {
            controller.AddExitTransition(done, idleNet.Name, Condition.If("bNet"));
            controller.AddExitTransition(done, idle.Name, Condition.IfNot("bNet"));
        }
        return controller;
    }

    /// <summary>
    /// Expects a looping clip of 2.4 s: the first and last keys are equal, so the loop shows no
    /// jump.
    /// </summary>
    private static void Breathe(AnimationClip clip, string pose) =>
        clip.LocalScale(pose, new Key<Vector3>(0, Vector3.One, Ease.InOutQuad), new Key<Vector3>(1.2f, new Vector3(1.015f, 0.985f, 1), Ease.InOutQuad),
            new Key<Vector3>(2.4f, Vector3.One));

    /// <summary>
    /// The last keys at 0.35 s match the cast clips' length; change them together.
    /// </summary>
    private static void Lean(AnimationClip clip, string pose)
    {
        clip.LocalRotationZ(pose, new Key<float>(0, 6, Ease.OutBack), new Key<float>(0.35f, -4));
        clip.LocalScale(pose, new Key<Vector3>(0, new Vector3(0.96f, 1.04f, 1), Ease.OutQuad), new Key<Vector3>(0.35f, Vector3.One));
    }

    /// <summary>
    /// Two hops, the second lower, landing at 0.4 and 0.8 s; in a 1 s clip that leaves 0.2 s
    /// standing before idle. Heights are in the parent's scaled space, so 0.5 lifts the penguin 0.5
    /// * 0.39 = 0.195 world units.
    /// </summary>
    private static void Hop(AnimationClip clip, string pose)
    {
        clip.LocalPosition(pose, new Key<Vector3>(0, Vector3.Zero, Ease.OutQuad), new Key<Vector3>(0.2f, new Vector3(0, 0.5f, 0), Ease.InQuad),
            new Key<Vector3>(0.4f, Vector3.Zero, Ease.OutQuad), new Key<Vector3>(0.6f, new Vector3(0, 0.3f, 0), Ease.InQuad), new Key<Vector3>(0.8f, Vector3.Zero));
        // Squashed at take-off and at the first landing, stretched at the top of the first hop,
        // and back to normal size by the second landing.
        clip.LocalScale(pose, new Key<Vector3>(0, new Vector3(1.06f, 0.94f, 1)), new Key<Vector3>(0.2f, new Vector3(0.97f, 1.04f, 1)),
            new Key<Vector3>(0.4f, new Vector3(1.05f, 0.95f, 1)), new Key<Vector3>(0.8f, Vector3.One));
    }
}
