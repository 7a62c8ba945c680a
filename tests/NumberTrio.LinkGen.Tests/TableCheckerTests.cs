/*
 * Checks that the table checker accepts a generated set and names the right place and rule once
 * something in it is broken. Each break test reads the shared set's text into fresh lists, lets
 * Break change them for one named case, writes them back to text and hands that to the checker.
 * The shared set is therefore not edited, and the tests do not depend on their order. The helpers
 * at the end make the replacement layouts that some of the breaks need.
 */
using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Generation;
using NumberTrio.LinkGen.Solving;
using NumberTrio.LinkGen.Tables;

namespace NumberTrio.LinkGen.Tests;

/// <summary>A small valid set (the guide and three 5 × 5 boards, then four 6 × 6 boards) to break one rule at a time.</summary>
public sealed class SmallSet
{
    /// <summary>
    /// The breaks pick checkpoints by index, so they rely on this shape: indexes 0 to 3 belong to
    /// level 301 and 4 to 7 to level 302, with IDs 30001 to 30008. The fixed seed keeps the boards
    /// the same from run to run.
    /// </summary>
    public GeneratedSet Set { get; } = SetGenerator.Generate(new GenerateOptions(Seed: 5, Levels: 2, PerLevel: 4));

    /// <summary>
    /// Written out anew on each read, so a test gets text to parse and not the shared objects.
    /// </summary>
    public string LevelsText => LinkTables.Write(Set.Levels);
    public string CheckpointsText => LinkTables.Write(Set.Checkpoints);
}

/// <summary>
/// xUnit makes a new instance of this class for each test case but gives them all the same
/// SmallSet, so the set is generated once.
/// </summary>
public class TableCheckerTests : IClassFixture<SmallSet>
{
    private readonly SmallSet m_set;

    public TableCheckerTests(SmallSet set)
    {
        m_set = set;
    }

    [Fact]
    public void TheGeneratedSetPasses()
    {
        CheckReport report = TableChecker.Check(m_set.LevelsText, m_set.CheckpointsText);
        Assert.Empty(report.Failures);
        // Two levels of four boards. Without this count, a checker that read no boards at all
        // would also pass with an empty failure list.
        Assert.Equal(8, report.Boards.Count);
    }

    /// <summary>
    /// Each row holds the change for Break, the place the failure must name and the rule. The place
    /// is not always the edited entry: duplicate-id edits the third checkpoint but is expected
    /// under the ID 30002 it then shares, and mixed-sizes edits a checkpoint but is expected
    /// against its level.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "maps-unreadable", "checkpoint 30002", Rule.MAPS_FORMAT },
        { "maps-short", "checkpoint 30002", Rule.MAPS_FORMAT },
        { "colour-out-of-range", "checkpoint 30002", Rule.MAPS_FORMAT },
        { "not-square", "checkpoint 30006", Rule.SQUARE },
        { "third-target", "checkpoint 30002", Rule.TWO_TARGETS },
        { "numbering-gap", "checkpoint 30002", Rule.NUMBERING },
        { "targets-touch", "checkpoint 30002", Rule.SEGMENT },
        { "block", "checkpoint 30002", Rule.BLOCK_2X2 },
        { "hint-from-wrong-end", "checkpoint 30002", Rule.HINT_ORDER },
        { "two-solutions", "checkpoint 30002", Rule.UNIQUE },
        { "rotated-copy", "checkpoint 30004", Rule.ALIKE },
        { "guide-changed", "checkpoint 30001", Rule.GUIDE },
        { "wrong-next", "checkpoint 30003", Rule.NEXT },
        { "last-next", "checkpoint 30008", Rule.NEXT },
        { "duplicate-id", "checkpoint 30002", Rule.IDS },
        { "unknown-level", "checkpoint 30005", Rule.IDS },
        { "running-number", "checkpoint 30004", Rule.RUNNING_NUMBER },
        { "no-award", "checkpoint 30007", Rule.AWARD },
        { "count", "level 302", Rule.LEVELS },
        { "stars", "level 301", Rule.LEVELS },
        { "caption", "level 302", Rule.LEVELS },
        { "mixed-sizes", "level 302", Rule.LEVEL_SIZE },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void NamesTheCheckpointAndTheRule(string change, string where, string rule)
    {
        List<TG003> levels = LinkTables.Read<TG003>(m_set.LevelsText);
        List<TG00301> checkpoints = LinkTables.Read<TG00301>(m_set.CheckpointsText);
        Break(change, levels, checkpoints);

        CheckReport report = TableChecker.Check(LinkTables.Write(levels), LinkTables.Write(checkpoints));

        Assert.False(report.Passed);
        // Searches for the expected pair instead of asking for a single failure, because one
        // change may break further rules too.
        Assert.Contains(report.Failures, f => f.Where == where && f.Rule == rule);
    }

