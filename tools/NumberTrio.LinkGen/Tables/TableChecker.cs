/*
 * Parses the level and checkpoint tables and collects broken rules as data, so that one run can
 * report many of them. Check is the entry: text that cannot be parsed ends it at once, since the
 * later steps need both lists. The level and link checks then run in turn on the calling thread
 * and append to one failure list. The board checks run in parallel, gather their results in
 * concurrent bags and merge them, sorted, into that list once the loop has ended. Boards that
 * passed are also compared with one another through a symmetry key.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Solving;

namespace NumberTrio.LinkGen.Tables;

/// <summary>A broken rule and where: "checkpoint 30017", "level 302" or a table.</summary>
public sealed record CheckFailure(string Where, string Rule, string Detail)
{
    public override string ToString() => $"{Where}: {Rule}: {Detail}";
}

/// <summary>What the check measured on one board.</summary>
public sealed record BoardFigures(int Id, int Level, int Size, int Colours, Difficulty Difficulty, double Milliseconds)
{
    public long Effort => Difficulty.Effort;
}

/// <summary>The outcome of a check: the broken rules (none when the tables pass) and the figures per board.</summary>
public sealed record CheckReport(List<CheckFailure> Failures, List<BoardFigures> Boards, List<TG003> Levels)
{
    /// <summary>
    /// Computed from the list on each read, so a failure added later turns it false.
    /// </summary>
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Verifies the two Game 03 tables: their structure as the game reads it, the links between levels and
/// checkpoints, each board's layout, the design rules, and with the exact solver that every board has one
/// solution only. Boards are checked on all cores.
/// </summary>
public static partial class TableChecker
{
    /// <summary>
    /// Anchored at both ends with exactly five digits: TXT_NO_00301 matches, TXT_NO_301 does not.
    /// </summary>
    [GeneratedRegex("^TXT_NO_[0-9]{5}$")]
    private static partial Regex CaptionKey();

    /// <summary>
    /// The optional progress callback receives the number of boards done and the total. It is
    /// called from worker threads, so calls can overlap and a higher count can arrive before a
    /// lower one.
    /// </summary>
    public static CheckReport Check(string g003Text, string g00301Text, Action<int, int>? progress = null)
    {
        List<CheckFailure> failures = [];
        List<TG003> levels;
        List<TG00301> checkpoints;
        try
        {
            levels = LinkTables.Read<TG003>(g003Text);
        }
        catch (FormatException e)
        {
            return new([new("table G003", Rule.TABLE, e.Message)], [], []);
        }
        try
        {
            checkpoints = LinkTables.Read<TG00301>(g00301Text);
        }
        catch (FormatException e)
        {
            // The levels were already read, so they go into the report even though nothing has
            // been checked against them.
            return new([new("table G00301", Rule.TABLE, e.Message)], [], levels);
        }

        CheckLevels(levels, checkpoints, failures);
        CheckLinks(levels, checkpoints, failures);
        List<BoardFigures> figures = CheckBoards(checkpoints, failures, progress);
        return new(failures, figures, levels);
    }

    /// <summary>
    /// Checks each level against the checkpoints that name it in G003. One level can add several
    /// failures, because no rule here stops the ones after it.
    /// </summary>
    private static void CheckLevels(List<TG003> levels, List<TG00301> checkpoints, List<CheckFailure> failures)
    {
        // An empty table ends the method here, because the next rule reads levels[0].
        if (levels.Count == 0)
        {
            failures.Add(new("table G003", Rule.LEVELS, "no level"));
            return;
        }
        if (levels[0].ID != 301)
        {
            failures.Add(new($"level {levels[0].ID}", Rule.LEVELS, "the first level must be 301"));
        }
        HashSet<int> ids = [];
        foreach (TG003 level in levels)
        {
            string where = $"level {level.ID}";
            if (!ids.Add(level.ID))
            {
                failures.Add(new(where, Rule.LEVELS, "the level id appears twice"));
            }
            int count = checkpoints.Count(c => c.G003 == level.ID);
            if (count == 0)
            {
                failures.Add(new(where, Rule.LEVELS, "the level has no checkpoint"));
            }
            // Tested apart from the zero case above: a level with Count 3 and no checkpoint gets
            // both failures, one with Count 0 only the first.
            if (level.Count != count)
            {
                failures.Add(new(where, Rule.LEVELS, $"Count is {level.Count} but the level has {count} checkpoints"));
            }
            if (level.Star < 0 || level.Star > 5)
            {
                failures.Add(new(where, Rule.LEVELS, $"Star is {level.Star}; the level list shows 0 to 5"));
            }
            if (!CaptionKey().IsMatch(level.Lang))
            {
                failures.Add(new(where, Rule.LEVELS, $"Lang \"{level.Lang}\" is not a text key TXT_NO_ and five digits"));
            }
            // Only Row is compared. A level without checkpoints yields no sizes and so passes this
            // rule.
            int[] sizes = [.. checkpoints.Where(c => c.G003 == level.ID).Select(c => c.Row).Distinct()];
            if (sizes.Length > 1)
            {
                failures.Add(new(where, Rule.LEVEL_SIZE, $"boards of {sizes.Length} sizes; a level keeps one size"));
            }
        }
    }

    /// <summary>
    /// Walks the checkpoints in table order, which is the order that Next, Level and the ids within
    /// a level are all measured against.
    /// </summary>
    private static void CheckLinks(List<TG003> levels, List<TG00301> checkpoints, List<CheckFailure> failures)
    {
        if (checkpoints.Count == 0)
        {
            failures.Add(new("table G00301", Rule.IDS, "no checkpoint"));
            return;
        }
        if (checkpoints[0].ID != 30001 || checkpoints[0].G003 != 301)
        {
            failures.Add(new($"checkpoint {checkpoints[0].ID}", Rule.IDS, "the first checkpoint must be 30001 in level 301"));
        }
        HashSet<int> levelIds = [.. levels.Select(l => l.ID)];
        HashSet<int> ids = [];
        // Maps a level to the id of its latest checkpoint so far, so the consecutive rule still
        // applies when another level's rows lie in between.
        Dictionary<int, int> lastOfLevel = [];
        for (int k = 0; k < checkpoints.Count; k++)
        {
            TG00301 c = checkpoints[k];
            string where = $"checkpoint {c.ID}";
            if (!ids.Add(c.ID))
            {
                failures.Add(new(where, Rule.IDS, "the checkpoint id appears twice"));
            }
            if (!levelIds.Contains(c.G003))
            {
                failures.Add(new(where, Rule.IDS, $"G003 names level {c.G003}, which the level table lacks"));
            }
            // The first checkpoint of a level has no predecessor and skips this rule, so ids may
            // jump between levels. Within one, 30002 followed by 30004 fails, because 30003 was
            // due.
            if (lastOfLevel.TryGetValue(c.G003, out int previous) && c.ID != previous + 1)
            {
                failures.Add(new(where, Rule.IDS, $"follows checkpoint {previous} of level {c.G003}; ids in a level are consecutive"));
            }
            // Stored even after a failure, so a gap is reported once: in 30001, 30003, 30004 only
            // 30003 fails.
            lastOfLevel[c.G003] = c.ID;
            // The chain runs over the whole table, across level borders, and ends with 0.
            int expectedNext = k + 1 < checkpoints.Count ? checkpoints[k + 1].ID : 0;
            if (c.Next != expectedNext)
            {
                failures.Add(new(where, Rule.NEXT, k + 1 < checkpoints.Count
                    ? $"Next is {c.Next}, the following checkpoint is {expectedNext}"
                    : $"Next is {c.Next}; the last checkpoint names none (0)"));
            }
            // Level holds the one-based place in the table, not a level id; that is in G003. The
            // third row must have 3.
            if (c.Level != k + 1)
            {
                failures.Add(new(where, Rule.RUNNING_NUMBER, $"Level is {c.Level}, its place in the game is {k + 1}"));
            }
            if (c.Award <= 0)
            {
                failures.Add(new(where, Rule.AWARD, $"Award is {c.Award}; a first completion pays diamonds"));
            }
        }
    }

    /// <summary>
    /// Runs the layout, quality and uniqueness rules on each board in parallel, then looks for
    /// boards that are alike. It returns figures only for boards that passed the rules in the loop;
    /// a board later reported as alike keeps its figures.
    /// </summary>
    private static List<BoardFigures> CheckBoards(List<TG00301> checkpoints, List<CheckFailure> failures, Action<int, int>? progress)
    {
        ConcurrentBag<CheckFailure> found = [];
        ConcurrentBag<BoardFigures> figures = [];
        // One slot per checkpoint. Each worker writes only the slot of its own index, so no lock
        // is needed; null marks a board that did not get through its rules.
        string?[] keys = new string?[checkpoints.Count];
        int done = 0;
        progress?.Invoke(0, checkpoints.Count);
        // Hardest (largest) boards first, so the cores finish together.
        int[] order = [.. Enumerable.Range(0, checkpoints.Count).OrderByDescending(k => checkpoints[k].Row * checkpoints[k].Col)];
        // NoBuffering hands out one index at a time, which keeps the largest-first order useful;
        // chunks could give one worker several large boards. Each task creates its own pair of
        // solvers and passes it from board to board, so tasks share no solver.
        Parallel.ForEach(
            Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            () => (Exact: new LinkSolver(), Person: new PersonSolver()),
            (k, _, solvers) =>
            {
                TG00301 c = checkpoints[k];
                string where = $"checkpoint {c.ID}";
                Stopwatch watch = Stopwatch.StartNew();
                List<RuleFailure> broken = BoardRules.ReadLayout(c.Row, c.Col, c.Target, c.Maps, out LinkSolution? solution);
                // Without a solution there is nothing further to examine, and only the layout
                // failures are reported.
                if (solution is not null)
                {
                    broken.AddRange(BoardRules.CheckQuality(solution));
                    if (c.ID == 30001)
                    {
                        broken.AddRange(CheckGuide(c, solution));
                    }
                    // The uniqueness search runs only on a board with no failure so far, so a
                    // board with a broken rule gets no verdict on uniqueness, no key and no
                    // figures.
                    if (broken.Count == 0)
                    {
                        RuleFailure? unique = BoardRules.CheckUnique(solution, solvers.Exact, out SolveResult result);
                        if (unique is not null)
                        {
                            broken.Add(unique);
                        }
                        else
                        {
                            keys[k] = Symmetry.Key(solution.ToPuzzle());
                            Difficulty difficulty = Difficulty.Of(solution, result.Nodes + result.Forced, solvers.Person);
                            // The elapsed time is read after the difficulty has been worked out,
                            // so it covers the layout, the rules, the search and the rating
                            // together.
                            figures.Add(new(c.ID, c.G003, c.Row, c.Target, difficulty, watch.Elapsed.TotalMilliseconds));
                        }
                    }
                }
                foreach (RuleFailure f in broken)
                {
                    found.Add(new(where, f.Rule, f.Detail));
                }
                // Interlocked gives each finished board its own count, including boards that
                // failed.
                progress?.Invoke(Interlocked.Increment(ref done), checkpoints.Count);
                return solvers;
            },
            _ => { });

        // Runs after the loop and in table order, so the earliest of several alike boards is the
        // reference: if boards 2, 5 and 9 match, 5 and 9 both name 2.
        Dictionary<string, int> firstWithKey = [];
        for (int k = 0; k < checkpoints.Count; k++)
        {
            if (keys[k] is not string key)
            {
                continue;
            }
            if (firstWithKey.TryGetValue(key, out int first))
            {
                found.Add(new($"checkpoint {checkpoints[k].ID}", Rule.ALIKE,
                    $"the same board as checkpoint {checkpoints[first].ID} (turned, mirrored or recoloured)"));
            }
            else
            {
                firstWithKey[key] = k;
            }
        }
        // The bags have no fixed order, so sorting by place and then by rule keeps the report from
        // following thread timing.
        failures.AddRange(found.OrderBy(f => f.Where, StringComparer.Ordinal).ThenBy(f => f.Rule, StringComparer.Ordinal));
        return [.. figures.OrderBy(f => f.Id)];
    }

    /// <summary>The first checkpoint carries the guide: its colours must be the guide's paths, drawn from the hand's start.</summary>
    private static IEnumerable<RuleFailure> CheckGuide(TG00301 c, LinkSolution solution)
    {
        // Tested first because the loop below indexes the solution's paths by the guide's count.
        // This is an iterator, so it runs when the caller's AddRange enumerates it.
        if (c.Row != GuideBoard.SIZE || c.Col != GuideBoard.SIZE || c.Target != GuideBoard.Paths.Length)
        {
            yield return new(Rule.GUIDE, $"the guide board is {GuideBoard.SIZE} x {GuideBoard.SIZE} with {GuideBoard.Paths.Length} colours");
            yield break;
        }
        for (int k = 0; k < GuideBoard.Paths.Length; k++)
        {
            // Compares cell by cell in order, so the right cells drawn from the other end also
            // fail.
            if (!solution.Paths[k].SequenceEqual(GuideBoard.Paths[k]))
            {
                yield return new(Rule.GUIDE,
                    $"colour {k + 1} runs {string.Join(",", solution.Paths[k])}; guide step {k} draws {string.Join(",", GuideBoard.Paths[k])}");
            }
        }
    }
}
