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
        var badge = SceneKit.Rect(world, "Badge", intro.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(420, 420));
        SceneKit.AddImage(badge, world.Sprites.Get(UiArt.IntroBadge), raycastTarget: false).PreserveAspect = true;
        var title = Widgets.Caption(world, "Title", intro.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(1200, 140),
            "Penguin Cove", 96, Color.White);

        // Wiring and values.
        intro.AddComponent<CanvasGroup>();
        intro.AddComponent<IntroLoading>();
        intro.AddComponent<Animator>(a => a.Controller = Animation());
        title.Color = Widgets.Gold;
    }

    private static AnimatorController Animation()
    {
        var clip = new AnimationClip("Intro", Seconds)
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
