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
/// square's symmetries are dropped, the rest sorted by measured difficulty and taken at even steps from the
/// easiest to the hardest, so that every level rises. The first level opens with the guide board.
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
        List<GeneratedBoard>?[] chosen = new List<GeneratedBoard>?[options.Levels];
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
                if (chosen[k] is not null)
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
                if (chosen[k] is null)
                {
                    chosen[k] = Choose(results, k, options.Levels, built[k], needed[k], k == 0 ? guide.Key : null);
                }
            }
        }
        int missing = Array.FindIndex(chosen, c => c is null);
        if (missing >= 0)
        {
            throw new InvalidOperationException(
                $"level {GenerateOptions.FIRST_LEVEL + missing}: not enough distinct {sizes[missing]} x {sizes[missing]} boards");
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
        // Small boards come out alike more often, and are cheap.
        return size <= 6 ? needed * 3 : (needed * 3 / 2) + 2;
    }

    private static List<GeneratedBoard>? Choose(
        ConcurrentDictionary<(int Level, int Index), GeneratedBoard?> results, int level, int levels, int built, int needed, string? taken)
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
        if (distinct.Count < needed)
        {
            return null;
        }
        // Even steps over the candidates from easy to hard; later levels leave out more of the easiest ones (the
        // last level none but the hardest), so that the game grows harder from level to level as well.
        List<GeneratedBoard> sorted = [.. distinct.OrderBy(b => b.Effort).ThenBy(b => b.Key, StringComparer.Ordinal)];
        int first = levels == 1 ? 0 : (int)Math.Round((sorted.Count - needed) * level / (double)(levels - 1));
        List<GeneratedBoard> picked = [];
        for (int i = 0; i < needed; i++)
        {
            int at = needed == 1 ? first : first + (int)Math.Round(i * (sorted.Count - 1 - first) / (double)(needed - 1));
            picked.Add(sorted[at]);
        }
        return picked;
    }

    private static GeneratedBoard MeasureGuide()
    {
        LinkSolution guide = GuideBoard.Solution();
        Solving.SolveResult result = new Solving.LinkSolver().Solve(guide.ToPuzzle());
        if (!result.Unique)
        {
            throw new InvalidOperationException("the guide board has more than one solution");
        }
        return new GeneratedBoard(guide, result.Nodes + result.Forced, Symmetry.Key(guide.ToPuzzle()));
    }

    /// <summary>Solver moves at which a level's median board earns its second, third, fourth and fifth star.</summary>
    public static readonly long[] StarEfforts = [100, 400, 1600, 6400];

    /// <summary>Stars from the median difficulty of a level, one more for every fourfold effort; never fewer than the level before.</summary>
    public static int StarsFor(long medianEffort, int previous)
    {
        int stars = 1 + StarEfforts.Count(e => medianEffort >= e);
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
            long[] efforts = [.. chosen[k].Select(b => b.Effort).Order()];
            stars = StarsFor(efforts[efforts.Length / 2], stars);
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
