using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// What a desktop game owes its player, for the whole run: the keys' and gamepad's focus ring over the menus, in a
/// canvas of its own above every other, the hint that lets the window go quiet while a paused level shows a still
/// popup, and the player's notices from the save shown in the message popup.
/// </summary>
internal static class DesktopManners
{
    /// <summary>Above the adverts' canvas, so the ring shows round an advert's close button too.</summary>
    public const int FocusSortOrder = 300;

    public static void Ensure(World world)
    {
        if (!Live.Is(MenuFocus.Instance))
        {
            BuildFocus(world);
        }
        if (!Live.Is(IdleHint.Instance))
        {
            var idle = new GameObject(world, "IdleHint");
            idle.AddComponent<IdleHint>();
            world.Scenes.KeepOnLoad(idle);
        }
        if (!Live.Is(NoticePresenter.Instance))
        {
            var notices = new GameObject(world, "PlayerNotices");
            notices.AddComponent<NoticePresenter>();
            world.Scenes.KeepOnLoad(notices);
        }
    }

    private static void BuildFocus(World world)
    {
        var root = Widgets.Canvas(world, FocusSortOrder, "FocusCanvas");
        var ring = SceneKit.Rect(world, "FocusRing", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var pulse = Widgets.Layer(world, "Pulse", ring.Transform);
        // Round ends as tall as the ring, one of them mirrored, and a band between them that stretches.
        var left = Part(world, "LeftCap", pulse.Transform, "ui-focus-ring-cap", anchorX: 0, pivotX: 0);
        var band = Part(world, "Band", pulse.Transform, "ui-focus-ring-band", anchorX: 0, pivotX: 0.5f);
        band.AnchorMax = Vector2.One;
        var right = Part(world, "RightCap", pulse.Transform, "ui-focus-ring-cap", anchorX: 1, pivotX: 0);
        right.LocalScale = new Vector3(-1, 1, 1);
        var anim = pulse.AddComponent<Animator>(a => a.Controller = RingAnimation());
        ring.SetActive(false);

        root.AddComponent<MenuFocus>(f =>
        {
            f.RingCanvas = root.GetComponent<Canvas>()!;
            f.Ring = ring.RectTransform;
            f.LeftCap = left;
            f.Band = band;
            f.RightCap = right;
            f.RingAnim = anim;
        });
        world.Scenes.KeepOnLoad(root);
    }

    private static RectTransform Part(World world, string name, Transform parent, string picture, float anchorX, float pivotX)
    {
        var part = SceneKit.Rect(world, name, parent, new Vector2(anchorX, 0), Vector2.Zero, Vector2.Zero, new Vector2(pivotX, 0.5f));
        var rect = part.RectTransform;
        rect.AnchorMax = new Vector2(anchorX, 1);
        SceneKit.AddImage(part, world.Sprites.Get(picture), raycastTarget: false);
        return rect;
    }

    /// <summary>The ring breathes while it waits, and springs out when its button is pressed.</summary>
    private static AnimatorController RingAnimation()
    {
        var breathe = new AnimationClip("Breathe", 1.1f, loop: true)
            .LocalScale("", new Key<Vector3>(0, Vector3.One, Ease.InOutQuad), new Key<Vector3>(0.55f, new Vector3(1.05f, 1.05f, 1), Ease.InOutQuad),
                new Key<Vector3>(1.1f, Vector3.One));
        var press = new AnimationClip("Press", 0.25f)
            .LocalScale("", new Key<Vector3>(0, new Vector3(0.92f, 0.92f, 1), Ease.OutBack), new Key<Vector3>(0.25f, Vector3.One));
        var controller = new AnimatorController().AddTrigger("tPress");
        controller.AddState(breathe.Name, breathe);
        controller.AddState(press.Name, press);
        controller.AddTransition(null, press.Name, Condition.If("tPress"));
        controller.AddExitTransition(press.Name, breathe.Name);
        return controller;
    }
}
