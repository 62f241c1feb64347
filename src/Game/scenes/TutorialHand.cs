using System.Numerics;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The pointing hand of a gear's first levels: a white glove that reaches up from below the fish it follows and
/// taps it, a warm glow behind that fish and a ring that spreads from each tap. The object sits on the fish; the
/// glove's fingertip is its pivot, so a press shrinks the glove onto that point. The glow draws behind every fish,
/// so it lights the fish up rather than veiling it; the glove and the ring draw over the fish and the creatures
/// and under the keys' aiming marker.
/// </summary>
internal static class TutorialHand
{
    private const int GlowOrder = 9;
    private const int RingOrder = 27;
    private const int HandOrder = 28;

    private const float HandScale = 0.64f;

    /// <summary>Counter-clockwise degrees the glove leans: it points up and left, its arm reaching in from below.</summary>
    private const float HandTiltDegrees = 25f;

    // The fingertip's place in the glove's picture, from its bottom-left corner.
    private static readonly Vector2 FingertipPivot = new(62f / 192f, 1f - (14f / 250f));

    /// <summary>Where the fingertip touches, from the fish's middle: a little below it, so the fish shows.</summary>
    private static readonly Vector3 Touch = new(0.04f, -0.1f, 0);

    /// <summary>How far the glove draws back along its arm between taps.</summary>
    private static readonly Vector3 Lift = new(0.07f, -0.15f, 0);

    private const float RingSmallest = 0.3f;
    private const float RingLargest = 0.95f;
    private const float GlowScale = 0.7f;
    private const float GlowPressedScale = 0.85f;

    private const float HandLiftedScale = 1.05f;
    private const float HandPressedScale = 0.93f;

    /// <summary>The states of the hand's animator.</summary>
    private const string StateHidden = "TutorialHidden";
    private const string StateShow = "TutorialShow";
    private const string StatePoint = "TutorialPoint";
    private const string StateHide = "TutorialHide";

    private static readonly AnimatorController Animations = MakeAnimations();

