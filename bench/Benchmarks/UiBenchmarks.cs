/*
 * Times whole world steps for two scenes built in code, a crowded canvas and a shoal of animated
 * objects, and also a single raycast through the canvas. Each class builds its world once in
 * Setup, steps it three times so that first-frame work stays out of the figures, and disposes of
 * it in Cleanup. The benchmarks keep stepping that same world, and they return a count so that the
 * result is used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Animation;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace Benchmarks;

/// <summary>A frame of a busy menu: 500 images and texts in nested panels, with the event system running.</summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    private World _world = null!;
    private EventSystem _events = null!;
    /// <summary>
    /// Kept between calls so that, once it has grown, the list itself adds no allocations to the
    /// raycast's figure.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        UiModule.Install(_world);
        _world.Screen.Resize(1280, 720, 96);
        new GameObject(_world, "Main Camera").AddComponent<Camera>();
        _events = new GameObject(_world, "EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject(_world, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        // Each panel has its own image and 19 items, so 25 panels make 500 images and texts.
        for (int p = 0; p < 25; p++)
        {
            var panel = new GameObject(_world, $"Panel{p}", rectTransform: true, parent: canvas.Transform);
            // Five columns by five rows, using whole-number division for the row: panel 7 is
            // column 2, row 1, at (0, -200).
            panel.RectTransform.AnchoredPosition = new Vector2((p % 5 * 300) - 600, (p / 5 * 200) - 400);
            panel.RectTransform.SizeDelta = new Vector2(280, 180);
            panel.AddComponent<Image>();
            panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
            for (int i = 0; i < 19; i++)
            {
                var item = new GameObject(_world, $"Item{i}", rectTransform: true, parent: panel.Transform);
                // The same grid on a smaller scale, relative to the panel: item 7 lands at (0,
                // -20).
                item.RectTransform.AnchoredPosition = new Vector2((i % 5 * 50) - 100, (i / 5 * 40) - 60);
                item.RectTransform.SizeDelta = new Vector2(40, 30);
                // Items 0, 3, 6 and so on to 18 are texts, seven a panel; the other twelve are
                // images with buttons.
                if (i % 3 == 0)
                {
                    item.AddComponent<Text>(t => t.Value = "42");
                }
                else
                {
                    item.AddComponent<Image>();
                    item.AddComponent<Button>();
                }
            }
        }
        // The middle of the 1280 by 720 screen, the same point the raycast benchmark asks about.
        _world.Input.MovePointer(new Vector2(640, 360));
        for (int i = 0; i < 3; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int CanvasFrame()
    {
        _world.Step(1 / 60f);
        return _world.RenderList.Count;
    }

    [Benchmark]
    public int CanvasRaycastUnderPointer()
    {
        _hits.Clear();
        _events.RaycastAll(new Vector2(640, 360), _hits);
        return _hits.Count;
    }
}

/// <summary>A frame with 50 animated creatures, each a looping clip on itself and a child.</summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        UiModule.Install(_world);
        new GameObject(_world, "Main Camera").AddComponent<Camera>();
        // The first and last keys are equal in both tracks, so the loop restarts without a jump.
        // The empty path moves the fish itself, while "Tail" has to match the name of the child
        // created below.
        var swim = new AnimationClip("swim", 1f, loop: true)
            .LocalPosition("", new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(0.5f, new Vector3(1, 0, 0), Ease.InOutQuad), new Key<Vector3>(1, Vector3.Zero))
            .LocalRotationZ("Tail", new Key<float>(0, -10), new Key<float>(0.5f, 10), new Key<float>(1, -10));
        var controller = new AnimatorController().AddBool("bSwim");
        controller.AddState("Swim", swim);
        controller.AddState("Rest", new AnimationClip("rest", 1f));
        // Nothing clears bSwim once it is set, so this condition does not hold while frames are
        // timed and the fish keep swimming.
        controller.AddTransition("Swim", "Rest", Condition.IfNot("bSwim"));
        controller.AddTransition("Rest", "Swim", Condition.If("bSwim"));
        for (int i = 0; i < 50; i++)
        {
            var fish = new GameObject(_world, $"Fish{i}");
            new GameObject(_world, "Tail", parent: fish.Transform).AddComponent<Platform.Rendering.SpriteRenderer>();
            // All the fish share one controller, but the parameter is set on each animator.
            fish.AddComponent<Animator>(a => a.Controller = controller).SetBool("bSwim", true);
        }
        for (int i = 0; i < 3; i++)
        {
            _world.Step(1 / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public long AnimatorFrame()
    {
        _world.Step(1 / 60f);
        return _world.Time.FrameCount;
    }
}
