/*
 * Checks a block pool against a real stage, using a block that records the calls it gets. Each
 * test takes a fresh stage, board and pool from Board(), whose factory notes every block it makes,
 * so the length of Made tells a reused block from a new one. One test follows a block through
 * warm-up, use, release and reuse; the other destroys a pooled block together with its parent.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Tests.Games;

public class BlockPoolTests
{
    /// <summary>A board block that records what the pool and a merge ask of it.</summary>
    internal sealed class Block : Behaviour, IBoardBlock
    {
        public int Number = -1;
        public int Index = -1;
        public bool Listening;
        public int Scores;
        public (int Index, float Delay)? Slide;

        public void Init(int number, int idx) => (Number, Index) = (number, idx);

        public void RemoveClick() => Listening = false;

        public void ShowScore() => Scores++;

        public PropertyTween DelayMove(int index, float time)
        {
            // Records the request, then returns a real tween on the node, so a caller can chain or
            // wait on it as on a game block's.
            Slide = (index, time);
            return Node.LocalMoveTo(new System.Numerics.Vector2(index, 0f), 0.1f).SetDelay(time);
        }
    }

    internal static (Stage Stage, Node Board, BlockPool<Block> Pool, List<Block> Made) Board()
    {
        var stage = new Stage();
        var board = stage.Root.AddChild(new Node("board"));
        var made = new List<Block>();
        var pool = new BlockPool<Block>(_ =>
        {
            var block = new Node("block").AddBehaviour(new Block());
            made.Add(block);
            return block;
        });
        return (stage, board, pool, made);
    }

    [Fact]
    public void A_freed_block_is_stilled_hidden_and_handed_out_again_once_in_its_turn()
    {
        var (stage, board, pool, made) = Board();
        pool.WarmPool(board, 2);
        Assert.Equal(2, made.Count);
        Assert.All(made, b => Assert.False(b.Node.ActiveSelf));

        var a = pool.CreateBlock(4, 7, board);
        Assert.Same(made[0], a);
        Assert.True(a.Node.ActiveInHierarchy);
        Assert.Equal((4, 7), (a.Number, a.Index));

        a.Listening = true;
        a.Node.ScaleTo(2f, 1f);
        stage.Tweens.Sequence().AppendInterval(1f).SetTarget(a);
        pool.FreeBlock(a);
        // The second free must change nothing: the count stays 2, and the queue holds made[1] and
        // then a, each once.
        pool.FreeBlock(a);
        Assert.False(a.Node.ActiveSelf);
        Assert.False(a.Listening);
        Assert.False(stage.Tweens.IsTweening(a.Node));
        // Tweens are looked up by target, so those on the node and those on the behaviour are
        // checked separately.
        Assert.False(stage.Tweens.IsTweening(a));
        Assert.Equal(2, pool.PooledBlockCount);

        Assert.Same(made[1], pool.CreateBlock(2, 0, board));
        Assert.Same(a, pool.CreateBlock(8, 1, board));
        Assert.Equal(2, made.Count);
    }

    [Fact]
    public void A_pooled_block_destroyed_with_its_board_is_passed_over_for_a_new_one()
    {
        var (_, board, pool, made) = Board();
        var old = board.AddChild(new Node("old board"));
        pool.WarmPool(old, 1);
        // Destroying the old parent takes the pooled block with it, so the pool's only entry is
        // dead when the next block is asked for.
        old.Destroy();
        var block = pool.CreateBlock(2, 3, board);
        Assert.Equal(2, made.Count);
        Assert.Same(made[1], block);
        Assert.Same(board, block.Node.Parent);
    }
}
