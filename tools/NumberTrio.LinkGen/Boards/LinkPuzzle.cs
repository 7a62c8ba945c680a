namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// A board as the player sees it: the target cells and their colours (1 to Colours), 0 elsewhere.
/// </summary>
public sealed class LinkPuzzle
{
    public GridShape Shape { get; }
    public int Colours { get; }

    /// <summary>Colour of each cell's target, 0 for a cell that is not a target.</summary>
    public int[] Targets { get; }

    public LinkPuzzle(int rows, int cols, int[] targets)
    {
        Shape = GridShape.Of(rows, cols);
        if (targets.Length != Shape.Cells)
        {
            throw new ArgumentException($"expected {Shape.Cells} cells, got {targets.Length}", nameof(targets));
        }
        Targets = targets;
        Colours = targets.Length == 0 ? 0 : targets.Max();
    }

    /// <summary>The two target cells of each colour, lower index first; null when a colour has not exactly two.</summary>
    public int[][]? TargetPairs()
    {
        List<int>[] found = new List<int>[Colours];
        for (int c = 0; c < Colours; c++)
        {
            found[c] = [];
        }
        for (int i = 0; i < Targets.Length; i++)
        {
            if (Targets[i] < 0)
            {
                return null;
            }
            if (Targets[i] > 0)
            {
                found[Targets[i] - 1].Add(i);
            }
        }
        if (found.Any(f => f.Count != 2))
        {
            return null;
        }
        return found.Select(f => f.ToArray()).ToArray();
    }
}
