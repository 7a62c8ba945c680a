/*
 * Checks the paths along which the cells of a merging group travel to the target, on a small board
 * that can be followed by hand.
 */
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Tests.Games;

public class MergePathsTests
{
    // 3 rows × 3 columns; index = row × 3 + column.
    private static readonly BoardGrid Board = new(3, 3);

    /// <summary>
    /// The target gets no path of its own. In the first case the routes are 5-2-1-0, 2-1-0 and 1-0,
    /// which gives the order 5, 2, 1.
    /// </summary>
    [Theory]
    // An L around the blocked middle: 5 must go through 2, the longest path comes first.
    [InlineData(new[] { 0, 1, 2, 5 }, 0, new[] { 5, 2, 1 })]
    // Equal lengths keep board order.
    [InlineData(new[] { 1, 3, 4 }, 4, new[] { 1, 3 })]
    public void Paths_stay_in_the_group_longest_first(int[] group, int target, int[] order)
    {
        var paths = new MergePaths(Board).Find([.. group], target);

        Assert.Equal(order, paths.Select(p => p.index));
        foreach (var p in paths)
        {
            // A path begins at its own cell and ends at the target, with y as the row and x as the
            // column.
            Assert.Equal(p.index, Board.Index(p.paths[0].y, p.paths[0].x));
            Assert.Equal(target, Board.Index(p.paths[^1].y, p.paths[^1].x));
            Assert.All(p.paths, n => Assert.Contains(Board.Index(n.y, n.x), group));
        }
    }

    [Fact]
    public void The_next_search_refills_the_lists_with_its_own_paths()
    {
        var search = new MergePaths(Board);
        search.Find([0, 1, 2, 5, 8], 0);

        var paths = search.Find([3, 4], 3);

        // The first search gave four paths; none of them may be left behind the single new one.
        var only = Assert.Single(paths);
        Assert.Equal(4, only.index);
        Assert.Equal([4, 3], only.paths.Select(n => Board.Index(n.y, n.x)));
    }
}
