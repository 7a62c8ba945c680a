using NumberTrio.LinkGen.Boards;

namespace NumberTrio.LinkGen.Solving;

/// <summary>How a person gets through a board with the deductions of <see cref="PersonSolver"/>.</summary>
/// <param name="Guesses">Times the deductions stalled and the person had to try a move to go on.</param>
/// <param name="DeepestGuess">The longest look-ahead one of those tries needed (0 when none was needed).</param>
/// <param name="LookAhead">The look-ahead of all tries together: the sum of their depths.</param>
/// <param name="Tries">Moves tried in the head before each stall was broken, over the whole board.</param>
/// <param name="Deductions">Moves made by deduction alone.</param>
public sealed record PersonResult(int Guesses, int DeepestGuess, int LookAhead, int Tries, int Deductions);

/// <summary>
/// Plays a board the way a person does: with the deductions one sees on the board, and a try in the head
/// when they run out. The deductions:
/// <list type="bullet">
/// <item>a path end with one way out takes it;</item>
/// <item>an empty cell needs a way in and a way out: one with two usable neighbours, one of them a path
/// end, is entered by that end (and a cell with fewer dooms the position);</item>
/// <item>a path end never enters a region of empty cells that its partner end cannot reach, and a region
/// that only one colour can reach must be crossed by that colour;</item>
/// <item>a bottleneck: a move that would wall off a region from every colour, separate a pair, or leave a
/// neighbouring cell without a way out is not made;</item>
/// <item>no 2 × 2 block of one colour (the boards have none).</item>
/// </list>
/// When the deductions stall, the person tries a move and follows it with deductions until it fails; a
/// move that fails is struck out. Depth 1 is a try followed by plain deductions; depth 2 allows tries of
/// depth 1 inside the first. Ends with the fewest moves are tried first. A stall that no try up to
/// <see cref="MaxLookAhead"/> (<see cref="MAX_LOOK_AHEAD"/> unless told) breaks is a blind guess, counted one
/// deeper, and the right move is made.
/// Every deduction is sound for a board with one solution and no 2 × 2 block, so the position always agrees
/// with that solution. An instance is not thread-safe.
/// </summary>
public sealed class PersonSolver
{
    public const int MAX_LOOK_AHEAD = 2;

    /// <summary>Tries allowed for one stall at the deepest look-ahead before the person guesses blindly.</summary>
    public const int TRY_BUDGET = 4_000;

    private const int JOIN_BIT = 1 << 4;

    private readonly int m_maxLookAhead;
    private GridShape m_shape = GridShape.Of(1, 1);
    private int[] m_nb = [];
    private int m_cells;
    private int m_colours;
    private int[] m_bfs = [];
    private int[] m_label = [];
    private int m_labels;
    private int[] m_bound = [];
    private int[] m_count = [];
    private int m_tries;
    private int m_budget;

    public PersonSolver(int maxLookAhead = MAX_LOOK_AHEAD)
    {
        m_maxLookAhead = Math.Max(0, maxLookAhead);
    }

    /// <summary>The deepest try a person makes before guessing blindly.</summary>
    public int MaxLookAhead => m_maxLookAhead;

    private sealed class Position
    {
        public int[] Color = [];
        public int[] Head = [];
        public bool[] Done = [];

        /// <summary>Per path end, the directions (bits 0–3) struck out by a failed try; cleared when the end moves.</summary>
        public int[] Banned = [];

        public int Open;

        public Position Copy() => new()
        {
            Color = (int[])Color.Clone(),
            Head = (int[])Head.Clone(),
            Done = (bool[])Done.Clone(),
            Banned = (int[])Banned.Clone(),
            Open = Open,
        };
    }

