using PenguinCove.Menus;
using Platform.Core;
using Platform.Display;
using Platform.Rendering;

namespace PenguinCove.Scenes;

/// <summary>
/// "TransitionScene": the empty stop between two scenes, behind the closed curtain. Its own copy of the curtain
/// passes the pending request on as soon as it is created.
/// </summary>
internal static class TransitionSceneBuilder
{
    public static void Build(World world)
    {
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.04f, 0.2f, 0.36f));
        new GameObject(world, "LevelTransition").AddComponent<LevelTransition>();
    }
}
