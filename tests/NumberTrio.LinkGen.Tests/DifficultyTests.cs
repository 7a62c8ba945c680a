using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Solving;

namespace NumberTrio.LinkGen.Tests;

public class DifficultyTests
{
    /// <summary>Boards from plainly easy to plainly hard, each with the stalls a person meets and how deep they go.</summary>
    public static TheoryData<string, string[], int, int> Ladder => new()
    {
        // Three straight rows: every end has one way out.
        { "rows", ["1.1", "2.2", "3.3"], 0, 0 },
        // The guide board: deductions alone, but a bigger board.
        { "guide", GuideRows(), 0, 0 },
        // Colour 1 may run left or right of the 2 at first sight; one try shows which.
        { "one try", ["1....", "..12.", ".3..3", "....2", "4...4"], 1, 1 },
        // Long winding paths round open space: the person stalls again and again.
        { "winding", ["1...2.3", "......4", ".......", ".......", "...4.1.", ".2.....", "......3"], 9, 1 },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void CountsTheStallsAPersonMeets(string name, string[] rows, int guesses, int deepest)
    {
        Difficulty difficulty = Measure(rows);
        Assert.True(difficulty.Person.Guesses == guesses, $"{name}: {difficulty.Person}");
        Assert.Equal(deepest, difficulty.Person.DeepestGuess);
        Assert.True(difficulty.Person.Tries >= guesses);
        Assert.True(difficulty.Person.Deductions > 0);
    }

    [Fact]
    public void TheScoreRisesAlongTheLadder()
    {
        int[] scores = [.. Ladder.Select(row => Measure((string[])row[1]).Score)];
        for (int k = 1; k < scores.Length; k++)
        {
            Assert.True(scores[k] > scores[k - 1], $"scores {string.Join(", ", scores)}");
        }
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1024, 0, 100)]
    [InlineData(1024, 1, 120)]
    [InlineData(4096, 0, 120)]
    [InlineData(0, 3, 60)]
    public void TheScoreWeighsAStepOfLookAheadAsAFourfoldEffort(long effort, int lookAhead, int score)
    {
        Assert.Equal(score, Difficulty.ScoreOf(effort, lookAhead));
    }

    [Fact]
    public void AStallThatNoTryBreaksIsABlindGuessOneDeeperAlongTheSolution()
    {
        SolveResult exact = new LinkSolver().Solve(Boards.Puzzle("1....", "..12.", ".3..3", "....2", "4...4"));
        PersonResult blind = new PersonSolver(maxLookAhead: 0).Solve(exact.First!);
        Assert.Equal((1, 1, 1, 0), (blind.Guesses, blind.DeepestGuess, blind.LookAhead, blind.Tries));
    }

    [Fact]
    public void ABoardWithTwoSolutionsIsCaught()
    {
        // One colour from corner to corner of 3 x 3 snakes along the rows or along the columns; a try that
        // solves the board is taken, so for one of the two layouts the person ends on the other.
        int[][] snakes = [[0, 1, 2, 5, 4, 3, 6, 7, 8], [0, 3, 6, 7, 4, 1, 2, 5, 8]];
        int caught = 0;
        foreach (int[] snake in snakes)
        {
            try
            {
                new PersonSolver().Solve(new LinkSolution(GridShape.Of(3, 3), [snake]));
            }
            catch (InvalidOperationException)
            {
                caught++;
            }
        }
        Assert.True(caught >= 1);
    }

    private static Difficulty Measure(string[] rows)
    {
        SolveResult exact = new LinkSolver().Solve(Boards.Puzzle(rows));
        Assert.True(exact.Unique, string.Join("/", rows));
        return Difficulty.Of(exact.First!, exact.Nodes + exact.Forced, new PersonSolver());
    }

    private static string[] GuideRows()
    {
        LinkPuzzle p = GuideBoard.Solution().ToPuzzle();
        return [.. Enumerable.Range(0, 5).Select(r => string.Concat(Enumerable.Range(0, 5).Select(c => p.Targets[(r * 5) + c] == 0 ? "." : p.Targets[(r * 5) + c].ToString())))];
    }
}
