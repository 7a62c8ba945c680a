using System.Collections.Concurrent;
using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Tables;

namespace NumberTrio.LinkGen.Generation;

/// <summary>What to generate.</summary>
/// <param name="Seed">Every board follows from the seed alone, whatever the number of threads.</param>
/// <param name="Levels">Levels from 301 on; level k (from 0) has boards of (5 + k) × (5 + k) cells.</param>
/// <param name="PerLevel">Checkpoints per level.</param>
/// <param name="Candidates">Boards built per level to choose from; 0 picks a default.</param>
public sealed record GenerateOptions(ulong Seed, int Levels = 10, int PerLevel = 30, int Candidates = 0)
{
    public const int FIRST_LEVEL = 301;
    public const int FIRST_CHECKPOINT = 30001;
    public const int FIRST_CAPTION = 40301;
}

/// <summary>One level of the generated set, for the report.</summary>
public sealed record GeneratedLevel(int Id, int Size, int Star, IReadOnlyList<GeneratedBoard> Boards, int Candidates);

/// <summary>The two tables and the levels behind them.</summary>
public sealed record GeneratedSet(List<TG003> Levels, List<TG00301> Checkpoints, List<GeneratedLevel> Report);

/// <summary>
/// Builds the whole Game 03 set: for every level many candidate boards on all cores, each from its own
/// random stream (seed, board size, candidate number), then a deterministic choice: boards alike under the
/// square's symmetries are dropped, the rest sorted by difficulty score and taken at even steps over a window
/// of them, so that every level rises from its first board to its last; the window is the easiest one whose
/// medians of score and solver effort lie above the previous level's. The first level opens with the guide board.
/// </summary>
public static class SetGenerator
{
    public static GeneratedSet Generate(GenerateOptions options, Action<int, int>? progress = null, GeneratorLimits? limits = null)
    {
        if (options.Levels < 1 || options.PerLevel < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "at least one level of one checkpoint");
        }
        GeneratedBoard guide = MeasureGuide();
        int[] sizes = [.. Enumerable.Range(0, options.Levels).Select(k => GuideBoard.SIZE + k)];
        int[] needed = [.. sizes.Select((_, k) => k == 0 ? options.PerLevel - 1 : options.PerLevel)];
        bool[] enough = new bool[options.Levels];
        int[] built = new int[options.Levels];

