using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Game.Games.Merge;

// The view half of the model: the pool of cell views and the callbacks whose arguments are screen
// types. Cells come and go with every merge and refill, so they are recycled instead of built anew.
public sealed partial class M001
{
    private readonly Queue<G00101> m_blockPool = new();
    // Every merged cell floats its points, several per merge all game long: the popups are
    // recycled too instead of built from the template and destroyed each time.
    private readonly Stack<ScorePopup> m_popupPool = new();

    /// <summary>Invoked by a cell view when it is tapped; the board view subscribes.</summary>
    public Action<G00101>? DoClickBlock;

    public static int GetRowOf(int index) => index / CONSTANT_MAP_COL;

    public static int GetColOf(int index) => index % CONSTANT_MAP_COL;

    /// <summary>Cell views waiting in the pool (for tests and diagnostics).</summary>
    public int PooledBlockCount => m_blockPool.Count;

    /// <summary>A cell view from the pool (or a new one) showing <paramref name="number"/> at <paramref name="idx"/> under <paramref name="parent"/>.</summary>
    public G00101 CreateBlock(int number, int idx, Node parent)
    {
        var block = m_blockPool.Count > 0 ? m_blockPool.Dequeue() : CreateBlock(parent.Stage ?? throw new InvalidOperationException("The board is not on a stage."));
        block.Node.SetParent(parent, worldPositionStays: false);
        block.Node.SetActive(true);
        block.Init(number, idx);
        return block;
    }

    /// <summary>A new cell view from the template "Prefabs/G00101".</summary>
    public G00101 CreateBlock(Stage stage) =>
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
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }

    /// <summary>Score popups waiting in the pool (for tests and diagnostics).</summary>
    public int PooledScorePopupCount => m_popupPool.Count;

    /// <summary>A score popup from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup TakeScorePopup(Func<Node> template, Node board)
    {
        while (m_popupPool.TryPop(out var pooled))
        {
            // A popup whose board was destroyed went with it.
            if (pooled.Root.IsDestroyed) continue;
            pooled.Show(board);
            return pooled;
        }
        var popup = new ScorePopup(template(), FreeScorePopup);
        popup.Show(board);
        return popup;
    }

    /// <summary>Hides a popup that has played out and pools it.</summary>
    public void FreeScorePopup(ScorePopup popup)
    {
        if (popup.Root.IsDestroyed) return;
        popup.Hide();
        if (!m_popupPool.Contains(popup)) m_popupPool.Push(popup);
    }
}
