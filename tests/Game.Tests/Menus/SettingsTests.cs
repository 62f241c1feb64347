/*
 * Opens the settings popup in a running home scene and checks both halves of it: the list that
 * snaps to rows and the settings the rows change. OpenSettings hands back the fixture and the
 * menu, and tests move the list by drag, by arrow or by key before they use a row's button.
 * Changes are then looked for twice, in the stored settings and in what they act on, such as the
 * mixer, the text scale or a cast in a level. The last test covers the evenly spread column on its
 * own.
 */
using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Audio;
using Platform.Input;
using Platform.Ui;

namespace Game.Tests.Menus;

/// <summary>The settings popup on its snapping list: how the list moves, and that what is set is stored and applied.</summary>
public class SettingsTests
{
    /// <summary>
    /// The distance between the rest positions of neighbouring rows, in canvas units; half of it,
    /// 56, is where the nearest row changes.
    /// </summary>
    private const float Step = 112f;

    /// <summary>
    /// The caller owns the fixture and must dispose it, which is why the tests bind it to a using
    /// variable right after taking the tuple apart.
    /// </summary>
    private static (GameFixture Fixture, SettingsMenu Menu) OpenSettings()
    {
        var fixture = new GameFixture(SceneNames.Home);
        fixture.RunFor(2);
        fixture.TapObject("ButtonSettings");
        fixture.RunFor(1.2);
        return (fixture, fixture.World.FindFirst<SettingsMenu>()!);
    }

    private static RectTransform Rows(GameFixture fixture) => fixture.World.Find("Canvas/PopUps/PopUpSettings")!.Transform
        .Find("AnimationHolder/Body/ContentHolder/ListWindow/List/Rows")!.GameObject.RectTransform;

    /// <summary>A drag on the list by that many canvas units up, which brings later rows to the middle, then a release.</summary>
    private static void Drag(GameFixture fixture, float canvasUnits, int frames)
    {
        var rows = Rows(fixture);
        var start = fixture.World.ScreenPointOf(rows.Parent!.GameObject);
        // Pointer positions are in pixels while distances are given for a canvas 1080 units high.
        // On a screen 720 pixels high, 80 units would be 80 × 720 / 1080, about 53 pixels.
        float pixels = canvasUnits * fixture.World.Screen.Height / 1080f;
        fixture.World.Input.PressPointer(start);
        fixture.Step();
        // The distance is spread evenly with one move per frame, so the frame count sets the
        // speed: 80 units in 30 frames is under 3 a frame, 90 in 3 frames is 30.
        for (int i = 1; i <= frames; i++)
        {
            fixture.World.Input.MovePointer(start - new Vector2(0, pixels * i / frames));
            fixture.Step();
        }
        // Releases where the last move ended, so letting go adds no travel of its own.
        fixture.World.Input.ReleasePointer(start - new Vector2(0, pixels));
        fixture.Step();
    }

    /// <summary>
    /// In rows of 112 units, 40 is below the halfway mark of 56 and returns to row 0, 80 is above
    /// it and goes to row 1, and 246.4 is 2.2 rows and goes to row 2. The flick moves less than one
    /// row by hand and gains the rest from its speed.
    /// </summary>
    [Theory]
    // A slow drag short of half a row springs back; past it, it settles on the next row; two rows on, the row after.
    [InlineData(40f, 30, 0)]
    [InlineData(80f, 30, 1)]
    [InlineData(2.2f * Step, 180, 2)]
    // A quick flick of less than a row coasts on past several and settles where it slows.
    [InlineData(90f, 3, 4)]
    public void After_a_drag_or_a_fling_the_list_settles_on_the_nearest_row(float distance, int frames, int row)
    {
        var (fixture, menu) = OpenSettings();
        using var _ = fixture;

        Drag(fixture, distance, frames);
        fixture.RunFor(3);

        Assert.Equal(row, menu.List.currentCharacter);
        Assert.Equal(menu.List.RestPosition(row), Rows(fixture).AnchoredPosition.Y, 2);
        Assert.False(menu.List.IsGliding);
    }

