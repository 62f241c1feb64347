/*
 * Builds the intro as one canvas layer with a single clip driving what moves on it. Build creates
 * the layer's children by name and puts the animator on the layer; Animation writes tracks that
 * address those children by the same names, so a rename must be made in both. Both methods loop
 * over the Bubbles and Sparkles tables, which keeps objects and tracks equal in number. The clip's
 * closing event names the IntroLoading method that moves the run on.
 */
using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Display;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The intro: the game's badge springs in over the deep blue, its name fades in under it, both hold a moment
/// and fade, and the animation's last event loads the splash.
/// </summary>
internal static class IntroSceneBuilder
{
    /// <summary>
    /// Sets the clip's length, its last event, and the end of the bubbles' rise and of the fade.
    /// Other keys are fixed times up to 1.9, so a value below that would end the fade before it
    /// begins.
    /// </summary>
    public const float Seconds = 2.4f;

    public static void Build(World world)
    {
        // Objects, back to front.
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = FishingScene.CameraHalfHeight;
            c.BackgroundColor = new Color(0.04f, 0.2f, 0.36f);
        });
        var canvas = Widgets.Canvas(world);
        var intro = Widgets.Layer(world, "Intro", canvas.Transform);
        for (int i = 0; i < Bubbles.Length; i++)
        {
            var bubble = SceneKit.Rect(world, $"Bubble{i}", intro.Transform, new Vector2(0.5f, 0.5f), Bubbles[i].From, new Vector2(Bubbles[i].Size, Bubbles[i].Size));
            SceneKit.AddImage(bubble, world.Sprites.Get("bubble"), raycastTarget: false);
        }
        var badge = SceneKit.Rect(world, "Badge", intro.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(420, 420));
        SceneKit.AddImage(badge, world.Sprites.Get(UiArt.IntroBadge), raycastTarget: false).PreserveAspect = true;
        var title = Widgets.Caption(world, intro.Transform, new TextOptions("Title", "Penguin Cove")
        {
            Position = new Vector2(0, -230),
            Size = new Vector2(1200, 140),
            FontSize = 96,
        });
        for (int i = 0; i < Sparkles.Length; i++)
        {
            var sparkle = SceneKit.Rect(world, $"Sparkle{i}", intro.Transform, new Vector2(0.5f, 0.5f), Sparkles[i], new Vector2(90, 90));
            // Starts transparent like the clip's first alpha key, so a sparkle stays unseen until
            // its turn.
            SceneKit.AddImage(sparkle, world.Sprites.Get("sparkle"), raycastTarget: false).Color = Color.White with { A = 0 };
        }

        // Wiring and values.
        intro.AddComponent<CanvasGroup>();
        intro.AddComponent<IntroLoading>();
        // The clip's empty path means this layer, so its alpha track fades the children together
        // through the CanvasGroup added above.
        intro.AddComponent<Animator>(a => a.Controller = Animation());
        title.Color = Widgets.Gold;
    }

    // Bubbles rise past the badge, each from a start below the middle by its own distance.
    private static readonly (Vector2 From, float Rise, float Size)[] Bubbles =
    [
        (new(-620, -520), 900, 70), (new(-380, -600), 760, 40), (new(-160, -560), 1000, 54), (new(240, -620), 820, 36),
        (new(470, -540), 980, 64), (new(700, -600), 700, 46), (new(-820, -640), 640, 30), (new(880, -580), 880, 56),
    ];

    /// <summary>
    /// The order here is the order of flashing: upper left, upper right, then lower right of the
    /// badge.
    /// </summary>
    private static readonly Vector2[] Sparkles = [new(-230, 260), new(235, 200), new(205, -110)];

    private static AnimatorController Animation()
    {
        var clip = new AnimationClip("Intro", Seconds);
        for (int i = 0; i < Bubbles.Length; i++)
        {
            var (from, rise, _) = Bubbles[i];
            // Even bubbles bow right and odd ones left, returning to their own column. Bubble0
            // goes from (-620, -520) through (-580, -70) at 1.2 seconds to (-620, 380) at 2.4.
            float drift = i % 2 == 0 ? 40 : -40;
            clip.AnchoredPosition($"Bubble{i}", new Key<Vector2>(0, from),
                new Key<Vector2>(Seconds / 2, from + new Vector2(drift, rise / 2), Ease.InOutQuad), new Key<Vector2>(Seconds, from + new Vector2(0, rise), Ease.InOutQuad));
        }
        for (int i = 0; i < Sparkles.Length; i++)
        {
            // Starts are staggered at 0.55, 0.85 and 1.15. Each flash lasts 0.6 seconds, so the
            // last is over at 1.75, before the layer begins to fade at 1.9.
            float at = 0.55f + (0.3f * i);
            clip.Alpha($"Sparkle{i}", new Key<float>(0, 0), new Key<float>(at, 0), new Key<float>(at + 0.2f, 1, Ease.OutQuad), new Key<float>(at + 0.6f, 0, Ease.InQuad));
            clip.LocalScale($"Sparkle{i}", new Key<Vector3>(0, new Vector3(0.3f, 0.3f, 1)), new Key<Vector3>(at, new Vector3(0.3f, 0.3f, 1)),
                new Key<Vector3>(at + 0.3f, Vector3.One, Ease.OutBack), new Key<Vector3>(at + 0.6f, new Vector3(0.5f, 0.5f, 1)));
        }
        // The badge reaches full size and stands upright at 0.55, then swells slightly until the
        // fade. The title climbs 20 units to -230, the height Build gives it, so move both
        // together.
        clip
            .LocalScale("Badge", new Key<Vector3>(0, new Vector3(0.2f, 0.2f, 1)), new Key<Vector3>(0.55f, Vector3.One, Ease.OutBack),
                new Key<Vector3>(1.9f, new Vector3(1.04f, 1.04f, 1), Ease.InOutQuad))
            .LocalRotationZ("Badge", new Key<float>(0, -12), new Key<float>(0.55f, 0, Ease.OutBack))
            .Alpha("Title", new Key<float>(0, 0), new Key<float>(0.45f, 0), new Key<float>(0.9f, 1, Ease.OutQuad))
            .AnchoredPosition("Title", new Key<Vector2>(0, new Vector2(0, -250)), new Key<Vector2>(0.45f, new Vector2(0, -250)),
                new Key<Vector2>(0.9f, new Vector2(0, -230), Ease.OutQuad))
            .Alpha("", new Key<float>(0, 0), new Key<float>(0.2f, 1), new Key<float>(1.9f, 1), new Key<float>(Seconds, 0, Ease.InQuad))
            .AddEvent(Seconds, nameof(IntroLoading.LoadSpashScreen));
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        return controller;
    }
}
