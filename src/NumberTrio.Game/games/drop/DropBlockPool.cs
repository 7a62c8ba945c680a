using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// The Game 02 screen's blocks and score pop-ups. Every shot makes a block and every merge frees
/// some, and every merged block floats its points: both are recycled instead of built from their
/// templates and destroyed each time.
/// </summary>
public sealed class DropBlockPool
{
    private readonly M002 m_model;
    private readonly Queue<G00201> m_blocks = new();
    private readonly ScorePopupPool m_popups = new();

    /// <param name="model">The model whose taps the pooled blocks report.</param>
    public DropBlockPool(M002 model) => m_model = model;

    /// <summary>Blocks waiting in the pool (for tests and diagnostics).</summary>
    public int PooledBlockCount => m_blocks.Count;

    /// <summary>Score pop-ups waiting in the pool (for tests and diagnostics).</summary>
    public int PooledScorePopupCount => m_popups.Count;

    /// <summary>A block from the pool (or a new one) showing <paramref name="number"/> at cell <paramref name="idx"/> under <paramref name="parent"/>.</summary>
    public G00201 CreateBlock(int number, int idx, Node parent)
    {
        G00201? block = null;
        while (block is null && m_blocks.Count > 0)
        {
            var pooled = m_blocks.Dequeue();
            if (!pooled.Node.IsDestroyed) block = pooled;
        }
        block ??= parent.Stage?.Templates.Instantiate<G00201>(G00201.PREFAB)
            ?? throw new InvalidOperationException($"The template {G00201.PREFAB} is not registered on the board's stage.");
        Attach(block);
        block.Node.SetParent(parent, worldPositionStays: false);
        block.Node.SetActive(true);
        block.Init(number, idx);
        return block;
    }

    /// <summary>
    /// Fills the pool up to <paramref name="count"/> blocks before play, so that a board filling up
    /// takes blocks from the pool instead of building them from the template mid-turn.
    /// </summary>
    public void WarmPool(Node parent, int count)
    {
        while (m_blocks.Count < count)
        {
            var block = parent.Stage?.Templates.Instantiate<G00201>(G00201.PREFAB, parent);
            if (block is null) return;
            Attach(block);
            FreeBlock(block);
        }
    }

    /// <summary>Hides a block, stops its animations and taps, and pools it (never twice).</summary>
    public void FreeBlock(G00201? obj)
    {
        if (obj is null || obj.Node.IsDestroyed) return;
        obj.Node.SetActive(false);
        obj.Node.KillTweens();
        obj.Node.Stage?.Tweens.Kill(obj);
        obj.RemoveClick();
        if (!m_blocks.Contains(obj)) m_blocks.Enqueue(obj);
    }

    /// <summary>The blocks waiting in the pool, in the order they are handed out.</summary>
    public IEnumerable<G00201> Pooled => m_blocks;

    /// <summary>Builds score pop-ups up to <paramref name="count"/> before play (see <see cref="ScorePopupPool.Warm"/>).</summary>
    public void WarmScorePopups(Func<Node> template, Node board, int count) => m_popups.Warm(template, board, count);

    /// <summary>A score pop-up from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup TakeScorePopup(Func<Node> template, Node board) => m_popups.Take(template, board);

    private void Attach(G00201 block)
    {
        block.model = m_model;
        block.pool = this;
    }
}
