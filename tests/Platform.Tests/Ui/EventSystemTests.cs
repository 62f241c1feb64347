/*
 * Checks how pointer input reaches user-interface objects: what a ray hits, and when clicks,
 * drags, hovers and button tints happen. The Fixture holds a world with an event system and a
 * button over a full-screen background, and counts the button's clicks. Its Press, Move and
 * Release set the input and then run the one frame that handles it, so the order of calls is the
 * order of frames. Small recorder components write down the events they get, and the tests compare
 * those lists.
 */
using System.Numerics;
using Platform.Core;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class EventSystemTests
{
    // At 1280x720 the canvas centre is the screen centre and a canvas unit is 2/3 of a pixel.
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The button is 300x150 units, so 200x100 pixels on screen: x 540..740, y 310..410. Background
    /// is as large as the canvas and lies underneath because it is the earlier sibling.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World = TestWorld.CreateWithUi();
            Events = new GameObject(World, "EventSystem").AddComponent<EventSystem>();
            Canvas = TestWorld.Canvas(World);
            Background = TestWorld.Box(World, "Background", Canvas, Vector2.Zero, new Vector2(1920, 1080));
            ButtonObject = TestWorld.Box(World, "Button", Canvas, Vector2.Zero, new Vector2(300, 150));
            Button = ButtonObject.AddComponent<Button>();
            Button.OnClick.Add(() => Clicks++);
            World.Run(1);
        }

        public World World { get; }
        public EventSystem Events { get; }
        public GameObject Canvas { get; }
        public GameObject Background { get; }
        public GameObject ButtonObject { get; }
        public Button Button { get; }
        public int Clicks { get; private set; }

        /// <summary>
        /// Casts without stepping a frame, so the result must already reflect changes made since
        /// the last step.
        /// </summary>
        public List<RaycastResult> Hits(Vector2 point)
        {
            var hits = new List<RaycastResult>();
            Events.RaycastAll(point, hits);
            return hits;
        }

        public void Press(Vector2 at)
        {
            World.Input.PressPointer(at);
            World.Run(1);
        }

        public void Move(Vector2 to)
        {
            World.Input.MovePointer(to);
            World.Run(1);
        }

        public void Release(Vector2 at)
        {
            World.Input.ReleasePointer(at);
            World.Run(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Hits_come_topmost_first()
    {
        using var f = new Fixture();

        var hits = f.Hits(Centre);

        Assert.Equal([f.ButtonObject, f.Background], hits.ConvertAll(h => h.GameObject));
    }

    public static TheoryData<string> HiddenButtons => new() { "group lets rays through", "inactive", "graphic disabled", "not a raycast target", "outside its viewport" };

    [Theory]
    [MemberData(nameof(HiddenButtons))]
    public void Hidden_or_see_through_elements_are_not_hit(string how)
    {
        using var f = new Fixture();
        switch (how)
        {
            case "group lets rays through":
                // The wrapper fills the canvas, so with worldPositionStays false the button keeps
                // its place on screen and only the group above it is new.
                var wrapper = new GameObject(f.World, "Wrapper", rectTransform: true, parent: f.Canvas.Transform);
                wrapper.RectTransform.Stretch();
                wrapper.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
                f.ButtonObject.Transform.SetParent(wrapper.Transform, worldPositionStays: false);
                break;
            case "inactive":
                f.ButtonObject.SetActive(false);
                break;
            case "graphic disabled":
                f.ButtonObject.GetComponent<Image>()!.Enabled = false;
                break;
            case "not a raycast target":
                f.ButtonObject.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "outside its viewport":
                // The viewport is centred 400 pixels right of the screen's centre, and the button
                // is moved back by as much inside it. The button's rectangle still covers the
                // tested point, but the viewport's clip leaves it out.
                var view = TestWorld.Box(f.World, "View", f.Canvas, new Vector2(600, 0), new Vector2(100, 100));
                view.GetComponent<Image>()!.RaycastTarget = false;
                view.AddComponent<ScrollRect>();
                f.ButtonObject.Transform.SetParent(view.Transform, worldPositionStays: false);
                f.ButtonObject.RectTransform.AnchoredPosition = new Vector2(-600, 0);
                break;
        }

        var hits = f.Hits(Centre);

        Assert.Equal([f.Background], hits.ConvertAll(h => h.GameObject));
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        using var f = new Fixture();

        f.Press(Centre);
        f.Release(Centre);
        // Two more frames with no input, to catch a click repeated after the release.
        f.World.Run(2);

        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Press_on_a_button_move_off_and_release_does_not_click()
    {
        using var f = new Fixture();

        f.Press(Centre);
        f.Move(new Vector2(100, 100));
        f.Release(new Vector2(100, 100));

        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_still_blocks_what_is_beneath()
    {
        using var f = new Fixture();
        int backgroundClicks = 0;
        // Makes the background clickable too, so a press that fell through the button would be
        // counted.
        f.Background.AddComponent<Button>().OnClick.Add(() => backgroundClicks++);
        f.Button.Interactable = false;

        f.Press(Centre);
        f.Release(Centre);

        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, backgroundClicks);
    }

    /// <summary>
    /// The test puts this on the canvas, the button's parent, so the drag events it records have
    /// passed up from the object under the pointer.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e) => Events.Add("drag");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// A drag starts only past the threshold: 10 of 10 pixels is still a click, while 11 is a drag
    /// and loses the click. The moves stay within the button's half width of 100 pixels, so in the
    /// 30 of 40 case the release is still over it.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 1, 0)]
    [InlineData(10, 10, 1, 0)]
    [InlineData(11, 10, 0, 1)]
    [InlineData(30, 40, 1, 0)]
    public void The_drag_threshold_in_pixels_separates_a_click_from_a_drag(float movePixels, int threshold, int clicks, int drags)
    {
        using var f = new Fixture();
        f.Events.PixelDragThreshold = threshold;
        var recorder = f.Canvas.AddComponent<DragRecorder>();

        f.Press(Centre);
        f.Move(Centre + new Vector2(movePixels, 0));
        f.Release(Centre + new Vector2(movePixels, 0));

        Assert.Equal(clicks, f.Clicks);
        Assert.Equal(drags, recorder.Events.FindAll(e => e == "begin").Count);
        if (drags > 0)
        {
            // The single move frame gives both begin and drag; the release gives end.
            Assert.Equal(["begin", "drag", "end"], recorder.Events);
        }
    }

    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void A_second_handler_on_a_buttons_object_hears_the_pointer_too_and_the_button_still_clicks()
    {
        using var f = new Fixture();
        var recorder = f.ButtonObject.AddComponent<PointerRecorder>();

        f.Press(Centre);
        f.Release(Centre);
        f.Move(new Vector2(100, 100));

        // The press is the recorder's first frame, so enter and down both come from it, in that
        // order; exit comes from the later move.
        Assert.Equal(["enter", "down", "up", "exit"], recorder.Events);
        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// Several objects can write to one list, so a line carries its object's name. Lines must be
    /// set before the first event arrives, which the tests do in the AddComponent callback.
    /// </summary>
    private sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string>? Lines { get; set; }

        public void OnPointerEnter(PointerEventData e) => Lines!.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData e) => Lines!.Add($"{Name}:exit");
    }

    /// <summary>Changes made with the pointer still over the button (off its centre) that take it out from under the pointer.</summary>
    public static TheoryData<string, Action<World, GameObject>> ChangesUnderAStillPointer => new()
    {
        { "moved away", (_, b) => b.RectTransform.AnchoredPosition = new Vector2(600, 300) },
        { "shrunk", (_, b) => b.RectTransform.SizeDelta = new Vector2(100, 100) },
        { "scaled", (_, b) => b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1) },
        { "switched off", (_, b) => b.SetActive(false) },
        { "graphic disabled", (_, b) => b.GetComponent<Image>()!.Enabled = false },
        { "no longer a target", (_, b) => b.GetComponent<Image>()!.RaycastTarget = false },
        { "group lets rays through", (_, b) => b.GetComponent<CanvasGroup>()!.BlocksRaycasts = false },
        { "destroyed", (w, b) => w.Destroy(b) },
        { "covered by a new box", (w, b) => TestWorld.Box(w, "Cover", w.Find("Canvas")!, Vector2.Zero, new Vector2(400, 400)) },
        { "covered by a canvas sorted above", (w, _) => w.Find("CoverCanvas")!.GetComponent<Canvas>()!.SortOrder = 1 },
        { "moved to a canvas sorted below", (w, b) => b.Transform.SetParent(w.Find("CoverCanvas")!.Transform, worldPositionStays: false) },
        { "fitted to a tall picture", (_, b) =>
            {
                // The picture's sides are 1:100, so fitted into 300x150 units it is only 1.5 units
                // wide, about one pixel, and no longer reaches a pointer 60 pixels from the
                // centre.
                var image = b.GetComponent<Image>()!;
                image.Sprite = new Platform.Art.Sprite("tall", new Vector2(10, 1000));
                image.PreserveAspect = true;
            } },
    };

    [Theory]
    [MemberData(nameof(ChangesUnderAStillPointer))]
    public void The_hover_follows_a_change_under_a_pointer_that_has_not_moved(string change, Action<World, GameObject> apply)
    {
        using var f = new Fixture();
        var log = new List<string>();
        // Added while it still blocks rays, so that one of the changes can switch BlocksRaycasts
        // off on it.
        f.ButtonObject.AddComponent<CanvasGroup>();
        f.ButtonObject.AddComponent<HoverLog>(h => h.Lines = log);
        f.Canvas.AddComponent<HoverLog>(h => h.Lines = log);
        var cover = TestWorld.Canvas(f.World, "CoverCanvas");
        // Starts under the fixture's canvas, whose background keeps the cover box from the pointer
        // until a change raises the sort order.
        cover.GetComponent<Canvas>()!.SortOrder = -1;
        TestWorld.Box(f.World, "CoverBox", cover, Vector2.Zero, new Vector2(400, 400)).AddComponent<HoverLog>(h => h.Lines = log);
        // 60 pixels off the centre is inside the button's half width of 100, but outside it once
        // shrunk (33) or scaled (50).
        f.Move(Centre + new Vector2(60, 0));
        f.World.Run(3);
        // Three still frames add no second enter, and the canvas's own HoverLog stays silent while
        // the button takes the hover.
        Assert.Equal(["Button:enter"], log);

        apply(f.World, f.ButtonObject);
        f.World.Run(2);

        // A second line of either sort passes: an exit from the button, or an enter on what now
        // lies under the pointer.
        Assert.True(log.Count > 1, $"{change}: the hover stayed on the button");
    }

    [Fact]
    public void A_button_that_moves_under_a_still_pointer_is_entered()
    {
        using var f = new Fixture();
        var log = new List<string>();
        f.ButtonObject.AddComponent<HoverLog>(h => h.Lines = log);
        f.ButtonObject.RectTransform.AnchoredPosition = new Vector2(600, 300);
        f.Move(Centre);
        f.World.Run(3);
        Assert.Empty(log);
        f.ButtonObject.RectTransform.AnchoredPosition = Vector2.Zero;
        f.World.Run(1);

        Assert.Equal(["Button:enter"], log);
    }

    [Fact]
    public void Pressing_tints_the_buttons_graphic_without_changing_its_colour()
    {
        using var f = new Fixture();
        var image = f.ButtonObject.GetComponent<Image>()!;

        f.Press(Centre);

        // The tint goes into the drawn colour only, so the colour set on the image survives the
        // press.
        Assert.Equal(Platform.Rendering.Color.White, image.Color);
        Assert.Equal(ColorBlock.Default.Pressed, DrawnColor(f.World, f.ButtonObject));
        f.Release(Centre);
        // The pointer is still over the button after the release, so the tint falls back to the
        // hover one.
        Assert.Equal(ColorBlock.Default.Highlighted, DrawnColor(f.World, f.ButtonObject));
    }

    [Fact]
    public void A_tap_object_script_line_finds_a_button_by_its_path()
    {
        using var f = new Fixture();

        var point = f.World.ScreenPointOf(f.World.Find("Canvas/Button")!);

        Assert.Equal(Centre, point);
    }

    /// <summary>
    /// Gives the colour of the first command drawn for the object in the last frame; throws when it
    /// drew nothing, so a missing object fails the test instead of yielding a default colour.
    /// </summary>
    private static Platform.Rendering.Color DrawnColor(World world, GameObject source)
    {
        foreach (var item in world.RenderList.Items)
        {
            if (item.Source == source)
            {
                return item.Color;
            }
        }
        throw new Xunit.Sdk.XunitException($"{source.Name} was not drawn");
    }
}
