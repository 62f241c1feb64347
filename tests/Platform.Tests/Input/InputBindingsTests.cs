/*
 * Checks how named actions are bound to keys, gamepad buttons and stick directions, and how those
 * actions read frame by frame. The first tests call InputBindings.Parse directly, and the next
 * ones use Make to set a settings file against the defaults given to Define. The rest drive a test
 * world: input is fed in first, world.Run(1) makes it count, and then the bindings or the app
 * state are read.
 */
using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Storage;

namespace Platform.Tests.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData("Space", "Space")]
    [InlineData("space, ENTER,Gamepad.a", "Space, Enter, Gamepad.A")]
    [InlineData(" Tab , Shift ", "Tab, Shift")]
    [InlineData("1, Digit2, F3", "Digit1, Digit2, F3")]
    [InlineData("gamepad.dpadleft, Gamepad.LeftStickLeft, Left", "Gamepad.DPadLeft, Gamepad.LeftStickLeft, Left")]
    [InlineData("A, Gamepad.A", "A, Gamepad.A")]
    public void Binding_lists_name_keys_and_gamepad_buttons_in_any_case(string text, string parsed)
    {
        var sources = new List<InputSource>();
        // A null result means success, and the list then holds the sources in the order written.
        // They print under their full names, so "1" comes back as Digit1.
        Assert.Null(InputBindings.Parse(text, sources));
        Assert.Equal(parsed, string.Join(", ", sources));
    }

    [Theory]
    [InlineData("Spcae", "names no key or gamepad button \"Spcae\"")]
    [InlineData("Space, Gamepad.Z", "names no key or gamepad button \"Gamepad.Z\"")]
    [InlineData("Gamepad.Space", "names no key or gamepad button \"Gamepad.Space\"")]
    [InlineData("5", null)]
    [InlineData("12", "names no key or gamepad button \"12\"")]
    [InlineData("None", "names no key or gamepad button \"None\"")]
    [InlineData("Escape;P", "names no key or gamepad button \"Escape;P\"")]
    [InlineData("Gamepad.A+B", "names no key or gamepad button \"Gamepad.A+B\"")]
    [InlineData("", "binds nothing")]
    [InlineData(" , ", "binds nothing")]
    public void A_list_that_names_anything_unknown_is_refused_whole(string text, string? problem)
    {
        var sources = new List<InputSource>();
        // "5" is the one accepted case: a single digit names a key, while "12" must not slip
        // through as a number. In "Space, Gamepad.Z" the first name is good, yet the list stays
        // empty, because one bad name refuses the whole text.
        Assert.Equal(problem, InputBindings.Parse(text, sources));
        Assert.True(problem is null ? sources.Count == 1 : sources.Count == 0);
    }

    /// <summary>
    /// The settings are filled before the bindings are built, as if the values had been read from a
    /// file. The in-memory log lets a test check which complaints were made.
    /// </summary>
    private static (InputBindings Bindings, InputState Input, Log Log, SettingsFile Settings) Make(params (string Key, string Value)[] file)
    {
        var log = Log.InMemory();
        var settings = new SettingsFile(null, log);
        foreach (var (key, value) in file)
        {
            settings.SetString(key, value);
        }
        var input = new InputState();
        return (new InputBindings(input, settings, log), input, log, settings);
    }

    [Fact]
    public void The_settings_file_overrides_the_default_and_is_given_the_default_when_it_has_none()
    {
        var (bindings, _, log, settings) = Make(("keys.cast", "Enter, Gamepad.X"));
        bindings.Define("cast", "Space, Gamepad.A");
        bindings.Define("back", "Escape, Gamepad.B");

        Assert.Equal("Enter, Gamepad.X", bindings.Describe("cast"));
        Assert.Equal("Escape, Gamepad.B", bindings.Describe("back"));
        // Define writes the default into the settings when the key is missing, so the player finds
        // an entry there to edit.
        Assert.Equal("Escape, Gamepad.B", settings.GetString("keys.back", "?"));
        Assert.Empty(log.Lines);
        // Asking for an action that was never defined gives an empty list and does not throw.
        Assert.Empty(bindings.Sources("never defined"));
    }

    [Fact]
    public void A_bad_value_in_the_file_is_logged_once_and_the_default_used()
    {
        // "Space" is valid here, but the misspelt second name rejects the whole value, so the
        // default is used and not half of the player's list.
        var (bindings, _, log, settings) = Make(("keys.cast", "Space, Spcae"));
        bindings.Define("cast", "Space, Gamepad.A");

        Assert.Equal("Space, Gamepad.A", bindings.Describe("cast"));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Settings: \"keys.cast\" names no key or gamepad button \"Spcae\"; using \"Space, Gamepad.A\"", line);
        // The player's text stays in the file for them to mend.
        Assert.Equal("Space, Spcae", settings.GetString("keys.cast", "?"));
    }

    [Fact]
    public void A_bad_default_is_the_games_own_error()
    {
        var (bindings, _, _, _) = Make();
        // A bad default throws, unlike a bad value in the settings, which is logged and replaced.
        Assert.Throws<ArgumentException>(() => bindings.Define("cast", "Spcae"));
    }

    [Fact]
    public void An_action_follows_any_of_its_keys_and_buttons_frame_by_frame()
    {
        using var world = TestWorld.Create();
        world.Bindings.Define("cast", "Space, Enter, Gamepad.A");
        var seen = new List<(bool Pressed, bool Held, bool Released)>();
        // Runs one frame and then samples, so each entry shows the input queued since the entry
        // before.
        void Frame()
        {
            world.Run(1);
            seen.Add((world.Bindings.Pressed("cast"), world.Bindings.Held("cast"), world.Bindings.Released("cast")));
        }

        world.Input.PressKey(Key.Space);
        Frame();
        world.Input.PressButton(GamepadButton.A);
        Frame();
        world.Input.ReleaseKey(Key.Space);
        Frame();
        world.Input.ReleaseButton(GamepadButton.A);
        Frame();
        world.Input.PressKey(Key.Tab);
        Frame();

        // Each flag is true if any bound source has it. In the second frame button A counts as a
        // new press although Space is still held, and in the third Space's release shows while A
        // keeps the action held. Tab is not bound, so the last frame is empty.
        Assert.Equal([(true, true, false), (true, true, false), (false, true, true), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void The_stick_is_a_direction_past_half_way_and_an_amount_all_the_way()
    {
        using var world = TestWorld.Create();
        world.Bindings.Define("aimLeft", "Left, Gamepad.DPadLeft, Gamepad.LeftStickLeft");
        var seen = new List<(bool Held, float Value)>();
        // The amount is rescaled past a dead zone of 0.2, so -0.55 gives (0.55 - 0.2) / 0.8 =
        // 0.4375. That amount appears twice with different Held values: not held on the way out,
        // still held on the way back, which keeps the action from flickering around one threshold.
        foreach (float x in new[] { -0.1f, -0.55f, -0.8f, -0.55f, -0.4f, 0.9f })
        {
            world.Input.MoveLeftStick(new Vector2(x, 0));
            world.Run(1);
            seen.Add((world.Bindings.Held("aimLeft"), MathF.Round(world.Bindings.Value("aimLeft"), 3, MidpointRounding.AwayFromZero)));
        }

        // Inside the dead zone nothing; pushed past half way it holds until it falls back under the lower mark.
        Assert.Equal([(false, 0f), (false, 0.438f), (true, 0.75f), (true, 0.438f), (false, 0.25f), (false, 0f)], seen);
        // The stick still points right, so the full value of 1 comes from the key alone.
        world.Input.PressKey(Key.Left);
        world.Run(1);
        Assert.Equal(1f, world.Bindings.Value("aimLeft"));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void The_dead_zone_starts_the_stick_from_zero_and_caps_it_at_full(float x, float y, float ex, float ey)
    {
        // The zone works on the stick's length and not on each axis. (0.6, 0) gives (0.6 - 0.2) /
        // 0.8 = 0.5, while (1, 1) has length 1.414 and is capped at 1, which leaves 0.7071 on each
        // axis.
        var v = InputState.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void Focus_and_pause_events_are_kept_for_the_backend_to_read()
    {
        using var world = TestWorld.Create();
        Assert.True(world.App.Focused);
        world.QueueFocus(false);
        world.QueuePause(true);
        // Queued events change nothing until the next frame runs, so Focused is still true here.
        Assert.True(world.App.Focused);
        world.Run(1);
        Assert.Equal((false, true), (world.App.Focused, world.App.Paused));
        world.QueueFocus(true);
        world.QueuePause(false);
        world.Run(1);
        Assert.Equal((true, false), (world.App.Focused, world.App.Paused));
    }
}
