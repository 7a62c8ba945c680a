/*
 * Checks one board in stages and reports broken rules as RuleFailure values. ReadLayout comes
 * first: it turns the layout text into pairs, the pairs into one path per colour through ReadPath,
 * and hands out the LinkSolution that CheckQuality and CheckUnique take. CheckQuality looks at the
 * shape of the paths, with FindBlock searching the coloured grid, and CheckUnique asks the solver
 * whether the targets alone lead back to the same paths. An empty list or a null failure means
 * that the stage passed.
 */
using NumberTrio.LinkGen.Solving;

namespace NumberTrio.LinkGen.Boards;

/// <summary>A broken rule: its name (one of <see cref="Rule"/>) and what was found.</summary>
public sealed record RuleFailure(string Rule, string Detail)
{
    public override string ToString() => $"{Rule}: {Detail}";
}

/// <summary>The names under which the checker reports a broken rule.</summary>
public static class Rule
{
    public const string TABLE = "table";
    public const string LEVELS = "levels";
    public const string IDS = "ids";
    public const string NEXT = "next";
    public const string RUNNING_NUMBER = "running-number";
    public const string AWARD = "award";
    public const string SQUARE = "square";
    public const string LEVEL_SIZE = "level-size";
    public const string MAPS_FORMAT = "maps-format";
    public const string TWO_TARGETS = "two-targets";
    public const string NUMBERING = "numbering";
    public const string HINT_ORDER = "hint-order";
    public const string SEGMENT = "segment";
    public const string BLOCK_2X2 = "block-2x2";
    public const string SOLVABLE = "solvable";
    public const string UNIQUE = "unique";
    public const string ALIKE = "alike";
    public const string GUIDE = "guide";
}

/// <summary>The rules a single board must meet, from its layout text to the uniqueness of its solution.</summary>
public static class BoardRules
{
    /// <summary>
    /// Reads a layout text as the game does and checks its structure: square board, Row × Col pairs, colours
    /// 1 to <paramref name="target"/> with two targets each, positions numbering each colour's path from the
    /// target next to cell 1, and a hint order the game can draw. The solution is returned when the
    /// structure allows one to be read.
    /// </summary>
    public static List<RuleFailure> ReadLayout(int rows, int cols, int target, string maps, out LinkSolution? solution)
    {
        solution = null;
        List<RuleFailure> failures = [];
        if (rows != cols || rows < 2)
        {
            failures.Add(new(Rule.SQUARE, $"board is {rows} x {cols}; boards are square, at least 2 x 2"));
            // A 3 x 4 board is reported and still checked further, but a side below 1 must stop
            // here because GridShape.Of throws on it.
            if (rows < 1 || cols < 1)
            {
                return failures;
            }
        }
        List<(int Colour, int Position)> pairs;
        try
        {
            pairs = MapsText.Parse(maps);
        }
        catch (FormatException e)
        {
            failures.Add(new(Rule.MAPS_FORMAT, e.Message));
            return failures;
        }
        GridShape shape = GridShape.Of(rows, cols);
        // From here on an index into pairs is also a cell index, which holds only when there is
        // exactly one pair per cell.
        if (pairs.Count != shape.Cells)
        {
            failures.Add(new(Rule.MAPS_FORMAT, $"{pairs.Count} pairs for {shape.Cells} cells"));
            return failures;
        }
        if (target < 1)
        {
            failures.Add(new(Rule.MAPS_FORMAT, $"Target is {target}; a board needs at least one colour"));
            return failures;
        }
        // After this loop each cell belongs to a colour from 1 to target, so the paths built below
        // leave no cell out.
        for (int k = 0; k < pairs.Count; k++)
        {
            if (pairs[k].Colour < 1 || pairs[k].Colour > target || pairs[k].Position < 0)
            {
                failures.Add(new(Rule.MAPS_FORMAT,
                    $"cell {k} holds [{pairs[k].Colour},{pairs[k].Position}]: colours run 1 to {target}, positions from 0"));
                return failures;
            }
        }

        // A colour that fails below leaves its slot null and the loop goes on, so that one call
        // reports the problems of all colours.
        int[][] paths = new int[target][];
        for (int c = 1; c <= target; c++)
        {
            int[] targets = [.. Enumerable.Range(0, pairs.Count).Where(k => pairs[k].Colour == c && pairs[k].Position == 0)];
            if (targets.Length != 2)
            {
                failures.Add(new(Rule.TWO_TARGETS, $"colour {c} has {targets.Length} targets"));
                continue;
            }
            // ReadPath relies on this check: it takes the last key of a dictionary that would be
            // empty without a numbered cell.
            if (!pairs.Any(p => p.Colour == c && p.Position > 0))
            {
                failures.Add(new(Rule.SEGMENT, $"the targets of colour {c} (cells {targets[0]}, {targets[1]}) have no path cell between them"));
                continue;
            }
            int[]? path = ReadPath(shape, pairs, c, targets, out string? problem);
            if (path is null)
            {
                failures.Add(new(Rule.NUMBERING, $"colour {c}: {problem}"));
                continue;
            }
            paths[c - 1] = path;
        }
        // Must come before the solution is built, since a failed colour has no path. A board that
        // is not square also ends here, without a solution.
        if (failures.Count > 0)
        {
            return failures;
        }

        int[]?[] hints = MapsText.HintOrder(shape, pairs, target);
        for (int c = 0; c < target; c++)
        {
            // HintOrder gives null when one of the two target orders breaks the path. On a 3 x 3
            // board with targets 0 and 4 and cells 1, 2, 5 between them, cell 1 touches both
            // targets; starting from 4 gives 4, 1, 2, 5, 0, and cells 5 and 0 are not neighbours.
            if (hints[c] is null)
            {
                failures.Add(new(Rule.HINT_ORDER,
                    $"colour {c + 1}: the cell numbered 1 touches both targets, so a hint could draw the path from the wrong end"));
            }
        }
        // Set even when a hint order failed, so a solution that is not null does not mean that the
        // list is empty.
        solution = new LinkSolution(shape, paths);
        return failures;
    }

