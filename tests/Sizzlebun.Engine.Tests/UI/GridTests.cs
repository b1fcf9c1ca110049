/*
 * Checks how Grid places the children of its object: the direction of filling, the wrapping into
 * lines and the cells of hidden children.
 */
using System.Numerics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class GridTests
{
    private readonly UiScene _ui = new();

    [Theory]
    [InlineData(GridArrangement.Horizontal, 0, "0,0 10,0 20,0 30,0 40,0")]
    [InlineData(GridArrangement.Horizontal, 2, "0,0 10,0 0,-5 10,-5 0,-10")]
    [InlineData(GridArrangement.Vertical, 2, "0,0 0,-5 10,0 10,-5 20,0")]
    [InlineData(GridArrangement.Vertical, 0, "0,0 0,-5 0,-10 0,-15 0,-20")]
    public void Cells_fill_lines_in_child_order_right_and_down(GridArrangement arrangement, int perLine, string expected)
    {
        // The children start at 999,999, so even an expected 0,0 proves that the grid moved them.
        // A limit of 0 means one endless line; with 2 per line the third child (index 2) opens the
        // next row at 0,-5, or the next column at 10,0.
        var o = _ui.Node("grid");
        for (var i = 0; i < 5; i++) _ui.Node("c" + i, o, 999, 999);
        o.AddBehaviour(new Grid { CellWidth = 10, CellHeight = 5, MaxPerLine = perLine, Arrangement = arrangement });
        _ui.Host.RunFrame(); // lays out once when it starts

        Assert.Equal(expected, string.Join(' ', o.Children.Select(c => $"{c.LocalPosition.X},{c.LocalPosition.Y}")));
    }

    [Theory]
    [InlineData(true, 20f)]   // the hidden child takes no cell
    [InlineData(false, 40f)]  // it keeps its cell
    public void Hidden_children_take_a_cell_only_without_hide_inactive(bool hideInactive, float lastX)
    {
        var o = _ui.Node("grid");
        for (var i = 0; i < 5; i++) _ui.Node("c" + i, o);
        var grid = o.AddBehaviour(new Grid { CellWidth = 10, HideInactive = hideInactive });
        _ui.Host.RunFrame();
        o.GetChild(1).SetActive(false);
        o.GetChild(2).SetActive(false);
        // The grid is laid out again by hand after the hiding. With children 1 and 2 skipped,
        // child 4 takes cell 2 (x = 20) instead of cell 4 (x = 40). CellPosition counts cells, not
        // children, so cell 3 is at 30 either way.
        grid.Reposition();
        Assert.Equal(lastX, o.GetChild(4).LocalPosition.X);
        Assert.Equal(new Vector2(30, 0), grid.CellPosition(3));
    }
}