    /// <summary>
    /// An object, an array whose object is not closed, and valid JSON that holds no array.
    /// </summary>
    [Theory]
    [InlineData("{ \"ID\": 301 }")]
    [InlineData("[ {\"ID\": 301 ]")]
    [InlineData("null")]
    public void ATableThatIsNotABareArrayIsReported(string text)
    {
        CheckReport report = TableChecker.Check(text, m_set.CheckpointsText);
        Assert.Contains(report.Failures, f => f.Where == "table G003" && f.Rule == Rule.TABLE);
    }

    private static void Break(string change, List<TG003> levels, List<TG00301> checkpoints)
    {
        TG00301 second = checkpoints[1];
        switch (change)
        {
            case "maps-unreadable":
                second.Maps = second.Maps.Replace("[[", "[[x");
                break;
            case "maps-short":
                // Drops the last pair but keeps the brackets balanced: "[[1,0],[2,0]]" becomes
                // "[[1,0]]", so the text still parses and is only one cell short.
                second.Maps = second.Maps[..second.Maps.LastIndexOf(",[", StringComparison.Ordinal)] + "]";
                break;
            case "colour-out-of-range":
                // The text stays as it is, so its highest colour now lies one above the declared
                // number of colours.
                second.Target -= 1;
                break;
            case "not-square":
                checkpoints[5].Col += 1;
                break;
            case "third-target":
                // Position 0 marks a target. Turning the first numbered cell into a 0 of the same
                // colour gives that colour three targets.
                second.Maps = Rewrite(second, pairs => pairs[pairs.FindIndex(p => p.Position > 0)] = (pairs.First(p => p.Position > 0).Colour, 0));
                break;
            case "numbering-gap":
                second.Maps = Rewrite(second, pairs =>
                {
                    int k = pairs.FindIndex(p => p.Position == 1);
                    // The colour loses its cell 1 and gains a cell 99, so its numbers no longer
                    // run without a gap.
                    pairs[k] = (pairs[k].Colour, 99);
                });
                break;
            case "targets-touch":
                // The first path has only cells 0 and 1, so its two targets are neighbours. The
                // six paths still cover all 25 cells, and Target has to match their number.
                second.Maps = Encode(5, [[0, 1], [2, 3, 4], [5, 6, 7, 8, 9], [10, 11, 12, 13, 14], [15, 16, 17, 18, 19], [20, 21, 22, 23, 24]]);
                second.Target = 6;
                break;
            case "block":
                // The first path runs along row 0 and back along row 1, so cells 0, 1, 5 and 6
                // form a 2 × 2 block of one colour.
                second.Maps = Encode(5, [[0, 1, 2, 3, 4, 9, 8, 7, 6, 5], [10, 11, 12, 13, 14], [15, 16, 17, 18, 19], [20, 21, 22, 23, 24]]);
                second.Target = 4;
                break;
            case "hint-from-wrong-end":
                // Colour 1 rings rows 0 to 2: its cell 1 touches both its targets.
                second.Maps = Encode(5, [[15, 10, 11, 12, 13, 14, 9, 4, 3, 2, 1, 0, 5], [6, 7, 8], [16, 17, 18, 19], [20, 21, 22, 23, 24]]);
                second.Target = 4;
                break;
            case "two-solutions":
                LinkSolution ambiguous = AmbiguousBoard();
                second.Maps = MapsText.Encode(ambiguous);
                second.Target = ambiguous.Colours;
                break;
            case "rotated-copy":
                LinkSolution turned = Turned(checkpoints[2]);
                // Both checkpoints are 5 × 5, so the turned layout fits without changing Row and
                // Col.
                checkpoints[3].Maps = MapsText.Encode(turned);
                checkpoints[3].Target = turned.Colours;
                break;
            case "guide-changed":
                (checkpoints[0].Maps, checkpoints[0].Target) = (second.Maps, second.Target);
                break;
            case "wrong-next":
                checkpoints[2].Next = 30005;
                break;
            case "last-next":
                checkpoints[^1].Next = 30009;
                break;
            case "duplicate-id":
                checkpoints[2].ID = second.ID;
                break;
            case "unknown-level":
                checkpoints[4].G003 = 399;
                break;
            case "running-number":
                checkpoints[3].Level = 9;
                break;
            case "no-award":
                checkpoints[6].Award = 0;
                break;
            case "count":
                levels[1].Count = 30;
                break;
            case "stars":
                levels[0].Star = 6;
                break;
            case "caption":
                levels[1].Lang = "TXT_40302";
                break;
            case "mixed-sizes":
                (checkpoints[5].Row, checkpoints[5].Col, checkpoints[5].Maps, checkpoints[5].Target) = (5, 5, second.Maps, second.Target);
                break;
            default:
                // A misspelt name in Breaks fails here instead of testing unchanged tables.
                throw new ArgumentException(change);
        }
    }

