/*
 * Checks how a merge's paths become block movements in a tween sequence, and which blocks leave
 * the board's list and go to the pool.
 */
using NumberTrio.Game.Games.Common;
using Block = NumberTrio.Game.Tests.Games.BlockPoolTests.Block;

namespace NumberTrio.Game.Tests.Games;

public class MergeSlidesTests
{
    [Fact]
    public void Each_block_steps_one_cell_along_its_path_the_farthest_first_and_a_pathless_one_is_pooled()
    {
        // 3 × 3, row by row from row 0. The group: row 0 and the cell below its end, merging into 0;
        // cell 6 stands apart from it, so it has no path.
        var grid = new BoardGrid(3, 3);
        var (stage, board, pool, _) = BlockPoolTests.Board();
        var blocks = new List<Block?>();
        // Blocks are made in cell order, so a block's place among the board's children is its cell
        // number even after its list entry is set to null.
        for (var i = 0; i < grid.CellCount; i++) blocks.Add(pool.CreateBlock(1, i, board));
        var moves = stage.Tweens.Sequence();

        MergeSlides.Add(moves, new MergePaths(grid).Find([0, 1, 2, 5, 6], 0), blocks, grid, pool);

        // A slide reads (cell reached, delay). The route 5-2-1-0 is walked one cell per block,
        // each a step later than the one before.
        Assert.Equal((2, 0f), Slid(5));
        Assert.Equal((1, MergeSlides.STEP_DELAY), Slid(2));
        Assert.Equal((0, 2 * MergeSlides.STEP_DELAY), Slid(1));
        Assert.All(new[] { 1, 2, 5, 6 }, i => Assert.Null(blocks[i]));
        Assert.Null(Made(6).Slide);
        Assert.NotNull(blocks[0]);
        Assert.NotNull(blocks[4]);
        Assert.Equal(1, pool.PooledBlockCount);
        Assert.False(pool.PeekPooled()!.Node.ActiveSelf);
        Assert.Equal(4, Enumerable.Range(0, 9).Sum(i => Made(i).Scores));

        (int, float) Slid(int cell) => Made(cell).Slide!.Value;
        Block Made(int cell) => board.Children[cell].GetBehaviour<Block>()!;
    }
}
