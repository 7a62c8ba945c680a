using System.Text;

namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// Boards alike under rotation, reflection and a change of colours share one key: the smallest listing,
/// over the eight symmetries of the square, of the target pairs as sorted cell pairs.
/// </summary>
public static class Symmetry
{
    public static string Key(LinkPuzzle puzzle)
    {
        int n = puzzle.Shape.Rows;
        if (puzzle.Shape.Cols != n)
        {
            throw new ArgumentException("only square boards have the eight symmetries", nameof(puzzle));
        }
        int[][] pairs = puzzle.TargetPairs() ?? throw new ArgumentException("every colour needs two targets", nameof(puzzle));
        string? best = null;
        for (int t = 0; t < 8; t++)
        {
            List<(int, int)> mapped = [];
            foreach (int[] pair in pairs)
            {
                int a = Map(pair[0], n, t), b = Map(pair[1], n, t);
                mapped.Add((Math.Min(a, b), Math.Max(a, b)));
            }
            mapped.Sort();
            StringBuilder text = new();
            text.Append(n).Append(':');
            foreach ((int a, int b) in mapped)
            {
                text.Append(a).Append('-').Append(b).Append(' ');
            }
            string key = text.ToString();
            if (best is null || string.CompareOrdinal(key, best) < 0)
            {
                best = key;
            }
        }
        return best!;
    }

    /// <summary>Cell <paramref name="cell"/> under symmetry <paramref name="t"/> (0 identity, 1–3 rotations, 4–7 reflections).</summary>
    public static int Map(int cell, int n, int t)
    {
        int r = cell / n, c = cell % n;
        (int r2, int c2) = t switch
        {
            0 => (r, c),
            1 => (c, n - 1 - r),
            2 => (n - 1 - r, n - 1 - c),
            3 => (n - 1 - c, r),
            4 => (r, n - 1 - c),
            5 => (n - 1 - r, c),
            6 => (c, r),
            _ => (n - 1 - c, n - 1 - r),
        };
        return (r2 * n) + c2;
    }
}