    public static Tutorial Build(World world)
    {
        var root = new GameObject(world, "TutorialHand");
        var glow = SceneKit.Picture(world, "Glow", "tutorial-glow", Touch, GlowOrder, root.Transform, scale: GlowScale);
        var ring = SceneKit.Picture(world, "Ring", "tutorial-tap-ring", Touch, RingOrder, root.Transform, scale: RingSmallest);
        var hand = SceneKit.Picture(world, "Hand", "tutorial-hand", Touch + Lift, HandOrder, root.Transform, pivot: FingertipPivot,
            scale: HandLiftedScale * HandScale);
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, HandTiltDegrees);
        foreach (var part in new[] { glow, ring, hand })
        {
            part.SetActive(false);
        }
        root.AddComponent<Animator>(a => a.Controller = Animations);
        return root.AddComponent<Tutorial>();
    }

    /// <summary>The hand's pictures with the largest scale each is drawn at.</summary>
    public static IEnumerable<(string Picture, float Scale)> Pictures()
    {
        yield return ("tutorial-hand", HandLiftedScale * HandScale);
        yield return ("tutorial-tap-ring", RingLargest);
        yield return ("tutorial-glow", GlowPressedScale);
    }

    /// <summary>
    /// Hidden until <see cref="Tutorial.TriggerPoint"/>: the glove fades in reaching towards the fish, then taps
    /// it about once a second, each tap pressing it down, brightening the glow and sending a ring out; on
    /// <see cref="Tutorial.TriggerHide"/> it all fades away.
    /// </summary>
    private static AnimatorController MakeAnimations()
    {
        var lifted = Touch + Lift;
        var handLifted = Uniform(HandLiftedScale * HandScale);
        var handPressed = Uniform(HandPressedScale * HandScale);
        const float GlowRest = 0.75f;
        // One tap: the glove comes down by Press, stays down until Let, is back up by Up and waits for the next.
        const float Press = 0.3f, Let = 0.45f, Up = 0.75f, RingGone = 0.9f, Tap = 1.1f;

        var hidden = Shown(new AnimationClip(StateHidden, 0f), false);
        var show = Shown(new AnimationClip(StateShow, 0.35f), true)
            .Alpha("Hand", new Key<float>(0, 0), new Key<float>(0.25f, 1, Ease.OutQuad))
            .LocalPosition("Hand", new Key<Vector3>(0, lifted + (2 * Lift), Ease.OutBack), new Key<Vector3>(0.35f, lifted))
            .LocalScale("Hand", new Key<Vector3>(0, handLifted))
            .Alpha("Glow", new Key<float>(0, 0), new Key<float>(0.35f, GlowRest))
            .LocalScale("Glow", new Key<Vector3>(0, Uniform(GlowScale)))
            .Alpha("Ring", new Key<float>(0, 0));
        var point = Shown(new AnimationClip(StatePoint, Tap, loop: true), true)
            .Alpha("Hand", new Key<float>(0, 1))
            .LocalPosition("Hand", new Key<Vector3>(0, lifted, Ease.InQuad), new Key<Vector3>(Press, Touch),
                new Key<Vector3>(Let, Touch, Ease.OutQuad), new Key<Vector3>(Up, lifted), new Key<Vector3>(Tap, lifted))
            .LocalScale("Hand", new Key<Vector3>(0, handLifted, Ease.InQuad), new Key<Vector3>(Press, handPressed),
                new Key<Vector3>(Let, handPressed, Ease.OutQuad), new Key<Vector3>(Up, handLifted), new Key<Vector3>(Tap, handLifted))
            .Alpha("Glow", new Key<float>(0, GlowRest, Ease.InQuad), new Key<float>(Press, 1, Ease.OutQuad),
                new Key<float>(Up, GlowRest), new Key<float>(Tap, GlowRest))
            .LocalScale("Glow", new Key<Vector3>(0, Uniform(GlowScale), Ease.InQuad), new Key<Vector3>(Press, Uniform(GlowPressedScale), Ease.OutQuad),
                new Key<Vector3>(Up, Uniform(GlowScale)), new Key<Vector3>(Tap, Uniform(GlowScale)))
            .Alpha("Ring", new Key<float>(0, 0), new Key<float>(Press, 0), new Key<float>(Press + 0.02f, 1, Ease.OutQuad),
                new Key<float>(RingGone, 0), new Key<float>(Tap, 0))
            .LocalScale("Ring", new Key<Vector3>(0, Uniform(RingSmallest)), new Key<Vector3>(Press, Uniform(RingSmallest), Ease.OutQuad),
                new Key<Vector3>(RingGone, Uniform(RingLargest)), new Key<Vector3>(Tap, Uniform(RingLargest)));
        var hide = Shown(new AnimationClip(StateHide, Tutorial.FadeOutSeconds), true)
            .Alpha("Hand", new Key<float>(0, 1), new Key<float>(Tutorial.FadeOutSeconds, 0, Ease.InQuad))
            .Alpha("Glow", new Key<float>(0, GlowRest), new Key<float>(Tutorial.FadeOutSeconds, 0))
            .Alpha("Ring", new Key<float>(0, 0));

        var controller = new AnimatorController().AddTrigger(Tutorial.TriggerPoint).AddTrigger(Tutorial.TriggerHide);
        controller.AddState(hidden.Name, hidden);
        controller.AddState(show.Name, show);
        controller.AddState(point.Name, point);
        controller.AddState(hide.Name, hide);
        controller.AddTransition(null, show.Name, Condition.If(Tutorial.TriggerPoint));
        controller.AddTransition(null, hide.Name, Condition.If(Tutorial.TriggerHide));
        controller.AddExitTransition(show.Name, point.Name);
        controller.AddExitTransition(hide.Name, hidden.Name);
        return controller;
    }

    private static Vector3 Uniform(float scale) => new(scale, scale, 1);

    private static AnimationClip Shown(AnimationClip clip, bool shown) =>
        clip.Active("Hand", new Key<bool>(0, shown)).Active("Ring", new Key<bool>(0, shown)).Active("Glow", new Key<bool>(0, shown));
}
