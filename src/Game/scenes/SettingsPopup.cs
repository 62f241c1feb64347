/*
 * Assembles the settings window as a tree of scene objects and ties each control to
 * PlayerSettings, the key bindings or the menu. Build makes the list, arrows and SettingsMenu
 * first, then has one helper per kind of row add its objects and return a SettingsRow of
 * delegates. A row keeps no copy of its setting: its Refresh reads the live value, and a change to
 * a volume or switch is set, saved and then shown again. Buttons and the row's delegates share the
 * same local functions, so both routes act alike.
 */
using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// "PopUpSettings", reached from the home screen and the pause popup: a window of three rows on a snapping list
/// (the music and the sound effects volumes, full screen, text size, reduced motion, a row per action with its keys,
/// and leaving the game), arrows beside it that grey out at the ends, and "ButtonCloseSettings".
/// </summary>
internal static class SettingsPopup
{
    /// <summary>
    /// Shared by the grid cells, the snapping steps, the window and the shade of each row, so a
    /// change here moves them together. The column widths given to Row must still fit its 860
    /// units.
    /// </summary>
    private static readonly Vector2 RowSize = new(860, 100);
    private const float RowGap = 12;
    private const int RowsShown = 3;
    private static readonly ButtonOptions Done = ButtonOptions.Wide("ButtonCloseSettings", "Done", new Vector2(300, 110), UiArt.Play, 48);
    private static readonly ButtonOptions Up = ButtonOptions.Round("ButtonSettingsUp", UiArt.Next, 84);
    private static readonly ButtonOptions Down = ButtonOptions.Round("ButtonSettingsDown", UiArt.Next, 84);
    private static readonly Color RowShade = new(0.1f, 0.35f, 0.6f, 0.12f);

    /// <summary>What players read for each action of the keys.</summary>
    private static readonly Dictionary<string, string> ActionNames = new(StringComparer.Ordinal)
    {
        [GameBindings.Cast] = "Cast",
        [GameBindings.Left] = "Aim left",
        [GameBindings.Right] = "Aim right",
        [GameBindings.Up] = "Aim up",
        [GameBindings.Down] = "Aim down",
        [GameBindings.Press] = "Press a button",
        [GameBindings.Next] = "Next button",
        [GameBindings.Previous] = "Previous button",
        [GameBindings.Pause] = "Pause",
        [GameBindings.Back] = "Back",
    };

    /// <summary>The button that opens the popup: a round gear.</summary>
    public static ButtonOptions OpenButton(float side) => ButtonOptions.Round("ButtonSettings", UiArt.Settings, side);

    /// <summary>What the popup shows, with the size each is drawn at in canvas units, for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures() =>
        new[] { Done, Up, Toggle("", ""), RoundSmall("", UiArt.Plus), RoundSmall("", UiArt.Minus), Toggle("", "") with { Look = UiArt.ButtonOrange } }
            .SelectMany(b => b.Pictures()).Append((UiArt.ProgressFrame, new Vector2(220, 44))).Append((UiArt.ProgressFill, new Vector2(200, 28)));

    /// <summary>
    /// The order matters: the menu must exist before the key rows, which capture it, while its Rows
    /// and List can be set only once those are made. Volume and key captions start empty and a
    /// switch starts with its "on" text, so the rows show real values only after their Refresh has
    /// run.
    /// </summary>
    public static SettingsMenu Build(World world, Transform popUps, MenuManager menus)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpSettings", "Settings");
        // The two columns match the two children added to popup.Content below: the list window,
        // 880 wide, then the arrows, 100 wide.
        PopupBuilder.LayOut(popup, [RowSize.X + 20, 100]);
        // The height takes one gap per row: (100 + 12) * 3 = 336, which leaves half a gap above
        // and below three full-sized rows.
        var window = SceneKit.Rect(world, "ListWindow", popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(RowSize.X + 20, (RowSize.Y + RowGap) * RowsShown));
        window.AddComponent<RectMask>();
        // The list is only one row in size and centred in the window, so its middle is the place
        // of the focused row.
        var list = SceneKit.Rect(world, "List", window.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        var content = SceneKit.Rect(world, "Rows", list.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        list.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.RectTransform;
            // Clipping to the list's own one-row rectangle would hide the neighbouring rows; the
            // window's RectMask does the cutting instead.
            s.ClipsContent = false;
        });
        content.AddComponent<GridLayoutGroup>(g => g.CellSize = RowSize);

