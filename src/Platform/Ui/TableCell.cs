using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// Where a child of a <see cref="TableLayout"/> sits: its cell and span (or, with a negative column, the next free
/// cell in reading order), and its place in the cell.
/// </summary>
public sealed class TableCell : Behaviour
{
    public int Column = -1;
    public int Row;
    public int ColumnSpan = 1;
    public int RowSpan = 1;

    /// <summary>The point of the cell the child lines up with, as fractions from its bottom-left (the middle by default).</summary>
    public Vector2 Align = new(0.5f, 0.5f);

    /// <summary>A nudge from that place, for a picture whose visible middle is not its rectangle's.</summary>
    public Vector2 Offset;
}
