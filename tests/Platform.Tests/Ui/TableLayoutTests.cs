/*
 * Checks where TableLayout puts children of known sizes inside a 1000 by 600 box. Each test hands
 * Lay a table set-up, the child sizes and, if needed, a callback that alters the children before
 * the frame runs. Lay returns anchored positions in creation order, which the tests compare with
 * positions worked out by hand. Those are child centres measured from the middle of the box, with
 * y pointing up.
 */
using System.Numerics;
using Platform.Core;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class TableLayoutTests
{
    /// <summary>A table in a 1000×600 box with children of the given sizes; returns the children's positions after a frame.</summary>
    private static Vector2[] Lay(Action<TableLayout> setUp, Vector2[] sizes, Action<GameObject[]>? children = null)
    {
        using var world = TestWorld.CreateWithUi();
        var canvas = TestWorld.Canvas(world);
        var box = TestWorld.Box(world, "Table", canvas, Vector2.Zero, new Vector2(1000, 600));
        box.AddComponent(setUp);
        // Children start far from any expected place, so one the layout fails to move cannot pass
        // by chance.
        var made = sizes.Select((size, i) => TestWorld.Box(world, $"Child{i}", box, new Vector2(-999, 999), size)).ToArray();
        // Runs before the first frame, so cells added or children switched off here already count
        // in the only layout pass measured.
        children?.Invoke(made);
        world.Run(1);
        return made.Select(c => c.RectTransform.AnchoredPosition).ToArray();
    }

    /// <summary>
    /// In the first case the widths and two gaps make 672, so the row starts at -336 and the first
    /// centre is -336 + 60 = -276.
    /// </summary>
    public static TheoryData<string, Action<TableLayout>, Vector2[], Vector2[]> Tables => new()
    {
        {
            "a row is centred, each child as wide as itself, with the spacing between",
            t => t.Spacing = new Vector2(36, 0),
            [new(120, 120), new(120, 120), new(360, 120)],
            [new(-276, 0), new(-120, 0), new(156, 0)]
        },
        {
            "a column runs from the top, rows as tall as their children",
            t =>
            {
                t.CellsPerRow = 1;
                // Three rows of 104 and two gaps of 22 make 356, so the first centre is 178 - 52 =
                // 126.
                t.Spacing = new Vector2(0, 22);
            },
            [new(540, 104), new(540, 104), new(540, 104)],
            [new(0, 126), new(0, 0), new(0, -126)]
        },
        {
            "a grid of two columns takes each column's widest child, and a smaller child sits in its cell's middle",
            t => t.CellsPerRow = 2,
            [new(100, 50), new(300, 50), new(200, 100)],
            [new(-150, 50), new(100, 50), new(-150, -25)]
        },
        {
            "given widths win over the children's, and a wider child overhangs its cell evenly",
            t => t.ColumnWidths = [300, 500],
            [new(300, 300), new(560, 250)],
            [new(-250, 0), new(150, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Children_take_their_cells_in_reading_order(string what, Action<TableLayout> setUp, Vector2[] sizes, Vector2[] expected)
    {
        // The message argument is built even when the check passes, so every case lays out twice,
        // and setUp must give the same result on a fresh table.
        Assert.True(expected.SequenceEqual(Lay(setUp, sizes)), what + ": " + string.Join(", ", Lay(setUp, sizes)));
    }

    [Fact]
    public void A_cell_names_its_place_and_span_and_the_others_fill_around_it()
    {
        // Columns of 360 and 540 centre at -270 and 180. Both spanning children share column 0,
        // and the other three fill column 1 downwards.
        var at = Lay(t =>
        {
            t.ColumnWidths = [360, 540];
            t.RowHeights = [104, 104, 104];
            t.Spacing = new Vector2(0, 22);
        }, [new(320, 320), new(480, 240), new(540, 104), new(540, 104), new(540, 104)], children =>
        {
            children[0].AddComponent<TableCell>(c =>
            {
                c.Column = 0;
                c.RowSpan = 3;
            });
            children[1].AddComponent<TableCell>(c =>
            {
                c.Column = 0;
                c.RowSpan = 3;
                c.Offset = new Vector2(0, 70);
            });
        });

        Assert.Equal([new(-270, 0), new(-270, 70), new(180, 126), new(180, 0), new(180, -126)], at);
    }

    [Fact]
    public void Children_flow_round_a_named_cell_wherever_it_comes_and_a_nudge_keeps_their_order()
    {
        // The last child claims column 0 of the first row, so the first child flows to column 1
        // and the second to the next row, at -50 + 5 = -45.
        var at = Lay(t => t.ColumnWidths = [100, 100], [new(100, 100), new(100, 100), new(100, 100)], children =>
        {
            children[1].AddComponent<TableCell>(c => c.Offset = new Vector2(5, 0));
            children[2].AddComponent<TableCell>(c => c.Column = 0);
        });

        Assert.Equal([new(50, 50), new(-45, -50), new(-50, 50)], at);
    }

    [Fact]
    public void A_cell_lines_its_child_up_with_a_corner_when_told()
    {
        // The left edge is -200, so the centre is -200 + 50 = -150; the row is only as tall as the
        // child, which keeps y at 0.
        var at = Lay(t => t.ColumnWidths = [400], [new(100, 50)], children => children[0].AddComponent<TableCell>(c => c.Align = new Vector2(0, 1)));

        Assert.Equal(new Vector2(-150, 0), at[0]);
    }

    [Fact]
    public void A_child_switched_off_leaves_the_row_and_the_rest_close_up()
    {
        // Two widths and one gap make 220, giving centres at -60 and 60. The hidden child keeps
        // its index in the result, so the third is still at[2].
        var at = Lay(t => t.Spacing = new Vector2(20, 0), [new(100, 100), new(100, 100), new(100, 100)], children => children[1].SetActive(false));

        Assert.Equal(new Vector2(-60, 0), at[0]);
        Assert.Equal(new Vector2(60, 0), at[2]);
    }
}
