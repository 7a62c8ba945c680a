/*
 * Checks index arithmetic, neighbour lookup, flood fill and the text and maximum helpers of a grid
 * whose cells are numbered row by row. Up means the next higher row and Down the next lower one.
 */
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Tests.Games;

public class BoardGridTests
{
    // 7 rows × 5 columns, as Game 02's board; index = row × 5 + column.
    private static readonly BoardGrid Grid = new(7, 5);

    /// <summary>
    /// On the inner cell (3, 2), index 17, the neighbours are 16, 18, 22 and 12: one column or one
    /// row of 5 away.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 1, 5, -1)]
    [InlineData(0, 4, 3, -1, 9, -1)]
    [InlineData(6, 0, -1, 31, -1, 25)]
    [InlineData(6, 4, 33, -1, -1, 29)]
    [InlineData(3, 2, 16, 18, 22, 12)]
    public void Neighbours_are_minus_one_past_each_edge(int row, int col, int left, int right, int up, int down)
    {
        Assert.Equal((left, right, up, down), (Grid.Left(row, col), Grid.Right(row, col), Grid.Up(row, col), Grid.Down(row, col)));
        var index = Grid.Index(row, col);
        Assert.Equal((row, col), (Grid.Row(index), Grid.Col(index)));
    }

    [Fact]
    public void The_flood_fill_walks_left_right_down_up_and_empty_cells_group_only_when_asked()
    {
        var map = new int[3, 3]
        {
            { 0, 2, 2 },
            { 0, 2, 0 },
            { 3, 2, 0 },
        };
        var grid = new BoardGrid(3, 3);
        var twos = new List<int>();
        grid.FloodFill(map, twos, 4, skipEmpty: true);
        // The walk goes depth first: from 4 it goes down to 1, on to 2, and only then up to 7.
        Assert.Equal([4, 1, 2, 7], twos);

        var empty = new List<int>();
        grid.FloodFill(map, empty, 0, skipEmpty: true);
        Assert.Empty(empty);
        grid.FloodFill(map, empty, 0, skipEmpty: false);
        Assert.Equal([0, 3], empty);

        Assert.Equal("0,2,2,0,2,0,3,2,0", grid.Text(map));
        Assert.Equal(3, BoardGrid.MaxNumber(map));
        // An empty board reports 1, not 0.
        Assert.Equal(1, BoardGrid.MaxNumber(new int[2, 2]));
    }
}