        // Rounds of candidates until every level has enough distinct boards; each round's work is fixed by the
        // seed, so the rounds come out the same on every machine.
        ConcurrentDictionary<(int Level, int Index), GeneratedBoard?> results = [];
        int done = 0, total = 0;
        for (int round = 0; round < 8; round++)
        {
            List<(int Level, int Index)> jobs = [];
            for (int k = 0; k < options.Levels; k++)
            {
                if (enough[k])
                {
                    continue;
                }
                int count = round == 0 ? FirstRound(options, sizes[k], needed[k]) : Math.Max(4, needed[k] / 2);
                for (int i = 0; i < count; i++)
                {
                    jobs.Add((k, built[k] + i));
                }
                built[k] += count;
            }
            if (jobs.Count == 0)
            {
                break;
            }
            // Large boards first, so that the last cores are not left waiting on one of them.
            jobs = [.. jobs.OrderByDescending(j => sizes[j.Level]).ThenBy(j => j.Level).ThenBy(j => j.Index)];
            total += jobs.Count;
            progress?.Invoke(done, total);
            Parallel.ForEach(
                System.Collections.Concurrent.Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering),
                job =>
                {
                    int size = sizes[job.Level];
                    BoardGenerator generator = new(limits);
                    Rng rng = new(Rng.Derive(options.Seed, size, job.Index));
                    results[job] = generator.Generate(size, ColoursFor(size), rng);
                    progress?.Invoke(Interlocked.Increment(ref done), total);
                });
            for (int k = 0; k < options.Levels; k++)
            {
                enough[k] = Distinct(results, k, built[k], k == 0 ? guide.Key : null).Count >= needed[k];
            }
        }
        int missing = Array.FindIndex(enough, e => !e);
        if (missing >= 0)
        {
            throw new InvalidOperationException(
                $"level {GenerateOptions.FIRST_LEVEL + missing}: not enough distinct {sizes[missing]} x {sizes[missing]} boards");
        }
        // Levels in order: each is chosen above the one before it.
        List<GeneratedBoard>?[] chosen = new List<GeneratedBoard>?[options.Levels];
        (int Score, long Effort) previous = Medians([guide]);
        for (int k = 0; k < options.Levels; k++)
        {
            chosen[k] = Choose(Distinct(results, k, built[k], k == 0 ? guide.Key : null), needed[k], previous);
            previous = Medians(k == 0 ? [guide, .. chosen[k]!] : chosen[k]!);
        }
        List<GeneratedBoard>[] levels = [.. chosen.Select(c => c!)];
        levels[0].Insert(0, guide);
        return Tables(sizes, levels, built);
    }

    /// <summary>About the square root of the cell count: one colour per row, one more when no join is left.</summary>
    public static int ColoursFor(int size) => size;

    private static int FirstRound(GenerateOptions options, int size, int needed)
    {
        if (options.Candidates > 0)
        {
            return options.Candidates;
        }
        // Small boards come out alike more often, and are cheap; the largest levels need the most choice to
        // stay above the levels before them.
        return size <= 6 ? needed * 3 : size >= 12 ? needed * 2 : (needed * 3 / 2) + 2;
    }

    private static List<GeneratedBoard> Distinct(
        ConcurrentDictionary<(int Level, int Index), GeneratedBoard?> results, int level, int built, string? taken)
    {
        List<GeneratedBoard> distinct = [];
        HashSet<string> keys = [];
        if (taken is not null)
        {
            keys.Add(taken);
        }
        for (int i = 0; i < built; i++)
        {
            if (results.TryGetValue((level, i), out GeneratedBoard? board) && board is not null && keys.Add(board.Key))
            {
                distinct.Add(board);
            }
        }
        return distinct;
    }

    private static List<GeneratedBoard> Choose(List<GeneratedBoard> distinct, int needed, (int Score, long Effort) previous)
    {
        List<GeneratedBoard> sorted = [.. distinct.OrderBy(b => b.Score).ThenBy(b => b.Effort).ThenBy(b => b.Key, StringComparer.Ordinal)];
        // A window of the sorted candidates, taken at even steps; its lower end moves up until both medians clear
        // the previous level's (the hardest window when none does). The window keeps a third of the spare
        // candidates above it, so a level is not made of the hardest boards alone.
        int spare = sorted.Count - needed;
        List<GeneratedBoard> picked = [];
        for (int first = 0; first <= spare; first++)
        {
            int last = Math.Min(sorted.Count - 1, first + needed - 1 + (int)Math.Ceiling((spare - first) / 3.0));
            picked.Clear();
            for (int i = 0; i < needed; i++)
            {
                int at = needed == 1 ? first : first + (int)Math.Round(i * (last - first) / (double)(needed - 1));
                picked.Add(sorted[at]);
            }
            picked = RaiseEffort(picked, sorted, previous);
            if (Clears(Medians(picked), previous))
            {
                break;
            }
        }
        return [.. picked.OrderBy(b => b.Score).ThenBy(b => b.Effort).ThenBy(b => b.Key, StringComparer.Ordinal)];
    }

    /// <summary>
    /// Score and solver effort go together only loosely: when a window's effort median falls short, boards of low
    /// effort give way to unpicked boards that take more effort and score at least as much, as long as that is
    /// needed, so that the score median cannot fall.
    /// </summary>
    private static List<GeneratedBoard> RaiseEffort(List<GeneratedBoard> picked, List<GeneratedBoard> sorted, (int Score, long Effort) previous)
    {
        long wanted = previous.Effort + Math.Max(1, previous.Effort / 8);
        int above = picked.Count - (picked.Count / 2);
        List<GeneratedBoard> result = [.. picked];
        HashSet<GeneratedBoard> taken = [.. picked];
        while (result.Count(b => b.Effort >= wanted) < above)
        {
            // The unpicked board of enough effort with the lowest score, in place of the low-effort pick of the
            // highest score not above it.
            GeneratedBoard? incoming = sorted.FirstOrDefault(b => !taken.Contains(b) && b.Effort >= wanted);
            if (incoming is null)
            {
                break;
            }
            int victim = -1;
            for (int i = 0; i < result.Count; i++)
            {
                if (result[i].Effort < wanted && result[i].Score <= incoming.Score && (victim < 0 || result[i].Score > result[victim].Score))
                {
                    victim = i;
                }
            }
            taken.Add(incoming);
            if (victim >= 0)
            {
                result[victim] = incoming;
            }
        }
        return result;
    }

    /// <summary>
    /// Whether a level's medians lie clearly above the previous level's: the score by a twelfth (at least five
    /// points), the solver's effort by an eighth (at least one move).
    /// </summary>
    public static bool Clears((int Score, long Effort) medians, (int Score, long Effort) previous) =>
        medians.Score >= previous.Score + Math.Max(5, previous.Score / 12)
        && medians.Effort >= previous.Effort + Math.Max(1, previous.Effort / 8);

    /// <summary>The median score and the median solver effort of some boards.</summary>
    public static (int Score, long Effort) Medians(IReadOnlyList<GeneratedBoard> boards)
    {
        int[] scores = [.. boards.Select(b => b.Score).Order()];
        long[] efforts = [.. boards.Select(b => b.Effort).Order()];
        return (scores[scores.Length / 2], efforts[efforts.Length / 2]);
    }

    private static GeneratedBoard MeasureGuide()
    {
        LinkSolution guide = GuideBoard.Solution();
        Solving.SolveResult result = new Solving.LinkSolver().Solve(guide.ToPuzzle());
        if (!result.Unique)
        {
            throw new InvalidOperationException("the guide board has more than one solution");
        }
        Solving.Difficulty difficulty = Solving.Difficulty.Of(guide, result.Nodes + result.Forced, new Solving.PersonSolver());
        return new GeneratedBoard(guide, difficulty, Symmetry.Key(guide.ToPuzzle()));
    }

    /// <summary>Median difficulty scores at which a level earns its second, third, fourth and fifth star.</summary>
    public static readonly int[] StarScores = [55, 120, 250, 350];

    /// <summary>Stars from the median difficulty score of a level; never fewer than the level before.</summary>
    public static int StarsFor(int medianScore, int previous)
    {
        int stars = 1 + StarScores.Count(e => medianScore >= e);
        return Math.Max(previous, stars);
    }

    private static GeneratedSet Tables(int[] sizes, List<GeneratedBoard>[] chosen, int[] built)
    {
        List<TG003> levels = [];
        List<TG00301> checkpoints = [];
        List<GeneratedLevel> report = [];
        int total = chosen.Sum(c => c.Count);
        int running = 0, stars = 0;
        for (int k = 0; k < chosen.Length; k++)
        {
            int levelId = GenerateOptions.FIRST_LEVEL + k;
            stars = StarsFor(Medians(chosen[k]).Score, stars);
            levels.Add(new TG003
            {
                ID = levelId,
                Lv = k + 1,
                Star = stars,
                Count = chosen[k].Count,
                Lang = $"TXT_NO_{GenerateOptions.FIRST_CAPTION + k}",
            });
            foreach (GeneratedBoard board in chosen[k])
            {
                int id = GenerateOptions.FIRST_CHECKPOINT + running;
                running++;
                checkpoints.Add(new TG00301
                {
                    ID = id,
                    Next = running < total ? id + 1 : 0,
                    Level = running,
                    G003 = levelId,
                    Row = sizes[k],
                    Col = sizes[k],
                    Target = board.Solution.Colours,
                    Maps = MapsText.Encode(board.Solution),
                    Award = AwardFor(sizes[k]),
                });
            }
            report.Add(new GeneratedLevel(levelId, sizes[k], stars, chosen[k], built[k]));
        }
        return new GeneratedSet(levels, checkpoints, report);
    }

    /// <summary>Diamonds for a first completion: two per row, so bigger boards pay more.</summary>
    public static int AwardFor(int size) => 2 * size;
}
