using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(World world)
    {
        world.Scenes.Register(SceneNames.Demo, DemoScene.Build);
        world.Scenes.Register(SceneNames.RodLevel, FishingScene.BuildRod);
        world.Scenes.Register(SceneNames.NetLevel, FishingScene.BuildNet);
    }
}
