/*
 * Checks that key and pointer events sent between frames turn into down, held and up flags that
 * are steady for a whole frame, and that the world's clock can be fixed. Each test feeds its
 * input, advances the world with Run and only then reads the flags.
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
        // The second frame gets no new event, so only the held flag remains.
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

        input.PressPointer(at);
        input.ReleasePointer(at);
        // Both events fall into one frame, so all three flags are set together. Without that a
        // quick tap would be lost; the next frame clears them all.
        world.Run(1);

        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.True(input.PointerUp);
        Assert.Equal(at, input.PointerPosition);
        world.Run(1);
        Assert.False(input.PointerDown || input.PointerHeld || input.PointerUp);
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
