/*
 * Turns a command line into a run of generate, check or bench and returns the exit code. Run
 * declares the options, and the action of each command reads its parsed values and calls Generate,
 * Check or Bench with the writers that Run was given. Generate and Check hold a Progress while the
 * boards are worked on and pass its Report method along as the callback, then print one row of
 * figures per level, with medians and percentiles from Spread. Bench works without a progress
 * display and calls the board generator directly, in parallel.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using NumberTrio.LinkGen.Generation;
using NumberTrio.LinkGen.Tables;
using ShellProgressBar;

namespace NumberTrio.LinkGen;

/// <summary>
/// The commands: <c>generate</c> writes the Game 03 tables G003.json and G00301.json into a folder,
/// <c>check</c> verifies a pair of them and exits with 1 when a rule is broken, naming checkpoint and rule.
/// </summary>
public static class Cli
{
    public const string LEVELS_FILE = "G003.json";
    public const string CHECKPOINTS_FILE = "G00301.json";
    public const ulong DEFAULT_SEED = 20261223;

    /// <summary>
    /// Passing Console.Out itself matters: Progress draws a bar only when its writer is that very
    /// object.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Output and error are parameters so that a caller can capture everything a command prints.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        Option<ulong> seed = new("--seed") { Description = "Seed of the whole set", DefaultValueFactory = _ => DEFAULT_SEED };
        // The default folder is relative, so it is resolved against the working directory of the
        // process.
        Option<DirectoryInfo> folder = new("--output", "-o")
        {
            Description = "Folder for G003.json and G00301.json",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "NumberTrio.Game", "Config")),
        };
        Option<int> levels = new("--levels") { Description = "Number of levels (board sizes 5 x 5 upwards)", DefaultValueFactory = _ => 10 };
        Option<int> perLevel = new("--per-level") { Description = "Checkpoints per level", DefaultValueFactory = _ => 30 };
        Option<int> candidates = new("--candidates") { Description = "Boards built per level to choose from (0: default)", DefaultValueFactory = _ => 0 };
        // The defaults of this option and the next three are read from a new GeneratorLimits, so a
        // default changed in that record also changes here.
        Option<long> nodeLimit = new("--node-limit")
        {
            Description = "Solver nodes allowed to prove one board unique; harder boards are not kept",
            DefaultValueFactory = _ => new GeneratorLimits().NodeLimit,
        };
        Option<long> hardNodeLimit = new("--hard-node-limit")
        {
            Description = "Solver nodes allowed to prove one of the last joins unique, which make a board harder",
            DefaultValueFactory = _ => new GeneratorLimits().HardNodeLimit,
        };
        Option<int> hardCalls = new("--hard-calls")
        {
            Description = "Uniqueness tests allowed for the last joins of one board",
            DefaultValueFactory = _ => new GeneratorLimits().HardCalls,
        };
        Option<int> stuckRounds = new("--stuck-rounds")
        {
            Description = "Rounds of reshaping moves before a board is given up",
            DefaultValueFactory = _ => new GeneratorLimits().StuckRounds,
        };
        Command generate = new("generate", "Generate the Game 03 levels and checkpoints") { seed, folder, levels, perLevel, candidates, nodeLimit, hardNodeLimit, hardCalls, stuckRounds };
        generate.SetAction(parse => Generate(
            new GenerateOptions(parse.GetValue(seed), parse.GetValue(levels), parse.GetValue(perLevel), parse.GetValue(candidates)),
            Limits(parse, nodeLimit, hardNodeLimit, hardCalls, stuckRounds),
            parse.GetValue(folder)!, output, error));

        Argument<FileInfo> levelsFile = new("levels") { Description = "The level table (G003.json)" };
        Argument<FileInfo> checkpointsFile = new("checkpoints") { Description = "The checkpoint table (G00301.json)" };
        // The order in this list is the order on the command line: the level table first, then the
        // checkpoint table.
        Command check = new("check", "Verify a level table and a checkpoint table") { levelsFile, checkpointsFile };
        // Neither argument has a default, so a missing one is a parse error and this action does
        // not run; that is why the values can be taken as not null.
        check.SetAction(parse => Check(parse.GetValue(levelsFile)!, parse.GetValue(checkpointsFile)!, output, error));

        Option<int> size = new("--size") { Description = "Board size", DefaultValueFactory = _ => 14 };
        Option<int> count = new("--count") { Description = "Boards to build", DefaultValueFactory = _ => 15 };
        // Takes the same Option objects as generate for the seed and the limits. An option object
        // is also the key by which GetValue finds its value, so one Limits method can serve both
        // commands.
        Command bench = new("bench", "Build boards of one size on all cores and print the time and effort of each")
        {
            seed, size, count, nodeLimit, hardNodeLimit, hardCalls, stuckRounds,
        };
        bench.SetAction(parse => Bench(parse.GetValue(seed), parse.GetValue(size), parse.GetValue(count),
            Limits(parse, nodeLimit, hardNodeLimit, hardCalls, stuckRounds), output));

        RootCommand root = new("Generator and checker of the Game 03 link boards") { generate, check, bench };
        ParseResult result = root.Parse(args);
        // The number returned by the chosen action becomes the exit code. The writers are set here
        // too, so that help and parse errors of the library go to the same place as the commands'
        // own text.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Sets four of the limits and leaves the others at their record defaults. The names are
    /// needed: by position, the fourth value would land in MeasureFactor instead of StuckRounds.
    /// </summary>
    private static GeneratorLimits Limits(ParseResult parse, Option<long> nodeLimit, Option<long> hardNodeLimit, Option<int> hardCalls, Option<int> stuckRounds) =>
        new(NodeLimit: parse.GetValue(nodeLimit), HardNodeLimit: parse.GetValue(hardNodeLimit), HardCalls: parse.GetValue(hardCalls),
            StuckRounds: parse.GetValue(stuckRounds));

    /// <summary>
    /// Returns 0 after writing both tables, or 1 when generation ends in one of the two caught
    /// exceptions. Files are touched only once the whole set exists, so a failed generation leaves
    /// earlier tables as they were.
    /// </summary>
    private static int Generate(GenerateOptions options, GeneratorLimits limits, DirectoryInfo folder, TextWriter output, TextWriter error)
    {
        Stopwatch watch = Stopwatch.StartNew();
        GeneratedSet set;
        // The bar is declared inside the try block, so it is disposed before the catch block or
        // the summary below writes to the terminal.
        try
        {
            using Progress bar = new(output, "Generating boards");
            set = SetGenerator.Generate(options, bar.Report, limits);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            error.WriteLine($"generate: {e.Message}");
            return 1;
        }
        // Read before the files are written, so the printed time covers generation alone.
        double seconds = watch.Elapsed.TotalSeconds;
        folder.Create();
        File.WriteAllText(Path.Combine(folder.FullName, LEVELS_FILE), LinkTables.Write(set.Levels));
        File.WriteAllText(Path.Combine(folder.FullName, CHECKPOINTS_FILE), LinkTables.Write(set.Checkpoints));
        output.WriteLine($"{set.Checkpoints.Count} checkpoints in {set.Levels.Count} levels, seed {options.Seed}, " +
            $"{seconds.ToString("F1", CultureInfo.InvariantCulture)} s on {Environment.ProcessorCount} cores, written to {folder.FullName}");
        output.WriteLine("level  size   colours  star   effort median / p90   score median / p90   guesses median / p90   path cells median / max  candidates");
        foreach (GeneratedLevel level in set.Report)
        {
            int[] colours = [.. level.Boards.Select(b => b.Solution.Colours)];
            // The path lengths of all boards of the level in one sorted list, so the row can take
            // the middle element as median and the last as maximum. The level needs at least one
            // board, as an empty list has neither.
            int[] lengths = [.. level.Boards.SelectMany(b => b.Solution.Paths).Select(p => p.Length).Order()];
            (long effort, long effort90) = Spread(level.Boards.Select(b => b.Effort));
            (long score, long score90) = Spread(level.Boards.Select(b => (long)b.Score));
            (long guesses, long guesses90) = Spread(level.Boards.Select(b => (long)b.Difficulty.Person.Guesses));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Id,5}  {level.Size,2}x{level.Size,-2}  {colours.Min(),3}-{colours.Max(),-3}  {level.Star,4}  {effort,8} / {effort90,-8}  {score,6} / {score90,-8}  {guesses,8} / {guesses90,-8}  {lengths[lengths.Length / 2],10} / {lengths[^1],-3}  {level.Candidates,10}"));
        }
        return 0;
    }

    /// <summary>
    /// Returns 0 when all rules hold, 1 when a rule is broken and 2 when a file is missing.
    /// Failures go to the error writer, the table of figures to output.
    /// </summary>
    private static int Check(FileInfo levels, FileInfo checkpoints, TextWriter output, TextWriter error)
    {
        if (!levels.Exists || !checkpoints.Exists)
        {
            // Names one file only; when both are missing it is the level table.
            error.WriteLine($"check: no such file: {(levels.Exists ? checkpoints.FullName : levels.FullName)}");
            return 2;
        }
        Stopwatch watch = Stopwatch.StartNew();
        CheckReport report;
        // The block ends the bar before any failure or figure is printed.
        using (Progress bar = new(output, "Checking boards"))
        {
            report = TableChecker.Check(File.ReadAllText(levels.FullName), File.ReadAllText(checkpoints.FullName), bar.Report);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        foreach (CheckFailure failure in report.Failures)
        {
            error.WriteLine(failure);
        }
        string time = seconds.ToString("F1", CultureInfo.InvariantCulture);
        if (!report.Passed)
        {
            error.WriteLine($"check failed: {report.Failures.Count} broken rules ({time} s)");
            return 1;
        }
        output.WriteLine($"check passed: {report.Levels.Count} levels, {report.Boards.Count} boards, each with exactly one solution ({time} s)");
        output.WriteLine("level  size  colours  star   effort median / p90   score median / p90   guesses median / p90   slowest board");
        // GroupBy keeps the order in which levels first appear among the boards, and a group has
        // at least one member, so First, Min and Max below have something to work on.
        foreach (IGrouping<int, BoardFigures> level in report.Boards.GroupBy(b => b.Level))
        {
            // A level number without an entry in the level table is shown with star 0.
            int star = report.Levels.FirstOrDefault(l => l.ID == level.Key)?.Star ?? 0;
            (long effort, long effort90) = Spread(level.Select(b => b.Effort));
            (long score, long score90) = Spread(level.Select(b => (long)b.Difficulty.Score));
            (long guesses, long guesses90) = Spread(level.Select(b => (long)b.Difficulty.Person.Guesses));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Key,5}  {level.First().Size,2}x{level.First().Size,-2}  {level.Min(b => b.Colours),3}-{level.Max(b => b.Colours),-3}  {star,4}  {effort,8} / {effort90,-8}  {score,6} / {score90,-8}  {guesses,8} / {guesses90,-8}  {level.Max(b => b.Milliseconds),8:F0} ms"));
        }
        return 0;
    }

    /// <summary>The median and the 90th percentile (nearest rank) of some figures.</summary>
    public static (long Median, long P90) Spread(IEnumerable<long> values)
    {
        long[] sorted = [.. values.Order()];
        // Without values there is no element to pick, so both figures are 0.
        if (sorted.Length == 0)
        {
            return (0, 0);
        }
        // The rank is rounded up and then made a zero-based index: 15 values give 13.5, rank 14,
        // index 13; 30 values give rank 27, index 26.
        int p90 = Math.Max(0, (int)Math.Ceiling(sorted.Length * 0.9) - 1);
        // For an even count this is the upper of the two middle values, not their mean: 10 values
        // give index 5, the sixth.
        return (sorted[sorted.Length / 2], sorted[p90]);
    }

    /// <summary>
    /// Returns 0 even when some boards could not be built; those show as failed in their row.
    /// </summary>
    private static int Bench(ulong seed, int size, int count, GeneratorLimits limits, TextWriter output)
    {
        Stopwatch watch = Stopwatch.StartNew();
        // Each iteration writes only its own slot, so no lock is needed and the rows come out in
        // index order, whichever board finishes first.
        string[] lines = new string[count];
        Parallel.For(0, count, i =>
        {
            Stopwatch one = Stopwatch.StartNew();
            // One generator per board, because it holds its solvers and its SolverCalls count as
            // fields: sharing it would mix the threads' work and the counts. The random numbers
            // derive from seed, size and index, so they do not depend on scheduling.
            BoardGenerator generator = new(limits);
            GeneratedBoard? board = generator.Generate(size, SetGenerator.ColoursFor(size), new Rng(Rng.Derive(seed, size, i)));
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"#{i,-3} {(board is null ? "failed" : $"{board.Solution.Colours} colours, effort {board.Effort}, score {board.Score}, {board.Difficulty.Person.Guesses} guesses")}, " +
                $"{one.Elapsed.TotalSeconds:F1} s, {generator.SolverCalls} solver calls");
        });
        foreach (string line in lines)
        {
            output.WriteLine(line);
        }
        // Elapsed time of the whole parallel run, not the sum of the times in the rows.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} boards of {size} x {size} in {watch.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    /// <summary>A progress bar on a terminal, a line per tenth elsewhere (logs, CI, tests).</summary>
    internal sealed class Progress : IDisposable
    {
        /// <summary>
        /// Held for the whole of Report, so the fields below and the writes to the terminal or log
        /// are used by one worker at a time.
        /// </summary>
        private readonly object m_lock = new();
        // The workers count before they call in, outside this lock: a smaller count can arrive after a larger one.
        private int m_highest = -1;
        private readonly TextWriter m_output;
        private readonly string m_message;
        private readonly bool m_terminal;
        /// <summary>
        /// Created by the first report, since the total is not known earlier; stays null when plain
        /// lines are written.
        /// </summary>
        private ProgressBar? m_bar;
        /// <summary>
        /// Starts at -1, which no tenth equals, so the first report prints a line even at 0.
        /// </summary>
        private int m_lastTenth = -1;
        private int m_lastPercent = -1;

        public Progress(TextWriter output, string message)
        {
            m_output = output;
            m_message = message;
            // The width is tested last, so the window is asked for its size only when output
            // really goes to a console.
            m_terminal = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected && WideEnough();
        }

        // A terminal that reports no size (a pseudo-terminal without one) cannot hold the bar.
        private static bool WideEnough()
        {
            try
            {
                return Console.WindowWidth >= 40;
            }
            catch (IOException)
            {
                return false;
            }
        }

        /// <summary>
        /// Called by the workers, possibly at the same time and out of order.
        /// </summary>
        public void Report(int done, int total)
        {
            lock (m_lock)
            {
                // A late, smaller count is dropped, or the display would run backwards: 7 arriving
                // after 8 is ignored.
                if (done < m_highest) return;
                m_highest = done;
                if (m_terminal)
                {
                    // Redraw once per percent: drawing is slow and the workers wait for it.
                    int percent = total == 0 ? 100 : done * 100 / total;
                    // With 300 boards, 3, 4 and 5 done all give 1 percent and draw once; 6 gives 2
                    // and draws again.
                    if (m_bar is null || percent != m_lastPercent || done == total)
                    {
                        m_lastPercent = percent;
                        m_bar ??= new ProgressBar(total, m_message, new ProgressBarOptions { CollapseWhenFinished = true });
                        // Follows the total of the current call, which may differ from the one the
                        // bar was created with.
                        m_bar.MaxTicks = total;
                        m_bar.Tick(done, $"{m_message}: {done}/{total}");
                    }
                    return;
                }
                // An empty job counts as complete, which also avoids dividing by zero. With 30
                // boards a line appears at every third; with 4 the tenths are 2, 5, 7 and 10, so
                // some are skipped.
                int tenth = total == 0 ? 10 : done * 10 / total;
                if (tenth != m_lastTenth)
                {
                    m_lastTenth = tenth;
                    m_output.WriteLine($"{m_message}: {done}/{total}");
                }
            }
        }

        public void Dispose()
        {
            m_bar?.Dispose();
        }
    }
}
