using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The slides of a merge on a falling board: every other block of the group floats its points and
/// steps one cell along its path to the merge cell. The blocks with the farthest to go start first,
/// a tenth of a second per cell ahead of the nearer ones; each goes back to the pool as its slide
/// ends, and one without a path goes back at once.
/// </summary>
public static class MergeSlides
{
    public const float STEP_DELAY = 0.1f;

    /// <summary>
    /// Puts the slides of <paramref name="paths"/> (longest first) into <paramref name="moves"/>, and
    /// takes the group's blocks off <paramref name="blocks"/>.
    /// </summary>
    public static void Add<T>(Sequence moves, List<PathRDM> paths, List<T?> blocks, BoardGrid grid, BlockPool<T> pool)
        where T : Behaviour, IBoardBlock
    {
        var longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        foreach (var p in paths)
        {
            var v = blocks[p.index];
            blocks[p.index] = null;
            if (v is null) continue;
            v.ShowScore();
            if (p.paths.Count >= 2)
            {
                var row = grid.Row(p.index) + (p.paths[1].y - p.paths[0].y);
                var col = grid.Col(p.index) + (p.paths[1].x - p.paths[0].x);
                moves.Insert(0f, v.DelayMove(grid.Index(row, col), (longest - p.paths.Count) * STEP_DELAY));
            }
            else
            {
                pool.FreeBlock(v);
            }
        }
    }
}
