using PathNode = NumberTrio.Game.Utils.Node;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The path lists of one merge's search, owned by the screen that searches. Every merge finds a
/// path per cell of its group; the next merge's search empties and refills the same lists, so a
/// screen reads its paths while it builds the merge's animation and keeps none of them.
/// </summary>
public sealed class MergePathLists
{
    private readonly List<List<PathNode>> m_lists;
    private readonly int m_cells;
    private int m_used;

    /// <param name="cells">The board's cell count: the most paths a merge finds, and the longest one.</param>
    public MergePathLists(int cells)
    {
        m_cells = cells;
        m_lists = new List<List<PathNode>>(cells);
        for (var i = 0; i < cells; i++) m_lists.Add(new List<PathNode>(cells));
    }

    /// <summary>Starts a new search: every list may be filled again.</summary>
    public void Reset() => m_used = 0;

    /// <summary>An empty list for the next path of this search.</summary>
    public List<PathNode> Next()
    {
        if (m_used == m_lists.Count) m_lists.Add(new List<PathNode>(m_cells));
        var list = m_lists[m_used++];
        list.Clear();
        return list;
    }
}
