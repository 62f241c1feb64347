using System.Numerics;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace Platform.Tests;

/// <summary>Worlds as the game makes them: the user-interface layer installed, a 1280x720 screen, a camera.</summary>
internal static class TestWorlds
{
    public const float Frame = 1f / 60f;

    public static World Create(int width = 1280, int height = 720)
    {
        var world = new World();
        UiModule.Install(world);
        world.Screen.Resize(width, height, 96);
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        return world;
    }

    public static void StepFrames(this World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    public static GameObject Canvas(World world, string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var canvas = new GameObject(world, name, rectTransform: true);
        canvas.AddComponent<Canvas>(c => c.RenderMode = mode);
        return canvas;
    }

    /// <summary>A solid image of a size at a position (canvas units from the parent's centre).</summary>
    public static GameObject Box(World world, string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var box = new GameObject(world, name, rectTransform: true, parent: parent.Transform);
        box.RectTransform.AnchoredPosition = position;
        box.RectTransform.SizeDelta = size;
        box.AddComponent<Image>();
        return box;
    }
}
