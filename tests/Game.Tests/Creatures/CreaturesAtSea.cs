using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Core;

namespace Game.Tests.Creatures;

/// <summary>What the creature tests do to a fishing level: find its creatures, bring them where a cast goes.</summary>
internal static class CreaturesAtSea
{
    public static OctopusScript Octopus(this FishingFixture fixture) => fixture.World.FindFirst<OctopusScript>()!;

    public static MedusaScript Medusa(this FishingFixture fixture) => fixture.World.FindFirst<MedusaScript>()!;

    public static Vector2 Flat(this Vector3 point) => new(point.X, point.Y);

    /// <summary>Starts a crossing with the reward given and runs until the jellyfish is well inside the fishing area.</summary>
    public static MedusaScript CrossingWith(this FishingFixture fixture, string reward)
    {
        var medusa = fixture.Medusa();
        medusa.ActivateOctopus();
        medusa.chestReward = reward;
        fixture.RunUntil(() => medusa.octopus.Position.X > -3f, 5, "the jellyfish to swim into the fishing area");
        return medusa;
    }

    /// <summary>
    /// Opens a stand-in for the pause popup of the level's buttons: a popup of that name on top, shown through the
    /// popup framework as the pause button would.
    /// </summary>
    public static GameObject OpenPausePopUp(this FishingFixture fixture)
    {
        var popUps = fixture.World.Find("Canvas/PopUps")!.Transform;
        var pause = PopupBuilder.Build(fixture.World, popUps, "PopUpPause", "Paused").Root;
        fixture.Gameplay.menuManager.ShowPopUpMenu(pause);
        fixture.Gameplay.bPause = true;
        return pause;
    }

    public static string ActiveMenu => MenuManager.activeMenu;

    /// <summary>The first seed whose level has a shark.</summary>
    public static int SeedWithShark()
    {
        for (int seed = 1; ; seed++)
        {
            using var probe = new FishingFixture(seed: seed, runLevelStart: false);
            probe.Step();
            if (probe.World.FindFirst<SharkScript>() is not null)
            {
                return seed;
            }
        }
    }
}
