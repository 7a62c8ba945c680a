using NumberTrio.LinkGen.Boards;
using NumberTrio.LinkGen.Solving;

namespace NumberTrio.LinkGen.Generation;

/// <summary>A generated board with how hard it is.</summary>
/// <param name="Difficulty">
/// The exact solver's effort to prove the board has one solution (the branches it tries and the cells it fills
/// by deduction on the way, in dead ends too) and the look-ahead a person needs, combined in one score.
/// </param>
public sealed record GeneratedBoard(LinkSolution Solution, Difficulty Difficulty, string Key)
{
    public long Effort => Difficulty.Effort;
    public int Score => Difficulty.Score;
}

/// <summary>Limits of one board's construction.</summary>
/// <param name="NodeLimit">Solver nodes allowed for one uniqueness test while the board is built; a step that needs more is not kept.</param>
/// <param name="HardNodeLimit">Solver nodes allowed for one uniqueness test of the last joins, which make the board harder.</param>
/// <param name="HardCalls">Uniqueness tests allowed for those last joins.</param>
/// <param name="MeasureFactor">
/// The finished board is measured as the checker numbers it, which can take more nodes than the test that
/// kept it; up to this many times the larger node limit.
/// </param>
/// <param name="ShiftsPerRound">Reshaping moves made one after the other, each keeping the board unique, when no join does.</param>
/// <param name="StuckRounds">Rounds of such moves before the board is given up.</param>
/// <param name="MaxTilings">Fresh starting tilings tried before giving up.</param>
/// <param name="MoveJoinCalls">Uniqueness tests allowed for finding a move followed by a join.</param>
/// <param name="ColourSlack">Colours above the wanted count that a board may keep when no join is left.</param>
public sealed record GeneratorLimits(
    long NodeLimit = 3_000,
    long HardNodeLimit = 30_000,
    int HardCalls = 16,
    int MeasureFactor = 4,
    int ShiftsPerRound = 12,
    int StuckRounds = 60,
    int MaxTilings = 10,
    int ColourSlack = 1,
    int MoveJoinCalls = 300);

/// <summary>
/// Builds one board solution-first: a random tiling of the board into short paths, then joins of paths whose
/// ends are neighbours, each kept only while no 2 × 2 block of one colour appears and the exact solver still
/// proves a single solution. When no join is kept, the paths are reshaped to open new joins: an end cell moves
/// over to a neighbouring path end, a path end turns back onto a cell of its own path (same cells, new end), or a
/// path end takes over part of a neighbouring path; first as one move plus a join that must be unique together,
/// then as a walk of moves that each keep the board unique. This goes on until the board has the wanted number of
/// colours (one fewer or one more will do).
/// </summary>
public sealed class BoardGenerator
{
    private readonly LinkSolver m_solver = new();
    private readonly PersonSolver m_person = new();
    private readonly GeneratorLimits m_limits;

    public BoardGenerator(GeneratorLimits? limits = null)
    {
        m_limits = limits ?? new GeneratorLimits();
    }

    /// <summary>Solver calls made so far, for the figures.</summary>
    public long SolverCalls { get; private set; }

    /// <summary>Where a construction gave up, for tuning.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>A board of <paramref name="size"/> × <paramref name="size"/> with about <paramref name="colours"/> colours, or null.</summary>
    public GeneratedBoard? Generate(int size, int colours, Rng rng)
    {
        GridShape shape = GridShape.Of(size, size);
        for (int attempt = 0; attempt < m_limits.MaxTilings; attempt++)
        {
            PathSet? start = Tiling(shape, rng);
            if (start is null || start.HasBlock() || !IsUnique(start))
            {
                Trace?.Invoke(start is null ? "tiling failed" : "tiling not unique");
                continue;
            }
            GeneratedBoard? board = Reduce(start, colours, rng);
            if (board is not null)
            {
                return board;
            }
        }
        return null;
    }

    private GeneratedBoard? Reduce(PathSet set, int colours, Rng rng)
    {
        int stuck = 0;
        while (true)
        {
            if (Acceptable(set, colours, 0))
            {
                return Harden(set, colours, rng);
            }
            PathSet? joined = WantsJoin(set, colours) ? TryJoin(set, rng, null) : null;
            if (joined is not null)
            {
                set = joined;
                continue;
            }
            if (Acceptable(set, colours, m_limits.ColourSlack))
            {
                return Harden(set, colours, rng);
            }
            if (++stuck > m_limits.StuckRounds)
            {
                Trace?.Invoke($"stuck at {set.Count} paths, short {set.Paths.Count(p => p.Count < 3)}");
                return null;
            }
            // A reshaping move followed by a join; only the result has to be unique.
            joined = WantsJoin(set, colours) ? TryMoveJoin(set, rng) : null;
            if (joined is not null)
            {
                set = joined;
                continue;
            }
            for (int w = 0; w < m_limits.ShiftsPerRound; w++)
            {
                (PathSet Set, int[] Touched)? moved = TryMove(set, rng);
                if (moved is null)
                {
                    Trace?.Invoke($"no move at {set.Count} paths");
                    return null;
                }
                set = moved.Value.Set;
                joined = WantsJoin(set, colours) ? TryJoin(set, rng, moved.Value.Touched) : null;
                if (joined is not null)
                {
                    set = joined;
                    break;
                }
            }
        }
    }

