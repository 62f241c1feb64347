using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The line, in a canvas that follows the camera: a holder at the rod tip scaled to world units, the line
/// rectangle hanging from its top-centre pivot, and the hook (or the net) hanging from the line's far end.
/// </summary>
internal static class FishingLine
{
    public readonly record struct Parts(RectTransform String, Image End, Image? NetOpen, Image? NetClosed);

    private const float ReferenceHeight = 1080f;

    // Sizes in world units; a thrown net grows to four times its size.
    public static readonly Vector2 HookSize = new(0.48f, 0.72f);
    public static readonly Vector2 NetOpenSize = new(0.72f, 0.585f);
    public static readonly Vector2 NetClosedSize = new(1.24f, 1.55f);
    public const float ThrownNetScale = 4f;

    public static Parts Build(World world, Vector3 rodTip, bool withNet)
    {
        var canvasObject = new GameObject(world, "FishingCanvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.SortOrder = 0;
        });

        // The camera canvas is one reference height tall over the camera's 10 units, so its units are this small.
        float unitsPerWorld = ReferenceHeight / (2 * FishingScene.CameraHalfHeight);
        var holder = SceneKit.Rect(world, "LineHolder", canvasObject.Transform, new Vector2(0.5f, 0.5f),
            new Vector2(rodTip.X, rodTip.Y) * unitsPerWorld, Vector2.Zero);
        holder.Transform.LocalScale = new Vector3(unitsPerWorld, unitsPerWorld, 1);

        var lineObject = SceneKit.Rect(world, "FishingString", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(0.035f, FishingScene.LineRestLength), pivot: new Vector2(0.5f, 1f));
        SceneKit.AddImage(lineObject, null, new Color(1f, 1f, 1f, 0.85f), raycastTarget: false);

        if (!withNet)
        {
            var hook = SceneKit.Rect(world, "FishingStringEnd", lineObject.Transform, new Vector2(0.5f, 0f), Vector2.Zero,
                HookSize, pivot: new Vector2(0.5f, 1f));
            var hookImage = SceneKit.AddImage(hook, world.Sprites.Get("hook"), raycastTarget: false);
            return new Parts(lineObject.RectTransform, hookImage, null, null);
        }

        var net = SceneKit.Rect(world, "FishingStringEnd", lineObject.Transform, new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(0.72f, 0.6f), pivot: new Vector2(0.5f, 1f));
        var netImage = SceneKit.AddImage(net, null, Color.Clear, raycastTarget: false);
        // The nets are centred on the line's end, so a thrown net lands over the fish it is aimed at; the closed
        // one is big enough to hold what it brings home.
        var open = SceneKit.Rect(world, "NetOpen", net.Transform, new Vector2(0.5f, 1f), Vector2.Zero, NetOpenSize);
        var openImage = SceneKit.AddImage(open, world.Sprites.Get("net-open"), raycastTarget: false);
        var closed = SceneKit.Rect(world, "NetClosed", net.Transform, new Vector2(0.5f, 1f), Vector2.Zero, NetClosedSize);
        var closedImage = SceneKit.AddImage(closed, world.Sprites.Get("net-closed"), raycastTarget: false);
        closedImage.Enabled = false;
        return new Parts(lineObject.RectTransform, netImage, openImage, closedImage);
    }
}
