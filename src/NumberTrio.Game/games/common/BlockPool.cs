using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Game.Games.Common;

/// <summary>A board's number block as its pool hands it out and takes it back.</summary>
public interface IBoardBlock
{
    /// <summary>Shows <paramref name="number"/> at cell <paramref name="idx"/>.</summary>
    void Init(int number, int idx);

    /// <summary>Drops the tap listener a prop or a guide gave it.</summary>
    void RemoveClick();

    /// <summary>Floats the points it earns in a merge.</summary>
    void ShowScore();

    /// <summary>Slides to cell <paramref name="index"/> after <paramref name="time"/> seconds, then goes back to its pool.</summary>
    PropertyTween DelayMove(int index, float time);
}

/// <summary>
/// A falling board's blocks and score popups. Blocks come and go with every move and merge, and
/// every merged block floats its points, several per merge all game long: both are recycled instead
/// of built from their templates and destroyed each time.
/// </summary>
/// <param name="create">Builds a new block, detached, wired to its screen (and to this pool).</param>
public sealed class BlockPool<T>(Func<Stage, T> create) where T : Behaviour, IBoardBlock
{
    private readonly Queue<T> m_blocks = new();
    private readonly ScorePopupPool m_popups = new();

    /// <summary>Blocks waiting in the pool (for tests and diagnostics).</summary>
    public int PooledBlockCount => m_blocks.Count;

    /// <summary>Score popups waiting in the pool (for tests and diagnostics).</summary>
    public int PooledScorePopupCount => m_popups.Count;

    /// <summary>The blocks waiting in the pool, in the order they are handed out.</summary>
    public IEnumerable<T> Pooled => m_blocks;

    /// <summary>The next block to be handed out, if any.</summary>
    public T? PeekPooled() => m_blocks.Count > 0 ? m_blocks.Peek() : null;

    /// <summary>A block from the pool (or a new one) showing <paramref name="number"/> at cell <paramref name="idx"/> under <paramref name="parent"/>.</summary>
    public T CreateBlock(int number, int idx, Node parent)
    {
        T? block = null;
        // A block whose board was destroyed went with it.
        while (block is null && m_blocks.TryDequeue(out var pooled))
        {
            if (!pooled.Node.IsDestroyed) block = pooled;
        }
        block ??= create(StageOf(parent));
        block.Node.SetParent(parent, worldPositionStays: false);
        block.Node.SetActive(true);
        block.Init(number, idx);
        return block;
    }

    /// <summary>
    /// Fills the pool up to <paramref name="count"/> blocks under <paramref name="parent"/> before
    /// play, so that refills and cascades take them from the pool instead of building them from the
    /// template mid-move.
    /// </summary>
    public void WarmPool(Node parent, int count)
    {
        var stage = StageOf(parent);
        while (m_blocks.Count < count)
        {
            var block = create(stage);
            block.Node.SetParent(parent, worldPositionStays: false);
            FreeBlock(block);
        }
    }

    /// <summary>Hides a block, stops its animations (its node's and its own) and taps, and pools it (never twice).</summary>
    public void FreeBlock(T? block)
    {
        if (block is null || block.Node.IsDestroyed) return;
        block.Node.SetActive(false);
        block.Node.KillTweens();
        block.Node.Stage?.Tweens.Kill(block);
        block.RemoveClick();
        if (!m_blocks.Contains(block)) m_blocks.Enqueue(block);
    }

    /// <summary>Builds score popups up to <paramref name="count"/> before play (see <see cref="ScorePopupPool.Warm"/>).</summary>
    public void WarmScorePopups(Func<Node> template, Node board, int count) => m_popups.Warm(template, board, count);

    /// <summary>A score popup from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup TakeScorePopup(Func<Node> template, Node board) => m_popups.Take(template, board);

    private static Stage StageOf(Node parent) =>
        parent.Stage ?? throw new InvalidOperationException("The board is not on a stage.");
}
