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

    // The picture is 1000 wide; past its outer edge the half goes on in the colour of the deep water there.
    private const float PictureWidth = 1000f;
    private static readonly Color Deep = new(0.04f, 0.22f, 0.42f);

    public static LevelTransition Build(World world, string? musicForFirstScene)
    {
        // Objects, back to front.
        var root = Widgets.Canvas(world, sortOrder: 100, name: "LevelTransition");
        var left = Half(world, root.Transform, "CurtainLeft", UiArt.CurtainLeft, innerSide: 1f);
        var right = Half(world, root.Transform, "CurtainRight", UiArt.CurtainRight, innerSide: 0f);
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

    /// <summary>A half, anchored at the middle of the window by its inner side, its picture along that side.</summary>
    private static RectTransform Half(World world, Transform parent, string name, string picture, float innerSide)
    {
        var half = new GameObject(world, name, rectTransform: true, parent: parent);
        var rect = half.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(innerSide, 0.5f);
        rect.SizeDelta = new Vector2(HalfWidth, 0);

        float outerSide = 1f - innerSide;
        var deep = new GameObject(world, "Deep", rectTransform: true, parent: half.Transform);
        deep.RectTransform.AnchorMin = new Vector2(outerSide, 0);
        deep.RectTransform.AnchorMax = new Vector2(outerSide, 1);
        deep.RectTransform.Pivot = new Vector2(outerSide, 0.5f);
        // It reaches a little under the picture, whose outer part is opaque, so no seam shows.
        deep.RectTransform.SizeDelta = new Vector2(HalfWidth - PictureWidth + 20, 0);
        SceneKit.AddImage(deep, null, Deep);

        var shown = new GameObject(world, "Picture", rectTransform: true, parent: half.Transform);
        shown.RectTransform.AnchorMin = new Vector2(innerSide, 0);
        shown.RectTransform.AnchorMax = new Vector2(innerSide, 1);
        shown.RectTransform.Pivot = new Vector2(innerSide, 0.5f);
        shown.RectTransform.SizeDelta = new Vector2(PictureWidth, 0);
        SceneKit.AddImage(shown, world.Sprites.Get(picture));
        return rect;
    }
}
