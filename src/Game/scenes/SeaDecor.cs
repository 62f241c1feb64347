using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The backdrop of the fishing scenes: sky and sea, a moving water surface, swaying plants, rising bubbles and
/// the ice floe. None of it takes part in the game; it is drawn behind everything that does.
/// </summary>
internal static class SeaDecor
{
    private const float SurfaceTileWidth = 8f;
    private const float SurfaceRepeat = 2f;

    /// <summary>The floe's centre; its snow lies a little above the penguin's feet.</summary>
    public const float ShoreY = 1.85f;

    /// <summary>The backdrop's pictures and the largest scale each is drawn at.</summary>
    public static readonly (string Picture, float Scale)[] Pictures =
        [("background", 1f), ("plant-seaweed", 1f), ("water-surface", 1f), ("bubble", 0.9f), ("shore", 1f)];

    public static void Build(World world)
    {
        SceneKit.Picture(world, "Background", "background", Vector3.Zero, -100);

        foreach (var (x, y, flip) in new[] { (-7.7f, -4.75f, false), (-3.4f, -4.8f, true), (4.4f, -4.7f, false), (8.3f, -4.6f, true), (-12f, -4.6f, false), (12.5f, -4.7f, true) })
        {
            var weed = SceneKit.Picture(world, "Seaweed", "plant-seaweed", new Vector3(x, y, 0), -60, pivot: new Vector2(0.5f, 0f), scale: flip ? 0.85f : 1f);
            weed.AddComponent<Animator>(a =>
            {
                a.Controller = Sway(2.6f + (x % 1.3f), 4f);
                a.Speed = flip ? 0.85f : 1.1f;
            });
        }

        var surface = new GameObject(world, "WaterSurface");
        surface.Transform.LocalPosition = new Vector3(0, WaterLineY() - 0.1f, 0);
        for (int i = -3; i <= 3; i++)
        {
            SceneKit.Picture(world, "Wave", "water-surface", new Vector3(i * SurfaceTileWidth, 0, 0), -30, surface.Transform);
        }
        var flow = new AnimationClip("Flow", 4f, loop: true);
        flow.LocalPosition("", new Key<Vector3>(0, surface.Transform.LocalPosition),
            new Key<Vector3>(4f, surface.Transform.LocalPosition - new Vector3(SurfaceRepeat, 0, 0)));
        surface.AddComponent<Animator>(a => a.Controller = Single(flow));

        float[] bubbleX = [-6.2f, -1.7f, 2.9f, 6.8f, 0.6f];
        for (int i = 0; i < bubbleX.Length; i++)
        {
            var bubble = SceneKit.Picture(world, "Bubble", "bubble", new Vector3(bubbleX[i], -4.2f, 0), -55, scale: 0.6f + (0.15f * (i % 3)));
            float seconds = 5.5f + (1.3f * i);
            var rise = new AnimationClip("Rise", seconds, loop: true);
            rise.LocalPosition("", new Key<Vector3>(0, new Vector3(bubbleX[i], -4.4f, 0)),
                new Key<Vector3>(seconds * 0.5f, new Vector3(bubbleX[i] + 0.25f, -1.4f, 0)),
                new Key<Vector3>(seconds, new Vector3(bubbleX[i] - 0.1f, WaterLineY() - 0.25f, 0)));
            rise.Alpha("", new Key<float>(0, 0f), new Key<float>(0.6f, 0.9f), new Key<float>(seconds - 0.5f, 0.8f), new Key<float>(seconds, 0f));
            bubble.AddComponent<Animator>(a => a.Controller = Single(rise));
        }

        SceneKit.Picture(world, "Shore", "shore", new Vector3(0, ShoreY, 0), -40);
    }

    private static float WaterLineY() => FishingScene.WaterLineY;

    private static AnimatorController Sway(float seconds, float degrees)
    {
        var sway = new AnimationClip("Sway", seconds, loop: true);
        sway.LocalRotationZ("", new Key<float>(0, -degrees, Ease.InOutQuad), new Key<float>(seconds / 2, degrees, Ease.InOutQuad), new Key<float>(seconds, -degrees));
        return Single(sway);
    }

    private static AnimatorController Single(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        return controller;
    }
}
