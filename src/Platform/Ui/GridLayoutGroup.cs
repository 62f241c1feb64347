/*
 * Computes a column and row count from the child count, the rectangle and the constraint, then
 * writes each child's anchor, size and position. CanvasWalker calls Layout on every walk before it
 * visits the children, so values set on them by hand are overwritten. The setters go through
 * InterfaceChange.Set, and enabling or disabling adjusts a count kept in UiState.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

public enum GridAxis
{
    /// <summary>Fill a row, left to right, then the next row down.</summary>
    Horizontal,
    /// <summary>Fill a column, top to bottom, then the next column right.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many cells per row (or column) as the rectangle holds.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the active children in cells of one size from the top-left corner, before each draw and hit test.</summary>
public sealed class GridLayoutGroup : Behaviour
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints, where a value below 1 acts as 1.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => InterfaceChange.Set(this, ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => InterfaceChange.Set(this, ref _spacing, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => InterfaceChange.Set(this, ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => InterfaceChange.Set(this, ref _constraint, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set => InterfaceChange.Set(this, ref _constraintCount, value);
    }

    protected internal override void OnEnable() => UiState.Of(World).EnabledLayouts++;

    protected internal override void OnDisable() => UiState.Of(World).EnabledLayouts--;

    internal void Layout()
    {
        var transform = Transform;
        int count = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (IsLaidOut(transform.GetChild(i)))
            {
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        var size = GameObject.RectTransform.Size;
        var step = CellSize + Spacing;
        int columns;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                // The last cell needs no spacing after it, so one spacing is added to the width:
                // 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. A step of
                // zero or less falls back to 1 rather than dividing by it.
                columns = step.X > 0 ? Math.Max(1, (int)((size.X + Spacing.X) / step.X)) : 1;
                rows = step.Y > 0 ? Math.Max(1, (int)((size.Y + Spacing.Y) / step.Y)) : 1;
                // Only the count along the start axis comes from the rectangle; the other is
                // recomputed to hold every child, so the grid may run past the rectangle's far
                // edge.
                if (StartAxis == GridAxis.Horizontal)
                {
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    columns = (count + rows - 1) / rows;
                }
                break;
        }
        int index = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            // Skipped children do not advance the index, so they leave no gap. The test matches
            // the counting loop above, which keeps the index below count.
            if (transform.GetChild(i) is not RectTransform child || !IsLaidOut(child))
            {
                continue;
            }
            // With index 5, three columns filled by rows give column 2, row 1; three rows filled
            // by columns give column 1, row 2.
            int column = StartAxis == GridAxis.Horizontal ? index % columns : index / rows;
            int row = StartAxis == GridAxis.Horizontal ? index / columns : index % rows;
            index++;
            child.Anchor = new Vector2(0, 1);
            child.SizeDelta = CellSize;
            var topLeft = new Vector2(column * step.X, -row * step.Y);
            // Y points up, so lower rows are more negative. The position is that of the pivot,
            // hence the offset from the cell's corner: a centred pivot in a 100 by 100 cell adds
            // (50, -50).
            child.AnchoredPosition = topLeft + new Vector2(child.Pivot.X * CellSize.X, -(1 - child.Pivot.Y) * CellSize.Y);
        }
    }

    private static bool IsLaidOut(Transform child) => child is RectTransform && child.GameObject.ActiveSelf && !child.IsDestroyed;
}
