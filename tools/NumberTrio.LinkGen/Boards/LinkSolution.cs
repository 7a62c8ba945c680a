namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// A solved board: one path per colour, each from one of its targets to the other; together the
/// paths cover every cell exactly once.
/// </summary>
public sealed class LinkSolution
{
    public GridShape Shape { get; }

    /// <summary>Paths[c − 1] holds the cells of colour c in path order, targets first and last.</summary>
    public int[][] Paths { get; }

    public LinkSolution(GridShape shape, int[][] paths)
    {
        Shape = shape;
        Paths = paths;
    }

    public int Colours => Paths.Length;

    /// <summary>Colour of every cell (0 where no path passes).</summary>
    public int[] CellColours()
    {
        int[] colours = new int[Shape.Cells];
        for (int c = 0; c < Paths.Length; c++)
        {
            foreach (int cell in Paths[c])
            {
                colours[cell] = c + 1;
            }
        }
        return colours;
    }

    public LinkPuzzle ToPuzzle()
    {
        int[] targets = new int[Shape.Cells];
        for (int c = 0; c < Paths.Length; c++)
        {
            targets[Paths[c][0]] = c + 1;
            targets[Paths[c][^1]] = c + 1;
        }
        return new LinkPuzzle(Shape.Rows, Shape.Cols, targets);
    }

    /// <summary>
    /// The undirected links between consecutive path cells, as sorted (low, high) pairs: two solutions
    /// are the same exactly when these sets are equal.
    /// </summary>
    public HashSet<(int, int)> Links()
    {
        HashSet<(int, int)> links = [];
        foreach (int[] path in Paths)
        {
            for (int k = 1; k < path.Length; k++)
            {
                links.Add((Math.Min(path[k - 1], path[k]), Math.Max(path[k - 1], path[k])));
            }
        }
        return links;
    }

    public bool SameAs(LinkSolution other) => Links().SetEquals(other.Links());
}
