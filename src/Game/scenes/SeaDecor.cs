using System.Numerics;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;
using Platform.Display;

namespace PenguinCove.Scenes;

/// <summary>
/// The backdrop of the fishing scenes: sky and sea, a moving water surface, swaying plants, rising bubbles and
/// the ice floe, with more sky above and more seabed below for windows taller than the backdrop. None of it takes
/// part in the game; it is drawn behind everything that does.
/// </summary>
internal static class SeaDecor
{
    /// <summary>The backdrop picture's top and bottom edges: it is ten units high, centred on the origin.</summary>
    public const float BackdropTop = 5f;
    public const float BackdropBottom = -5f;

    // The fills tuck a little under the backdrop's edges, so no seam of bare colour shows between them.
    private const float FillOverlap = 0.03f;

    /// <summary>The fills a tall window shows above and below the backdrop, switched off until then.</summary>
    public readonly record struct Fills(GameObject Sky, GameObject Seabed);

    private const float SurfaceTileWidth = 8f;
    private const float SurfaceRepeat = 2f;

    /// <summary>The floe's centre; its snow lies a little above the penguin's feet.</summary>
    public const float ShoreY = 1.85f;

    /// <summary>The backdrop's pictures and the largest scale each is drawn at.</summary>
    public static readonly (string Picture, float Scale)[] Pictures =
        [("background", 1f), ("plant-seaweed", 1f), ("water-surface", 1f), ("bubble", 0.9f), ("shore", 1f)];

    public static Fills Build(World world)
    {
        // The sky goes behind the backdrop's top edge; the seabed over its bottom one, hiding the sand's outline there.
        var sky = SceneKit.Picture(world, "SkyFill", "sky-fill", new Vector3(0, BackdropTop - FillOverlap, 0), -101, pivot: new Vector2(0.5f, 0f));
        SceneKit.Picture(world, "Background", "background", Vector3.Zero, -100);
        var seabed = SceneKit.Picture(world, "SeabedFill", "seabed-fill", new Vector3(0, BackdropBottom + FillOverlap, 0), -99, pivot: new Vector2(0.5f, 1f));
        sky.SetActive(false);
        seabed.SetActive(false);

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
        surface.AddComponent<Animator>(a => a.Controller = UiAnimations.Single(flow));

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
            bubble.AddComponent<Animator>(a => a.Controller = UiAnimations.Single(rise));
        }

        SceneKit.Picture(world, "Shore", "shore", new Vector3(0, ShoreY, 0), -40);
        return new Fills(sky, seabed);
    }

    /// <summary>Keeps the cove whole in the camera's view of any window shape (see <see cref="SeaFraming"/>).</summary>
    public static SeaFraming Frame(Camera camera, Fills fills, Transform? entryLeft = null, Transform? entryRight = null) =>
        camera.GameObject.AddComponent<SeaFraming>(f =>
        {
            f.View = camera;
            f.BackdropTop = BackdropTop;
            f.BackdropBottom = BackdropBottom;
            f.SkyFill = fills.Sky;
            f.SeabedFill = fills.Seabed;
            f.EntryLeft = entryLeft;
            f.EntryRight = entryRight;
        });

    private static float WaterLineY() => FishingScene.WaterLineY;

    private static AnimatorController Sway(float seconds, float degrees)
    {
        var sway = new AnimationClip("Sway", seconds, loop: true);
        sway.LocalRotationZ("", new Key<float>(0, -degrees, Ease.InOutQuad), new Key<float>(seconds / 2, degrees, Ease.InOutQuad), new Key<float>(seconds, -degrees));
        return UiAnimations.Single(sway);
    }
}
