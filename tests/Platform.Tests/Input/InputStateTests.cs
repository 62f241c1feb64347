/*
 * Checks how input reported between two frames turns into the down, held and up answers of the
 * frame that follows. Each input test makes its own world, feeds presses, releases and moves
 * straight into its input, runs a frame, and only then reads the state. The pointer, keys and
 * gamepad buttons must keep the same rule: a frame takes a press and the release after it, but
 * leaves a further press for the next frame. The last test uses the same kind of world for its
 * clock instead.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_key_goes_down_is_held_and_goes_up_on_separate_frames()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Frame()
        {
            world.Run(1);
            seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        }

        input.PressKey(Key.Escape);
        Frame();
        Frame();
        input.ReleaseKey(Key.Escape);
        Frame();
        Frame();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_counts_as_a_tap()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        var at = new Vector2(100, 200);

        // Both events come before the one frame, so down, held and up are all true in it, and the
        // next frame must show none of them.
        input.PressPointer(at);
        input.ReleasePointer(at);
        world.Run(1);

        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.True(input.PointerUp);
        Assert.Equal(at, input.PointerPosition);
        world.Run(1);
        Assert.False(input.PointerDown || input.PointerHeld || input.PointerUp);
    }

    // What arrives before each frame ("D" a press, "U" a release; frames apart by "|"), and what each frame then
    // sees: "d" down, "h" held, "u" up, "-" nothing.
    [Theory]
    [InlineData("DUDU||", "dhu|dhu|-")]
    [InlineData("D|UD|U|", "dh|u|dhu|-")]
    [InlineData("D|UDU|", "dh|u|dhu")]
    [InlineData("DUD|U|", "dhu|dhu|-")]
    [InlineData("D|D|U|U", "dh|h|u|-")]
    public void Every_quick_press_counts_once_and_in_order_whatever_lands_between_two_frames(string fed, string seen)
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        var devices = new (string Name, Action<bool> Feed, Func<string> Read)[]
        {
            ("pointer", down => { if (down) { input.PressPointer(Vector2.Zero); } else { input.ReleasePointer(Vector2.Zero); } },
                () => Edges(input.PointerDown, input.PointerHeld, input.PointerUp)),
            ("key", down => { if (down) { input.PressKey(Key.Space); } else { input.ReleaseKey(Key.Space); } },
                () => Edges(input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space))),
            ("gamepad", down => { if (down) { input.PressButton(GamepadButton.A); } else { input.ReleaseButton(GamepadButton.A); } },
                () => Edges(input.GetButtonDown(GamepadButton.A), input.GetButton(GamepadButton.A), input.GetButtonUp(GamepadButton.A))),
        };
        foreach (var (name, feed, read) in devices)
        {
            var frames = new List<string>();
            // A trailing bar gives an empty last batch, a frame with nothing fed. In "D|UDU|" the
            // three frames get D, UDU and nothing: the second shows only the release, and the
            // press and release left over show in the third.
            foreach (string batch in fed.Split('|'))
            {
                foreach (char c in batch)
                {
                    feed(c == 'D');
                }
                world.Run(1);
                frames.Add(read());
            }
            // The devices run one after another in a single test, so the message names the one
            // that failed.
            Assert.True(seen == string.Join("|", frames), $"{name}: expected {seen}, saw {string.Join("|", frames)}");
        }
    }

    /// <summary>
    /// The sum binds tighter than the pattern, so the pattern tests the whole joined text, and no
    /// flag at all gives "-".
    /// </summary>
    private static string Edges(bool down, bool held, bool up) =>
        (down ? "d" : "") + (held ? "h" : "") + (up ? "u" : "") is { Length: > 0 } s ? s : "-";

    [Fact]
    public void Two_clicks_between_two_frames_are_each_seen_where_they_were_made()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        input.PressPointer(new Vector2(10, 10));
        input.ReleasePointer(new Vector2(10, 10));
        input.PressPointer(new Vector2(300, 200));
        input.ReleasePointer(new Vector2(300, 200));
        // This move comes after the second click, so it waits with it: the first frame stops at
        // (10, 10), and the second ends at (400, 250), past the click's own (300, 200).
        input.MovePointer(new Vector2(400, 250));

        world.Run(1);
        Assert.Equal(new Vector2(10, 10), input.PointerPosition);
        world.Run(1);
        Assert.True(input.PointerDown && input.PointerUp);
        Assert.Equal(new Vector2(400, 250), input.PointerPosition);
    }

    [Fact]
    public void The_local_clock_can_be_pinned_and_let_go()
    {
        using var world = TestWorld.Create();
        var moment = new DateTime(2026, 12, 23, 9, 30, 0);
        world.Clock.Set(moment);
        Assert.Equal(moment, world.Clock.Now);
        world.Clock.Set(null);
        Assert.NotEqual(moment, world.Clock.Now);
    }
}
