using System.Numerics;
using PenguinCove.Creatures;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;

namespace PenguinCove.Scenes;

/// <summary>
/// The sea's troublemakers in the fishing scenes: the octopus, the jellyfish "medusa" with its chest and the
/// shark. They are bigger than the fish and drawn in front of them (and of the penguin, for the catch that comes
/// home), so each reads at a glance in the middle of a school.
/// </summary>
internal static class Creatures
{
    public readonly record struct Parts(OctopusScript Octopus, MedusaScript Medusa, SharkScript Shark);

    // Drawing orders: in front of the fish (10), the penguin (20) and a fish on the hook (22).
    // The chest hangs behind the jellyfish's arms, which hold it.
    public const int OctopusOrder = 23;
    public const int MedusaOrder = 23;
    public const int ChestOrder = 22;
    public const int SharkOrder = 25;

    public const float OctopusScale = 0.72f;
    public const float MedusaScale = 0.8f;
    public const float ChestScale = 1.3f;
    public const float SharkScale = 0.85f;

    /// <summary>Where the octopus sets off from, inside the fishing area.</summary>
    public static readonly Vector3 OctopusStart = new(-4f, -1.5f, 0);

    /// <summary>The jellyfish waits here, at the start of its path and outside the fishing area, for its first crossing.</summary>
    public static readonly Vector3 MedusaRest = new(-15f, -3f, 100);

    /// <summary>The shark waits out of sight until its crossing places it.</summary>
    public static readonly Vector3 SharkRest = new(-30f, -2f, 100);

    // The chest hangs from a point above its handle: among the jellyfish's arms, and below the hook's eye when it
    // follows the hook, which then holds it by the handle.
    private static readonly Vector3 ChestHang = new(0, 0.25f, 0);
    private static readonly Vector2 ChestPivot = new(0.5f, 1.5f);

    public static Parts Build(World world)
    {
        var holder = new GameObject(world, "Creatures");
        var octopus = Octopus(world, holder.Transform);
        var medusa = Medusa(world, holder.Transform);
        var shark = Shark(world, holder.Transform);
        return new Parts(octopus, medusa, shark);
    }

    /// <summary>The pictures the creatures show in the sea, with the size each is drawn at in canvas units.</summary>
    public static IEnumerable<(string Picture, float Scale)> Pictures()
    {
        foreach (var picture in new[] { "octopus-a", "octopus-b", "octopus-caught" })
        {
            yield return (picture, OctopusScale);
        }
        yield return ("jellyfish-a", MedusaScale);
        yield return ("jellyfish-b", MedusaScale);
        yield return ("chest-small", ChestScale);
        foreach (var picture in SharkFrames)
        {
            yield return (picture, SharkScale);
        }
    }

    private static readonly string[] SharkFrames = ["shark-a", "shark-b", "shark-jaws", "shark-bite-a", "shark-bite-b"];

    /// <summary>"Octopus": two swimming frames whose arms wave, and a startled frame once caught.</summary>
    private static OctopusScript Octopus(World world, Transform parent)
    {
        var octopus = new GameObject(world, "Octopus", parent: parent) { Layer = "Octopus" };
        octopus.Transform.LocalPosition = OctopusStart;
        var body = new GameObject(world, "Body", parent: octopus.Transform);
        body.Transform.LocalScale = new Vector3(OctopusScale, OctopusScale, 1);
        SceneKit.Picture(world, "SwimA", "octopus-a", Vector3.Zero, OctopusOrder, body.Transform);
        SceneKit.Picture(world, "SwimB", "octopus-b", Vector3.Zero, OctopusOrder, body.Transform).SetActive(false);
        SceneKit.Picture(world, "Caught", "octopus-caught", Vector3.Zero, OctopusOrder, body.Transform).SetActive(false);

        octopus.AddComponent<CircleCollider2D>(c => c.Radius = 0.6f);
        octopus.AddComponent<Animator>(a => a.Controller = OctopusAnimations);
        return octopus.AddComponent<OctopusScript>();
    }

    private static readonly AnimatorController OctopusAnimations = MakeOctopusAnimations();

