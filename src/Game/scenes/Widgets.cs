using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The interface pieces every screen shares: canvases, the input blocker, buttons and counters.</summary>
internal static class Widgets
{
    /// <summary>
    /// Every text is at least this big, in canvas units: a canvas unit is at least half a pixel in any window from
    /// 960x540 up, either way round, so no text is drawn under the readable 13 pixels there.
    /// </summary>
    public const float SmallestFont = 2 * Text.ReadablePixels;

    public static readonly Color Ink = new(0.1f, 0.22f, 0.38f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f);

    /// <summary>The rim round a light text's glyphs: against it white stands out more than 10 to 1.</summary>
    public static readonly Color Rim = new(0.06f, 0.14f, 0.26f);

    /// <summary>A screen overlay canvas named "Canvas".</summary>
    public static GameObject Canvas(World world, int sortOrder = 10, string name = "Canvas")
    {
        var canvas = new GameObject(world, name, rectTransform: true);
        canvas.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            c.SortOrder = sortOrder;
        });
        return canvas;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Layer(World world, string name, Transform parent)
    {
        var layer = SceneKit.Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        layer.RectTransform.Stretch();
        return layer;
    }

    /// <summary>
    /// "BlockAll": an invisible layer over the whole canvas, last of its children so it lies above the popups.
    /// Its canvas group's raycast blocking is the blocker's whole state; it starts letting touches through.
    /// </summary>
    public static BlockClicks BlockAll(World world, Transform canvas)
    {
        var block = Layer(world, "BlockAll", canvas);
        // Wider than any window, so no strip at the sides is left unshielded.
        block.RectTransform.SizeDelta = new Vector2(4000, 4000);
        SceneKit.AddImage(block, null, Color.Clear);
        block.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        return block.AddComponent<BlockClicks>();
    }

    /// <summary>
    /// A button named for what it does, with press feedback: it shrinks while held and springs back, and a press
    /// that slides off cancels the click. The label (an icon, a text or both) is laid over its picture.
    /// </summary>
    public static Button Button(World world, Transform parent, ButtonOptions options)
    {
        var size = options.Size;
        var go = SceneKit.Rect(world, options.Name, parent, options.Anchor, options.Position, size);
        var sprite = world.Sprites.Get(options.Look);
        SceneKit.AddImage(go, sprite).PreserveAspect = true;
        if (options.Icon is { } icon)
        {
            float side = IconSide(options);
            var iconX = options.Label is null ? 0 : (-size.X / 2) + (size.Y * 0.55f);
            var iconRect = SceneKit.Rect(world, "Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(iconX, size.Y * 0.04f), new Vector2(side, side));
            SceneKit.AddImage(iconRect, world.Sprites.Get(icon), raycastTarget: false).PreserveAspect = true;
        }
        if (options.Label is { } label)
        {
            float iconRoom = options.Icon is null ? 0 : size.Y * 0.7f;
            var text = SceneKit.Rect(world, "Label", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(iconRoom / 2, size.Y * 0.05f),
                new Vector2(size.X - iconRoom - 40, size.Y * 0.8f));
            var shown = SceneKit.AddText(text, label, options.FontSize, Color.White);
            shown.Bold = true;
        }
        // After the icon and label (the level finds a label by its place), before what callers lay over the button.
        FocusRing(world, go.Transform, Fitted(sprite.PixelSize, size));
        var button = go.AddComponent<Button>(b => b.Colors = ColorBlock.Default with { Disabled = new Color(0.7f, 0.7f, 0.7f, 0.75f) });
        go.AddComponent<Animator>(a => a.Controller = UiAnimations.Button);
        go.AddComponent<ButtonControll>();
        return button;
    }

    /// <summary>An icon alone fills more of its button than one beside a label.</summary>
    public static float IconSide(ButtonOptions options) => MathF.Min(options.Size.X, options.Size.Y) * (options.Label is null ? 0.62f : 0.56f);

    /// <summary>The keys' focus ring's object under a button.</summary>
    public const string FocusRingName = "FocusRing";

    // The gap between a button's picture and the ring's inner edge; a picture taller than the last mark (a home
    // screen badge) takes the ring pictures drawn thinner, so the stroke keeps about its width.
    private const float FocusGap = 6f;
    private const float ThinRingFrom = 200f;

    /// <summary>
    /// The keys' focus ring round a button's picture, switched off until the button has the focus: round ends as
    /// tall as the ring (one mirrored) and a band between them that stretches to the button's width.
    /// </summary>
    private static void FocusRing(World world, Transform button, Vector2 picture)
    {
        // In the ring pictures the inner edge of the stroke lies this share of the half height from the middle.
        bool thin = picture.Y > ThinRingFrom;
        float inner = thin ? 71.4f / 80f : 59.5f / 80f;
        float height = (picture.Y + (2 * FocusGap)) / inner;
        float width = MathF.Max(height, picture.X + (height - picture.Y));
        var ring = SceneKit.Rect(world, FocusRingName, button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        string cap = thin ? "ui-focus-ring-cap-thin" : "ui-focus-ring-cap";
        string band = thin ? "ui-focus-ring-band-thin" : "ui-focus-ring-band";
        SceneKit.AddImage(SceneKit.Rect(world, "LeftCap", ring.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(height / 2, height),
            new Vector2(0, 0.5f)), world.Sprites.Get(cap), raycastTarget: false);
        SceneKit.AddImage(SceneKit.Rect(world, "Band", ring.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - height, height)),
            world.Sprites.Get(band), raycastTarget: false);
        var right = SceneKit.Rect(world, "RightCap", ring.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(height / 2, height),
            new Vector2(0, 0.5f));
        right.Transform.LocalScale = new Vector3(-1, 1, 1);
        SceneKit.AddImage(right, world.Sprites.Get(cap), raycastTarget: false);
        ring.AddComponent<Animator>(a => a.Controller = UiAnimations.FocusRing);
        ring.SetActive(false);
    }

    /// <summary>The part of a rectangle a picture of that pixel size fills, kept to its own shape.</summary>
    private static Vector2 Fitted(Vector2 pixels, Vector2 size) =>
        size.X / size.Y > pixels.X / pixels.Y ? new Vector2(size.Y * pixels.X / pixels.Y, size.Y) : new Vector2(size.X, size.X * pixels.Y / pixels.X);

    /// <summary>The balance in the bank's gold, at the top right of every screen that shows it.</summary>
    public static CounterOptions BalanceCounter(string textName) => new("BalanceCounter", textName)
    {
        Pill = UiArt.BalanceCounter,
        Icon = UiArt.Balance,
        Size = new Vector2(320, 90),
        Anchor = new Vector2(1, 1),
        Position = new Vector2(-200, -70),
    };

    /// <summary>
    /// Where a piece of a screen goes instead while the canvas is narrow (a portrait window): the rows of the top
    /// that sit side by side in a landscape window stack there.
    /// </summary>
    public static void WhenNarrow(GameObject piece, Vector2 anchor, Vector2 position) =>
        piece.AddComponent<NarrowPlacement>(p =>
        {
            p.Anchor = anchor;
            p.Position = position;
        });

    /// <summary>A counter pill: a background, an icon at its left and a number.</summary>
    public static Text Counter(World world, Transform parent, CounterOptions options)
    {
        var size = options.Size;
        var counter = SceneKit.Rect(world, options.Name, parent, options.Anchor, options.Position, size);
        // It takes the taps on it, so that none casts the line through the display.
        SceneKit.AddImage(counter, world.Sprites.Get(options.Pill));
        var iconRect = SceneKit.Rect(world, "Icon", counter.Transform, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(84, 84));
        SceneKit.AddImage(iconRect, world.Sprites.Get(options.Icon), raycastTarget: false).PreserveAspect = true;
        var textRect = SceneKit.Rect(world, options.TextName, counter.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(size.X - 110, 80));
        return SceneKit.AddText(textRect, "0", 52, Color.White);
    }

    /// <summary>A text that sits on pictures, never smaller than <see cref="SmallestFont"/>.</summary>
    public static Text Caption(World world, Transform parent, TextOptions options)
    {
        var rect = SceneKit.Rect(world, options.Name, parent, options.Anchor, options.Position, options.Size);
        var text = SceneKit.AddText(rect, options.Value, Math.Max(options.FontSize, SmallestFont), options.Color, options.Align);
        text.Bold = options.Bold;
        return text;
    }
}
