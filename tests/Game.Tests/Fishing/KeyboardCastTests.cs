/*
 * Holds casts by key and by gamepad to the rules that apply to a tap. Cases pairs each way of
 * casting with each situation; the theory prepares the situation, casts through Cast at the
 * marker's position and checks the outcome. The taps go through the same checks and so serve as
 * the yardstick. The other tests cover how the marker moves and hides, and what a bad key setting
 * does.
 */
using System.Numerics;
using Game.Tests.Creatures;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using PenguinCove.Menus;
using Platform.Input;

namespace Game.Tests.Fishing;

/// <summary>Casting with the keys and a gamepad at the aiming marker, against a tap on the same spot.</summary>
public class KeyboardCastTests
{
    /// <summary>
    /// Lazy and static, so the seed is worked out once, on first use, and shared by the shark
    /// cases.
    /// </summary>
    private static readonly Lazy<int> SharkSeed = new(CreaturesAtSea.SeedWithShark);

    /// <summary>
    /// The position matters for a tap alone: keys and the gamepad cast at the marker, so callers
    /// pass the marker's own position. Any other text must name a Key member, or Enum.Parse throws.
    /// </summary>
    private static void Cast(FishingFixture fixture, string how, Vector2 at)
    {
        switch (how)
        {
            case "tap":
                fixture.TapWorld(at);
                break;
            case "Gamepad.A":
                fixture.PressButton(GamepadButton.A);
                break;
            default:
                fixture.PressKey(Enum.Parse<Key>(how));
                break;
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Four ways by five situations give 20 cases. These strings must match the switch labels
        // in Cast and in the theory, where an unknown situation would be set up like "running" but
        // expected not to cast.
        foreach (var how in new[] { "tap", "Space", "Enter", "Gamepad.A" })
        {
            foreach (var situation in new[] { "running", "paused", "popup", "shark", "line out" })
            {
                data.Add(how, situation);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_cast_at_the_marker_follows_every_rule_of_a_tap_there(string how, string situation)
    {
        using var fixture = new FishingFixture(seed: situation == "shark" ? SharkSeed.Value : 1);
        // With a fish nearby the cast would aim at the fish, and Target would no longer equal the
        // marker's position.
        fixture.RemoveSchools();
        var marker = fixture.World.FindFirst<AimMarker>()!;
        var spot = marker.Position;
        SharkScript? shark = null;
        switch (situation)
        {
            case "paused":
                fixture.Gameplay.bPause = true;
                break;
            case "popup":
                // Open over the running level: the popup alone must stop the cast.
                fixture.Gameplay.menuManager.ShowPopUpMessage("Note", "Over the water.");
                fixture.RunFor(0.5);
                break;
            case "shark":
                shark = fixture.World.FindFirst<SharkScript>()!;
                shark.ActivateShark();
                // Inside the stretch from 0.2 to 0.7 where the shark is active; the step after it
                // brings the shark's state up to date.
                shark.MovingTime = 0.3f;
                fixture.Step();
                break;
            case "line out":
                fixture.RemoveCreatures();
                // Sends the line to a different place first, so that a second cast accepted by
                // mistake would show as a changed Target.
                fixture.Gameplay.TryCast(fixture.World.MainCamera!.WorldToScreen(new Vector3(-5, -2, 0)));
                break;
            default:
                fixture.RemoveCreatures();
                break;
        }
        // Taken after the setup, so for "line out" it holds the target of the cast already under
        // way.
        var targetBefore = fixture.Gameplay.Target;

        Cast(fixture, how, spot);

        switch (situation)
        {
            case "running":
                Assert.True(fixture.Gameplay.bFishing);
                Assert.True(Vector2.Distance(spot, fixture.Gameplay.Target) < 1e-3f, $"aimed at {fixture.Gameplay.Target}, not {spot}");
                break;
            case "shark":
                Assert.False(fixture.Gameplay.bFishing);
                Assert.Equal("SharkOpenJaws", shark!.animShark.CurrentStateName);
                break;
            case "line out":
                // bFishing is true here whether or not the second cast was refused, so the target
                // is what tells.
                Assert.Equal(targetBefore, fixture.Gameplay.Target);
                break;
            default:
                Assert.False(fixture.Gameplay.bFishing);
                break;
        }
        // The message must still be open afterwards: a key that cannot cast must not close the
        // popup instead.
        Assert.Equal(situation == "popup" ? "PopUpMessage" : "", MenuManager.activeMenu);
    }

    [Fact]
    public void The_arrows_and_the_stick_move_the_marker_within_the_fishing_area_and_the_mouse_hides_it()
    {
        using var fixture = new FishingFixture();
        var marker = fixture.World.FindFirst<AimMarker>()!;
        // Find returns null while the marker is hidden, although its component can already be
        // reached; the test uses this as its visibility check.
        var shown = fixture.World.Find("AimMarker");
        Assert.Null(shown);
        var start = marker.Position;

        fixture.World.Input.PressKey(Key.Right);
        fixture.RunFor(0.5);
        fixture.World.Input.ReleaseKey(Key.Right);
        fixture.Step();
        Assert.True(marker.Position.X > start.X + 1, $"moved only to {marker.Position}");
        Assert.Equal(start.Y, marker.Position.Y, 3);
        Assert.NotNull(fixture.World.Find("AimMarker"));

        // Held long enough to cross the whole sea, the stick stops at the area's corner.
        fixture.World.Input.MoveLeftStick(new Vector2(-1, -1));
        fixture.RunFor(4);
        fixture.World.Input.MoveLeftStick(Vector2.Zero);
        // Pushing left and down leads to the lower left corner, which takes its x from one limit
        // and its y from the other.
        var corner = new Vector2(fixture.Fishes.LimitTopLeft.Position.X, fixture.Fishes.LimitBottomRight.Position.Y);
        Assert.True(Vector2.Distance(corner, marker.Position) < 1e-3f, $"at {marker.Position}, not {corner}");

        fixture.World.Input.MovePointer(new Vector2(300, 300));
        fixture.Step();
        Assert.Null(fixture.World.Find("AimMarker"));
    }

    [Fact]
    public void A_bad_cast_binding_in_the_settings_is_logged_and_the_default_keys_cast()
    {
        using var fixture = new FishingFixture(runLevelStart: false);
        // One misspelt name beside a valid one. Space is not in this list, so it can cast below
        // only through the default keys.
        fixture.World.Settings.SetString("keys.cast", "Spcae, Gamepad.A");
        // Defines the bindings again so that the changed setting is read, before the level start
        // is run.
        GameBindings.Define(fixture.World.Bindings);
        fixture.RunFor(FishingFixture.LevelStartSeconds);
        fixture.EmptySea();

        fixture.PressKey(Key.Space);

        Assert.True(fixture.Gameplay.bFishing);
        Assert.Contains(fixture.World.Log.Lines, l => l.Contains("\"keys.cast\" names no key or gamepad button \"Spcae\"", StringComparison.Ordinal));
    }
}
