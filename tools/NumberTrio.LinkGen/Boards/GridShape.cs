namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// Cell geometry of a board: cell index = row × Cols + col, row 0 at the top. Neighbours are listed
/// in the game's order (above, right, below, left), four slots per cell with −1 for a missing one.
/// </summary>
public sealed class GridShape
{
    private static readonly Dictionary<(int, int), GridShape> s_cache = [];

    public int Rows { get; }
    public int Cols { get; }
    public int Cells => Rows * Cols;

    /// <summary>Four entries per cell: above, right, below, left; −1 where the board ends.</summary>
    public int[] Neighbours { get; }

    private GridShape(int rows, int cols)
    {
        Rows = rows;
        Cols = cols;
        Neighbours = new int[rows * cols * 4];
        for (int i = 0; i < rows * cols; i++)
        {
            int r = i / cols, c = i % cols;
            Neighbours[(i * 4) + 0] = r > 0 ? i - cols : -1;
            Neighbours[(i * 4) + 1] = c < cols - 1 ? i + 1 : -1;
            Neighbours[(i * 4) + 2] = r < rows - 1 ? i + cols : -1;
            Neighbours[(i * 4) + 3] = c > 0 ? i - 1 : -1;
        }
    }

    public static GridShape Of(int rows, int cols)
    {
        if (rows < 1 || cols < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(rows), $"a board needs at least one cell, got {rows} x {cols}");
        }
        lock (s_cache)
        {
            if (!s_cache.TryGetValue((rows, cols), out GridShape? shape))
            {
                shape = new GridShape(rows, cols);
                s_cache[(rows, cols)] = shape;
            }
            return shape;
        }
    }

    public bool Adjacent(int a, int b)
    {
        int ra = a / Cols, ca = a % Cols, rb = b / Cols, cb = b % Cols;
        return Math.Abs(ra - rb) + Math.Abs(ca - cb) == 1;
    }

    public IEnumerable<int> NeighboursOf(int cell)
    {
        for (int k = 0; k < 4; k++)
        {
            int n = Neighbours[(cell * 4) + k];
            if (n >= 0)
            {
                yield return n;
            }
        }
    }
}
