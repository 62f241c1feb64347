using Platform.Core;
using Platform.Display;

namespace PenguinCove.Scenes;

/// <summary>An empty sea under a camera, until the real scenes arrive.</summary>
public static class PlaceholderScene
{
    public static void Build(World world)
    {
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }
}
