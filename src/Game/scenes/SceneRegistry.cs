using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// Every scene of the game, by name. Each first makes sure of what lives for the whole run, so that any scene
/// can also be the first of a run.
/// </summary>
public static class SceneRegistry
{
    public static void RegisterAll(World world)
    {
        Register(world, SceneNames.Intro, IntroSceneBuilder.Build);
        Register(world, SceneNames.Splash, SplashSceneBuilder.Build);
        Register(world, SceneNames.Home, HomeSceneBuilder.Build);
        Register(world, SceneNames.Transition, TransitionSceneBuilder.Build);
        Register(world, SceneNames.RodLevel, FishingScene.BuildRod);
        Register(world, SceneNames.NetLevel, FishingScene.BuildNet);
        Register(world, SceneNames.Demo, DemoScene.Build);
    }

    private static void Register(World world, string name, Action<World> build) =>
        world.Scenes.Register(name, w =>
        {
            PersistentObjects.Ensure(w);
            build(w);
        });
}
