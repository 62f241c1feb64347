using System.Numerics;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// Lays its children out in one evenly spaced column (or row) a frame after it is asked, and sizes itself to fit:
/// the gap between children is the gap at both ends too. A column runs from the top; a row from the right.
/// </summary>
public sealed class DynamicContentSize : Behaviour
{
    public bool isVertical = true;
    public float itemSpacing = 10f;

    /// <summary>The children's size along the line, taken from the first.</summary>
    public float itemSize;

    public void SetSizeAndChildern() => StartRoutine(nameof(WaitAndDoWork), WaitAndDoWork());

    public IEnumerator<Wait> WaitAndDoWork()
    {
        yield return Wait.EndOfFrame;
        int m = Transform.ChildCount;
        if (m == 0)
        {
            yield break;
        }
        // Along the line is y for a column and x for a row; across it the children take the container's size.
        int along = isVertical ? 1 : 0;
        var container = GameObject.RectTransform;
        var first = (RectTransform)Transform.GetChild(0);
        float g = itemSpacing;
        container.SizeDelta = With(container.SizeDelta, along, 1);
        first.LocalScale = Vector3.One;
        itemSize = Along(first.SizeDelta, along);
        float total = (g * (m + 1)) + (itemSize * m);
        container.SizeDelta = With(container.SizeDelta, along, total);
        float at = (total / 2) - g - (itemSize / 2);
        for (int i = 0; i < m; i++)
        {
            var child = (RectTransform)Transform.GetChild(i);
            child.LocalScale = Vector3.One;
            child.SizeDelta = With(container.SizeDelta, along, itemSize);
            var place = With(Vector2.Zero, along, at);
            child.LocalPosition = new Vector3(place, 0);
            at -= g + itemSize;
        }
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
