using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The pointer (the left mouse button is the touch) and the keys, as of this frame. Screen positions are in
/// pixels from the top-left corner of the window.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private bool _pointerHeldRaw;
    private bool _pendingDown;
    private bool _pendingUp;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Whether more than one touch is tracked; the game switches it off.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public float ScrollDelta { get; private set; }

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    // The backend and the automation feed these between frames; BeginFrame turns them into this frame's edges.

    public void MovePointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        if (!_pointerHeldRaw)
        {
            _pointerHeldRaw = true;
            _pendingDown = true;
        }
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        if (_pointerHeldRaw)
        {
            _pointerHeldRaw = false;
            _pendingUp = true;
        }
    }

    public void Scroll(float delta) => ScrollDelta += delta;

    private readonly List<(Key Key, bool Down)> _pendingKeys = new();

    public void PressKey(Key key) => _pendingKeys.Add((key, true));

    public void ReleaseKey(Key key) => _pendingKeys.Add((key, false));

    /// <summary>Applies what arrived since the last frame. A press and release in one frame both count.</summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var (key, down) in _pendingKeys)
        {
            if (down && _held.Add(key))
            {
                _down.Add(key);
            }
            else if (!down && _held.Remove(key))
            {
                _up.Add(key);
            }
        }
        _pendingKeys.Clear();

        PointerDown = _pendingDown;
        PointerUp = _pendingUp;
        // A tap that went down and up between two frames is still held for the frame that sees it go down.
        PointerHeld = _pointerHeldRaw || _pendingDown;
        _pendingDown = false;
        _pendingUp = false;
    }

    internal void EndFrame() => ScrollDelta = 0;
}
