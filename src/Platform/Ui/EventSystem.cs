using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>One graphic under the pointer.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int DrawIndex, Vector2 ScreenPosition)
{
}

/// <summary>What a pointer handler is told. One instance is reused for every event, so keep values, not it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that got the press, or would get the click.</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool IsPressed { get; internal set; }
}

/// <summary>
/// Turns the pointer into events for the user interface: whatever is topmost under it gets them, or its nearest
/// parent that handles that kind. Drags start once the pointer has moved more than the threshold from the press.
/// </summary>
public sealed class EventSystem : Behaviour, IUpdate
{
    // Sized for a scene's canvases and what one tap finds, so a new scene's first taps grow no list.
    private readonly List<RaycastResult> _hits = new(16);
    private readonly List<Canvas> _canvases = new(16);
    private readonly CanvasWalker _walker = new();
    private readonly PointerEventData _data = new();
    private Component? _hoverEnter;
    private Component? _hoverExit;
    private GameObject? _pressObject;
    private Component? _clickTarget;
    private Component? _dragTarget;
    private Vector2 _lastPosition;
    // The last hover test: what it found, and what it saw (the pointer, the count of interface changes, the screen
    // height and each root canvas's mapping to pixels). While all of these stay, the same walk would find the same.
    private bool _seen;
    private RaycastResult _seenTop;
    private Vector2 _seenPointer;
    private int _seenChanges;
    private float _seenScreenHeight;
    private readonly List<Canvas> _seenCanvases = new(16);
    private readonly List<Matrix3x2> _seenToPixels = new(16);