    /// <summary>Plays the board of <paramref name="solution"/>, which must be its only solution.</summary>
    /// <exception cref="InvalidOperationException">The board has another solution, so a deduction went wrong.</exception>
    public PersonResult Solve(LinkSolution solution)
    {
        LinkPuzzle puzzle = solution.ToPuzzle();
        int[][] pairs = puzzle.TargetPairs() ?? throw new ArgumentException("every colour needs two targets", nameof(solution));
        m_shape = puzzle.Shape;
        m_nb = m_shape.Neighbours;
        m_cells = m_shape.Cells;
        m_colours = puzzle.Colours;
        m_bfs = new int[m_cells];
        m_label = new int[m_cells];
        m_bound = new int[m_colours];
        m_count = new int[m_cells];
        m_tries = 0;

        Position p = new()
        {
            Color = (int[])puzzle.Targets.Clone(),
            Head = new int[m_colours * 2],
            Done = new bool[m_colours],
            Banned = new int[m_colours * 2],
            Open = m_colours,
        };
        for (int c = 0; c < m_colours; c++)
        {
            p.Head[2 * c] = pairs[c][0];
            p.Head[(2 * c) + 1] = pairs[c][1];
        }

        int guesses = 0, deepest = 0, lookAhead = 0, deductions = 0;
        while (true)
        {
            int moved = Deduce(p, 0);
            if (moved < 0)
            {
                throw new InvalidOperationException("the deductions ran into a contradiction: the board is not unique or has a 2 x 2 block");
            }
            deductions += moved;
            if (p.Open == 0)
            {
                break;
            }
            int depth = m_maxLookAhead == 0 ? 0 : BreakStall(p, m_maxLookAhead);
            if (depth == 0)
            {
                BlindGuess(p, solution);
                depth = m_maxLookAhead + 1;
            }
            guesses++;
            deepest = Math.Max(deepest, depth);
            lookAhead += depth;
        }
        if (!Matches(p, solution))
        {
            throw new InvalidOperationException("the deductions ended away from the board's solution");
        }
        return new PersonResult(guesses, deepest, lookAhead, m_tries, deductions);
    }

    /// <summary>Deductions, and tries of up to <paramref name="depth"/> at stalls, until nothing more follows.
    /// Returns the moves made, or −1 when the position fails.</summary>
    private int Deduce(Position p, int depth)
    {
        int moved = 0;
        while (p.Open > 0)
        {
            int step = Forced(p);
            if (step < 0)
            {
                return -1;
            }
            moved += step;
            if (p.Open == 0)
            {
                break;
            }
            if (!Label(p))
            {
                return -1;
            }
            int forced = ForcedByRegions(p);
            if (forced < 0)
            {
                return -1;
            }
            if (forced > 0)
            {
                moved += forced;
                continue;
            }
            int struck = Bottlenecks(p);
            if (struck < 0)
            {
                return -1;
            }
            if (struck > 0)
            {
                continue;
            }
            if (depth == 0 || BreakStall(p, depth) == 0)
            {
                break;
            }
            if (m_budget <= 0)
            {
                break;
            }
        }
        return moved;
    }

    /// <summary>
    /// Ends with one way out and cells with one way in, without region labels, until none is left. Returns the
    /// moves made, or −1 on a contradiction.
    /// </summary>
    private int Forced(Position p)
    {
        int moved = 0;
        bool changed = true;
        while (changed && p.Open > 0)
        {
            changed = false;
            for (int slot = 0; slot < m_colours * 2; slot++)
            {
                if (p.Done[slot >> 1])
                {
                    continue;
                }
                int moves = Moves(p, slot, labels: false, out int only);
                if (moves == 0)
                {
                    return -1;
                }
                if (moves == 1)
                {
                    Apply(p, slot, only);
                    moved++;
                    changed = true;
                }
            }
            int cell = CellWithOneWayIn(p, labels: false, out int enter, out bool dead);
            if (dead)
            {
                return -1;
            }
            if (cell >= 0)
            {
                Apply(p, enter, DirectionTo(p.Head[enter], cell));
                moved++;
                changed = true;
            }
        }
        return moved;
    }

    /// <summary>The same two rules with region labels (a path end keeps to the regions its partner reaches).</summary>
    private int ForcedByRegions(Position p)
    {
        for (int slot = 0; slot < m_colours * 2; slot++)
        {
            if (p.Done[slot >> 1])
            {
                continue;
            }
            int moves = Moves(p, slot, labels: true, out int only);
            if (moves == 0)
            {
                return -1;
            }
            if (moves == 1)
            {
                Apply(p, slot, only);
                return 1;
            }
        }
        int cell = CellWithOneWayIn(p, labels: true, out int enter, out bool dead);
        if (dead)
        {
            return -1;
        }
        if (cell >= 0)
        {
            Apply(p, enter, DirectionTo(p.Head[enter], cell));
            return 1;
        }
        return 0;
    }

