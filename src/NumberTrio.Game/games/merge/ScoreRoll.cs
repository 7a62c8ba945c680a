using System.Globalization;

namespace NumberTrio.Game.Games.Merge;

/// <summary>Rolls a shown number towards its target over at most 30 frames.</summary>
internal sealed class ScoreRoll
{
    private int m_start;
    private int m_end;
    private int m_step;

    public void Reset() => m_start = m_end = 0;

    public void setNum(int end)
    {
        m_end = end;
        if (m_end == m_start) return;
        var d = (m_end - m_start) / 30.0;
        m_step = (int)(d > 0 ? Math.Ceiling(d) : Math.Floor(d));
    }

    /// <summary>The text for this frame, or null when nothing changed.</summary>
    public string? Step()
    {
        if (m_start == m_end) return null;
        m_start = m_step > 0 ? Math.Min(m_start + m_step, m_end) : Math.Max(m_start + m_step, m_end);
        return G001.FormatScore(m_start);
    }
}
