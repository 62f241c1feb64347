/*
 * Runs one recursive pass over a canvas for three uses: emitting draw commands, collecting pointer
 * hits, or only running layouts. Draw, Settle and Raycast choose the use by which of the list and
 * hits fields is set, then Walk refreshes the canvas layout and caches its per-walk values for
 * Visit. Visit handles an object before its children, so hits are appended bottom to top and
 * EventSystem reverses them. The fields hold the state of the current walk, so one instance can't
 * run two walks at once.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>
/// Walks a canvas tree in draw order (parents before children, children in sibling order) carrying the canvas
/// groups' alpha and switches and the viewport clip. Drawing and hit testing share it, so what the pointer hits
/// is exactly what is drawn.
/// </summary>
internal sealed class CanvasWalker
{
    private RenderList? _list;
    private List<RaycastResult>? _hits;
    private Vector2 _point;
    private Canvas? _canvas;
    private HashSet<RectTransform>? _viewports;
    private Matrix3x2 _toPixels;
    private float _screenHeight;
    private int _drawIndex;
    private float _textScale = 1f;

    public void Draw(Canvas canvas, RenderList list)
    {
        _list = list;
        _hits = null;
        Walk(canvas);
        _list = null;
    }

    /// <summary>A walk that only lays out, as a draw would.</summary>
    public void Settle(Canvas canvas)
    {
        _list = null;
        _hits = null;
        Walk(canvas);
    }

    public void Raycast(Canvas canvas, Vector2 screenPoint, List<RaycastResult> hits)
    {
        _hits = hits;
        _list = null;
        _point = screenPoint;
        Walk(canvas);
        _hits = null;
    }

    /// <summary>
    /// An inactive canvas yields no commands, hits or layout. The active check covers the canvas's
    /// ancestors, so Visit need only test each object's own flag on the way down.
    /// </summary>
    private void Walk(Canvas canvas)
    {
        if (!canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }
        canvas.RefreshLayout();
        _canvas = canvas;
        _viewports = UiState.Of(canvas.World).Viewports;
        _toPixels = canvas.ToPixelsYUp;
        _screenHeight = canvas.World.Screen.Height;
        _textScale = UiState.Of(canvas.World).TextScale;
        _drawIndex = 0;
        Visit(canvas.Transform, 1f, true, true, default, false);
        _canvas = null;
    }

    /// <summary>
    /// Alpha, switches and clip are passed by value, so what an object changes reaches its own
    /// subtree and not its siblings. The clip means nothing while clipped is false.
    /// </summary>
    private void Visit(Transform transform, float alpha, bool blocks, bool interactable, Rect clip, bool clipped)
    {
        var gameObject = transform.GameObject;
        if (transform is not RectTransform rect || !gameObject.ActiveSelf || gameObject.IsDestroyed)
        {
            return;
        }
        Graphic? graphic = null;
        var components = gameObject.Components;
        // All components are read before the graphic is used, so a group counts for a graphic on
        // the same object wherever it stands in the list. Nested alphas multiply: 0.5 inside 0.5
        // gives 0.25. Layouts run here so that children are placed before they are visited.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    interactable &= group.Interactable;
                    break;
                case GridLayoutGroup grid when grid.IsActiveAndEnabled:
                    grid.Layout();
                    break;
                case TableLayout table when table.IsActiveAndEnabled:
                    table.Layout();
                    break;
            }
        }
        var toPixels = rect.WorldMatrix * _toPixels;
        if (graphic is not null)
        {
            if (_list is not null)
            {
                graphic.Emit(_list, toPixels, _screenHeight, graphic.DrawnColor(alpha, interactable), _textScale);
            }
            else if (_hits is not null && graphic.RaycastTarget && blocks && (!clipped || clip.Contains(_point))
                && ScreenMath.Contains(toPixels, graphic is Image image ? image.DrawRect() : rect.Rect, _point, _screenHeight))
            {
                _hits.Add(new RaycastResult(gameObject, graphic, _canvas!, _drawIndex, _point));
            }
            // Counts graphics that were not hit too, so an index means the same place in the draw
            // order whatever the point.
            _drawIndex++;
        }
        // Tested after the object's own graphic, which is therefore clipped only by outer
        // viewports.
        bool isViewport = _viewports!.Contains(rect);
        if (isViewport)
        {
            var bounds = ScreenMath.Bounds(toPixels, rect.Rect, _screenHeight);
            // The pushed rectangle already includes the outer clips.
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
            if (_list is not null)
            {
                ref var push = ref _list.Add();
                push.Kind = DrawKind.PushClip;
                push.ClipRect = clip;
                push.Source = gameObject;
            }
        }
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i), alpha, blocks, interactable, clip, clipped);
        }
        // Same condition as the push, so each push gets its pop after the whole subtree.
        if (isViewport && _list is not null)
        {
            ref var pop = ref _list.Add();
            pop.Kind = DrawKind.PopClip;
            pop.Source = gameObject;
        }
    }
}
