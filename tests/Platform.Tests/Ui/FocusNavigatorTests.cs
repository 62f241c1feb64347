/*
 * Checks how keys, a gamepad and the pointer move, show, hide and press the focus that
 * FocusNavigator keeps over a set of buttons. The Fixture lays out two popups, binds the actions
 * and logs clicks by button name. Its Frame steps the world and then the navigator over one scope,
 * Popup unless a test names another, and Key wraps a press and a release around two such frames.
 * Tests read the result through Focused, which is null while no focus shows.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class FocusNavigatorTests
{
    /// <summary>Three buttons in a row and one below the middle, in a popup; a second popup with two; a blocker over all.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World = TestWorld.CreateWithUi();
            new GameObject(World, "EventSystem").AddComponent<EventSystem>();
            var canvas = TestWorld.Canvas(World);
            Popup = new GameObject(World, "Popup", rectTransform: true, parent: canvas.Transform);
            // Added out of reading order, and B sits 10 units higher than A and C, so the order A
            // B C D has to come from the positions, with a small height difference still counted
            // as one row.
            foreach (var (name, x, y) in new[] { ("C", 400f, 100f), ("A", -400f, 100f), ("D", 30f, -200f), ("B", 0f, 110f) })
            {
                AddButton(Popup, name, new Vector2(x, y));
            }
            Other = new GameObject(World, "Other", rectTransform: true, parent: canvas.Transform);
            AddButton(Other, "X", new Vector2(-200, -400));
            AddButton(Other, "Y", new Vector2(200, -400));
            // Added last, so it lies over both popups once a test switches it on.
            Blocker = TestWorld.Box(World, "Blocker", canvas, Vector2.Zero, new Vector2(1920, 1080));
            Blocker.SetActive(false);
            // Only the shoulder button is bound to previous; Shift with Tab goes back without a
            // binding of its own.
            foreach (var (action, keys) in new[] { ("next", "Tab"), ("previous", "Gamepad.LeftShoulder"), ("press", "Enter, Gamepad.A"),
                ("left", "Left"), ("right", "Right"), ("up", "Up"), ("down", "Down, Gamepad.LeftStickDown") })
            {
                World.Bindings.Define(action, keys);
            }
            Navigator = new FocusNavigator(World);
            Frame();
        }

        public World World { get; }
        public GameObject Popup { get; }
        public GameObject Other { get; }
        public GameObject Blocker { get; }
        public FocusNavigator Navigator { get; }
        public Dictionary<string, Button> Buttons { get; } = new();
        public List<string> Clicks { get; } = new();

        public string? Focused => Navigator.Shown ? Navigator.Focused!.GameObject.Name : null;

        private void AddButton(GameObject parent, string name, Vector2 position)
        {
            var button = TestWorld.Box(World, name, parent, position, new Vector2(200, 100)).AddComponent<Button>();
            button.OnClick.Add(() => Clicks.Add(name));
            Buttons[name] = button;
        }

        /// <summary>One frame of the navigator over the scope, with the key down in it (and up the next).</summary>
        public bool Key(Key key, GameObject? scope = null, bool shift = false)
        {
            if (shift)
            {
                World.Input.PressKey(Platform.Input.Key.Shift);
            }
            World.Input.PressKey(key);
            bool pressed = Frame(scope);
            World.Input.ReleaseKey(key);
            World.Input.ReleaseKey(Platform.Input.Key.Shift);
            // A frame with the key up makes the next call to Key a new press and not a key held
            // on.
            Frame(scope);
            return pressed;
        }

        /// <summary>
        /// The world steps first, so the navigator works on this frame's input and layout; the
        /// result says whether a button was pressed.
        /// </summary>
        public bool Frame(GameObject? scope = null)
        {
            World.Run(1);
            return Navigator.Step((scope ?? Popup).Transform);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Tab wraps from D to A, and Shift with Tab from A to D. The arrows also weigh the offset
    /// across their direction: Left from C (400, 100) takes B (0, 110), though D (30, -200) is
    /// nearer along x. Up from B finds nothing higher and stays.
    /// </summary>
    [Theory]
    // keys from no focus -> the button focused after each: the first key shows the focus without moving it
    [InlineData("Tab Tab Tab Tab Tab", "A B C D A")]
    [InlineData("Tab ShiftTab ShiftTab", "A D C")]
    [InlineData("Right Right Right Down Up Left", "A B C D B A")]
    [InlineData("Down Down Right Left", "A D C B")]
    [InlineData("Up Right Up", "A B B")]
    public void Keys_move_the_focus_in_reading_order_and_the_arrows_to_the_nearest_button_that_way(string keys, string focused)
    {
        using var fixture = new Fixture();
        var seen = new List<string?>();
        foreach (var key in keys.Split(' '))
        {
            bool shift = key.StartsWith("Shift", StringComparison.Ordinal);
            fixture.Key(Enum.Parse<Key>(shift ? key[5..] : key), shift: shift);
            seen.Add(fixture.Focused);
        }
        Assert.Equal(focused, string.Join(' ', seen));
    }

    [Fact]
    public void A_gamepad_moves_the_focus_with_its_own_buttons_and_stick()
    {
        using var fixture = new Fixture();
        fixture.World.Input.PressButton(GamepadButton.LeftShoulder);
        fixture.Frame();
        Assert.Equal("A", fixture.Focused);
        fixture.World.Input.ReleaseButton(GamepadButton.LeftShoulder);
        // Stick y points up, so -0.9 is down. The stick stays held while A is pressed, which moves
        // nothing further as D is the lowest button.
        fixture.World.Input.MoveLeftStick(new Vector2(0, -0.9f));
        fixture.Frame();
        Assert.Equal("D", fixture.Focused);
        fixture.World.Input.PressButton(GamepadButton.A);
        Assert.True(fixture.Frame());
        Assert.Equal(["D"], fixture.Clicks);
    }

    [Fact]
    public void The_press_key_presses_the_focused_button_only_once_the_focus_shows_and_never_through_what_covers_it()
    {
        using var fixture = new Fixture();
        Assert.False(fixture.Key(Key.Enter), "no focus shows yet");
        fixture.Key(Key.Tab);
        fixture.Key(Key.Tab);
        Assert.True(fixture.Key(Key.Enter));
        Assert.Equal(["B"], fixture.Clicks);

        fixture.Blocker.SetActive(true);
        Assert.False(fixture.Key(Key.Enter));
        // The cover hides the focus but does not clear it, so B shows again in the first frame
        // without the cover.
        Assert.Null(fixture.Focused);
        Assert.False(fixture.Navigator.Press(fixture.Buttons["C"]), "the game's own press goes by the same rule");
        fixture.Blocker.SetActive(false);
        fixture.Frame();
        Assert.Equal("B", fixture.Focused);
        // Press is given its button, so it reaches C while the focus is on B.
        Assert.True(fixture.Navigator.Press(fixture.Buttons["C"]));
        Assert.Equal(["B", "C"], fixture.Clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_passed_over_and_one_that_goes_away_hands_the_focus_on()
    {
        using var fixture = new Fixture();
        fixture.Buttons["B"].Interactable = false;
        fixture.Key(Key.Tab);
        fixture.Key(Key.Tab);
        Assert.Equal("C", fixture.Focused);

        fixture.Buttons["C"].GameObject.SetActive(false);
        fixture.Frame();
        // The focus goes to A, the first in reading order, and not to D, which is nearer to C
        // (about 476 units against 800).
        Assert.Equal("A", fixture.Focused);
    }

    [Fact]
    public void The_pointer_hides_the_focus_and_the_next_key_shows_it_again_where_it_was()
    {
        using var fixture = new Fixture();
        fixture.Key(Key.Tab);
        fixture.Key(Key.Tab);
        fixture.World.Input.MovePointer(new Vector2(10, 10));
        fixture.Frame();
        Assert.Null(fixture.Focused);
        // Enter neither presses nor shows the hidden focus; if it showed it, the Tab below would
        // move on to C.
        Assert.False(fixture.Key(Key.Enter));

        fixture.Key(Key.Tab);
        Assert.Equal("B", fixture.Focused);
    }

    [Theory]
    [InlineData(true, true, "Y")]
    [InlineData(true, false, null)]
    [InlineData(false, true, null)]
    public void A_new_scope_shows_its_first_choice_at_once_only_while_the_keys_are_in_use(bool keysInUse, bool autoFocus, string? focused)
    {
        using var fixture = new Fixture();
        // The lowest value wins: Y gets 0, so it is chosen although X comes first in reading
        // order.
        fixture.Navigator.FirstChoice = b => b.GameObject.Name == "Y" ? 0 : int.MaxValue;
        fixture.Navigator.AutoFocus = autoFocus;
        if (keysInUse)
        {
            // Tab brings the keys into use by showing the focus in Popup, before the scope changes
            // to Other.
            fixture.Key(Key.Tab);
        }

        fixture.Frame(fixture.Other);

        Assert.Equal(focused, fixture.Focused);
    }

    [Fact]
    public void Without_the_arrows_only_next_and_previous_move_the_focus()
    {
        using var fixture = new Fixture();
        fixture.Navigator.ArrowsMove = false;
        fixture.Key(Key.Right);
        // The arrow does not even show the focus, as a first key otherwise would.
        Assert.Null(fixture.Focused);
        fixture.Key(Key.Tab);
        fixture.Key(Key.Right);
        Assert.Equal("A", fixture.Focused);
    }
}