    private static AnimatorController MakeOctopusAnimations()
    {
        var swim = new AnimationClip("OctopusSwim", 1.0f, loop: true)
            .Active("Body/SwimA", new Key<bool>(0, true), new Key<bool>(0.5f, false))
            .Active("Body/SwimB", new Key<bool>(0, false), new Key<bool>(0.5f, true))
            .Active("Body/Caught", new Key<bool>(0, false))
            // The head pushes up as the arms beat down, and sinks as they draw in.
            .LocalPosition("Body", new Key<Vector3>(0, new Vector3(0, -0.05f, 0), Ease.OutQuad), new Key<Vector3>(0.5f, new Vector3(0, 0.1f, 0), Ease.InOutQuad),
                new Key<Vector3>(1.0f, new Vector3(0, -0.05f, 0)))
            .LocalScale("Body", new Key<Vector3>(0, new Vector3(OctopusScale * 1.04f, OctopusScale * 0.96f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.5f, new Vector3(OctopusScale * 0.97f, OctopusScale * 1.04f, 1), Ease.InOutQuad),
                new Key<Vector3>(1.0f, new Vector3(OctopusScale * 1.04f, OctopusScale * 0.96f, 1)))
            .LocalRotationZ("Body", new Key<float>(0, 0));
        // On the hook it wriggles hard.
        var caught = new AnimationClip("OctopusCaught", 0.24f, loop: true)
            .Active("Body/SwimA", new Key<bool>(0, false))
            .Active("Body/SwimB", new Key<bool>(0, false))
            .Active("Body/Caught", new Key<bool>(0, true))
            .LocalPosition("Body", new Key<Vector3>(0, Vector3.Zero))
            .LocalScale("Body", new Key<Vector3>(0, new Vector3(OctopusScale, OctopusScale, 1)))
            .LocalRotationZ("Body", new Key<float>(0, -12f, Ease.InOutQuad), new Key<float>(0.12f, 12f, Ease.InOutQuad), new Key<float>(0.24f, -12f));
        var controller = new AnimatorController().AddTrigger("tCaught").AddTrigger("tSwim");
        controller.AddState(swim.Name, swim);
        controller.AddState(caught.Name, caught);
        controller.AddTransition(null, caught.Name, Condition.If("tCaught"));
        controller.AddTransition(null, swim.Name, Condition.If("tSwim"));
        return controller;
    }

    /// <summary>
    /// "medusa": the bell pulses between its two frames and the chest hangs below it, swinging on its own. With
    /// the chest ("bChest") the bell beats slowly under the weight; without it, fast, as it hurries away.
    /// </summary>
    private static MedusaScript Medusa(World world, Transform parent)
    {
        var medusa = new GameObject(world, "medusa", parent: parent) { Layer = "Octopus" };
        medusa.Transform.LocalPosition = MedusaRest;
        var bell = new GameObject(world, "Bell", parent: medusa.Transform);
        bell.Transform.LocalScale = new Vector3(MedusaScale, MedusaScale, 1);
        // The bell's pivot at its top, so that a beat squeezes the arms and keeps the crown in place.
        var top = new Vector2(0.5f, 1f);
        SceneKit.Picture(world, "FrameA", "jellyfish-a", new Vector3(0, 1.1f, 0), MedusaOrder, bell.Transform, top);
        SceneKit.Picture(world, "FrameB", "jellyfish-b", new Vector3(0, 1.1f, 0), MedusaOrder, bell.Transform, top).SetActive(false);

        var chest = SceneKit.Picture(world, "Chest", "chest-small", ChestHang, ChestOrder, medusa.Transform, ChestPivot, ChestScale);
        chest.AddComponent<Animator>(a => a.Controller = ChestSwing);

        // The box covers the bell and the chest below it, so a tap on either catches.
        medusa.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.2f, 1.9f);
            c.Offset = Vector2.Zero;
        });
        var animator = medusa.AddComponent<Animator>(a => a.Controller = MedusaAnimations);
        return medusa.AddComponent<MedusaScript>(m =>
        {
            m.AnimOctopus = animator;
            m.chest = chest.Transform;
        });
    }

    private static readonly AnimatorController MedusaAnimations = MakeMedusaAnimations();

    private static AnimatorController MakeMedusaAnimations()
    {
        var laden = Pulse("MedusaPulseChest", 1.6f);
        var free = Pulse("MedusaPulse", 0.55f);
        var controller = new AnimatorController().AddBool("bChest");
        controller.AddState(free.Name, free);
        controller.AddState(laden.Name, laden);
        controller.AddTransition(free.Name, laden.Name, Condition.If("bChest"));
        controller.AddTransition(laden.Name, free.Name, Condition.IfNot("bChest"));
        return controller;
    }

    /// <summary>One beat of the bell: it squeezes (the arms trail) and relaxes (the arms spread).</summary>
    private static AnimationClip Pulse(string name, float seconds)
    {
        var relaxed = new Vector3(MedusaScale, MedusaScale, 1);
        var squeezed = new Vector3(MedusaScale * 0.88f, MedusaScale * 1.08f, 1);
        var wide = new Vector3(MedusaScale * 1.06f, MedusaScale * 0.95f, 1);
        return new AnimationClip(name, seconds, loop: true)
            .Active("Bell/FrameA", new Key<bool>(0, true), new Key<bool>(seconds * 0.35f, false), new Key<bool>(seconds * 0.75f, true))
            .Active("Bell/FrameB", new Key<bool>(0, false), new Key<bool>(seconds * 0.35f, true), new Key<bool>(seconds * 0.75f, false))
            .LocalScale("Bell", new Key<Vector3>(0, relaxed, Ease.OutQuad), new Key<Vector3>(seconds * 0.3f, squeezed, Ease.InOutQuad),
                new Key<Vector3>(seconds * 0.7f, wide, Ease.InOutQuad), new Key<Vector3>(seconds, relaxed))
            .LocalPosition("Bell", new Key<Vector3>(0, Vector3.Zero, Ease.OutQuad), new Key<Vector3>(seconds * 0.35f, new Vector3(0, 0.09f, 0), Ease.InOutQuad),
                new Key<Vector3>(seconds, Vector3.Zero));
    }

    private static readonly AnimatorController ChestSwing = MakeChestSwing();

    private static AnimatorController MakeChestSwing()
    {
        var swing = new AnimationClip("ChestSwing", 2.2f, loop: true)
            .LocalRotationZ("", new Key<float>(0, -7f, Ease.InOutQuad), new Key<float>(1.1f, 7f, Ease.InOutQuad), new Key<float>(2.2f, -7f));
        var controller = new AnimatorController();
        controller.AddState(swing.Name, swing);
        return controller;
    }

    /// <summary>"Shark": it swims with a beating tail and, on "tOpenJaws", snaps twice and swims on.</summary>
    private static SharkScript Shark(World world, Transform parent)
    {
        var shark = new GameObject(world, "Shark", parent: parent);
        shark.Transform.LocalPosition = SharkRest;
        var body = new GameObject(world, "Body", parent: shark.Transform);
        body.Transform.LocalScale = new Vector3(SharkScale, SharkScale, 1);
        foreach (var frame in SharkFrames)
        {
            SceneKit.Picture(world, frame, frame, Vector3.Zero, SharkOrder, body.Transform).SetActive(frame == "shark-a");
        }
        var animator = shark.AddComponent<Animator>(a => a.Controller = SharkAnimations);
        return shark.AddComponent<SharkScript>(s => s.animShark = animator);
    }

    private static readonly AnimatorController SharkAnimations = MakeSharkAnimations();

    private static AnimatorController MakeSharkAnimations()
    {
        var swim = SharkClip("SharkSwim", 0.8f, loop: true, ("shark-a", 0), ("shark-b", 0.4f))
            .LocalRotationZ("Body", new Key<float>(0, -2f, Ease.InOutQuad), new Key<float>(0.4f, 2f, Ease.InOutQuad), new Key<float>(0.8f, -2f))
            .LocalPosition("Body", new Key<Vector3>(0, Vector3.Zero))
            .LocalScale("Body", new Key<Vector3>(0, new Vector3(SharkScale, SharkScale, 1)));
        // Jaws open, bite shut, open wide, bite again; it lunges at each bite.
        var lunge = new Vector3(-0.25f, 0, 0);
        var snap = SharkClip("SharkOpenJaws", 0.8f, loop: false, ("shark-jaws", 0), ("shark-bite-b", 0.16f), ("shark-bite-a", 0.32f),
                ("shark-bite-b", 0.5f), ("shark-a", 0.72f))
            .LocalPosition("Body", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(0.16f, lunge, Ease.OutQuad), new Key<Vector3>(0.32f, Vector3.Zero),
                new Key<Vector3>(0.5f, lunge, Ease.OutQuad), new Key<Vector3>(0.8f, Vector3.Zero, Ease.InOutQuad))
            .LocalScale("Body", new Key<Vector3>(0, new Vector3(SharkScale * 1.08f, SharkScale * 1.08f, 1), Ease.OutQuad),
                new Key<Vector3>(0.8f, new Vector3(SharkScale, SharkScale, 1)))
            .LocalRotationZ("Body", new Key<float>(0, 0), new Key<float>(0.16f, -5f), new Key<float>(0.32f, 3f), new Key<float>(0.5f, -5f),
                new Key<float>(0.8f, 0f));
        var controller = new AnimatorController().AddTrigger("tOpenJaws");
        controller.AddState(swim.Name, swim);
        controller.AddState(snap.Name, snap);
        controller.AddTransition(null, snap.Name, Condition.If("tOpenJaws"));
        controller.AddExitTransition(snap.Name, swim.Name);
        return controller;
    }

    /// <summary>A clip that shows one shark frame at a time, each from its time on (the first from 0).</summary>
    private static AnimationClip SharkClip(string name, float seconds, bool loop, params (string Frame, float From)[] shown)
    {
        var clip = new AnimationClip(name, seconds, loop);
        foreach (var frame in SharkFrames)
        {
            clip.Active($"Body/{frame}", shown.Select(s => new Key<bool>(s.From, s.Frame == frame)).ToArray());
        }
        return clip;
    }
}