    /// <summary>Joins go on above the wanted colour count, and one below it while a path is too short to keep.</summary>
    private static bool WantsJoin(PathSet set, int colours)
    {
        return set.Count > colours || (set.Count > colours - 1 && set.Paths.Any(p => p.Count < 3));
    }

    /// <summary>The wanted colour count (one fewer or <paramref name="slack"/> more will do), and no path too short.</summary>
    private static bool Acceptable(PathSet set, int colours, int slack)
    {
        return set.Count >= colours - 1 && set.Count <= colours + slack && set.Paths.All(p => p.Count >= 3);
    }

    /// <summary>
    /// Fewer colours and longer paths make a board harder, and harder boards take longer to prove unique: the
    /// last joins are allowed the larger node limit, within a budget of tests. The board as it was is kept
    /// when none of them can be finished.
    /// </summary>
    private GeneratedBoard? Harden(PathSet set, int colours, Rng rng)
    {
        int calls = 0;
        int floor = Math.Max(2, colours - m_limits.ColourSlack - 1);
        List<PathSet> steps = [set];
        while (calls < m_limits.HardCalls && set.Count > floor)
        {
            PathSet? joined = TryJoin(set, rng, null, m_limits.HardNodeLimit, m_limits.HardCalls - calls, out int used);
            calls += used;
            if (joined is null)
            {
                break;
            }
            set = joined;
            steps.Add(set);
        }
        for (int k = steps.Count - 1; k >= 0; k--)
        {
            GeneratedBoard? board = Finish(steps[k]);
            if (board is not null)
            {
                return board;
            }
        }
        return null;
    }

    private GeneratedBoard? Finish(PathSet set)
    {
        LinkSolution? solution = set.ToSolution();
        if (solution is null || BoardRules.CheckQuality(solution).Count > 0)
        {
            Trace?.Invoke("finish: orientation or quality");
            return null;
        }
        // Already proven unique on the way here (as numbered then, with the solution as a guide); this run,
        // as the checker makes it, gives the effort of the proof, and it may take more nodes than that did.
        long cap = Math.Max(m_limits.NodeLimit, m_limits.HardNodeLimit) * m_limits.MeasureFactor;
        SolveResult result = m_solver.Solve(solution.ToPuzzle(), 2, cap);
        SolverCalls++;
        if (!result.Unique)
        {
            Trace?.Invoke($"finish: measure {result.Nodes} nodes aborted {result.Aborted}");
            return null;
        }
        Difficulty difficulty = Difficulty.Of(solution, result.Nodes + result.Forced, m_person);
        return new GeneratedBoard(solution, difficulty, Symmetry.Key(solution.ToPuzzle()));
    }

    /// <summary>A join that keeps the board unique, trying joins of too-short paths first; only joins that involve
    /// one of <paramref name="touching"/> when given.</summary>
    private PathSet? TryJoin(PathSet set, Rng rng, int[]? touching) => TryJoin(set, rng, touching, m_limits.NodeLimit, int.MaxValue, out _);

    private PathSet? TryJoin(PathSet set, Rng rng, int[]? touching, long nodeLimit, int budget, out int calls)
    {
        calls = 0;
        List<(int A, int Ea, int B, int Eb)> joins = [];
        int[] owner = set.Owners();
        for (int a = 0; a < set.Count; a++)
        {
            foreach (int ea in Ends(set.Paths[a]))
            {
                foreach (int eb in set.Shape.NeighboursOf(ea))
                {
                    int b = owner[eb];
                    if (b > a && IsEnd(set.Paths[b], eb) && (touching is null || touching.Contains(a) || touching.Contains(b)))
                    {
                        joins.Add((a, ea, b, eb));
                    }
                }
            }
        }
        rng.Shuffle(joins);
        joins = [.. joins.Where(j => set.Paths[j.A].Count < 3 || set.Paths[j.B].Count < 3),
            .. joins.Where(j => set.Paths[j.A].Count >= 3 && set.Paths[j.B].Count >= 3)];
        foreach ((int a, int ea, int b, int eb) in joins)
        {
            PathSet next = set.Clone();
            next.Join(a, ea, b, eb);
            if (next.HasBlock())
            {
                continue;
            }
            if (calls++ >= budget)
            {
                return null;
            }
            if (IsUnique(next, nodeLimit))
            {
                return next;
            }
        }
        return null;
    }

