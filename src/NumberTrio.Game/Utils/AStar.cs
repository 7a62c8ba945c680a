namespace NumberTrio.Game.Utils;

/// <summary>
/// A* over a <see cref="Grid"/>. The grids are at most a board in size, so the open list is a
/// plain list re-sorted after each expansion with the least-f node last.
/// </summary>
public sealed class AStar
{
    private const float DIAGONAL_COST = 1.4f;

    public readonly List<Node> openList = new();
    // Every expansion looks at up to eight neighbours; one list serves them all.
    private readonly List<Node> m_neighbours = new(8);
    public readonly Grid grid;
    public readonly DiagonalMovement diagonalMovement;
    public readonly HeuristicType heuristicType;

    public AStar(Grid grid, DiagonalMovement diagonalMovement = DiagonalMovement.NEVER, HeuristicType heuristictType = HeuristicType.MANHATTAN)
    {
        this.grid = grid;
        this.diagonalMovement = diagonalMovement;
        heuristicType = heuristictType;
    }

    /// <summary>
    /// The path from start to end, both included, in walking order; empty when the end cannot be
    /// reached. The returned nodes are the grid's own.
    /// </summary>
    public List<Node> Find(AVec2 startPos, AVec2 endPos)
    {
        var path = new List<Node>();
        Find(startPos, endPos, path);
        return path;
    }

    /// <summary>As <see cref="Find(AVec2, AVec2)"/>, into <paramref name="path"/> (emptied first); false when the end cannot be reached.</summary>
    public bool Find(AVec2 startPos, AVec2 endPos, List<Node> path)
    {
        path.Clear();
        openList.Clear();
        grid.Clear();

        var start = grid.getNode(startPos.x, startPos.y);
        var end = grid.getNode(endPos.x, endPos.y);
        // A blocked start keeps stale fields from an earlier search; the search below must not trust them.
        start.g = start.h = start.f = 0;
        start.parent = null;
        start.isClosed = false;
        openList.Add(start);
        start.isOpened = true;

        while (openList.Count > 0)
        {
            var node = openList[^1];
            openList.RemoveAt(openList.Count - 1);
            node.isClosed = true;

            if (node.x == end.x && node.y == end.y)
            {
                BackTrace(node, path);
                return true;
            }

            grid.find(node, diagonalMovement, m_neighbours);
            foreach (var n in m_neighbours)
            {
                if (n.isClosed) continue;
                var step = (n.x == node.x || n.y == node.y) ? 1f : DIAGONAL_COST;
                var ng = node.g + step;
                if (!n.isOpened || ng < n.g)
                {
                    n.g = ng;
                    n.h = doCost(Math.Abs(n.x - end.x), Math.Abs(n.y - end.y));
                    n.parent = node;
                    n.f = n.g + n.h;
                    if (!n.isOpened)
                    {
                        openList.Add(n);
                        n.isOpened = true;
                    }
                }
            }

            // Stable sort, largest f first: among equal f the node opened last is expanded first,
            // which keeps the choice among equally short paths reproducible.
            SortDescendingByF(openList);
        }
        return false;
    }

    public List<Node> BackTrace(Node node, Node startNode)
    {
        _ = startNode;
        var path = new List<Node>();
        BackTrace(node, path);
        return path;
    }

    private static void BackTrace(Node node, List<Node> path)
    {
        for (Node? current = node; current is not null; current = current.parent) path.Add(current);
        path.Reverse();
    }

    public float doCost(float dx, float dy) => heuristicType switch
    {
        HeuristicType.MANHATTAN => manhattan(dx, dy),
        HeuristicType.EUCLIDEAN => euclidean(dx, dy),
        HeuristicType.OCTILE => octile(dx, dy),
        HeuristicType.CHEBYSHEV => chebyshev(dx, dy),
        _ => 0f,
    };

    public static float manhattan(float dx, float dy) => dx + dy;

    public static float euclidean(float dx, float dy) => MathF.Sqrt((dx * dx) + (dy * dy));

    public static float octile(float dx, float dy)
    {
        var f = MathF.Sqrt(2f) - 1f;
        return dx < dy ? (f * dx) + dy : (f * dy) + dx;
    }

    public static float chebyshev(float dx, float dy) => MathF.Max(dx, dy);

    private static void SortDescendingByF(List<Node> list)
    {
        // Insertion sort: stable, and the list is nearly sorted after each expansion.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].f < item.f)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
