using PathNode = NumberTrio.Game.Utils.Node;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The path lists of one merge's search, owned by the screen that searches. Every merge finds a
/// path per cell of its group; the next merge's search empties and refills the same lists, so a
/// screen reads its paths while it builds the merge's animation and keeps none of them.
/// </summary>
public sealed class MergePathLists
{
    private readonly List<List<PathNode>> m_lists = new();
    private int m_used;

    /// <summary>Starts a new search: every list may be filled again.</summary>
    public void Reset() => m_used = 0;

    /// <summary>An empty list for the next path of this search.</summary>
    public List<PathNode> Next()
    {
        if (m_used == m_lists.Count) m_lists.Add(new List<PathNode>(16));
        var list = m_lists[m_used++];
        list.Clear();
        return list;
    }
}
