using NumberTrio.Game.Utils;
using PathNode = NumberTrio.Game.Utils.Node;

namespace NumberTrio.Game.Games.Common;

/// <summary>A cell path of a merge: the nodes from the cell to the merge cell, and the cell's index.</summary>
public readonly record struct PathRDM(List<PathNode> paths, int index);

/// <summary>
/// The path search of a merge on a board screen: the shortest path of every other cell of the group
/// to the merge cell, inside the group. Every merge searches, so the board-sized grid, its finder and
/// the path lists are owned here and refilled by the next search; a screen reads its paths while it
/// builds the merge's animation and keeps none of them. Cells outside the group are blocked, so the
/// search is the same as on a grid of the group's bounds alone.
/// </summary>
public sealed class MergePaths
{
    private readonly BoardGrid m_board;
    private readonly Grid m_grid;
    private readonly AStar m_finder;
    private readonly List<PathRDM> m_paths;
    private readonly List<List<PathNode>> m_lists;
    private int m_used;

    /// <summary>The board the paths are searched on.</summary>
    public BoardGrid Board => m_board;

    public MergePaths(BoardGrid board)
    {
        m_board = board;
        m_grid = new Grid(board.Cols, board.Rows);
        m_finder = new AStar(m_grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        // The board's cell count is the most paths a merge finds, and the longest one: the lists
        // never grow in the middle of play.
        m_paths = new List<PathRDM>(board.CellCount);
        m_lists = new List<List<PathNode>>(board.CellCount);
        for (var i = 0; i < board.CellCount; i++) m_lists.Add(new List<PathNode>(board.CellCount));
    }

    /// <summary>
    /// The paths of <paramref name="group"/> towards <paramref name="target"/>, longest first; equal
    /// lengths keep board order (row by row). The list and its paths are refilled by the next call.
    /// </summary>
    public List<PathRDM> Find(List<int> group, int target)
    {
        var cells = m_board.CellCount;
        for (var cell = 0; cell < cells; cell++) m_grid.setWalk(m_board.Col(cell), m_board.Row(cell), group.Contains(cell));
        var end = new AVec2(m_board.Col(target), m_board.Row(target));
        var paths = m_paths;
        paths.Clear();
        m_used = 0;
        for (var cell = 0; cell < cells; cell++)
        {
            if (cell == target || !group.Contains(cell)) continue;
            var path = NextList();
            m_finder.Find(new AVec2(m_board.Col(cell), m_board.Row(cell)), end, path);
            paths.Add(new PathRDM(path, cell));
        }
        // Longest first; a stable insertion sort.
        for (var i = 1; i < paths.Count; i++)
        {
            var item = paths[i];
            var j = i - 1;
            while (j >= 0 && paths[j].paths.Count < item.paths.Count)
            {
                paths[j + 1] = paths[j];
                j--;
            }
            paths[j + 1] = item;
        }
        return paths;
    }

    private List<PathNode> NextList()
    {
        if (m_used == m_lists.Count) m_lists.Add(new List<PathNode>(m_board.CellCount));
        var list = m_lists[m_used++];
        list.Clear();
        return list;
    }
}