    /// <summary>The moves that reshape the tiling without changing the number of paths.</summary>
    private static List<(int Kind, int P, int E, int Q, int X)> Moves(PathSet set)
    {
        List<(int, int, int, int, int)> moves = [];
        int[] owner = set.Owners();
        for (int p = 0; p < set.Count; p++)
        {
            List<int> path = set.Paths[p];
            foreach (int e in Ends(path))
            {
                int before = path[0] == e ? path[1] : path[^2];
                foreach (int y in set.Shape.NeighboursOf(e))
                {
                    int q = owner[y];
                    if (q == p)
                    {
                        if (y != before)
                        {
                            moves.Add((BACKBITE, p, e, p, y));
                        }
                    }
                    else if (IsEnd(set.Paths[q], y))
                    {
                        if (path.Count >= 3)
                        {
                            moves.Add((SHIFT, p, e, q, y));
                        }
                    }
                    else
                    {
                        int at = set.Paths[q].IndexOf(y);
                        if (set.Paths[q].Count - at - 1 >= 2)
                        {
                            moves.Add((GRAFT_TO_START, p, e, q, y));
                        }
                        if (at >= 2)
                        {
                            moves.Add((GRAFT_TO_END, p, e, q, y));
                        }
                    }
                }
            }
        }
        return moves;
    }

    private const int SHIFT = 0, BACKBITE = 1, GRAFT_TO_START = 2, GRAFT_TO_END = 3;

    private static PathSet Apply(PathSet set, (int Kind, int P, int E, int Q, int X) move)
    {
        PathSet next = set.Clone();
        switch (move.Kind)
        {
            case SHIFT:
                next.Shift(move.P, move.E, move.Q, move.X);
                break;
            case BACKBITE:
                next.Backbite(move.P, move.E, move.X);
                break;
            default:
                next.Graft(move.P, move.E, move.Q, move.X, move.Kind == GRAFT_TO_START);
                break;
        }
        return next;
    }

    /// <summary>
    /// A random reshaping move that keeps the board unique and free of 2 × 2 blocks; moves that
    /// lengthen a path of fewer than three cells go first. Returns the new tiling and the paths changed.
    /// </summary>
    private (PathSet Set, int[] Touched)? TryMove(PathSet set, Rng rng)
    {
        List<(int Kind, int P, int E, int Q, int X)> moves = Moves(set);
        rng.Shuffle(moves);
        moves = [.. moves.Where(m => m.Kind == SHIFT && set.Paths[m.Q].Count < 3),
            .. moves.Where(m => !(m.Kind == SHIFT && set.Paths[m.Q].Count < 3))];
        foreach ((int Kind, int P, int E, int Q, int X) move in moves)
        {
            PathSet next = Apply(set, move);
            if (move.Kind != BACKBITE && next.HasBlock())
            {
                continue;
            }
            if (IsUnique(next))
            {
                return (next, move.P == move.Q ? [move.P] : [move.P, move.Q]);
            }
        }
        return null;
    }

    /// <summary>A reshaping move and then a join through one of the moved paths, unique as a whole.</summary>
    private PathSet? TryMoveJoin(PathSet set, Rng rng)
    {
        List<(int Kind, int P, int E, int Q, int X)> moves = Moves(set);
        rng.Shuffle(moves);
        int calls = 0;
        foreach ((int Kind, int P, int E, int Q, int X) move in moves)
        {
            PathSet moved = Apply(set, move);
            if (move.Kind != BACKBITE && moved.HasBlock())
            {
                continue;
            }
            int[] touched = move.P == move.Q ? [move.P] : [move.P, move.Q];
            int[] owner = moved.Owners();
            for (int a = 0; a < moved.Count; a++)
            {
                foreach (int ea in Ends(moved.Paths[a]))
                {
                    foreach (int eb in moved.Shape.NeighboursOf(ea))
                    {
                        int b = owner[eb];
                        if (b <= a || !IsEnd(moved.Paths[b], eb) || !(touched.Contains(a) || touched.Contains(b)))
                        {
                            continue;
                        }
                        PathSet next = moved.Clone();
                        next.Join(a, ea, b, eb);
                        if (next.HasBlock())
                        {
                            continue;
                        }
                        if (IsUnique(next))
                        {
                            return next;
                        }
                        if (++calls >= m_limits.MoveJoinCalls)
                        {
                            return null;
                        }
                    }
                }
            }
        }
        return null;
    }

