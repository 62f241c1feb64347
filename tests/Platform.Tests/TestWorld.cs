using System.Numerics;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace Platform.Tests;

/// <summary>Fresh worlds stepped by hand at a fixed frame length.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>The bare engine.</summary>
    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed });

    /// <summary>As the game makes them: the user-interface layer installed, a screen of that size, a camera.</summary>
    public static World CreateWithUi(int width = 1280, int height = 720)
    {
        var world = Create();
        UiModule.Install(world);
        world.Screen.Resize(width, height, 96);
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        return world;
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

    public static void Run(this World world, int frames, float frameSeconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(frameSeconds);
        }
    }

    /// <summary>Steps until the world's time has reached the seconds; returns the frames run.</summary>
    public static int RunFor(this World world, double seconds, float frameSeconds = Frame)
    {
        int frames = 0;
        double end = world.Time.Time + seconds;
        while (world.Time.Time < end - 1e-9)
        {
            world.Step(frameSeconds);
            frames++;
        }
        return frames;
    }
}

/// <summary>Writes down what happened, in order, so tests can assert the order itself.</summary>
internal sealed class OrderLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public int IndexOf(string entry) => Entries.IndexOf(entry);
}
