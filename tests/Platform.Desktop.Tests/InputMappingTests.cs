/*
 * Pins how Raylib keys, gamepad buttons and stick axes turn into the platform's own, and how
 * screenshot files are named. Raylib_cs and Platform.Input both declare a GamepadButton, so the
 * two aliases keep them apart. The functions under test are static and take plain values.
 */
using System.Numerics;
using Platform.Input;
using Raylib_cs;
using Button = Platform.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Platform.Desktop.Tests;

public sealed class InputMappingTests
{
    /// <summary>
    /// Several Raylib keys may share one platform key: both Enter keys give Enter, both Shift keys
    /// give Shift, and a keypad digit gives the same key as its digit in the top row. Keys with no
    /// counterpart, such as Menu, give None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.LeftShift, Key.Shift)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.RightAlt, Key.Alt)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F3, Key.F3)]
    [InlineData(KeyboardKey.F10, Key.F10)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(KeyboardKey.Equal, Key.Equal)]
    [InlineData(KeyboardKey.Menu, Key.None)]
    [InlineData(KeyboardKey.KpAdd, Key.None)]
    public void Raylib_keys_map_to_the_keys_the_game_reads(KeyboardKey raylibKey, Key expected) =>
        Assert.Equal(expected, DesktopInput.MapKey(raylibKey));

    /// <summary>
    /// Raylib names the face buttons by position, so the lower one becomes A and the right one B,
    /// whatever is printed on the pad. The middle button has no counterpart and gives None.
    /// </summary>
    [Theory]
    [InlineData(RlButton.RightFaceDown, Button.A)]
    [InlineData(RlButton.RightFaceRight, Button.B)]
    [InlineData(RlButton.RightFaceLeft, Button.X)]
    [InlineData(RlButton.RightFaceUp, Button.Y)]
    [InlineData(RlButton.MiddleRight, Button.Start)]
    [InlineData(RlButton.MiddleLeft, Button.Back)]
    [InlineData(RlButton.LeftFaceUp, Button.DPadUp)]
    [InlineData(RlButton.LeftFaceLeft, Button.DPadLeft)]
    [InlineData(RlButton.LeftTrigger1, Button.LeftShoulder)]
    [InlineData(RlButton.Middle, Button.None)]
    public void Gamepad_buttons_map_by_their_place_on_the_pad(RlButton raylibButton, Button expected) =>
        Assert.Equal(expected, DesktopInput.MapButton(raylibButton));

    /// <summary>
    /// The raw vertical axis is negative when pushed up, so only y changes sign; x passes through.
    /// </summary>
    [Fact]
    public void Pushing_the_stick_up_reads_as_up() =>
        Assert.Equal(new Vector2(0.5f, 1f), DesktopInput.StickFromAxes(0.5f, -1f));

    /// <summary>
    /// Date and time parts are padded with zeros, so 3:04:05 becomes 030405. The expected path is
    /// built with Path.Combine to match the platform's separator.
    /// </summary>
    [Fact]
    public void Screenshots_are_named_by_local_time_in_the_data_folder() =>
        Assert.Equal(Path.Combine("/data", "screenshot-20250102-030405.png"),
            DesktopBackend.ScreenshotPath("/data", new DateTime(2025, 1, 2, 3, 4, 5)));
}
