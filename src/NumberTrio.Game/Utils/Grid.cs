namespace NumberTrio.Game.Utils;

/// <summary>
/// A rectangular grid of nodes, addressed (x, y) with x below <see cref="col"/> and y below
/// <see cref="row"/>. A new grid is entirely blocked until its user marks nodes walkable.
/// </summary>
public sealed class Grid
{
    public readonly int row;
    public readonly int col;
    public readonly List<List<Node>> nodes;

    public Grid(int col, int row)
    {
        this.col = col;
        this.row = row;
        nodes = new List<List<Node>>(col);
        for (var x = 0; x < col; x++)
        {
            var column = new List<Node>(row);
            for (var y = 0; y < row; y++) column.Add(new Node(x, y, false));
            nodes.Add(column);
        }
    }

    public Node getNode(int x, int y) => nodes[x][y];

    public bool isInside(int x, int y) => x >= 0 && x < col && y >= 0 && y < row;

    public bool isWalk(int x, int y) => isInside(x, y) && nodes[x][y].isWalk;

    public void setWalk(int x, int y, bool isWalk) => nodes[x][y].isWalk = isWalk;

    /// <summary>Resets the search fields of the walkable nodes; a search never opens a blocked one.</summary>
    public void Clear()
    {
        foreach (var column in nodes)
        {
            foreach (var node in column)
            {
                if (!node.isWalk) continue;
                node.g = node.h = node.f = 0;
                node.isOpened = node.isClosed = false;
                node.parent = null;
            }
        }
    }

    /// <summary>
    /// The neighbours that may be entered from <paramref name="node"/>: the straight ones first
    /// (up, right, down, left in y-up terms), then the diagonals the movement rule allows.
    /// </summary>
    public List<Node> find(Node node, DiagonalMovement diagonalMovement)
    {
        var neighbours = new List<Node>(8);
        find(node, diagonalMovement, neighbours);
        return neighbours;
    }

    /// <summary>The neighbours of <paramref name="node"/> (as above) into <paramref name="neighbours"/>, which is cleared first.</summary>
    public void find(Node node, DiagonalMovement diagonalMovement, List<Node> neighbours)
    {
        int x = node.x, y = node.y;
        neighbours.Clear();
        bool s0 = false, s1 = false, s2 = false, s3 = false;

        if (isWalk(x, y + 1)) { neighbours.Add(nodes[x][y + 1]); s0 = true; }
        if (isWalk(x + 1, y)) { neighbours.Add(nodes[x + 1][y]); s1 = true; }
        if (isWalk(x, y - 1)) { neighbours.Add(nodes[x][y - 1]); s2 = true; }
        if (isWalk(x - 1, y)) { neighbours.Add(nodes[x - 1][y]); s3 = true; }

        bool d0, d1, d2, d3;
        switch (diagonalMovement)
        {
            case DiagonalMovement.ALWAYS:
                d0 = d1 = d2 = d3 = true;
                break;
            case DiagonalMovement.IFATMOSTONEOBSTACLE:
                d0 = s3 || s0;
                d1 = s0 || s1;
                d2 = s1 || s2;
                d3 = s2 || s3;
                break;
            case DiagonalMovement.ONLYWHENNOOBSTACLES:
                d0 = s3 && s0;
                d1 = s0 && s1;
                d2 = s1 && s2;
                d3 = s2 && s3;
                break;
            default:
                return;
        }

        if (d0 && isWalk(x - 1, y + 1)) neighbours.Add(nodes[x - 1][y + 1]);
        if (d1 && isWalk(x + 1, y + 1)) neighbours.Add(nodes[x + 1][y + 1]);
        if (d2 && isWalk(x + 1, y - 1)) neighbours.Add(nodes[x + 1][y - 1]);
        if (d3 && isWalk(x - 1, y - 1)) neighbours.Add(nodes[x - 1][y - 1]);
    }
}
