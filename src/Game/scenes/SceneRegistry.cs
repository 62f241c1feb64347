using Platform.Core;
using Platform.Scenes;

namespace PenguinCove.Scenes;

/// <summary>
/// Every scene of the game, by name. Each first makes sure of what lives for the whole run, so that any scene
/// can also be the first of a run. The home screen and the levels name the pictures they can show at any moment
/// (the same lists the splash readies), so that none of them is released while the scene is loaded.
/// </summary>
public static class SceneRegistry
{
    public static void RegisterAll(World world)
    {
        Register(world, SceneNames.Intro, IntroSceneBuilder.Build);
        Register(world, SceneNames.Splash, SplashSceneBuilder.Build);
        Register(world, SceneNames.Home, HomeSceneBuilder.Build, HomeSceneBuilder.FirstPictures);
        Register(world, SceneNames.Transition, TransitionSceneBuilder.Build);
        Register(world, SceneNames.RodLevel, FishingScene.BuildRod, FishingScene.FirstCastPictures);
        Register(world, SceneNames.NetLevel, FishingScene.BuildNet, FishingScene.FirstCastPictures);
        Register(world, SceneNames.Demo, DemoScene.Build);
    }

    private static void Register(World world, string name, Action<World> build, SceneManager.PicturesOfScene? picturesToKeep = null) =>
        world.Scenes.Register(name, w =>
        {
            PersistentObjects.Ensure(w);
            build(w);
        }, picturesToKeep);
}
