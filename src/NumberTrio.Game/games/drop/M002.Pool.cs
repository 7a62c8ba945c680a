using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Drop;

// The view half of the model: the pool of block widgets and the callbacks whose arguments are
// screen types. Every shot makes a block and every merge frees some, so they are recycled.
public sealed partial class M002
{
    private readonly Queue<G00201> m_blockPool = new();
    private readonly ScorePopupPool m_popupPool = new();

    /// <summary>Raised by a board block tapped while a prop is selected; the screen handles it.</summary>
    public Action<G00201>? DoClickBlock;

    /// <summary>Blocks waiting in the pool (for tests and diagnostics).</summary>
    public int PooledBlockCount => m_blockPool.Count;

    /// <summary>A block from the pool (or a new one) showing <paramref name="number"/> at cell <paramref name="idx"/> under <paramref name="parent"/>.</summary>
    public G00201 CreateBlock(int number, int idx, Node parent)
    {
        G00201? block = null;
        while (block is null && m_blockPool.Count > 0)
        {
            var pooled = m_blockPool.Dequeue();
            if (!pooled.Node.IsDestroyed) block = pooled;
        }
        block ??= parent.Stage?.Templates.Instantiate<G00201>(G00201.PREFAB)
            ?? throw new InvalidOperationException($"The template {G00201.PREFAB} is not registered on the board's stage.");
        block.model = this;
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
        while (m_blockPool.Count < count)
        {
            var block = parent.Stage?.Templates.Instantiate<G00201>(G00201.PREFAB, parent);
            if (block is null) return;
            block.model = this;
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
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }

    /// <summary>A score pop-up from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup TakeScorePopup(Func<Node> template, Node board) => m_popupPool.Take(template, board);

    public void FreeScorePopup(ScorePopup popup) => m_popupPool.Free(popup);
}
