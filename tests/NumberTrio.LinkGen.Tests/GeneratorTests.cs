/*
 * Checks the board generator through what it promises: the same seed gives the same tables, levels
 * are ordered by score, stars follow the median, and the figures kept match a plain solve. The set
 * tests run SetGenerator with small options to stay quick, while others call BoardGenerator, the
 * solvers or Symmetry directly. GuideBoard is the fixed board that opens the first level, and it
 * also serves as the sample for the symmetry key.
 */
using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Generation;
using NumberTrio.LinkGen.Solving;
using NumberTrio.LinkGen.Tables;

namespace NumberTrio.LinkGen.Tests;

public class GeneratorTests
{
    [Fact]
    public void TheSameSeedGivesTheSameTablesWhateverTheScheduling()
    {
        GenerateOptions options = new(Seed: 42, Levels: 3, PerLevel: 4);
        string first = LinkTables.Write(SetGenerator.Generate(options).Checkpoints);
        string again = LinkTables.Write(SetGenerator.Generate(options).Checkpoints);
        string other = LinkTables.Write(SetGenerator.Generate(options with { Seed = 43 }).Checkpoints);
        // Compares the written text, so a board that merely changed places between two runs fails
        // as well.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void LevelsAreOrderedFromEasyToHardAndOpenWithTheGuide()
    {
        GeneratedSet set = SetGenerator.Generate(new GenerateOptions(Seed: 7, Levels: 3, PerLevel: 5));
        Assert.True(set.Report[0].Boards[0].Solution.SameAs(GuideBoard.Solution()));
        foreach (GeneratedLevel level in set.Report)
        {
            // The guide board opens level 301 whatever its score, so the order there counts from
            // the second board.
            IEnumerable<GeneratedBoard> rest = level.Id == 301 ? level.Boards.Skip(1) : level.Boards;
            Assert.Equal(rest.Select(b => b.Score).Order(), rest.Select(b => b.Score));
        }
        Assert.Equal([5, 6, 7], set.Checkpoints.GroupBy(c => c.G003).Select(g => g.First().Row));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(54, 1)]
    [InlineData(55, 2)]
    [InlineData(249, 3)]
    [InlineData(250, 4)]
    [InlineData(349, 4)]
    [InlineData(350, 5)]
    [InlineData(10_000, 5)]
    public void StarsFollowTheMedianScore(int median, int stars)
    {
        Assert.Equal(stars, SetGenerator.StarsFor(median, 0));
        // The second argument is a floor: 3 lifts one or two stars to three and leaves four and
        // five alone.
        Assert.Equal(Math.Max(stars, 3), SetGenerator.StarsFor(median, 3));
    }

    [Fact]
    public void EveryBoardBuiltIsMeasuredAsTheCheckerMeasuresIt()
    {
        // The generator proves uniqueness with its solution as a guide; the figures it keeps must still be
        // those of the plain proof that the checker makes.
        for (int i = 0; i < 6; i++)
        {
            // The seed comes from 21 and the index alone, so a failing board can be built again.
            GeneratedBoard? board = new BoardGenerator().Generate(7, 7, new Rng(Rng.Derive(21, i)));
            Assert.NotNull(board);
            SolveResult plain = new LinkSolver().Solve(board.Solution.ToPuzzle());
            Assert.True(plain.Unique);
            Assert.Equal(plain.Nodes + plain.Forced, board.Effort);
            Assert.Equal(new PersonSolver().Solve(board.Solution), board.Difficulty.Person);
        }
    }

    [Fact]
    public void BoardsAlikeUnderTheSquaresSymmetriesShareAKey()
    {
        LinkPuzzle guide = GuideBoard.Solution().ToPuzzle();
        string key = Symmetry.Key(guide);
        for (int t = 1; t < 8; t++)
        {
            int[] moved = new int[25];
            for (int cell = 0; cell < 25; cell++)
            {
                // Recolour as well: colour c becomes 5 − c.
                moved[Symmetry.Map(cell, 5, t)] = guide.Targets[cell] == 0 ? 0 : 5 - guide.Targets[cell];
            }
            Assert.Equal(key, Symmetry.Key(new LinkPuzzle(5, 5, moved)));
        }
        // Cell 12 is the centre, which each turn or mirror leaves in place, and 17 lies just below
        // it. Swapping the two gives a board that no symmetry reaches. The clone keeps the guide's
        // own targets unchanged.
        int[] other = (int[])guide.Targets.Clone();
        (other[12], other[17]) = (other[17], other[12]);
        Assert.NotEqual(key, Symmetry.Key(new LinkPuzzle(5, 5, other)));
    }
}