    /// <summary>How far (screen pixels) the pointer must move from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Every hittable graphic under the point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPixels, List<RaycastResult> results)
    {
        int start = results.Count;
        UiState.Of(World).SortedRootCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            _walker.Raycast(canvas, screenPixels, results);
        }
        results.Reverse(start, results.Count - start);
    }

    public bool IsPointerOverUi(Vector2 screenPixels)
    {
        _hits.Clear();
        RaycastAll(screenPixels, _hits);
        return _hits.Count > 0;
    }

    void IUpdate.Update()
    {
        var input = World.Input;
        var position = input.PointerPosition;
        var top = TopUnder(position);
        var data = _data;
        data.Position = position;
        data.Delta = position - _lastPosition;
        data.PointerCurrentRaycast = top;
        _lastPosition = position;

        UpdateHover(top.GameObject);
        if (input.PointerDown)
        {
            Press(top, position);
        }
        if (_pressObject is not null && (input.PointerHeld || input.PointerUp))
        {
            UpdateDrag(position);
        }
        if (input.PointerUp && data.IsPressed)
        {
            Release(top.GameObject);
        }
    }

    /// <summary>The topmost graphic under the pointer: found again only when something it depends on has changed.</summary>
    private RaycastResult TopUnder(Vector2 position)
    {
        if (StillSeen(position))
        {
            return _seenTop;
        }
        _hits.Clear();
        RaycastAll(position, _hits);
        _seenTop = _hits.Count > 0 ? _hits[0] : default;
        _seen = true;
        _seenPointer = position;
        _seenChanges = World.InterfaceChanges;
        _seenScreenHeight = World.Screen.Height;
        _seenCanvases.Clear();
        _seenToPixels.Clear();
        foreach (var canvas in _canvases)
        {
            _seenCanvases.Add(canvas);
            _seenToPixels.Add(canvas.ToPixelsYUp);
        }
        return _seenTop;
    }

    private bool StillSeen(Vector2 position)
    {
        var world = World;
        if (!_seen || world.InterfaceChanges != _seenChanges || world.Screen.Height != _seenScreenHeight
            || BitConverter.SingleToInt32Bits(position.X) != BitConverter.SingleToInt32Bits(_seenPointer.X)
            || BitConverter.SingleToInt32Bits(position.Y) != BitConverter.SingleToInt32Bits(_seenPointer.Y))
        {
            return false;
        }
        // The walk lays each root out for the screen and camera first; so does this, and any move is a change.
        var canvases = _seenCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].RefreshLayout();
        }
        if (world.InterfaceChanges != _seenChanges)
        {
            return false;
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].ToPixelsYUp != _seenToPixels[i])
            {
                return false;
            }
        }
        return true;
    }

    private void UpdateHover(GameObject? hovered)
    {
        var data = _data;
        var enter = hovered is null ? null : FindHandler<IPointerEnterHandler>(hovered);
        var exit = hovered is null ? null : FindHandler<IPointerExitHandler>(hovered);
        data.PointerEnter = hovered;
        if (!ReferenceEquals(exit, _hoverExit))
        {
            var old = _hoverExit;
            _hoverExit = exit;
            if (old is { IsDestroyed: false })
            {
                SendToObject<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
            }
        }
        if (!ReferenceEquals(enter, _hoverEnter))
        {
            _hoverEnter = enter;
            if (enter is not null)
            {
                SendToObject<IPointerEnterHandler>(enter, data, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private void Press(RaycastResult top, Vector2 position)
    {
        var data = _data;
        data.IsPressed = true;
        data.Dragging = false;
        data.PressPosition = position;
        data.PointerPressRaycast = top;
        data.PointerDrag = null;
        _pressObject = top.GameObject;
        _clickTarget = null;
        _dragTarget = null;
        if (_pressObject is null)
        {
            data.PointerPress = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(_pressObject);
        _clickTarget = FindHandler<IPointerClickHandler>(_pressObject);
        _dragTarget = FindHandler<IDragHandler>(_pressObject);
        data.PointerPress = (down ?? _clickTarget)?.GameObject;
        data.PointerDrag = _dragTarget?.GameObject;
        if (down is not null)
        {
            SendToObject<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void UpdateDrag(Vector2 position)
    {
        var data = _data;
        if (_dragTarget is not { IsDestroyed: false } target)
        {
            return;
        }
        if (!data.Dragging)
        {
            if (Vector2.Distance(position, data.PressPosition) <= PixelDragThreshold)
            {
                return;
            }
            data.Dragging = true;
            (target as IBeginDragHandler)?.OnBeginDrag(data);
            ((IDragHandler)target).OnDrag(data);
        }
        else if (data.Delta != Vector2.Zero)
        {
            ((IDragHandler)target).OnDrag(data);
        }
    }

    private void Release(GameObject? releasedOver)
    {
        var data = _data;
        data.IsPressed = false;
        if (_pressObject is { IsDestroyed: false } pressed && FindHandler<IPointerUpHandler>(pressed) is { } up)
        {
            SendToObject<IPointerUpHandler>(up, data, static (h, d) => h.OnPointerUp(d));
        }
        var clickAtRelease = releasedOver is null ? null : FindHandler<IPointerClickHandler>(releasedOver);
        if (!data.Dragging && _clickTarget is { IsDestroyed: false } && ReferenceEquals(clickAtRelease, _clickTarget))
        {
            ((IPointerClickHandler)_clickTarget).OnPointerClick(data);
        }
        if (data.Dragging && _dragTarget is { IsDestroyed: false } dragged)
        {
            (dragged as IEndDragHandler)?.OnEndDrag(data);
        }
        data.Dragging = false;
        _pressObject = null;
        _clickTarget = null;
        _dragTarget = null;
    }

    /// <summary>
    /// Hands the event to every enabled component of the handler's object that handles its kind, in component
    /// order, so that a button and its press animation both hear the pointer.
    /// </summary>
    private static void SendToObject<T>(Component handler, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        var components = handler.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T receiver && components[i].IsActiveAndEnabled)
            {
                send(receiver, data);
            }
        }
    }

    /// <summary>The first enabled component implementing the handler, from the object up through its parents.</summary>
    internal static Component? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }
}
