using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;

namespace PenguinCove.Scenes;

/// <summary>
/// The school templates, one per schooling species of <see cref="SpeciesTable"/>, by its index: a root that swims,
/// and one to four fish that each trail a slot of the root. Each fish's first child carries its swim and caught
/// animations.
/// </summary>
internal static class FishSchoolTemplates
{
    // Slot places of a school of one to four, around the root.
    private static readonly Vector3[][] Formations =
    [
        [Vector3.Zero],
        [new(-0.6f, 0.35f, 0), new(0.6f, -0.35f, 0)],
        [new(-0.9f, 0.1f, 0), new(0.3f, 0.55f, 0), new(0.5f, -0.55f, 0)],
        [new(-0.9f, 0.5f, 0), new(0.5f, 0.6f, 0), new(-0.5f, -0.5f, 0), new(0.9f, -0.45f, 0)],
    ];

    public static readonly Vector3 SchoolScale = new(0.8f, 0.8f, 1f);

    /// <summary>
    /// Shared by every fish body, so a change to a clip shows in all schools. The clips find their
    /// frames by child name, which must match the names given in Build.
    /// </summary>
    private static readonly AnimatorController FishAnimations = MakeFishAnimations();

    // One set per world, kept from level to level: a school caught empty, or left in the sea when a level ends, is
    // given out again for the next school of its species instead of a new one.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Prefab[]> ByWorld = new();

    /// <summary>The world's templates, by species index.</summary>
    public static Prefab[] For(World world) => ByWorld.GetValue(world, static _ => Make());

    private static Prefab[] Make()
    {
        var templates = new Prefab[SpeciesTable.SchoolCount];
        for (int i = 0; i < templates.Length; i++)
        {
            int species = i;
            templates[i] = new Prefab($"School{species:00}", SchoolScale, world => Build(world, species)) { ReusesCopies = true };
        }
        return templates;
    }

    private static GameObject Build(World world, int species)
    {
        var info = SpeciesTable.All[species];
        var root = new GameObject(world, $"School{species:00}");
        root.AddComponent<FishHolder>();
        // The school size must be 1 to 4: a size of 3 picks index 2, the row with three places,
        // and 0 would index -1 and throw.
        var formation = Formations[info.SchoolSize - 1];
        for (int f = 0; f < formation.Length; f++)
        {
            var slot = new GameObject(world, $"Slot{f}", parent: root.Transform);
            slot.Transform.LocalPosition = formation[f];

            var fish = new GameObject(world, $"Fish{f}", parent: root.Transform) { Layer = "Fish" };
            fish.Transform.LocalPosition = formation[f];
            fish.AddComponent<CircleCollider2D>(c => c.Radius = info.CatchRadius);
            fish.AddComponent<FishController>(c =>
            {
                c.TargetPostition = slot.Transform;
                c.bScaleWhenCaught = info.ScaleWhenCaught;
                // One order above the penguin's and the next below the bucket's, so a caught fish
                // is drawn over the one and behind the other.
                c.caughtSortingOrder = FishingScene.PenguinOrder + 2;
                c.bucketSortingOrder = FishingScene.BucketOrder - 1;
            });

            // The animator sits on this child, so its rocking and lifting leave the transform of
            // the fish, which carries the collider, alone.
            var body = new GameObject(world, "Body", parent: fish.Transform);
            SceneKit.Picture(world, "FrameA", info.PictureA, Vector3.Zero, 10, body.Transform);
            SceneKit.Picture(world, "FrameB", info.PictureB, Vector3.Zero, 10, body.Transform).SetActive(false);
            body.AddComponent<Animator>(a => a.Controller = FishAnimations);
        }
        return root;
    }

    private static AnimatorController MakeFishAnimations()
    {
        // Swimming swaps the two tail frames and rocks the body a little.
        var swim = new AnimationClip("Swim", 0.6f, loop: true);
        // Both frames switch at the same moments with opposite values, so one shows at a time: A
        // until 0.3 s, then B until the loop restarts.
        swim.Active("FrameA", new Key<bool>(0, true), new Key<bool>(0.3f, false));
        swim.Active("FrameB", new Key<bool>(0, false), new Key<bool>(0.3f, true));
        // The last key repeats the first, so the loop closes without a jump.
        swim.LocalRotationZ("", new Key<float>(0, -2.5f, Ease.InOutQuad), new Key<float>(0.3f, 2.5f, Ease.InOutQuad), new Key<float>(0.6f, -2.5f));
        swim.LocalPosition("", new Key<Vector3>(0, Vector3.Zero, Ease.InOutQuad), new Key<Vector3>(0.3f, new Vector3(0, 0.04f, 0), Ease.InOutQuad),
            new Key<Vector3>(0.6f, Vector3.Zero));

        // On the hook the fish wriggles: fast frames and a wide swing.
        var caught = new AnimationClip("Caught", 0.24f, loop: true);
        caught.Active("FrameA", new Key<bool>(0, true), new Key<bool>(0.12f, false));
        caught.Active("FrameB", new Key<bool>(0, false), new Key<bool>(0.12f, true));
        caught.LocalRotationZ("", new Key<float>(0, -16f, Ease.InOutQuad), new Key<float>(0.12f, 16f, Ease.InOutQuad), new Key<float>(0.24f, -16f));
        // Holds the body at its origin, so a lift of up to 0.04 left over from swimming does not
        // remain.
        caught.LocalPosition("", new Key<Vector3>(0, Vector3.Zero));

        var controller = new AnimatorController();
        controller.AddBool("bCaught");
        controller.AddState("Swim", swim);
        controller.AddState("Caught", caught);
        controller.AddTransition(null, "Caught", Condition.If("bCaught"));
        return controller;
    }
}
