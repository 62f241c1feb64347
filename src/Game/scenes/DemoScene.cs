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
        var camera = new GameObject(world, "Main Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = new Color(0.2f, 0.55f, 0.8f);
        });
        new GameObject(world, "EventSystem").AddComponent<EventSystem>();

        var canvas = new GameObject(world, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();

        var sea = Box(world, "Sea", canvas, new Color(0.1f, 0.35f, 0.6f));
        sea.RectTransform.AnchorMin = Vector2.Zero;
        sea.RectTransform.AnchorMax = new Vector2(1, 0.45f);
        sea.RectTransform.SizeDelta = Vector2.Zero;
        sea.GetComponent<Image>()!.RaycastTarget = false;

        var title = new GameObject(world, "Title", rectTransform: true, parent: canvas.Transform);
        title.RectTransform.Anchor = new Vector2(0.5f, 1f);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0, -60);
        title.RectTransform.SizeDelta = new Vector2(1200, 160);
        title.AddComponent<Text>(t =>
        {
            t.Value = "Penguin <color=#ffd23f>Cove</color>";
            t.FontSize = 120;
            t.Alignment = TextAlign.MiddleCenter;
            t.Bold = true;
        });

        var buttonOpen = Box(world, "ButtonOpen", canvas, new Color(1f, 0.6f, 0.2f));
        buttonOpen.RectTransform.SizeDelta = new Vector2(420, 140);
        buttonOpen.RectTransform.AnchoredPosition = new Vector2(0, -100);
        Label(world, buttonOpen, "Open");
        var click = buttonOpen.AddComponent<AudioSource>(s => s.Clip = ClickSound());

        var panel = Box(world, "Panel", canvas, new Color(0.95f, 0.95f, 1f));
        panel.RectTransform.SizeDelta = new Vector2(900, 600);
        panel.AddComponent<CanvasGroup>();
        var buttonClose = Box(world, "ButtonClose", panel, new Color(0.9f, 0.3f, 0.3f));
        buttonClose.RectTransform.SizeDelta = new Vector2(320, 120);
        buttonClose.RectTransform.AnchoredPosition = new Vector2(0, -180);
        Label(world, buttonClose, "Close");
        panel.AddComponent<Animator>(a => a.Controller = PanelController());
        var demoPanel = panel.AddComponent<DemoPanel>();
        panel.SetActive(false);

        if (world.Sprites.TryGet("ui-button", out var buttonSprite))
        {
            buttonOpen.GetComponent<Image>()!.Sprite = buttonSprite;
            buttonClose.GetComponent<Image>()!.Sprite = buttonSprite;
        }

        buttonOpen.GetComponent<Button>()!.OnClick.Add(() =>
        {
            click.Play();
            demoPanel.Open();
        });
        buttonClose.GetComponent<Button>()!.OnClick.Add(() =>
        {
            click.Play();
            demoPanel.Close();
        });

        world.DumpStates.RemoveAll(d => d.Name == "demo");
        world.DumpStates.Add(("demo", writer =>
        {
            writer.WriteStartObject();
            writer.WriteBoolean("panelOpen", world.FindFirst<DemoPanel>()?.IsOpen == true);
            writer.WriteBoolean("panelActive", world.Find("Canvas/Panel") is not null);
            writer.WriteEndObject();
        }
        ));
    }

    private static GameObject Box(World world, string name, GameObject parent, Color color)
    {
        var box = new GameObject(world, name, rectTransform: true, parent: parent.Transform);
        box.AddComponent<Image>(i => i.Color = color);
        if (name.StartsWith("Button", StringComparison.Ordinal))
        {
            box.AddComponent<Button>();
        }
        return box;
    }

    private static void Label(World world, GameObject button, string text)
    {
        var label = new GameObject(world, "Label", rectTransform: true, parent: button.Transform);
        label.RectTransform.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = 64;
            t.Alignment = TextAlign.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
    }

    private static AnimatorController PanelController()
    {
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
        controller.AddTransition(null, "Open", Condition.If("tOpen"));
        controller.AddTransition(null, "Close", Condition.If("tClose"));
        return controller;
    }

    /// <summary>A short falling blip, made here until the game's own sounds are synthesised.</summary>
    private static AudioClip ClickSound()
    {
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
    public bool IsOpen { get; private set; }

    /// <summary>Whether the open animation has played to its end.</summary>
    public bool Settled { get; private set; }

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

    public void OnOpened() => Settled = true;

    public void OnClosed() => GameObject.SetActive(false);
}
