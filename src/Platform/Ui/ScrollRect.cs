using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// Scrolls its content inside a viewport by dragging, with inertia after release and an elastic pull back when
/// the content is dragged past its edges. The viewport clips what it holds.
/// </summary>
public sealed class ScrollRect : Behaviour, IUpdate, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping rectangle; the scroll rect's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            if (_viewport == value)
            {
                return;
            }
            bool registered = EnabledCalled && !IsDestroyed && ClipsContent;
            if (registered)
            {
                UiState.Of(World).Viewports.Remove(ViewRect);
            }
            _viewport = value;
            InterfaceChange.Count(this);
            if (registered)
            {
                UiState.Of(World).Viewports.Add(ViewRect);
            }
        }
    }

    /// <summary>
    /// Whether the viewport clips the content. Off, the content shows past the viewport (a picker whose neighbours
    /// peek out, clipped by a <see cref="RectMask"/> further out); set it before the scroll rect is enabled.
    /// </summary>
    public bool ClipsContent { get; set; } = true;

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Seconds (roughly) the content takes to spring back inside the viewport.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    private RectTransform ViewRect => _viewport ?? GameObject.RectTransform;

    protected internal override void OnEnable()
    {
        if (ClipsContent)
        {
            UiState.Of(World).Viewports.Add(ViewRect);
        }
    }

    protected internal override void OnDisable()
    {
        if (ClipsContent)
        {
            UiState.Of(World).Viewports.Remove(ViewRect);
        }
        _dragging = false;
    }

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null)
        {
            return;
        }
        _dragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = PointerInView(e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null)
        {
            return;
        }
        var target = _contentStart + Mask(PointerInView(e.Position) - _pointerStart);
        var offset = OffsetToFit(target - Content.AnchoredPosition);
        var viewSize = ViewRect.Rect.Size;
        // Past the edges the content follows the pointer less and less, so it feels held by a spring.
        target += offset;
        target.X -= Rubber(offset.X, viewSize.X);
        target.Y -= Rubber(offset.Y, viewSize.Y);
        Content.AnchoredPosition = target;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    void IUpdate.Update()
    {
        if (Content is null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            var frameVelocity = (position - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, Math.Min(1f, dt * 10f));
            _previousPosition = position;
            return;
        }
        var offset = OffsetToFit(Vector2.Zero);
        var velocity = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? offset.X : offset.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            float p = axis == 0 ? position.X : position.Y;
            if (o != 0)
            {
                // Exponential approach; snap when within a hundredth of a unit.
                float pull = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity * 0.25f));
                float moved = MathF.Abs(o) < 0.01f ? o : o * pull;
                p += moved;
                v = moved / dt;
            }
            else if (Inertia)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f)
                {
                    v = 0;
                }
                p += v * dt;
            }
            else
            {
                v = 0;
            }
            if (axis == 0)
            {
                position.X = p;
                velocity.X = v;
            }
            else
            {
                position.Y = p;
                velocity.Y = v;
            }
        }
        // Once back inside, a spring-back leaves no speed behind.
        if (offset.X != 0 && OffsetToFit(position - Content.AnchoredPosition).X == 0)
        {
            velocity.X = 0;
        }
        if (offset.Y != 0 && OffsetToFit(position - Content.AnchoredPosition).Y == 0)
        {
            velocity.Y = 0;
        }
        Content.AnchoredPosition = position;
        Velocity = Mask(velocity);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? overshoot : MathF.Sign(overshoot) * (1f - (1f / ((MathF.Abs(overshoot) * 0.55f / viewSize) + 1f))) * viewSize;

    /// <summary>A screen point in the viewport's local units.</summary>
    private Vector2 PointerInView(Vector2 screen)
    {
        var canvas = Canvas.RootOf(GameObject);
        var toPixels = ViewRect.WorldMatrix * (canvas?.ToPixelsYUp ?? Matrix3x2.Identity);
        Matrix3x2.Invert(toPixels, out var inverse);
        return Vector2.Transform(new Vector2(screen.X, World.Screen.Height - screen.Y), inverse);
    }

    /// <summary>How far the content, moved by <paramref name="shift"/>, must go further to sit inside the viewport.</summary>
    private Vector2 OffsetToFit(Vector2 shift)
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }
        var view = ViewRect.Rect;
        Matrix3x2.Invert(ViewRect.WorldMatrix, out var toView);
        var contentRect = Content.Rect;
        var m = Content.WorldMatrix * toView;
        var a = Vector2.Transform(contentRect.Min, m);
        var b = Vector2.Transform(contentRect.Max, m);
        var min = Vector2.Min(a, b) + shift;
        var max = Vector2.Max(a, b) + shift;
        var offset = Vector2.Zero;
        // Content smaller than the view keeps to the top-left; larger content may not leave a gap at either edge.
        if (Horizontal)
        {
            offset.X = max.X - min.X <= view.Width ? view.Min.X - min.X
                : min.X > view.Min.X ? view.Min.X - min.X
                : max.X < view.Max.X ? view.Max.X - max.X : 0;
        }
        if (Vertical)
        {
            offset.Y = max.Y - min.Y <= view.Height ? view.Max.Y - max.Y
                : max.Y < view.Max.Y ? view.Max.Y - max.Y
                : min.Y > view.Min.Y ? view.Min.Y - min.Y : 0;
        }
        return offset;
    }
}