    private bool IsUnique(PathSet set) => IsUnique(set, m_limits.NodeLimit);

    /// <summary>
    /// The solution in hand guides the search (its moves first): a second solution is mostly a small change of
    /// it, met soon after the search has followed it, where an unguided search can spend its whole budget elsewhere.
    /// </summary>
    private bool IsUnique(PathSet set, long nodeLimit)
    {
        SolverCalls++;
        LinkSolution known = new(set.Shape, [.. set.Paths.Select(p => p.ToArray())]);
        return m_solver.Solve(set.ToPuzzle(), 2, nodeLimit, known).Unique;
    }

    /// <summary>Whether giving <paramref name="cell"/> to path <paramref name="path"/> fills a 2 × 2 block with it.</summary>
    private static bool ClosesBlock(GridShape shape, int[] owner, int cell, int path)
    {
        int r = cell / shape.Cols, c = cell % shape.Cols;
        for (int dr = -1; dr <= 0; dr++)
        {
            for (int dc = -1; dc <= 0; dc++)
            {
                int r0 = r + dr, c0 = c + dc;
                if (r0 < 0 || c0 < 0 || r0 + 1 >= shape.Rows || c0 + 1 >= shape.Cols)
                {
                    continue;
                }
                int same = 0;
                for (int k = 0; k < 4; k++)
                {
                    int x = ((r0 + (k >> 1)) * shape.Cols) + c0 + (k & 1);
                    if (x == cell || owner[x] == path)
                    {
                        same++;
                    }
                }
                if (same == 4)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static IEnumerable<int> Ends(List<int> path)
    {
        yield return path[0];
        if (path.Count > 1)
        {
            yield return path[^1];
        }
    }

    private static bool IsEnd(List<int> path, int cell) => path[0] == cell || path[^1] == cell;

    /// <summary>
    /// A random tiling into dominoes (a random maximal matching of neighbouring cells) and a few paths of three or
    /// four: a cell left without a partner joins a neighbouring path end, or splits a neighbouring path so that
    /// one of its cells becomes an end. Every colour's targets then touch, which makes the start trivially unique.
    /// </summary>
    private static PathSet? Tiling(GridShape shape, Rng rng)
    {
        int[] owner = new int[shape.Cells];
        Array.Fill(owner, -1);
        List<List<int>> paths = [];
        List<int> order = [.. Enumerable.Range(0, shape.Cells)];
        rng.Shuffle(order);
        List<int> free = [];
        foreach (int s in order)
        {
            if (owner[s] >= 0)
            {
                continue;
            }
            free.Clear();
            foreach (int y in shape.NeighboursOf(s))
            {
                if (owner[y] < 0)
                {
                    free.Add(y);
                }
            }
            owner[s] = paths.Count;
            if (free.Count == 0)
            {
                paths.Add([s]);
                continue;
            }
            int mate = free[rng.Next(0, free.Count)];
            owner[mate] = paths.Count;
            paths.Add([s, mate]);
        }

        PathSet set = new(shape, paths);
        for (int guard = 0; guard < shape.Cells * 4; guard++)
        {
            int single = set.Paths.FindIndex(p => p.Count == 1);
            if (single < 0)
            {
                return set;
            }
            int cell = set.Paths[single][0];
            owner = set.Owners();
            List<int> ends = [.. shape.NeighboursOf(cell).Where(y => IsEnd(set.Paths[owner[y]], y) && !ClosesBlock(shape, owner, cell, owner[y]))];
            if (ends.Count > 0)
            {
                int shortest = ends.Min(y => set.Paths[owner[y]].Count);
                ends.RemoveAll(y => set.Paths[owner[y]].Count != shortest);
                int y = ends[rng.Next(0, ends.Count)];
                set.Join(owner[y], y, single, cell);
                continue;
            }
            List<int> around = [.. shape.NeighboursOf(cell).Where(y => !ClosesBlock(shape, owner, cell, owner[y]))];
            if (around.Count == 0)
            {
                return null;
            }
            int x = around[rng.Next(0, around.Count)];
            List<int> host = set.Paths[owner[x]];
            int at = host.IndexOf(x);
            List<int> head = host.GetRange(0, at + 1);
            List<int> tail = host.GetRange(at + 1, host.Count - at - 1);
            head.Add(cell);
            set.Paths[owner[x]] = head;
            set.Paths[single] = tail;
        }
        return null;
    }
}
