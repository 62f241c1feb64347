using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// Places the active children in the cells of a table centred in the rectangle, before each draw and hit test.
/// A child whose <see cref="TableCell"/> names a cell takes it (and its span); the others fill the cells left free
/// in reading order. A row is a table with all its cells in one row (<see cref="CellsPerRow"/> 0); a column, one
/// with one cell a row. A column is as wide as <see cref="ColumnWidths"/> says, or as its widest single-column
/// child where that gives 0; rows alike. A child keeps its own size: one larger than its cell overhangs it evenly.
/// </summary>
public sealed class TableLayout : Behaviour
{
    private int _cellsPerRow;
    private float[] _columnWidths = [];
    private float[] _rowHeights = [];
    private Vector2 _spacing;

    // Reused each layout; a table holds a handful of cells.
    private readonly List<(RectTransform Child, int Column, int Row, int ColumnSpan, int RowSpan, TableCell? Cell)> _placed = new();
    private float[] _widths = [];
    private float[] _heights = [];

    /// <summary>
    /// Cells of a row for the children placed in reading order; 0 makes it as many as <see cref="ColumnWidths"/>
    /// gives, or puts them all in one row when it gives none.
    /// </summary>
    public int CellsPerRow
    {
        get => _cellsPerRow;
        set => InterfaceChange.Set(this, ref _cellsPerRow, Math.Max(0, value));
    }

    public float[] ColumnWidths
    {
        get => _columnWidths;
        set
        {
            _columnWidths = value;
            InterfaceChange.Count(this);
        }
    }

    public float[] RowHeights
    {
        get => _rowHeights;
        set
        {
            _rowHeights = value;
            InterfaceChange.Count(this);
        }
    }

    /// <summary>Between columns (x) and between rows (y), canvas units.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => InterfaceChange.Set(this, ref _spacing, value);
    }

    /// <summary>Room for the cells and tracks of the children it was built with, so its first layout allocates nothing.</summary>
    protected internal override void PrepareAhead()
    {
        int children = Transform.ChildCount;
        _placed.Capacity = Math.Max(_placed.Capacity, children);
        int tracks = Math.Max(children, Math.Max(_columnWidths.Length, _rowHeights.Length) + 1);
        if (_widths.Length < tracks)
        {
            _widths = new float[tracks];
            _heights = new float[tracks];
        }
    }

    protected internal override void OnEnable() => UiState.Of(World).EnabledLayouts++;

    protected internal override void OnDisable() => UiState.Of(World).EnabledLayouts--;

    internal void Layout()
    {
        int columns = PlaceCells(out int rows);
        if (_placed.Count == 0)
        {
            return;
        }
        Measure(ref _widths, columns, _columnWidths, horizontal: true);
        Measure(ref _heights, rows, _rowHeights, horizontal: false);
        float totalWidth = Total(_widths, columns, _spacing.X);
        float totalHeight = Total(_heights, rows, _spacing.Y);
        foreach (var (child, column, row, columnSpan, rowSpan, cell) in _placed)
        {
            // The cell's left edge, counted from the left of the centred block, and its top from the block's top.
            float left = -totalWidth / 2;
            for (int c = 0; c < column; c++)
            {
                left += _widths[c] + _spacing.X;
            }
            float top = totalHeight / 2;
            for (int r = 0; r < row; r++)
            {
                top -= _heights[r] + _spacing.Y;
            }
            float width = Span(_widths, column, columnSpan, _spacing.X);
            float height = Span(_heights, row, rowSpan, _spacing.Y);
            var align = cell?.Align ?? new Vector2(0.5f, 0.5f);
            var size = child.SizeDelta;
            var pivot = child.Pivot;
            child.Anchor = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(
                left + (width * align.X) + ((pivot.X - align.X) * size.X),
                top - (height * (1 - align.Y)) + ((pivot.Y - align.Y) * size.Y)) + (cell?.Offset ?? Vector2.Zero);
        }
    }

    /// <summary>Gives every laid-out child its cell; returns the columns, and the rows through the out value.</summary>
    private int PlaceCells(out int rows)
    {
        _placed.Clear();
        var transform = Transform;
        int columns = Math.Max(_cellsPerRow, _columnWidths.Length);
        rows = _rowHeights.Length;
        // The children that name their cells first, so that the others flow round them whatever their order.
        int flowing = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !IsLaidOut(child))
            {
                continue;
            }
            if (child.GameObject.GetComponent<TableCell>() is { Enabled: true, Column: >= 0 } cell)
            {
                int columnSpan = Math.Max(1, cell.ColumnSpan);
                int rowSpan = Math.Max(1, cell.RowSpan);
                _placed.Add((child, cell.Column, cell.Row, columnSpan, rowSpan, cell));
                columns = Math.Max(columns, cell.Column + columnSpan);
                rows = Math.Max(rows, cell.Row + rowSpan);
            }
            else
            {
                flowing++;
            }
        }
        int perRow = _cellsPerRow > 0 ? _cellsPerRow : _columnWidths.Length > 0 ? _columnWidths.Length : Math.Max(flowing, 1);
        columns = Math.Max(columns, perRow);
        int named = _placed.Count;
        int next = 0;
        for (int i = 0; i < transform.ChildCount && flowing > 0; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !IsLaidOut(child)
                || child.GameObject.GetComponent<TableCell>() is { Enabled: true, Column: >= 0 })
            {
                continue;
            }
            while (IsTaken(named, next % perRow, next / perRow))
            {
                next++;
            }
            var nudge = child.GameObject.GetComponent<TableCell>();
            _placed.Add((child, next % perRow, next / perRow, 1, 1, nudge is { Enabled: true } ? nudge : null));
            rows = Math.Max(rows, (next / perRow) + 1);
            next++;
        }
        return columns;
    }

    private static bool IsLaidOut(Transform child) => child.GameObject.ActiveSelf && !child.IsDestroyed;

    private bool IsTaken(int named, int column, int row)
    {
        for (int i = 0; i < named; i++)
        {
            var placed = _placed[i];
            if (column >= placed.Column && column < placed.Column + placed.ColumnSpan && row >= placed.Row && row < placed.Row + placed.RowSpan)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Each track's size: the one given, or the largest child that sits in that track alone.</summary>
    private void Measure(ref float[] sizes, int count, float[] given, bool horizontal)
    {
        if (sizes.Length < count)
        {
            sizes = new float[count];
        }
        for (int i = 0; i < count; i++)
        {
            sizes[i] = i < given.Length ? given[i] : 0;
        }
        foreach (var (child, column, row, columnSpan, rowSpan, _) in _placed)
        {
            int track = horizontal ? column : row;
            bool single = horizontal ? columnSpan == 1 : rowSpan == 1;
            if (single && (track >= given.Length || given[track] == 0))
            {
                float size = horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
                sizes[track] = MathF.Max(sizes[track], size);
            }
        }
    }

    private static float Total(float[] sizes, int count, float spacing)
    {
        float total = count > 0 ? -spacing : 0;
        for (int i = 0; i < count; i++)
        {
            total += sizes[i] + spacing;
        }
        return total;
    }

    private static float Span(float[] sizes, int first, int span, float spacing)
    {
        float total = sizes[first];
        for (int i = first + 1; i < first + span; i++)
        {
            total += spacing + sizes[i];
        }
        return total;
    }
}