    [Fact]
    public void The_arrows_step_a_row_at_a_time_and_grey_out_at_the_ends()
    {
        var (fixture, menu) = OpenSettings();
        using var _ = fixture;
        var up = fixture.World.Find("ButtonSettingsUp")!.GetComponent<Button>()!;
        var down = fixture.World.Find("ButtonSettingsDown")!.GetComponent<Button>()!;
        Assert.False(up.Interactable);
        Assert.Equal(0.3f, up.GetComponent<Image>()!.Color.A, 3);
        Assert.True(down.Interactable);

        // Two presses within 0.4 s step once.
        menu.List.ForwardButtonPressed();
        menu.List.ForwardButtonPressed();
        fixture.RunFor(1);
        Assert.Equal(1, menu.List.currentCharacter);

        // The list is on row 1 already, so this presses Down twice more than needed to reach the
        // last row and shows that it stops there. The half second between presses keeps clear of
        // the 0.4 s in which a second press is dropped.
        for (int i = 0; i < menu.Rows.Length; i++)
        {
            fixture.PressKey(Key.Down);
            fixture.RunFor(0.5);
        }
        Assert.Equal(menu.Rows.Length - 1, menu.List.currentCharacter);
        Assert.True(up.Interactable);
        Assert.False(down.Interactable);
    }

    [Fact]
    public void A_row_half_a_step_from_the_middle_is_drawn_half_way_between_the_two_scales()
    {
        var (fixture, menu) = OpenSettings();
        using var _ = fixture;
        menu.List.focusedElementScale = 1.2f;
        menu.List.unfocusedElementsScale = 1f;
        // Half a row past the first rest position puts rows 0 and 1 equally far from the middle,
        // so both should be drawn at (1.2 + 1) / 2 = 1.1.
        menu.List.StartRoutine("hold", Hold(fixture, Rows(fixture), menu.List.RestPosition(0) + (Step / 2)));
        fixture.Step(2);

        Assert.Equal(1.1f, menu.List.listOfCharacters[0].Transform.LocalScale.X, 3);
        Assert.Equal(1.1f, menu.List.listOfCharacters[1].Transform.LocalScale.X, 3);
    }

    private static IEnumerator<Platform.Scheduling.Wait> Hold(GameFixture fixture, RectTransform rows, float y)
    {
        // Held under a finger, the list stays where it is put.
        fixture.World.Input.PressPointer(new Vector2(5, 5));
        while (true)
        {
            // Written again every frame, so that any snapping by the list cannot move the rows
            // away. The routine has no end of its own and lasts as long as the object that runs
            // it.
            rows.AnchoredPosition = new Vector2(0, y);
            yield return Platform.Scheduling.Wait.NextFrame;
        }
    }

    [Fact]
    public void A_volume_change_is_stored_and_heard_in_the_mix()
    {
        var (fixture, _) = OpenSettings();
        using var __ = fixture;
        var mixer = (AudioMixer)fixture.World.Audio!;

        for (int i = 0; i < 6; i++)
        {
            fixture.TapObject("ButtonMusicVolumeDown");
            fixture.RunFor(0.3);
        }

        // The stored level 4 is heard as 0.4 on the music bus, while the effects bus must stay at
        // 1. The default of -1 would show up if nothing had been stored.
        Assert.Equal(4, fixture.World.Settings.GetInt(PlayerSettings.KeyMusicVolume, -1));
        Assert.Equal(0.4f, mixer.BusVolume(AudioBus.Music), 4);
        Assert.Equal(1f, mixer.BusVolume(AudioBus.Effects), 4);
        // Ties the bus to what is heard: the menu track has to play through the bus whose volume
        // was lowered.
        Assert.Equal(AudioBus.Music, fixture.Sounds.MenuMusic!.Bus);
    }