    /// <summary>Strikes out the moves that would at once wall off a region, separate a pair or leave a cell
    /// without a way out. Returns the moves struck, or −1 when an end has none left.</summary>
    private int Bottlenecks(Position p)
    {
        // The candidates first: each test labels its own position.
        List<(int Slot, int Dir)> candidates = Candidates(p);
        int struck = 0;
        foreach ((int slot, int dir) in candidates)
        {
            Position test = p.Copy();
            Apply(test, slot, dir);
            if (!QuickFeasible(test, slot))
            {
                p.Banned[slot] |= Bit(dir);
                struck++;
            }
        }
        Span<int> dirs = stackalloc int[5];
        for (int slot = 0; slot < m_colours * 2 && struck > 0; slot++)
        {
            if (!p.Done[slot >> 1] && MoveList(p, slot, labels: false, dirs) == 0)
            {
                return -1;
            }
        }
        return struck;
    }

    /// <summary>With fresh labels of <paramref name="p"/>: the moves of every end that has a choice, ends with
    /// the fewest moves first.</summary>
    private List<(int Slot, int Dir)> Candidates(Position p)
    {
        List<(int Count, int Slot, int Dir)> found = [];
        Span<int> dirs = stackalloc int[5];
        for (int slot = 0; slot < m_colours * 2; slot++)
        {
            if (p.Done[slot >> 1])
            {
                continue;
            }
            int n = MoveList(p, slot, labels: true, dirs);
            for (int k = 0; n >= 2 && k < n; k++)
            {
                found.Add((n, slot, dirs[k]));
            }
        }
        found.Sort();
        return [.. found.Select(f => (f.Slot, f.Dir))];
    }

