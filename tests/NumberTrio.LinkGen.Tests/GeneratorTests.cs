using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Generation;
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
            IEnumerable<GeneratedBoard> rest = level.Id == 301 ? level.Boards.Skip(1) : level.Boards;
            Assert.Equal(rest.Select(b => b.Effort).Order(), rest.Select(b => b.Effort));
        }
        Assert.Equal([5, 6, 7], set.Checkpoints.GroupBy(c => c.G003).Select(g => g.First().Row));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(1599, 3)]
    [InlineData(1600, 4)]
    [InlineData(6400, 5)]
    [InlineData(10_000_000, 5)]
    public void StarsGrowWithEveryFourfoldEffort(long median, int stars)
    {
        Assert.Equal(stars, SetGenerator.StarsFor(median, 0));
        Assert.Equal(Math.Max(stars, 3), SetGenerator.StarsFor(median, 3));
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
        int[] other = (int[])guide.Targets.Clone();
        (other[12], other[17]) = (other[17], other[12]);
        Assert.NotEqual(key, Symmetry.Key(new LinkPuzzle(5, 5, other)));
    }
}
