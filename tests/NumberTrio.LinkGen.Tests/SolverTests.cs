using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Generation;
using NumberTrio.LinkGen.Solving;

namespace NumberTrio.LinkGen.Tests;

public class SolverTests
{
    public static TheoryData<string[], int> Fixtures => new()
    {
        // Two dominoes side by side: the only way.
        { ["12", "12"], 1 },
        // One colour from corner to corner of 3 x 3 must snake along the rows or along the columns.
        { ["1..", "...", "..1"], 2 },
        // The two colours would have to cross.
        { ["1.2", "2.1"], 0 },
        // A cell that no path can reach: the corner behind the joined pair.
        { ["11.", "22.", "..."], 0 },
        // The guide board of the first checkpoint.
        { GuideRows(), 1 },
    };

    private static string[] GuideRows()
    {
        LinkPuzzle p = GuideBoard.Solution().ToPuzzle();
        return [.. Enumerable.Range(0, 5).Select(r => string.Concat(Enumerable.Range(0, 5).Select(c => p.Targets[(r * 5) + c] == 0 ? "." : p.Targets[(r * 5) + c].ToString())))];
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void CountsSolutionsUpToTwo(string[] rows, int expected)
    {
        SolveResult result = new LinkSolver().Solve(Boards.Puzzle(rows), maxSolutions: 2);
        Assert.False(result.Aborted);
        Assert.Equal(expected, result.Solutions);
        Assert.Equal(expected > 0, result.First is not null);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AKnownSolutionAsAGuideLeavesTheCountAlone(string[] rows, int expected)
    {
        LinkPuzzle puzzle = Boards.Puzzle(rows);
        LinkSolution? known = new LinkSolver().Solve(puzzle).First;
        SolveResult guided = new LinkSolver().Solve(puzzle, 2, known: known);
        Assert.Equal(expected, guided.Solutions);
        if (expected == 1)
        {
            Assert.True(guided.First!.SameAs(known!));
        }
    }

    [Fact]
    public void TheFoundSolutionIsAValidCover()
    {
        LinkSolution guide = GuideBoard.Solution();
        SolveResult result = new LinkSolver().Solve(guide.ToPuzzle());
        Assert.True(result.Unique);
        Assert.True(result.First!.SameAs(guide));
    }

    [Fact]
    public void ANodeLimitAbortsInsteadOfClaimingUniqueness()
    {
        // One colour from corner to corner of 5 x 5 has many snakes, and no deduction settles the first cell.
        LinkPuzzle puzzle = Boards.Puzzle("1....", ".....", ".....", ".....", "....1");
        SolveResult limited = new LinkSolver().Solve(puzzle, 2, nodeLimit: 1);
        Assert.True(limited.Aborted);
        Assert.False(limited.Unique);
        Assert.Equal(2, new LinkSolver().Solve(puzzle, 2).Solutions);
    }

    [Fact]
    public void RejectsAColourWithoutTwoTargets()
    {
        Assert.Throws<ArgumentException>(() => new LinkSolver().Solve(Boards.Puzzle("1..", "...", "..2")));
    }

    /// <summary>
    /// The propagation rules may only cut branches without solutions: on random small boards the solver must
    /// count exactly what an enumeration of every path set counts.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 2, 4)]
    [InlineData(3, 5, 2, 3)]
    [InlineData(5, 5, 4, 6)]
    public void AgreesWithBruteForceOnRandomBoards(int rows, int cols, int minColours, int maxColours)
    {
        Rng rng = new(Rng.Derive(7, rows, cols));
        int[] byCount = new int[3];
        for (int trial = 0; trial < 150; trial++)
        {
            int colours = rng.Next(minColours, maxColours + 1);
            List<int> cells = [.. Enumerable.Range(0, rows * cols)];
            rng.Shuffle(cells);
            int[] targets = new int[rows * cols];
            for (int c = 0; c < colours; c++)
            {
                targets[cells[2 * c]] = c + 1;
                targets[cells[(2 * c) + 1]] = c + 1;
            }
            LinkPuzzle puzzle = new(rows, cols, targets);
            int expected = Math.Min(2, BruteForce.Count(puzzle, 2));
            Assert.Equal(expected, new LinkSolver().Solve(puzzle, 2).Solutions);
            byCount[expected]++;
        }
        // The agreement means something only if the boards drawn include both kinds.
        Assert.True(byCount[0] > 0 && byCount[1] + byCount[2] > 0, $"{byCount[0]} boards without a solution, {byCount[1] + byCount[2]} with");
    }

    [Fact]
    public void AgreesWithBruteForceOnBoardsThatHaveSolutions()
    {
        // Random boards are mostly unsolvable; boards cut from random tilings have at least one solution.
        int generated = 0;
        for (int i = 0; i < 60; i++)
        {
            GeneratedBoard? board = new BoardGenerator().Generate(4 + (i % 2), 4 + (i % 2), new Rng(Rng.Derive(11, i)));
            if (board is null)
            {
                continue;
            }
            generated++;
            LinkPuzzle puzzle = board.Solution.ToPuzzle();
            Assert.Equal(1, BruteForce.Count(puzzle, 2));
            Assert.Equal(1, new LinkSolver().Solve(puzzle, 2).Solutions);
        }
        // Most draws give a board; a generator that gave none would leave nothing checked.
        Assert.InRange(generated, 30, 60);
    }
}

/// <summary>Counts solutions by trying every path of every colour in turn: slow, simple, independent.</summary>
internal static class BruteForce
{
    public static int Count(LinkPuzzle puzzle, int limit)
    {
        int[][] pairs = puzzle.TargetPairs()!;
        int[] colour = (int[])puzzle.Targets.Clone();
        int count = 0;
        Walk(0, pairs[0][0]);
        return count;

        void Walk(int c, int at)
        {
            if (count >= limit)
            {
                return;
            }
            foreach (int next in puzzle.Shape.NeighboursOf(at))
            {
                if (next == pairs[c][1])
                {
                    if (c + 1 == pairs.Length)
                    {
                        if (colour.All(v => v != 0))
                        {
                            count++;
                        }
                    }
                    else
                    {
                        Walk(c + 1, pairs[c + 1][0]);
                    }
                }
                else if (colour[next] == 0)
                {
                    colour[next] = c + 1;
                    Walk(c, next);
                    colour[next] = 0;
                }
            }
        }
    }
}
