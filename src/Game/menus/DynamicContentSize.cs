using System.Numerics;
using Platform.Core;
using Platform.Scheduling;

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
        var container = GameObject.RectTransform;
        var first = (Platform.Ui.RectTransform)Transform.GetChild(0);
        float g = itemSpacing;
        if (isVertical)
        {
            container.SizeDelta = container.SizeDelta with { Y = 1 };
            first.LocalScale = Vector3.One;
            itemSize = first.SizeDelta.Y;
            float total = (g * (m + 1)) + (itemSize * m);
            container.SizeDelta = container.SizeDelta with { Y = total };
            float y = (total / 2) - g - (itemSize / 2);
            for (int i = 0; i < m; i++)
            {
                var child = (Platform.Ui.RectTransform)Transform.GetChild(i);
                child.LocalScale = Vector3.One;
                child.SizeDelta = new Vector2(container.SizeDelta.X, itemSize);
                child.LocalPosition = new Vector3(0, y, 0);
                y -= g + itemSize;
            }
        }
        else
        {
            container.SizeDelta = container.SizeDelta with { X = 1 };
            first.LocalScale = Vector3.One;
            itemSize = first.SizeDelta.X;
            float total = (g * (m + 1)) + (itemSize * m);
            container.SizeDelta = container.SizeDelta with { X = total };
            float x = (total / 2) - g - (itemSize / 2);
            for (int i = 0; i < m; i++)
            {
                var child = (Platform.Ui.RectTransform)Transform.GetChild(i);
                child.LocalScale = Vector3.One;
                child.SizeDelta = new Vector2(itemSize, container.SizeDelta.Y);
                child.LocalPosition = new Vector3(x, 0, 0);
                x -= g + itemSize;
            }
        }
    }
}
