using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The pointer (the left mouse button is the touch), the keys and a gamepad, as of this frame. Screen positions
/// are in pixels from the top-left corner of the window.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflections below this are treated as the stick at rest (worn sticks never quite centre).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The stick counts as a pushed direction from this far, and lets go below the lower mark.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.35f;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<GamepadButton> _buttonsHeld = new();
    private readonly HashSet<GamepadButton> _buttonsDown = new();
    private readonly HashSet<GamepadButton> _buttonsUp = new();
    private readonly List<(Key Key, bool Down)> _pendingKeys = new();
    private readonly List<(GamepadButton Button, bool Down)> _pendingButtons = new();
    private readonly List<(PointerChange Change, Vector2 At)> _pendingPointer = new();
    private Vector2 _pendingStick;
    private bool _pointerHeld;

    private enum PointerChange : byte
    {
        Move,
        Press,
        Release,
    }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Whether more than one touch is tracked; the game switches it off.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public float ScrollDelta { get; private set; }

    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Whether the key is down; a tap that went down and up between two frames is down for the frame that sees it.</summary>
    public bool GetKey(Key key) => _held.Contains(key) || _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>A key or gamepad button that went down this frame, for a player binding an action to it.</summary>
    public bool TryGetSourceDown(out InputSource source)
    {
        foreach (var key in _down)
        {
            source = InputSource.Of(key);
            return true;
        }
        foreach (var button in _buttonsDown)
        {
            source = InputSource.Of(button);
            return true;
        }
        source = default;
        return false;
    }

    /// <summary>Whether any key or gamepad button (a stick direction included) went down this frame.</summary>
    public bool AnyKeyOrButtonDown => _down.Count > 0 || _buttonsDown.Count > 0;

    /// <summary>The left stick after the dead zone, each axis from -1 to 1, x to the right and y up.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Whether a gamepad is plugged in (the backend says so each frame).</summary>
    public bool GamepadConnected { get; set; }

    public bool GetButtonDown(GamepadButton button) => _buttonsDown.Contains(button);

    public bool GetButton(GamepadButton button) => _buttonsHeld.Contains(button) || _buttonsDown.Contains(button);

    public bool GetButtonUp(GamepadButton button) => _buttonsUp.Contains(button);

    // The backend and the automation feed these between frames, in the order they happened; BeginFrame turns them
    // into this frame's edges.

    public void MovePointer(Vector2 screenPosition) => _pendingPointer.Add((PointerChange.Move, screenPosition));

    public void PressPointer(Vector2 screenPosition) => _pendingPointer.Add((PointerChange.Press, screenPosition));

    public void ReleasePointer(Vector2 screenPosition) => _pendingPointer.Add((PointerChange.Release, screenPosition));

    public void Scroll(float delta) => ScrollDelta += delta;

    public void PressKey(Key key) => _pendingKeys.Add((key, true));

    public void ReleaseKey(Key key) => _pendingKeys.Add((key, false));

    public void PressButton(GamepadButton button) => _pendingButtons.Add((button, true));

    public void ReleaseButton(GamepadButton button) => _pendingButtons.Add((button, false));

    /// <summary>The stick as the device reads it (y up); the dead zone is applied here.</summary>
    public void MoveLeftStick(Vector2 raw) => _pendingStick = ApplyDeadZone(raw);

    /// <summary>
    /// Zero inside the dead zone, then rising from zero to full at the rim in the direction pushed, so that a
    /// slow push starts slowly instead of jumping to a fifth of full speed.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        float length = raw.Length();
        if (!(length > StickDeadZone))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw / length * scaled;
    }

    /// <summary>
    /// Applies what arrived since the last frame, in order. A press and its release in one frame both count (a
    /// quick tap); a second press of the same key, button or pointer, or a press after a release, waits for the
    /// next frame with everything after it, so that two quick clicks are two clicks and a frame never sees a
    /// release that belongs before its press.
    /// </summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        int used = 0;
        for (; used < _pendingKeys.Count; used++)
        {
            var (key, down) = _pendingKeys[used];
            if (!Edge(_held, _down, _up, key, down))
            {
                break;
            }
        }
        _pendingKeys.RemoveRange(0, used);

        _buttonsDown.Clear();
        _buttonsUp.Clear();
        used = 0;
        for (; used < _pendingButtons.Count; used++)
        {
            var (button, down) = _pendingButtons[used];
            if (!Edge(_buttonsHeld, _buttonsDown, _buttonsUp, button, down))
            {
                break;
            }
        }
        _pendingButtons.RemoveRange(0, used);
        LeftStick = _pendingStick;
        StickDirection(GamepadButton.LeftStickRight, LeftStick.X);
        StickDirection(GamepadButton.LeftStickLeft, -LeftStick.X);
        StickDirection(GamepadButton.LeftStickUp, LeftStick.Y);
        StickDirection(GamepadButton.LeftStickDown, -LeftStick.Y);

        PointerDown = false;
        PointerUp = false;
        bool held = _pointerHeld;
        used = 0;
        for (; used < _pendingPointer.Count; used++)
        {
            var (change, at) = _pendingPointer[used];
            if ((change == PointerChange.Press && (PointerDown || PointerUp)) || (change == PointerChange.Release && PointerUp))
            {
                break;
            }
            PointerPosition = at;
            // A press while held or a release while up changes nothing (a device that repeats itself).
            if (change != PointerChange.Move && (change == PointerChange.Press) != held)
            {
                held = !held;
                PointerDown |= held;
                PointerUp |= !held;
            }
        }
        _pendingPointer.RemoveRange(0, used);
        _pointerHeld = held;
        // A tap that went down and up between two frames is still held for the frame that sees it go down.
        PointerHeld = held || PointerDown;
    }

    /// <summary>Applies one key or button edge; false when it must wait for the next frame.</summary>
    private static bool Edge<T>(HashSet<T> held, HashSet<T> downs, HashSet<T> ups, T what, bool down)
    {
        if (down)
        {
            if (downs.Contains(what) || ups.Contains(what))
            {
                return false;
            }
            if (held.Add(what))
            {
                downs.Add(what);
            }
        }
        else
        {
            if (ups.Contains(what))
            {
                return false;
            }
            if (held.Remove(what))
            {
                ups.Add(what);
            }
        }
        return true;
    }

    private void Apply(GamepadButton button, bool down)
    {
        if (down && _buttonsHeld.Add(button))
        {
            _buttonsDown.Add(button);
        }
        else if (!down && _buttonsHeld.Remove(button))
        {
            _buttonsUp.Add(button);
        }
    }

    // Two marks apart, so that a stick resting near half way does not chatter between pushed and not.
    private void StickDirection(GamepadButton direction, float amount)
    {
        bool held = _buttonsHeld.Contains(direction);
        if (!held && amount >= StickPress)
        {
            Apply(direction, true);
        }
        else if (held && amount < StickRelease)
        {
            Apply(direction, false);
        }
    }

    internal void EndFrame() => ScrollDelta = 0;
}