        var arrows = SceneKit.Rect(world, "Arrows", popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 300));
        var up = Widgets.Button(world, arrows.Transform, Up);
        var down = Widgets.Button(world, arrows.Transform, Down);
        Point(up, 90);
        Point(down, -90);
        var spread = arrows.AddComponent<DynamicContentSize>(d => d.itemSpacing = 60);

        var menu = popup.Root.AddComponent<SettingsMenu>(m =>
        {
            m.menuManager = menus;
            m.Arrows = spread;
        });
        // Each helper adds its object to the content as it is called, so the order here is both
        // the order of the objects and that of menu.Rows. A new row belongs in this sequence for
        // the two to agree.
        var rows = new List<SettingsRow>
        {
            VolumeRow(world, content.Transform, "MusicVolume", "Music volume", AudioBus.Music),
            VolumeRow(world, content.Transform, "EffectsVolume", "Sound effects volume", AudioBus.Effects),
            SwitchRow(world, content.Transform, "Fullscreen", "Full screen", () => PlayerSettings.Fullscreen(world),
                on => PlayerSettings.SetFullscreen(world, on), "On", "Off"),
            SwitchRow(world, content.Transform, "TextSize", "Text size", () => PlayerSettings.LargeText(world),
                large => PlayerSettings.SetLargeText(world, large), "Large", "Normal"),
            SwitchRow(world, content.Transform, "ReducedMotion", "Reduced motion", () => PlayerSettings.ReducedMotion,
                reduced => PlayerSettings.SetReducedMotion(world, reduced), "On", "Off"),
        };
        // Follows the bindings' own list of actions, so an action missing from ActionNames still
        // gets a row.
        foreach (string action in world.Bindings.Actions)
        {
            rows.Add(KeyRow(world, content.Transform, action, menu));
        }
        rows.Add(QuitRow(world, content.Transform));
        menu.Rows = [.. rows];
        var snap = content.AddComponent<ScrollRectSnapController>(s =>
        {
            s.horizontalList = false;
            // One step is 100 + 12 = 112 units, a third of the window's height. The cell size has
            // to stay that of the grid above.
            s.cellSizeX = RowSize.X;
            s.cellSizeY = RowSize.Y;
            s.spacing = RowGap;
            s.focusedElementScale = 1f;
            s.unfocusedElementsScale = UnfocusedRowScale;
            s.backwardButton = up.GameObject;
            s.forwardButton = down.GameObject;
        });
        menu.List = snap;
        // Up goes to the previous row and down to the next, the same pairing as the backwardButton
        // and forwardButton set above.
        up.OnClick.Add(snap.BackwardButtonPressed);
        down.OnClick.Add(snap.ForwardButtonPressed);
        PopupBuilder.AddButton(world, popup, Done).OnClick.Add(() =>
        {
            menus.ClosePopUpMenu(popup.Root);
            menus.btnClicked_PlaySound();
        });
        return menu;
    }

    /// <summary>
    /// Both arrows use the same picture, so only the "Icon" child is turned and the button itself
    /// stays upright. The arrow must have a ButtonControll and that child, or this throws.
    /// </summary>
    private static void Point(Button arrow, float degrees)
    {
        arrow.GetComponent<ButtonControll>()!.changeInteractable = false;
        arrow.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    /// <summary>
    /// The 250 width equals the last column of the switch and quit rows; change them together.
    /// </summary>
    private static ButtonOptions Toggle(string name, string label) => ButtonOptions.Wide(name, label, new Vector2(250, 80), fontSize: 36);

    /// <summary>
    /// The side of 76 equals the two button columns of a volume row.
    /// </summary>
    private static ButtonOptions RoundSmall(string name, string icon) => ButtonOptions.Round(name, icon, 76);

    /// <summary>A row of the list: its shade and its table of label and controls.</summary>
    private static GameObject Row(World world, Transform content, string name, string label, float[] columns)
    {
        var row = SceneKit.Rect(world, name + "Row", content, new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        SceneKit.AddImage(row, null, RowShade);
        // The first width belongs to the label, so at least one is required; callers add their
        // controls afterwards in the order of the remaining widths. Widths plus gaps of 12 must
        // stay within the row: a volume row takes 792 + 4 * 12 = 840 of 860.
        row.AddComponent<TableLayout>(t =>
        {
            t.ColumnWidths = columns;
            t.Spacing = new Vector2(12, 0);
        });
        Widgets.Caption(world, row.Transform, new TextOptions("Label", label)
        {
            Size = new Vector2(columns[0], 80),
            FontSize = 38,
            Color = Widgets.Ink,
            Align = TextAlign.MiddleLeft,
        });
        return row;
    }

    private static SettingsRow VolumeRow(World world, Transform content, string name, string label, AudioBus bus)
    {
        var row = Row(world, content, name, label, [360, 76, 220, 60, 76]);
        var down = Widgets.Button(world, row.Transform, RoundSmall($"Button{name}Down", UiArt.Minus));
        var frame = SceneKit.Rect(world, "Bar", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 44));
        SceneKit.AddImage(frame, world.Sprites.Get(UiArt.ProgressFrame), raycastTarget: false);
        var fill = SceneKit.Rect(world, "Fill", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 28));
        var filled = SceneKit.AddImage(fill, world.Sprites.Get(UiArt.ProgressFill), raycastTarget: false);
        filled.FillMethod = FillMethod.Horizontal;
        var value = Widgets.Caption(world, row.Transform, new TextOptions("Value", "") { Size = new Vector2(60, 70), FontSize = 38, Color = Widgets.Ink });
        var up = Widgets.Button(world, row.Transform, RoundSmall($"Button{name}Up", UiArt.Plus));
        void Show()
        {
            int steps = PlayerSettings.Volume(world, bus);
            value.Value = steps.ToString();
            // The cast makes this a float division: 3 steps out of 10, say, would fill 0.3 of the
            // bar.
            filled.FillAmount = (float)steps / PlayerSettings.VolumeSteps;
        }
        void Change(int by)
        {
            // Starts from the stored level at each press, and Show then reads it back, so the row
            // displays what PlayerSettings holds and not the sum worked out here.
            PlayerSettings.SetVolume(world, bus, PlayerSettings.Volume(world, bus) + by);
            world.Settings.Save();
            Show();
        }
        down.OnClick.Add(() => Change(-1));
        up.OnClick.Add(() => Change(1));
        // Adjust takes a signed number of steps, as the buttons do with -1 and 1. There is no
        // Activate, since a volume has no single action.
        return new SettingsRow(name) { Adjust = Change, Refresh = Show };
    }

    private static SettingsRow SwitchRow(World world, Transform content, string name, string label, Func<bool> isOn, Action<bool> set, string onText,
        string offText)
    {
        var row = Row(world, content, name, label, [460, 250]);
        var button = Widgets.Button(world, row.Transform, Toggle($"Button{name}", onText));
        // Finds the text by the child's name "Label"; without that child or its Text, building the
        // row throws.
        var shown = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        void Show() => shown.Value = isOn() ? onText : offText;
        void Flip()
        {
            set(!isOn());
            world.Settings.Save();
            Show();
        }
        button.OnClick.Add(Flip);
        // With only two values either direction means the other one, so Adjust ignores its
        // argument and flips.
        return new SettingsRow(name) { Adjust = _ => Flip(), Activate = Flip, Refresh = Show };
    }

    // The rows the list does not focus are drawn smaller; their texts still read at the smallest size.
    private const float UnfocusedRowScale = 0.82f;

    private static SettingsRow KeyRow(World world, Transform content, string action, SettingsMenu menu)
    {
        // The lookup is case-sensitive. An action without an entry shows its own name with a
        // capital: "reel" would read "Reel".
        string label = ActionNames.TryGetValue(action, out var known) ? known : char.ToUpperInvariant(action[0]) + action[1..];
        // Built from the action, not the label, so rewording a label leaves object names alone:
        // "reel" gives "KeysReel" and "ButtonRebindReel". The action must not be empty, as its
        // first character is read.
        string name = "Keys" + char.ToUpperInvariant(action[0]) + action[1..];
        var row = Row(world, content, name, label, [250, 350, 200]);
        // The font is enlarged to make up for the 0.82 scale, and rounded up so it can't fall
        // short. If the smallest font were 24, 24 / 0.82 = 29.3 becomes 30, drawn at 24.6; 29
        // would give 23.8.
        var keys = Widgets.Caption(world, row.Transform, new TextOptions("Keys", "")
        {
            Size = new Vector2(350, 80),
            FontSize = MathF.Ceiling(Widgets.SmallestFont / UnfocusedRowScale),
            Color = Widgets.Ink,
            Bold = false,
            Align = TextAlign.MiddleLeft,
        });
        var change = Widgets.Button(world, row.Transform, ButtonOptions.Wide($"ButtonRebind{char.ToUpperInvariant(action[0])}{action[1..]}", "Change",
            new Vector2(200, 76), fontSize: 34));
        // Passes the caption along with the action, so the menu can write to this row's text
        // during the rebinding.
        void Rebind() => menu.StartRebinding(action, keys);
        change.OnClick.Add(Rebind);
        // Reads the bindings afresh on each Refresh, so new keys appear without rebuilding the
        // row. Readable cuts the enum names by length: "DPadLeft" loses 4 characters for "D-pad
        // left", "LeftStickUp" loses 9 for "stick up", and "LeftShoulder" drops its last 8 for
        // "left shoulder".
        return new SettingsRow(name) { Activate = Rebind, Refresh = () => keys.Value = Readable(world.Bindings.Sources(action)) };
    }

    /// <summary>An action's keys as a player reads them: "Space, Enter, pad A", "Left, D-pad left, stick left".</summary>
    private static string Readable(IReadOnlyList<InputSource> sources) => string.Join(", ", sources.Select(source => source.Button switch
    {
        GamepadButton.None => source.Key.ToString(),
        GamepadButton.DPadLeft or GamepadButton.DPadRight or GamepadButton.DPadUp or GamepadButton.DPadDown => "D-pad " + source.Button.ToString()[4..].ToLowerInvariant(),
        GamepadButton.LeftStickLeft or GamepadButton.LeftStickRight or GamepadButton.LeftStickUp or GamepadButton.LeftStickDown =>
            "stick " + source.Button.ToString()[9..].ToLowerInvariant(),
        GamepadButton.LeftShoulder or GamepadButton.RightShoulder => source.Button.ToString()[..^8].ToLowerInvariant() + " shoulder",
        _ => "pad " + source.Button,
    }));

    private static SettingsRow QuitRow(World world, Transform content)
    {
        var row = Row(world, content, "Quit", "Leave the game (your save is kept)", [540, 250]);
        // The "with" copies the switch's options and changes only the look, so size and font stay
        // those of the other rows.
        var quit = Widgets.Button(world, row.Transform, Toggle("ButtonQuitGame", "Quit") with { Look = UiArt.ButtonOrange });
        void Leave() => LeaveGame.Now(world);
        quit.OnClick.Add(Leave);
        // Nothing here has a value to step or redraw, so only Activate is given.
        return new SettingsRow("Quit") { Activate = Leave };
    }
}
