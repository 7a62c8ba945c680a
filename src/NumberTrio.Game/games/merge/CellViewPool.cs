using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The Game 01 screen's cell views and score popups. Cells come and go with every merge and refill,
/// and every merged cell floats its points, several per merge all game long: both are recycled
/// instead of built from their templates and destroyed each time.
/// </summary>
public sealed class CellViewPool
{
    private readonly Queue<G00101> m_blocks = new();
    private readonly ScorePopupPool m_popups = new();

    /// <summary>Cell views waiting in the pool (for tests and diagnostics).</summary>
    public int PooledBlockCount => m_blocks.Count;

    /// <summary>Score popups waiting in the pool (for tests and diagnostics).</summary>
    public int PooledScorePopupCount => m_popups.Count;

    /// <summary>A cell view from the pool (or a new one) showing <paramref name="number"/> at <paramref name="idx"/> under <paramref name="parent"/>.</summary>
    public G00101 CreateBlock(int number, int idx, Node parent)
    {
        var block = m_blocks.Count > 0 ? m_blocks.Dequeue() : CreateBlock(parent.Stage ?? throw new InvalidOperationException("The board is not on a stage."));
        block.pool = this;
        block.Node.SetParent(parent, worldPositionStays: false);
        block.Node.SetActive(true);
        block.Init(number, idx);
        return block;
    }

    /// <summary>
    /// Fills the pool up to <paramref name="count"/> cell views before play, so that refills and
    /// cascades take them from the pool instead of building them from the template mid-move.
    /// </summary>
    public void WarmPool(Node parent, int count)
    {
        var stage = parent.Stage ?? throw new InvalidOperationException("The board is not on a stage.");
        while (m_blocks.Count < count)
        {
            var block = CreateBlock(stage);
            block.pool = this;
            block.Node.SetParent(parent, worldPositionStays: false);
            FreeBlock(block);
        }
    }

    /// <summary>The cell views waiting in the pool.</summary>
    public IEnumerable<G00101> Pooled => m_blocks;

    /// <summary>The first cell view waiting in the pool, if any.</summary>
    public G00101? PeekPooled() => m_blocks.Count > 0 ? m_blocks.Peek() : null;

    /// <summary>Builds score popups up to <paramref name="count"/> before play (see <see cref="ScorePopupPool.Warm"/>).</summary>
    public void WarmScorePopups(Func<Node> template, Node board, int count) => m_popups.Warm(template, board, count);

    /// <summary>A new cell view from the template "Prefabs/G00101", outside the pool.</summary>
    public static G00101 CreateBlock(Stage stage) =>
        stage.Templates.Instantiate<G00101>(G00101.PREFAB)
        ?? throw new InvalidOperationException($"The template {G00101.PREFAB} is not registered.");

    /// <summary>Hides a cell view, strips its animations and listeners, and pools it (never twice).</summary>
    public void FreeBlock(G00101? obj)
    {
        if (obj is null || obj.Node.IsDestroyed) return;
        obj.Node.SetActive(false);
        obj.Node.KillTweens();
        obj.RemoveClick();
        obj.StopFade();
        if (!m_blocks.Contains(obj)) m_blocks.Enqueue(obj);
    }

    /// <summary>A score popup from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup TakeScorePopup(Func<Node> template, Node board) => m_popups.Take(template, board);

    /// <summary>Hides a popup that has played out and pools it.</summary>
    public void FreeScorePopup(ScorePopup popup) => m_popups.Free(popup);
}
