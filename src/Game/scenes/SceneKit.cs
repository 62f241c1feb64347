using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>Small builders that every scene uses to place pictures, panels and texts.</summary>
internal static class SceneKit
{
    /// <summary>A world picture at a position, with an optional pivot (fraction from the bottom-left) and scale.</summary>
    public static GameObject Picture(World world, string name, string sprite, Vector3 position, int order,
        Transform? parent = null, Vector2? pivot = null, float scale = 1f)
    {
        var go = new GameObject(world, name, parent: parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var picture = world.Sprites.Get(sprite);
        // Without a pivot the sprite keeps its own; (0.5, 0) stands seaweed on its position, so it
        // sways about its foot.
        if (pivot is Vector2 p)
        {
            picture = picture.With(pivot: p);
        }
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = picture;
            // Higher orders draw in front: the sky fill at -101 lies behind the backdrop at -100.
            r.SortingOrder = order;
        });
        return go;
    }

    /// <summary>A user-interface rectangle under a parent, anchored at a point of it.</summary>
    public static GameObject Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var go = new GameObject(world, name, rectTransform: true, parent: parent);
        var rect = go.RectTransform;
        rect.Anchor = anchor;
        // With the default centre pivot, anchor (0.5, 1) and position (0, 10) centre a popup's
        // ribbon 10 units above the panel's top edge.
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// A null sprite gives a plain block of colour, as popup backdrops use; pass raycastTarget
    /// false for decoration that must not catch touches.
    /// </summary>
    public static Image AddImage(GameObject go, Sprite? sprite, Color? color = null, bool raycastTarget = true) =>
        go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.RaycastTarget = raycastTarget;
        });

    /// <summary>A text in its rectangle; a light one gets the dark rim, so that it reads on bright buttons and ribbons too.</summary>
    public static Text AddText(GameObject go, string value, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter) =>
        go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = align;
            t.RaycastTarget = false;
            if ((0.2126f * color.R) + (0.7152f * color.G) + (0.0722f * color.B) > 0.5f)
            {
                t.Outline = Widgets.Rim;
            }
        });
}
