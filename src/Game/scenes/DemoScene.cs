/*
 * Builds a small scene with a camera, a background and a canvas, where one button opens a panel
 * and another, inside the panel, closes it. The button handlers play a click and call the panel
 * component, which keeps two flags and sets animator triggers, while the clips built here do the
 * scaling and fading. At the end of the open and close clips an event calls back into the
 * component by method name, to mark the panel settled or to switch it off.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Display;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>A try-out of the interface layer: a title, a button that opens an animated panel, and one that closes it.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        // Objects, back to front.
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = new Color(0.2f, 0.55f, 0.8f);
        });
        new GameObject(world, "EventSystem").AddComponent<EventSystem>();
        SceneKit.Picture(world, "Background", "background", Vector3.Zero, -100);

        var canvas = new GameObject(world, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        // Anchor and pivot are both at the top centre, so the title's top edge sits 60 units below
        // the canvas top.
        var title = SceneKit.Rect(world, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1200, 160), new Vector2(0.5f, 1f));
        SceneKit.AddText(title, "Penguin <color=#ffd23f>Cove</color>", 120, Color.White).Bold = true;

        var buttonOpen = SceneKit.Rect(world, "ButtonOpen", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(420, 140));
        SceneKit.AddImage(buttonOpen, world.Sprites.Get("ui-button"));
        Label(world, buttonOpen, "Open");
        // The source sits on the open button, outside the panel, so the close click does not
        // depend on the panel staying active.
        var click = buttonOpen.AddComponent<AudioSource>(s => s.Clip = ClickSound());

        var panel = SceneKit.Rect(world, "Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 660));
        SceneKit.AddImage(panel, world.Sprites.Get("ui-panel"));
        var fish = SceneKit.Rect(world, "Fish", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(260, 160));
        SceneKit.AddImage(fish, world.Sprites.Get("fish-00-a"), raycastTarget: false);
        var buttonClose = SceneKit.Rect(world, "ButtonClose", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(330, 110));
        SceneKit.AddImage(buttonClose, world.Sprites.Get("ui-button-blue"));
        Label(world, buttonClose, "Close");

        // Wiring and values.
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animator>(a => a.Controller = PanelController());
        var demoPanel = panel.AddComponent<DemoPanel>();
        // Switched off only after its components are in place; Open switches it on again.
        panel.SetActive(false);
        buttonOpen.AddComponent<Button>().OnClick.Add(() =>
        {
            click.Play();
            demoPanel.Open();
        });
        buttonClose.AddComponent<Button>().OnClick.Add(() =>
        {
            click.Play();
            demoPanel.Close();
        });
    }

    /// <summary>
    /// Fills the button, then takes 16 units off the height and moves up 8. With a centred pivot
    /// the top edge stays put and the bottom edge rises by 16.
    /// </summary>
    private static void Label(World world, GameObject button, string text)
    {
        var label = SceneKit.Rect(world, "Label", button.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.RectTransform.Stretch();
        label.RectTransform.SizeDelta = new Vector2(0, -16);
        label.RectTransform.AnchoredPosition = new Vector2(0, 8);
        SceneKit.AddText(label, text, 64, Color.White);
    }

    private static AnimatorController PanelController()
    {
        // Only width and height collapse; depth stays 1.
        var zero = new Vector3(0, 0, 1);
        var closed = new AnimationClip("PanelClosed", 0f)
            .LocalScale("", new Key<Vector3>(0, zero))
            .Alpha("", new Key<float>(0, 0));
        var open = new AnimationClip("PanelOpen", 0.3f)
            .LocalScale("", new Key<Vector3>(0, zero), new Key<Vector3>(0.3f, Vector3.One, Ease.OutBack))
            .Alpha("", new Key<float>(0, 0), new Key<float>(0.3f, 1))
            .AddEvent(0.3f, nameof(DemoPanel.OnOpened));
        var close = new AnimationClip("PanelClose", 0.3f)
            .LocalScale("", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(0.3f, zero, Ease.InQuad))
            .Alpha("", new Key<float>(0, 1), new Key<float>(0.3f, 0))
            .AddEvent(0.3f, nameof(DemoPanel.OnClosed));
        var controller = new AnimatorController().AddTrigger("tOpen").AddTrigger("tClose");
        controller.AddState("Closed", closed);
        controller.AddState("Open", open);
        controller.AddState("Close", close);
        // With no source state named, either trigger can take over from whichever state is
        // playing, so a close can interrupt an opening.
        controller.AddTransition(null, "Open", Condition.If("tOpen"));
        controller.AddTransition(null, "Close", Condition.If("tClose"));
        return controller;
    }

    /// <summary>A short falling blip, made here until the game's own sounds are synthesised.</summary>
    private static AudioClip ClickSound()
    {
        // A twelfth of a second, 3675 samples. The phase is 900t - 3000t² turns, so the pitch
        // falls by 6000 Hz a second, twice as fast as the bracket suggests: from 900 Hz to about
        // 400 Hz. The linear fade reaches almost zero at the last sample, which avoids a click at
        // the cut.
        const int Rate = 44100;
        var samples = new float[Rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            float fade = 1f - ((float)i / samples.Length);
            samples[i] = 0.4f * fade * MathF.Sin(2 * MathF.PI * (900 - (3000 * t)) * t);
        }
        return new AudioClip("click", samples, Rate);
    }
}

/// <summary>The demo's panel: opens and closes through its animator; it switches itself off once closed.</summary>
public sealed class DemoPanel : Behaviour
{
    /// <summary>
    /// Follows the last request, not the animation: it turns false as soon as Close is called,
    /// while the panel is still shrinking.
    /// </summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the open animation has played to its end.</summary>
    public bool Settled { get; private set; }

    /// <summary>
    /// Activates the object first, since it is inactive at the start and after each finished close.
    /// Clearing the opposite trigger keeps an unused close request from firing after this one.
    /// </summary>
    public void Open()
    {
        GameObject.SetActive(true);
        IsOpen = true;
        Settled = false;
        var animator = GetComponent<Animator>()!;
        animator.ResetTrigger("tClose");
        animator.SetTrigger("tOpen");
    }

    public void Close()
    {
        IsOpen = false;
        Settled = false;
        var animator = GetComponent<Animator>()!;
        animator.ResetTrigger("tOpen");
        animator.SetTrigger("tClose");
    }

    /// <summary>
    /// Called by the open clip's event at 0.3 s, not by the buttons.
    /// </summary>
    public void OnOpened() => Settled = true;

    /// <summary>
    /// Runs at the end of the close clip, so the shrinking stays visible until then.
    /// </summary>
    public void OnClosed() => GameObject.SetActive(false);
}
