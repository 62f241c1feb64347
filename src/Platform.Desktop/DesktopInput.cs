using System.Numerics;
using Platform.Desktop.Input;
using Platform.Input;
using Raylib_cs;
using Button = Platform.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Platform.Desktop;

/// <summary>What the player asked of the window itself rather than of the game.</summary>
[Flags]
internal enum WindowShortcut
{
    None = 0,
    ToggleFullscreen = 1,
    Screenshot = 2,
}

/// <summary>
/// Keyboard, mouse and gamepad from raylib into the engine's input. raylib forgets a key tap at its next event
/// poll, and a quiet window polls several times between frames, so each poll's presses and releases are
/// collected here, in order, and handed over once at the start of the frame.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// Several raylib keys may share one engine key, but each raylib key appears once, so a
    /// position here identifies a physical key.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys = BuildKeys();

    private static readonly (RlButton Raylib, Button Button)[] Buttons =
    [
        (RlButton.RightFaceDown, Button.A), (RlButton.RightFaceRight, Button.B), (RlButton.RightFaceLeft, Button.X),
        (RlButton.RightFaceUp, Button.Y), (RlButton.MiddleRight, Button.Start), (RlButton.MiddleLeft, Button.Back),
        (RlButton.LeftTrigger1, Button.LeftShoulder), (RlButton.RightTrigger1, Button.RightShoulder),
        (RlButton.LeftTrigger2, Button.LeftTrigger), (RlButton.RightTrigger2, Button.RightTrigger),
        (RlButton.LeftThumb, Button.LeftStickPress), (RlButton.RightThumb, Button.RightStickPress),
        (RlButton.LeftFaceUp, Button.DPadUp), (RlButton.LeftFaceDown, Button.DPadDown),
        (RlButton.LeftFaceLeft, Button.DPadLeft), (RlButton.LeftFaceRight, Button.DPadRight),
    ];

    private const int MaxGamepads = 4;

    private readonly bool[] _keyHeld = new bool[Keys.Length];
    private readonly bool[] _buttonHeld = new bool[Buttons.Length];
    private readonly List<(Key Key, bool Down)> _keys = new();
    private readonly List<(Button Button, bool Down)> _buttons = new();
    private readonly List<(bool Down, Vector2 At)> _pointerEdges = new();
    private Vector2 _pointer;
    private Vector2? _appliedPointer;
    private bool _mouseDown;
    private float _wheel;
    private Vector2 _stick;
    private bool _gamepad;

    /// <summary>Window shortcuts asked for since the last frame.</summary>
    public WindowShortcut Shortcuts { get; private set; }

    /// <summary>Whether anything at all happened since the last frame: a quiet window wakes up for it.</summary>
    public bool Activity { get; private set; }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        // Mapped in two runs, so only F1 to F10 and F11 to F12 must be consecutive in Key: i = 9
        // gives F1 + 9 = F10, i = 10 gives F11 + 0.
        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, i < 10 ? Key.F1 + i : Key.F11 + (i - 10)));
        }
        for (int i = 0; i < 26; i++)
        {
            char letter = (char)('A' + i);
            // Looked up by name, so the order of the letters in Key does not matter. A letter
            // missing there would throw while this class initialises.
            keys.Add((KeyboardKey.A + i, Enum.Parse<Key>(letter.ToString())));
        }
        for (int i = 0; i < 10; i++)
        {
            // Relies on Digit0 to Digit9 being consecutive in Key. The number row and the keypad
            // give the same digits.
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            keys.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i));
        }
        return keys.ToArray();
    }

    internal static Key MapKey(KeyboardKey key)
    {
        foreach (var (raylib, mapped) in Keys)
        {
            if (raylib == key)
            {
                return mapped;
            }
        }
        return Key.None;
    }

    internal static Button MapButton(RlButton button)
    {
        foreach (var (raylib, mapped) in Buttons)
        {
            if (raylib == button)
            {
                return mapped;
            }
        }
        return Button.None;
    }

    /// <summary>The left stick as raylib reads it (y down) to the engine's (y up).</summary>
    internal static Vector2 StickFromAxes(float x, float y) => new(x, -y);

    /// <summary>Takes in what raylib's last event poll brought; call after every poll.</summary>
    public void Collect()
    {
        CollectKeys();
        CollectPointer();
        CollectGamepad();
    }

    private void CollectKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The queue keeps taps that go down and up between two polls; IsKeyPressed would miss them.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            Activity = true;
            var raylibKey = (KeyboardKey)code;
            int slot = Slot(raylibKey);
            if (slot < 0)
            {
                continue;
            }
            var key = Keys[slot].Key;
            if (key == Key.Enter && alt)
            {
                // Alt+Enter belongs to the window, as on every desktop; the game does not see this Enter.
                Shortcuts |= WindowShortcut.ToggleFullscreen;
                continue;
            }
            Shortcuts |= key switch
            {
                Key.F11 => WindowShortcut.ToggleFullscreen,
                Key.F12 => WindowShortcut.Screenshot,
                _ => WindowShortcut.None,
            };
            if (_keyHeld[slot])
            {
                // Pressed again since the last poll while we still held it: it went up in between.
                _keyHeld[slot] = false;
                if (!AnyHeld(key))
                {
                    _keys.Add((key, false));
                }
            }
            _keyHeld[slot] = true;
            _keys.Add((key, true));
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_keyHeld[i] && !Raylib.IsKeyDown(Keys[i].Raylib))
            {
                _keyHeld[i] = false;
                Activity = true;
                // Both shifts are one Shift: it is up when the last of them is.
                if (!AnyHeld(Keys[i].Key))
                {
                    _keys.Add((Keys[i].Key, false));
                }
            }
        }
    }

    private bool AnyHeld(Key key)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_keyHeld[i] && Keys[i].Key == key)
            {
                return true;
            }
        }
        return false;
    }

    private static int Slot(KeyboardKey key)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Raylib == key)
            {
                return i;
            }
        }
        return -1;
    }

    private void CollectPointer()
    {
        var position = Raylib.GetMousePosition();
        if (position != _pointer)
        {
            Activity = true;
            _pointer = position;
        }
        if (X11PointerEvents.Installed)
        {
            foreach (var (down, x, y) in X11PointerEvents.Pending)
            {
                AddPointerEdge(down, new Vector2(x, y));
            }
            X11PointerEvents.Clear();
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) != _mouseDown)
        {
            // Elsewhere only raylib's reading of the button at each poll is known: a click within one is lost.
            AddPointerEdge(!_mouseDown, position);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            _wheel += wheel;
            Activity = true;
        }
    }

    private void AddPointerEdge(bool down, Vector2 at)
    {
        _pointerEdges.Add((down, at));
        _mouseDown = down;
        Activity = true;
    }

    private void CollectGamepad()
    {
        // The lowest-numbered connected pad is used. With none, pad stays -1, so buttons still
        // held read as up and get a release, and the stick returns to zero.
        int pad = -1;
        for (int i = 0; i < MaxGamepads && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
            }
        }
        _gamepad = pad >= 0;
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, Buttons[i].Raylib);
            if (down != _buttonHeld[i])
            {
                _buttonHeld[i] = down;
                _buttons.Add((Buttons[i].Button, down));
                Activity = true;
            }
        }
        var stick = pad >= 0
            ? StickFromAxes(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        // Compared after the dead zone, so a resting stick's jitter does not count as activity.
        // The raw value is what gets stored and handed on.
        if (InputState.ApplyDeadZone(stick) != InputState.ApplyDeadZone(_stick))
        {
            Activity = true;
        }
        _stick = stick;
    }

    /// <summary>Hands everything collected since the last frame to the engine and starts collecting afresh.</summary>
    public void Apply(InputState input)
    {
        foreach (var (key, down) in _keys)
        {
            if (down)
            {
                input.PressKey(key);
            }
            else
            {
                input.ReleaseKey(key);
            }
        }
        _keys.Clear();
        foreach (var (button, down) in _buttons)
        {
            if (down)
            {
                input.PressButton(button);
            }
            else
            {
                input.ReleaseButton(button);
            }
        }
        _buttons.Clear();
        input.GamepadConnected = _gamepad;
        input.MoveLeftStick(_stick);

        foreach (var (down, at) in _pointerEdges)
        {
            if (down)
            {
                input.PressPointer(at);
            }
            else
            {
                input.ReleasePointer(at);
            }
        }
        _pointerEdges.Clear();
        // Only a mouse that moved moves the pointer, so a script's tap in a window stays where it was put.
        if (_pointer != _appliedPointer)
        {
            _appliedPointer = _pointer;
            input.MovePointer(_pointer);
        }
        if (_wheel != 0)
        {
            input.Scroll(_wheel);
            _wheel = 0;
        }
        Shortcuts = WindowShortcut.None;
        Activity = false;
    }
}
