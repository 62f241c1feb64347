using System.Numerics;
using PenguinCove.Menus;
using Platform.Art;
using Platform.Core;
using Platform.Display;
using Platform.Rendering;

namespace PenguinCove.Scenes;

/// <summary>
/// "Splash": the game's name and a bar that fills while the home screen's pictures get ready, and those a level
/// shows only once play starts. They are drawn under a cover at the size they are shown at, which is what makes
/// the window ready them; a penguin pose that turned up only at its first cast would be missing for a moment.
/// </summary>
internal static class SplashSceneBuilder
{
    private static readonly Color Deep = new(0.04f, 0.2f, 0.36f);

    public static void Build(World world)
    {
        // Objects, back to front.
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = FishingScene.CameraHalfHeight;
            c.BackgroundColor = Deep;
        });
        var canvas = Widgets.Canvas(world);
        var preload = Widgets.Layer(world, "Preload", canvas.Transform);
        var pictures = new List<Sprite>();
        foreach (var (picture, size) in HomeSceneBuilder.FirstPictures(world).Concat(FishingScene.FirstCastPictures(world)))
        {
            var sprite = world.Sprites.Get(picture);
            pictures.Add(sprite);
            SceneKit.AddImage(SceneKit.Rect(world, picture, preload.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size), sprite, raycastTarget: false);
        }
        var cover = Widgets.Layer(world, "Cover", canvas.Transform);
        cover.RectTransform.SizeDelta = new Vector2(8000, 8000);
        SceneKit.AddImage(cover, null, Deep, raycastTarget: false);

        var logo = SceneKit.Rect(world, "Logo", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1100, 320));
        SceneKit.AddImage(logo, world.Sprites.Get(UiArt.Logo), raycastTarget: false).PreserveAspect = true;
        var frame = SceneKit.Rect(world, "ProgressFrame", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(820, 90));
        SceneKit.AddImage(frame, world.Sprites.Get(UiArt.ProgressFrame), raycastTarget: false);
        var bar = SceneKit.Rect(world, "ProgressBar", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 46));
        var fill = SceneKit.AddImage(bar, world.Sprites.Get(UiArt.ProgressFill), raycastTarget: false);
        Widgets.Caption(world, canvas.Transform, new TextOptions("TextLoading", "Loading…")
        {
            Position = new Vector2(0, -290),
            Size = new Vector2(600, 60),
            FontSize = 40,
            Color = new Color(0.8f, 0.92f, 1f),
        });

        // Wiring and values.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        canvas.AddComponent<SplashScene>(s => s.HomePictures = pictures.ToArray());
    }
}