    /// <summary>The cells of colour <paramref name="colour"/> in path order, or null with the reason.</summary>
    private static int[]? ReadPath(GridShape shape, List<(int Colour, int Position)> pairs, int colour, int[] targets, out string? problem)
    {
        problem = null;
        // Keyed by position, so the cells come out in path order however they lie on the board,
        // and a repeated position is caught by TryAdd.
        SortedDictionary<int, int> byPosition = [];
        for (int k = 0; k < pairs.Count; k++)
        {
            if (pairs[k].Colour == colour && pairs[k].Position > 0 && !byPosition.TryAdd(pairs[k].Position, k))
            {
                problem = $"position {pairs[k].Position} is used twice";
                return null;
            }
        }
        int length = byPosition.Count;
        // The keys are distinct and at least 1, so a highest key equal to their count proves that
        // they are 1 to length without a gap. Positions 1, 2, 4 give count 3 and highest 4, and
        // are refused.
        if (byPosition.Keys.Last() != length)
        {
            problem = $"positions are not 1 to {length}";
            return null;
        }
        int[] segments = [.. byPosition.Values];
        for (int k = 1; k < length; k++)
        {
            // Index k − 1 holds the cell numbered k, which is why the message names positions k
            // and k + 1.
            if (!shape.Adjacent(segments[k - 1], segments[k]))
            {
                problem = $"positions {k} and {k + 1} (cells {segments[k - 1]}, {segments[k]}) are not neighbours";
                return null;
            }
        }
        int one = segments[0], last = segments[^1];
        // The layout does not say which target is the start, so both directions are tried. If both
        // fit, the target with the lower cell index becomes the start.
        foreach ((int start, int end) in new[] { (targets[0], targets[1]), (targets[1], targets[0]) })
        {
            if (shape.Adjacent(one, start) && shape.Adjacent(last, end))
            {
                return [start, .. segments, end];
            }
        }
        problem = $"the numbered cells do not run from one target (cells {targets[0]}, {targets[1]}) to the other";
        return null;
    }

    /// <summary>Design rules on a solution: a segment between the targets of every colour, no 2 × 2 block of one colour.</summary>
    public static List<RuleFailure> CheckQuality(LinkSolution solution)
    {
        List<RuleFailure> failures = [];
        GridShape shape = solution.Shape;
        for (int c = 0; c < solution.Paths.Length; c++)
        {
            int[] path = solution.Paths[c];
            // A longer path can still bend back until its ends touch: with three columns, the path
            // 0, 1, 4, 3 has neighbouring targets 0 and 3 and fails.
            if (path.Length < 3 || shape.Adjacent(path[0], path[^1]))
            {
                failures.Add(new(Rule.SEGMENT, $"the targets of colour {c + 1} (cells {path[0]}, {path[^1]}) touch"));
            }
        }
        int? block = FindBlock(shape, solution.CellColours());
        if (block is int cell)
        {
            failures.Add(new(Rule.BLOCK_2X2, $"the 2 x 2 block from cell {cell} is all colour {solution.CellColours()[cell]}"));
        }
        return failures;
    }

    /// <summary>The top-left cell of a 2 × 2 block of one colour, or null.</summary>
    public static int? FindBlock(GridShape shape, int[] colours)
    {
        // Stopping one row and one column early keeps the three other cells on the board; a board
        // with a single row or column has no block. With five columns, row 1 and column 2 give
        // cell 7, compared with 8, 12 and 13.
        for (int r = 0; r + 1 < shape.Rows; r++)
        {
            for (int c = 0; c + 1 < shape.Cols; c++)
            {
                int i = (r * shape.Cols) + c;
                int v = colours[i];
                // Colour 0 marks cells without a path, and four of those are not a block.
                if (v != 0 && colours[i + 1] == v && colours[i + shape.Cols] == v && colours[i + shape.Cols + 1] == v)
                {
                    return i;
                }
            }
        }
        return null;
    }

    /// <summary>Proves with the exact solver that the board of <paramref name="solution"/> has no other solution.</summary>
    public static RuleFailure? CheckUnique(LinkSolution solution, LinkSolver solver, out SolveResult result)
    {
        // Only the targets go to the solver, not the paths. Two solutions are enough to disprove
        // uniqueness, so the limit is 2. The result is handed out whether or not the check passes.
        result = solver.Solve(solution.ToPuzzle(), maxSolutions: 2);
        if (result.Solutions == 0 || result.First is null)
        {
            return new(Rule.SOLVABLE, "the solver finds no solution although the layout holds one");
        }
        if (result.Solutions > 1)
        {
            return new(Rule.UNIQUE, "the board has more than one solution");
        }
        // SameAs compares the links between cells without direction, so a path that the solver
        // found from the other end still counts as equal.
        if (!result.First.SameAs(solution))
        {
            return new(Rule.UNIQUE, "the board's only solution differs from its layout");
        }
        return null;
    }
}
