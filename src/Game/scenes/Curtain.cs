using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The curtain: two halves on a canvas above every other, meeting in the middle when closed and parked beyond
/// the window's sides when open, and a shield that swallows touches while they move.
/// </summary>
internal static class Curtain
{
    // Each half is wider than half of any window, and parks beyond its side of the widest.
    private const float HalfWidth = 2400f;
    private const float Overlap = 40f;
    private const float Parked = 2000f;

    private static readonly Color Cloth = new(0.06f, 0.3f, 0.52f);
    private static readonly Color Hem = new(0.99f, 0.8f, 0.3f);

    public static LevelTransition Build(World world, string? musicForFirstScene)
    {
        // Objects, back to front.
        var root = Widgets.Canvas(world, sortOrder: 100, name: "LevelTransition");
        var left = Half(world, root.Transform, "CurtainLeft", pivotX: 1f, hemAnchorX: 1f);
        var right = Half(world, root.Transform, "CurtainRight", pivotX: 0f, hemAnchorX: 0f);
        var shield = Widgets.Layer(world, "Shield", root.Transform);
        shield.RectTransform.SizeDelta = new Vector2(4000, 4000);
        SceneKit.AddImage(shield, null, Color.Clear);

        // Wiring and values.
        var leftOpen = new Vector2(-Parked, 0);
        var rightOpen = new Vector2(Parked, 0);
        left.AnchoredPosition = leftOpen;
        right.AnchoredPosition = rightOpen;
        shield.SetActive(false);
        root.AddComponent<Animator>(a => a.Controller = UiAnimations.Curtain(leftOpen, new Vector2(Overlap, 0), rightOpen, new Vector2(-Overlap, 0)));
        return root.AddComponent<LevelTransition>(t => t.musicForFirstScene = musicForFirstScene);
    }

    private static RectTransform Half(World world, Transform parent, string name, float pivotX, float hemAnchorX)
    {
        var half = new GameObject(world, name, rectTransform: true, parent: parent);
        var rect = half.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(pivotX, 0.5f);
        rect.SizeDelta = new Vector2(HalfWidth, 0);
        SceneKit.AddImage(half, null, Cloth);
        var hem = new GameObject(world, "Hem", rectTransform: true, parent: half.Transform);
        hem.RectTransform.AnchorMin = new Vector2(hemAnchorX, 0);
        hem.RectTransform.AnchorMax = new Vector2(hemAnchorX, 1);
        hem.RectTransform.SizeDelta = new Vector2(24, 0);
        SceneKit.AddImage(hem, null, Hem, raycastTarget: false);
        return rect;
    }
}
