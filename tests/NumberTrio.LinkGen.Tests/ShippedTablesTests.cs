/*
 * Tests the level and checkpoint tables copied to the "shipped" folder beside the test program,
 * and the progress output of the command line. The check command is run in-process on the good
 * files and on a spoiled copy, then the tables are read directly to pin their ids, sizes, stars
 * and rising difficulty. The last table test follows the game's own route from layout text to
 * drawn path, so a table that passes the checker but trips the game is still caught. The tests
 * only read the shipped files; the spoiled copy goes to the temp folder.
 */
using NumberTrio.LinkGen.Tables;

namespace NumberTrio.LinkGen.Tests;

/// <summary>The tables the game ships: the checker passes them, and the game's own reading of the layouts works.</summary>
public class ShippedTablesTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "shipped");
    private static string LevelsPath => Path.Combine(s_folder, Cli.LEVELS_FILE);
    private static string CheckpointsPath => Path.Combine(s_folder, Cli.CHECKPOINTS_FILE);

    [Fact]
    public void TheCheckCommandPassesTheShippedTables()
    {
        StringWriter output = new(), error = new();
        // Run returns the exit code and writes to the given writers, so no process is started and
        // the error text can serve as the failure message.
        int code = Cli.Run(["check", LevelsPath, CheckpointsPath], output, error);
        Assert.True(code == 0, error.ToString());
        Assert.Contains("check passed: 10 levels, 300 boards", output.ToString());
    }

    [Fact]
    public void TheCheckCommandFailsWithTheCheckpointAndRule()
    {
        string broken = Path.Combine(Path.GetTempPath(), $"G00301-{Guid.NewGuid():N}.json");
        List<TG00301> checkpoints = LinkTables.Read<TG00301>(File.ReadAllText(CheckpointsPath));
        // Spoils a single field of the 42nd checkpoint and leaves the levels file good, so the
        // error must name exactly that id and the "next" rule.
        checkpoints[41].Next = 1;
        File.WriteAllText(broken, LinkTables.Write(checkpoints));
        try
        {
            StringWriter output = new(), error = new();
            int code = Cli.Run(["check", LevelsPath, broken], output, error);
            Assert.Equal(1, code);
            Assert.Contains($"checkpoint {checkpoints[41].ID}: next:", error.ToString());
        }
        finally
        {
            File.Delete(broken);
        }
    }

    [Fact]
    public void TheToolWritesTheShippedTablesBackUnchanged()
    {
        foreach (string path in new[] { LevelsPath, CheckpointsPath })
        {
            string text = File.ReadAllText(path);
            string again = path == LevelsPath ? LinkTables.Write(LinkTables.Read<TG003>(text)) : LinkTables.Write(LinkTables.Read<TG00301>(text));
            // Compares text, not values, so the spacing and the order of fields must survive a
            // read and a write too.
            Assert.Equal(text, again);
        }
    }

    [Fact]
    public void TheLevelsRiseInSizeAndStars()
    {
        List<TG003> levels = LinkTables.Read<TG003>(File.ReadAllText(LevelsPath));
        List<TG00301> checkpoints = LinkTables.Read<TG00301>(File.ReadAllText(CheckpointsPath));
        Assert.Equal(Enumerable.Range(301, 10), levels.Select(l => l.ID));
        Assert.All(levels, l => Assert.Equal(30, l.Count));
        Assert.Equal(Enumerable.Range(40301, 10).Select(k => $"TXT_NO_{k}"), levels.Select(l => l.Lang));
        // A list equal to its sorted self never falls, but neighbours may be equal; the next line
        // makes sure that the stars rise at least once.
        Assert.Equal(levels.Select(l => l.Star).Order(), levels.Select(l => l.Star));
        Assert.True(levels[^1].Star > levels[0].Star);
        // Single throws if a level mixes boards of different heights. The ten levels have 5 to 14
        // rows, in the order in which they first appear in the file.
        Assert.Equal(Enumerable.Range(5, 10), checkpoints.GroupBy(c => c.G003).Select(g => g.Select(c => c.Row).Distinct().Single()));
        // The ids run from 30001 to 30300 in file order, with no gap or repeat.
        Assert.Equal(Enumerable.Range(30001, 300), checkpoints.Select(c => c.ID));
    }

    [Fact]
    public void EveryLevelIsHarderThanTheOneBeforeAndRisesToItsLastBoard()
    {
        CheckReport report = TableChecker.Check(File.ReadAllText(LevelsPath), File.ReadAllText(CheckpointsPath));
        Assert.True(report.Passed);
        List<IGrouping<int, BoardFigures>> levels = [.. report.Boards.GroupBy(b => b.Level).OrderBy(g => g.Key)];
        // Takes the median of each level, so a few unusually easy or hard boards do not decide the
        // comparison. Both medians must rise strictly from level to level; a tie fails.
        long[] scores = [.. levels.Select(l => Cli.Spread(l.Select(b => (long)b.Difficulty.Score)).Median)];
        long[] efforts = [.. levels.Select(l => Cli.Spread(l.Select(b => b.Effort)).Median)];
        for (int k = 1; k < levels.Count; k++)
        {
            Assert.True(scores[k] > scores[k - 1], $"score medians {string.Join(", ", scores)}");
            Assert.True(efforts[k] > efforts[k - 1], $"effort medians {string.Join(", ", efforts)}");
        }
        foreach (IGrouping<int, BoardFigures> level in levels)
        {
            // The guide board opens the first level whatever its score.
            int[] inOrder = [.. level.Where(b => b.Id != 30001).OrderBy(b => b.Id).Select(b => b.Difficulty.Score)];
            // Within a level equal scores may follow each other, but no board may score lower than
            // the one before it.
            Assert.Equal(inOrder.Order(), inOrder);
        }
        // Stars spread over the levels: all five used, none shown on more than three levels.
        int[] stars = [.. report.Levels.Select(l => l.Star)];
        Assert.Equal([1, 2, 3, 4, 5], stars.Distinct().Order());
        Assert.All(stars.GroupBy(s => s), g => Assert.True(g.Count() <= 3, $"stars {string.Join(", ", stars)}"));
    }

    /// <summary>
    /// Reads every layout with the game's own reader (the file the game compiles), and rebuilds each
    /// colour's path as the game's hint does: the pairs, the targets, and a connected path per colour.
    /// </summary>
    [Fact]
    public void EveryLayoutReadsBackAsTheGameReadsIt()
    {
        List<TG00301> checkpoints = LinkTables.Read<TG00301>(File.ReadAllText(CheckpointsPath));
        foreach (TG00301 c in checkpoints)
        {
            List<(int Colour, int Position)> read = [];
            Assert.True(NumberTrio.Game.Games.Link.LinkLayoutText.TryRead(c.Maps, read, out string? error), error);
            // One pair per cell, so the index of a pair in the list is the number of its cell,
            // which the path check below relies on.
            Assert.Equal(c.Row * c.Col, read.Count);
            (int Colour, int Position)[] pairs = [.. read];
            // Writing the pairs out again must give the same text, which shows that the reader
            // neither skipped nor changed anything.
            Assert.Equal(c.Maps, "[" + string.Join(",", pairs.Select(p => $"[{p.Colour},{p.Position}]")) + "]");
            for (int colour = 1; colour <= c.Target; colour++)
            {
                List<(int Cell, int Colour, int Position)> list = [.. pairs.Select((p, k) => (k, p.Colour, p.Position)).Where(e => e.Colour == colour)];
                // Position 0 marks a target, and the cells between the two targets are numbered
                // from 1 along the path.
                Assert.Equal(2, list.Count(e => e.Position == 0));
                list.Sort((a, b) => a.Position.CompareTo(b.Position));
                // After the sort the two targets come first. A path of 5 cells leaves 3 others,
                // whose positions must be 1, 2, 3 without gap or repeat.
                Assert.Equal(Enumerable.Range(1, list.Count - 2), list.Skip(2).Select(e => e.Position));
                // The game's sort may leave the two targets either way round; both must give the same drawing.
                foreach (bool swap in new[] { false, true })
                {
                    List<(int Cell, int Colour, int Position)> order = [.. list];
                    if (swap)
                    {
                        (order[0], order[1]) = (order[1], order[0]);
                    }
                    // The list is now target, target, 1, 2 and so on. The target touching cell 1
                    // stays in front and the other goes to the end, which gives the path in
                    // drawing order. If neither touches it, the list stays as it is and the loop
                    // below fails.
                    if (Touch(order[2].Cell, order[0].Cell, c.Col))
                    {
                        order.Add(order[1]);
                        order.RemoveAt(1);
                    }
                    else if (Touch(order[2].Cell, order[1].Cell, c.Col))
                    {
                        order.Add(order[0]);
                        order.RemoveAt(0);
                    }
                    for (int k = 1; k < order.Count; k++)
                    {
                        // Covers the last step as well, so the highest numbered cell must reach
                        // the far target.
                        Assert.True(Touch(order[k - 1].Cell, order[k].Cell, c.Col), $"checkpoint {c.ID} colour {colour}: hint step {k} jumps");
                    }
                    Assert.Equal(0, order[0].Position);
                    Assert.Equal(0, order[^1].Position);
                }
            }
            // The loop above looks only at colours 1 to Target, so a cell of another colour, 0
            // included, would otherwise go unnoticed.
            Assert.DoesNotContain(pairs, p => p.Colour < 1 || p.Colour > c.Target);
        }
    }

    /// <summary>
    /// Cells are numbered row by row, so the quotient is the row and the remainder the column; a
    /// distance of 1 means sharing a side. With 5 columns, cells 4 and 5 are consecutive but lie 1
    /// row and 4 columns apart, so they do not touch.
    /// </summary>
    private static bool Touch(int a, int b, int cols) => Math.Abs((a / cols) - (b / cols)) + Math.Abs((a % cols) - (b % cols)) == 1;
}

public class ProgressTests
{
    [Fact]
    public void A_count_that_arrives_late_never_takes_the_progress_back()
    {
        using var output = new StringWriter();
        // Disposed before the output is read, so anything written on closing would be part of the
        // lines compared.
        using (var progress = new Cli.Progress(output, "Checking"))
        {
            progress.Report(0, 10);
            progress.Report(2, 10);
            // Lower than the 2 already shown, as when parallel work reports out of turn, so it
            // must add no line; the same goes for the 2 after the 3.
            progress.Report(1, 10);
            progress.Report(3, 10);
            progress.Report(2, 10);
            progress.Report(10, 10);
        }
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Checking: 0/10", "Checking: 2/10", "Checking: 3/10", "Checking: 10/10"], lines);
    }
}
