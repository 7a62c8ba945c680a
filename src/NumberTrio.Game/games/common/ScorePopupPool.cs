using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The floating "+points" of a board: every merged tile floats its points, several per merge all
/// game long, so the popups are recycled instead of built from their template and destroyed each time.
/// </summary>
public sealed class ScorePopupPool
{
    private readonly Stack<ScorePopup> m_popups = new();
    private readonly Action<ScorePopup> m_free;

    public ScorePopupPool() => m_free = Free;

    /// <summary>Popups waiting in the pool (for tests and diagnostics).</summary>
    public int Count => m_popups.Count;

    /// <summary>A popup from the pool (or a new one from <paramref name="template"/>), shown under <paramref name="board"/>.</summary>
    public ScorePopup Take(Func<Node> template, Node board)
    {
        while (m_popups.TryPop(out var pooled))
        {
            // A popup whose board was destroyed went with it.
            if (pooled.Root.IsDestroyed) continue;
            pooled.Show(board);
            return pooled;
        }
        var popup = new ScorePopup(template(), m_free);
        popup.Show(board);
        return popup;
    }

    /// <summary>
    /// Builds popups up to <paramref name="count"/> before play, so that a cascade takes them from
    /// the pool instead of building them from the template mid-move.
    /// </summary>
    public void Warm(Func<Node> template, Node board, int count)
    {
        while (m_popups.Count < count)
        {
            var popup = new ScorePopup(template(), m_free);
            popup.Show(board);
            Free(popup);
        }
    }

    /// <summary>Hides a popup that has played out and pools it (never twice).</summary>
    public void Free(ScorePopup popup)
    {
        if (popup.Root.IsDestroyed) return;
        popup.Hide();
        if (!m_popups.Contains(popup)) m_popups.Push(popup);
    }
}