    [Fact]
    public void A_key_rebound_in_the_settings_casts_in_a_level()
    {
        var (fixture, menu) = OpenSettings();
        using var _ = fixture;
        int row = Array.FindIndex(menu.Rows, r => r.Name == "KeysCast");
        // The row is brought to the middle first, one press for each row above it, so that its
        // button can be tapped.
        for (int i = 0; i < row; i++)
        {
            fixture.PressKey(Key.Down);
            fixture.RunFor(0.5);
        }
        fixture.TapObject("ButtonRebindCast");
        fixture.RunFor(0.2);
        fixture.PressKey(Key.C);
        fixture.RunFor(0.2);
        // Only the keyboard key is replaced; the gamepad button bound to the same action must
        // survive.
        Assert.Equal("C, Gamepad.A", fixture.World.Settings.GetString("keys.cast", ""));

        fixture.World.Scenes.LoadScene(SceneNames.RodLevel);
        fixture.RunFor(FishingFixture.LevelStartSeconds + 0.5);
        // The old key is tried first, because after a successful cast bFishing would be true and
        // could no longer show that Space does nothing.
        fixture.PressKey(Key.Space);
        Assert.False(PenguinCove.Fishing.Gameplay.Instance!.bFishing);
        fixture.PressKey(Key.C);
        Assert.True(PenguinCove.Fishing.Gameplay.Instance!.bFishing);
    }

    [Theory]
    [InlineData("ButtonTextSize", PlayerSettings.KeyTextSize, "large")]
    [InlineData("ButtonReducedMotion", PlayerSettings.KeyReducedMotion, "true")]
    [InlineData("ButtonFullscreen", "window.fullscreen", "true")]
    public void A_switch_is_stored_and_applied_at_once(string button, string key, string stored)
    {
        var (fixture, menu) = OpenSettings();
        using var _ = fixture;
        // Taken before the switch, since the enlarged scale is checked as a multiple of the scale
        // in force until then.
        float textBefore = UiModule.TextScale(fixture.World);
        var row = Array.FindIndex(menu.Rows, r => "Button" + r.Name == button);
        for (int i = 0; i < row; i++)
        {
            fixture.PressKey(Key.Down);
            fixture.RunFor(0.5);
        }

        fixture.TapObject(button);

        // Text settings are compared as stored. When the string read comes back empty, the value
        // is read as a bool and lowercased, because .NET writes it as "True" while the test data
        // says "true".
        Assert.Equal(stored, fixture.World.Settings.GetString(key, "") is { Length: > 0 } text ? text : fixture.World.Settings.GetBool(key, false).ToString().ToLowerInvariant());
        switch (button)
        {
            case "ButtonTextSize":
                Assert.Equal(textBefore * PlayerSettings.LargeTextScale, UiModule.TextScale(fixture.World), 4);
                break;
            case "ButtonReducedMotion":
                Assert.True(PlayerSettings.ReducedMotion);
                break;
            default:
                Assert.True(fixture.World.App.FullscreenWanted);
                break;
        }
    }

    [Fact]
    public void A_column_is_spread_evenly_with_the_gap_at_both_ends()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        var column = new Platform.Core.GameObject(fixture.World, "Column", rectTransform: true, parent: fixture.World.Find("Canvas")!.Transform);
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var child = new Platform.Core.GameObject(fixture.World, $"Child{i}", rectTransform: true, parent: column.Transform);
            child.RectTransform.SizeDelta = new Vector2(50, 100);
            return child.RectTransform;
        }).ToArray();
        var spread = column.AddComponent<DynamicContentSize>();
        fixture.Step();

        spread.SetSizeAndChildern();
        fixture.Step(2);

        // Three children of 100 and four gaps of 10, one at each end and two between, make 340.
        // The top edge is at 170, so the first centre is 170 - 10 - 50 = 110 and the next ones
        // follow 110 apart.
        Assert.Equal(340f, column.RectTransform.SizeDelta.Y);
        Assert.Equal([110f, 0f, -110f], children.Select(c => c.LocalPosition.Y));
    }
}