    /// <summary>After one move of <paramref name="slot"/>: the cells around the end still have a way out, and
    /// the regions can still be served.</summary>
    private bool QuickFeasible(Position p, int slot)
    {
        if (p.Open == 0)
        {
            return true;
        }
        int h = p.Head[slot];
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(h * 4) + k];
            if (y >= 0 && p.Color[y] == 0 && WaysIn(p, y, labels: false, out _, out _) < 2)
            {
                return false;
            }
        }
        return Label(p);
    }

    /// <summary>
    /// A stall broken by trying moves up to <paramref name="depth"/> deep, shallow tries first. Returns the depth
    /// that broke it, 0 when none did.
    /// </summary>
    private int BreakStall(Position p, int depth)
    {
        for (int d = 1; d <= depth; d++)
        {
            if (d == m_maxLookAhead && depth == m_maxLookAhead)
            {
                m_budget = TRY_BUDGET;
            }
            if (TryAt(p, d))
            {
                return d;
            }
        }
        return 0;
    }

    /// <summary>Tries every move of the ends, fewest moves first, each followed by deductions of depth d − 1;
    /// strikes out the first that fails (or makes the first that solves the board).</summary>
    private bool TryAt(Position p, int d)
    {
        if (!Label(p))
        {
            return false;
        }
        foreach ((int slot, int dir) in Candidates(p))
        {
            if (--m_budget < 0 && d > 1)
            {
                return false;
            }
            m_tries++;
            Position test = p.Copy();
            Apply(test, slot, dir);
            int result = Deduce(test, d - 1);
            if (result < 0)
            {
                p.Banned[slot] |= Bit(dir);
                return true;
            }
            if (test.Open == 0)
            {
                Apply(p, slot, dir);
                return true;
            }
        }
        return false;
    }

    /// <summary>The end with the fewest moves makes the move of the solution.</summary>
    private void BlindGuess(Position p, LinkSolution solution)
    {
        Span<int> dirs = stackalloc int[5];
        Label(p);
        int best = -1, bestCount = int.MaxValue;
        for (int slot = 0; slot < m_colours * 2; slot++)
        {
            if (!p.Done[slot >> 1])
            {
                int n = MoveList(p, slot, labels: true, dirs);
                if (n < bestCount)
                {
                    bestCount = n;
                    best = slot;
                }
            }
        }
        int c = best >> 1, h = p.Head[best], partner = p.Head[best ^ 1];
        int[] path = solution.Paths[c];
        int at = Array.IndexOf(path, h);
        foreach (int x in new[] { at - 1, at + 1 })
        {
            if (x < 0 || x >= path.Length)
            {
                continue;
            }
            int cell = path[x];
            if (p.Color[cell] == 0 || cell == partner)
            {
                Apply(p, best, DirectionTo(h, cell));
                return;
            }
        }
        throw new InvalidOperationException("the position left the board's solution");
    }

    /// <summary>Number of moves of an end; <paramref name="only"/> is the direction of the last one found.</summary>
    private int Moves(Position p, int slot, bool labels, out int only)
    {
        Span<int> dirs = stackalloc int[5];
        int n = MoveList(p, slot, labels, dirs);
        only = n > 0 ? dirs[n - 1] : -1;
        return n;
    }

    /// <summary>
    /// The directions an end may move in (a direction onto its partner is the join): not struck out, not into
    /// a 2 × 2 of its colour, and with <paramref name="labels"/> only into a region its partner reaches (the
    /// region it is bound to, if any, and no join while bound).
    /// </summary>
    private int MoveList(Position p, int slot, bool labels, Span<int> dirs)
    {
        int c = slot >> 1;
        int h = p.Head[slot], partner = p.Head[slot ^ 1];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(h * 4) + k];
            if (y < 0 || (p.Banned[slot] & Bit(k)) != 0)
            {
                continue;
            }
            if (y == partner)
            {
                if (!labels || m_bound[c] < 0)
                {
                    dirs[n++] = k;
                }
                continue;
            }
            if (p.Color[y] != 0 || ClosesBlock(p, y, c + 1))
            {
                continue;
            }
            if (labels && !Reaches(p, slot, y))
            {
                continue;
            }
            dirs[n++] = k;
        }
        return n;
    }

    /// <summary>With fresh labels: the partner of <paramref name="slot"/> touches the region of <paramref name="y"/>,
    /// and the colour is bound to no other region.</summary>
    private bool Reaches(Position p, int slot, int y)
    {
        int label = m_label[y];
        int bound = m_bound[slot >> 1];
        if (bound >= 0 && bound != label)
        {
            return false;
        }
        int partner = p.Head[slot ^ 1];
        for (int k = 0; k < 4; k++)
        {
            int z = m_nb[(partner * 4) + k];
            if (z >= 0 && p.Color[z] == 0 && m_label[z] == label)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An empty cell whose only ways in are one path end and one other neighbour: that end must enter it.</summary>
    private int CellWithOneWayIn(Position p, bool labels, out int enter, out bool dead)
    {
        enter = -1;
        dead = false;
        for (int x = 0; x < m_cells; x++)
        {
            if (p.Color[x] != 0)
            {
                continue;
            }
            int ways = WaysIn(p, x, labels, out int endA, out int endB);
            if (ways < 2)
            {
                dead = true;
                return -1;
            }
            if (ways == 2 && endA >= 0)
            {
                if (endB >= 0 && endB != (endA ^ 1))
                {
                    dead = true;
                    return -1;
                }
                enter = endA;
                return x;
            }
        }
        return -1;
    }

    /// <summary>Neighbours of empty cell <paramref name="x"/> that a path can come through: empty cells and the
    /// path ends that may step in; the first two such ends are returned.</summary>
    private int WaysIn(Position p, int x, bool labels, out int endA, out int endB)
    {
        endA = endB = -1;
        int ways = 0;
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(x * 4) + k];
            if (y < 0)
            {
                continue;
            }
            if (p.Color[y] == 0)
            {
                ways++;
                continue;
            }
            int slot = SlotAt(p, y);
            if (slot < 0)
            {
                continue;
            }
            int back = (k + 2) & 3;
            if ((p.Banned[slot] & Bit(back)) != 0 || ClosesBlock(p, x, p.Color[y]) || (labels && !Reaches(p, slot, x)))
            {
                continue;
            }
            ways++;
            if (endA < 0)
            {
                endA = slot;
            }
            else if (endB < 0)
            {
                endB = slot;
            }
        }
        return ways;
    }

    /// <summary>
    /// Labels the regions of empty cells and checks them: both ends of every open colour reach a common region
    /// (or each other), every region is reachable by some colour, and a region that one colour alone reaches
    /// binds it. False when the position fails.
    /// </summary>
    private bool Label(Position p)
    {
        Array.Fill(m_label, -1);
        int labels = 0;
        for (int s = 0; s < m_cells; s++)
        {
            if (p.Color[s] != 0 || m_label[s] >= 0)
            {
                continue;
            }
            int top = 0;
            m_bfs[top++] = s;
            m_label[s] = labels;
            while (top > 0)
            {
                int x = m_bfs[--top];
                for (int k = 0; k < 4; k++)
                {
                    int y = m_nb[(x * 4) + k];
                    if (y >= 0 && p.Color[y] == 0 && m_label[y] < 0)
                    {
                        m_label[y] = labels;
                        m_bfs[top++] = y;
                    }
                }
            }
            labels++;
        }
        m_labels = labels;
        Array.Fill(m_bound, -1);
        Array.Clear(m_count, 0, m_labels);
        Span<int> only = m_labels <= 256 ? stackalloc int[m_labels] : new int[m_labels];
        for (int c = 0; c < m_colours; c++)
        {
            if (p.Done[c])
            {
                continue;
            }
            int a = p.Head[2 * c], b = p.Head[(2 * c) + 1];
            bool direct = m_shape.Adjacent(a, b);
            int shared = 0, last = -1;
            for (int k = 0; k < 4; k++)
            {
                int y = m_nb[(a * 4) + k];
                if (y < 0 || p.Color[y] != 0)
                {
                    continue;
                }
                int label = m_label[y];
                if (label == last || !Touches(p, b, label) || SeenBefore(p, a, k, label))
                {
                    continue;
                }
                shared++;
                last = label;
                m_count[label]++;
                only[label] = c;
            }
            if (shared == 0 && !direct)
            {
                return false;
            }
            if (shared == 1 && !direct)
            {
                m_bound[c] = last;
            }
        }
        for (int l = 0; l < m_labels; l++)
        {
            if (m_count[l] == 0)
            {
                return false;
            }
            if (m_count[l] == 1)
            {
                int c = only[l];
                if (m_bound[c] >= 0 && m_bound[c] != l)
                {
                    return false;
                }
                m_bound[c] = l;
            }
        }
        return true;
    }

    private bool Touches(Position p, int cell, int label)
    {
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(cell * 4) + k];
            if (y >= 0 && p.Color[y] == 0 && m_label[y] == label)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether an earlier neighbour (direction below <paramref name="k"/>) of <paramref name="a"/> lies in the same region.</summary>
    private bool SeenBefore(Position p, int a, int k, int label)
    {
        for (int j = 0; j < k; j++)
        {
            int y = m_nb[(a * 4) + j];
            if (y >= 0 && p.Color[y] == 0 && m_label[y] == label)
            {
                return true;
            }
        }
        return false;
    }

    private int SlotAt(Position p, int cell)
    {
        int c = p.Color[cell] - 1;
        if (c < 0 || p.Done[c])
        {
            return -1;
        }
        if (p.Head[2 * c] == cell)
        {
            return 2 * c;
        }
        return p.Head[(2 * c) + 1] == cell ? (2 * c) + 1 : -1;
    }

    /// <summary>Whether colour <paramref name="colour"/> in cell <paramref name="y"/> would complete a 2 × 2 block of it.</summary>
    private bool ClosesBlock(Position p, int y, int colour)
    {
        int cols = m_shape.Cols;
        int r = y / cols, col = y % cols;
        for (int dr = -1; dr <= 0; dr++)
        {
            for (int dc = -1; dc <= 0; dc++)
            {
                int r0 = r + dr, c0 = col + dc;
                if (r0 < 0 || c0 < 0 || r0 + 1 >= m_shape.Rows || c0 + 1 >= cols)
                {
                    continue;
                }
                int same = 0;
                for (int k = 0; k < 4; k++)
                {
                    int x = ((r0 + (k >> 1)) * cols) + c0 + (k & 1);
                    if (x == y || p.Color[x] == colour)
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

    private void Apply(Position p, int slot, int dir)
    {
        int c = slot >> 1;
        int h = p.Head[slot];
        int y = m_nb[(h * 4) + dir];
        if (y == p.Head[slot ^ 1])
        {
            p.Done[c] = true;
            p.Open--;
            return;
        }
        p.Color[y] = c + 1;
        p.Head[slot] = y;
        p.Banned[slot] = 0;
    }

    private int DirectionTo(int from, int to)
    {
        for (int k = 0; k < 4; k++)
        {
            if (m_nb[(from * 4) + k] == to)
            {
                return k;
            }
        }
        throw new ArgumentException($"cells {from} and {to} are not neighbours");
    }

    private static int Bit(int dir) => 1 << dir;

    private static bool Matches(Position p, LinkSolution solution)
    {
        int[] colours = solution.CellColours();
        return p.Open == 0 && colours.AsSpan().SequenceEqual(p.Color);
    }
}
