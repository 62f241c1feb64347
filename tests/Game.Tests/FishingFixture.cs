using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Physics;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests;

/// <summary>A fishing scene, headless and seeded, run past its level start and the curtain's opening.</summary>
internal sealed class FishingFixture : GameFixture
{
    /// <summary>The level runs 1.1 s after the scene starts; the curtain frees input a second after that.</summary>
    public const double LevelStartSeconds = 2.2;

    public FishingFixture(string scene = SceneNames.RodLevel, int seed = 1, bool runLevelStart = true, int width = 1280, int height = 720,
        string? storePath = null, Action<KeyValueStore>? seedStore = null)
        : base(scene, seed, width, height, storePath, seedStore)
    {
        if (runLevelStart)
        {
            RunFor(LevelStartSeconds);
        }
    }

    public Gameplay Gameplay => Gameplay.Instance!;

    // Found in this world: the static is set only once the controller starts, and may be an earlier world's.
    public AllFishesController Fishes => World.FindFirst<AllFishesController>()!;

    /// <summary>A tap at a world point: down for one frame, up the next.</summary>
    public void TapWorld(Vector2 point)
    {
        var screen = World.MainCamera!.WorldToScreen(new Vector3(point, 0));
        TapScreen(screen);
    }
    /// <summary>Takes every school and creature out of the sea, for tests that place their own fish.</summary>
    public void EmptySea()
    {
        RemoveSchools();
        RemoveCreatures();
    }

    public void RemoveSchools()
    {
        foreach (var school in Fishes.Transform.Children.ToArray())
        {
            World.DestroyImmediate(school.GameObject);
        }
    }

    /// <summary>Takes the octopus, the jellyfish and the shark away, so that no cast can hit one by chance.</summary>
    public void RemoveCreatures()
    {
        if (World.Find("Creatures") is { } creatures)
        {
            World.DestroyImmediate(creatures);
        }
    }

    /// <summary>A school of still fish at the points (a slot beside each fish, as the real templates have).</summary>
    public List<FishController> PlaceSchool(params Vector2[] points)
    {
        var school = new GameObject(World, "TestSchool", parent: Fishes.Transform);
        var fish = new List<FishController>();
        foreach (var point in points)
        {
            var slot = new GameObject(World, "Slot", parent: school.Transform);
            slot.Transform.Position = new Vector3(point, 0);
            var go = new GameObject(World, "Fish", parent: school.Transform) { Layer = "Fish" };
            go.Transform.Position = new Vector3(point, 0);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
            fish.Add(go.AddComponent<FishController>(c =>
            {
                c.TargetPostition = slot.Transform;
                c.enablePositionOffset = false;
            }));
            new GameObject(World, "Body", parent: go.Transform);
        }
        return fish;
    }

    public int SchoolCount => Fishes.Transform.Children.Count(c => !c.IsDestroyed);
}