    private static string Rewrite(TG00301 checkpoint, Action<List<(int Colour, int Position)>> edit)
    {
        List<(int Colour, int Position)> pairs = MapsText.Parse(checkpoint.Maps);
        edit(pairs);
        return "[" + string.Join(",", pairs.Select(p => $"[{p.Colour},{p.Position}]")) + "]";
    }

    private static string Encode(int size, int[][] paths) => MapsText.Encode(new LinkSolution(GridShape.Of(size, size), paths));

    private static LinkSolution Turned(TG00301 checkpoint)
    {
        BoardRules.ReadLayout(checkpoint.Row, checkpoint.Col, checkpoint.Target, checkpoint.Maps, out LinkSolution? solution);
        int n = checkpoint.Row;
        // Reversing the order of the paths renumbers the colours as well, so the copy can be
        // recognised only by comparing shapes, not colour numbers.
        return new LinkSolution(GridShape.Of(n, n), [.. solution!.Paths.Select(p => p.Select(cell => Symmetry.Map(cell, n, 1)).ToArray()).Reverse()]);
    }

    /// <summary>A well-formed 5 × 5 board with a second solution, found by a seeded search over random targets.</summary>
    private static LinkSolution AmbiguousBoard()
    {
        // A fixed seed makes the search end at the same board each time.
        Rng rng = new(3);
        LinkSolver solver = new();
        for (int trial = 0; trial < 200_000; trial++)
        {
            int[] targets = new int[25];
            List<int> cells = [.. Enumerable.Range(0, 25)];
            rng.Shuffle(cells);
            int colours = rng.Next(3, 6);
            for (int c = 0; c < colours; c++)
            {
                // The shuffled cells are taken two at a time without repeats, so no target
                // overwrites another: colour 4 (c = 3) takes cells[6] and cells[7].
                targets[cells[2 * c]] = c + 1;
                targets[cells[(2 * c) + 1]] = c + 1;
            }
            SolveResult result = solver.Solve(new LinkPuzzle(5, 5, targets), 2);
            // The solver stops counting at two, so 2 means at least two solutions; 0 and 1 are of
            // no use here.
            if (result.Solutions != 2)
            {
                continue;
            }
            LinkSolution first = result.First!;
            List<RuleFailure> broken = BoardRules.ReadLayout(5, 5, colours, MapsText.Encode(first), out LinkSolution? read);
            // The board must keep the layout and quality rules, so that uniqueness is what it
            // breaks.
            if (broken.Count == 0 && BoardRules.CheckQuality(read!).Count == 0)
            {
                return read!;
            }
        }
        throw new InvalidOperationException("no ambiguous board found");
    }
}
