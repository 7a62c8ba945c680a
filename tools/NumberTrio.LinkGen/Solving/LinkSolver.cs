using NumberTrio.LinkGen.Boards;

namespace NumberTrio.LinkGen.Solving;

/// <summary>Outcome of counting the solutions of a board.</summary>
/// <param name="Solutions">Solutions found, at most the requested limit.</param>
/// <param name="Nodes">Search effort: 1 for the root plus one for every alternative tried at a branch.</param>
/// <param name="Forced">Moves deduced by propagation, over the whole search.</param>
/// <param name="Rounds">Region analyses made (each a pass over the whole board), over the whole search.</param>
/// <param name="Aborted">The node limit was reached before the count was complete.</param>
/// <param name="First">The first solution found, or null.</param>
public sealed record SolveResult(int Solutions, long Nodes, long Forced, long Rounds, bool Aborted, LinkSolution? First)
{
    public bool Unique => !Aborted && Solutions == 1;
}

/// <summary>
/// Exact solution counter for link boards: a depth-first search that grows every colour from both
/// targets, with propagation. Each branch fixes the next cell of one path end, so the branches of a
/// node split the solutions between them and every solution is counted exactly once.
///
/// Propagation only ever removes moves that no solution can make:
/// <list type="bullet">
/// <item>a path end with one possible move makes it;</item>
/// <item>an empty cell needs two path neighbours in any solution, taken from its empty neighbours and the
/// path ends next to it; fewer is a dead end, and exactly two of which one is a path end forces that end in;</item>
/// <item>a path end can only enter a region of empty cells that its partner end also touches (paths
/// cannot leave a region except through their own ends), which also applies to the previous rule;</item>
/// <item>both ends of an open colour must touch a common region (or each other), and every region must be
/// touched by both ends of some colour, else its cells can never be covered.</item>
/// </list>
/// An instance is not thread-safe; use one per thread.
/// </summary>
public sealed class LinkSolver
{
    private const int JOIN = -2;

    private GridShape m_shape = GridShape.Of(1, 1);
    private int[] m_nb = [];
    private int m_cells;
    private int m_colours;

    // Board state.
    private int[] m_color = [];
    private int[] m_headSlot = [];
    private int[] m_pred = [];
    private int[] m_head = [];
    private bool[] m_done = [];
    private int m_open;

    // Undo trail: (slot or −1 − colour for a join, previous head, entered cell).
    private int[] m_trailSlot = [];
    private int[] m_trailOld = [];
    private int[] m_trailCell = [];
    private int m_trail;

    // Region labels of the empty cells; valid only while the search goes deeper from where they were made.
    private int[] m_label = [];
    private int m_labels;
    private bool m_labelsValid;
    private int m_labelsTrail;
    private int[] m_bfs = [];
    private int[] m_regionImbalance = [];
    private int[] m_white = [];

    // Per open colour: the regions both its ends touch, a direct join, the region it is bound to.
    private int[] m_opt = [];
    private int[] m_optCount = [];
    private bool[] m_direct = [];
    private int[] m_bound = [];
    private int[] m_matchOf = [];
    private bool[] m_visited = [];

    // Cells whose constraints need a fresh look.
    private int[] m_queue = [];
    private bool[] m_queued = [];
    private int m_qHead, m_qTail;

    private long m_nodes, m_forced, m_rounds, m_nodeLimit;
    private int m_solutions, m_maxSolutions;
    private bool m_aborted;
    private LinkSolution? m_first;

    // Per cell, the directions (bits 0–3) in which a known solution links it to its neighbours; empty when none is known.
    private int[] m_knownLinks = [];

    /// <summary>Counts the solutions of the board up to <paramref name="maxSolutions"/>.</summary>
    /// <param name="known">
    /// A solution of the board, when one is known: at every branch its move is tried first. The count is the same;
    /// on a board with one solution every branch is searched either way, and on a board with more the second is
    /// found sooner when it differs little from the known one.
    /// </param>
    /// <exception cref="ArgumentException">A colour has not exactly two targets.</exception>
    public SolveResult Solve(LinkPuzzle puzzle, int maxSolutions = 2, long nodeLimit = long.MaxValue, LinkSolution? known = null)
    {
        int[][] pairs = puzzle.TargetPairs()
            ?? throw new ArgumentException("every colour needs exactly two targets", nameof(puzzle));
        Reset(puzzle, pairs);
        SetKnown(known);
        m_maxSolutions = Math.Max(1, maxSolutions);
        m_nodeLimit = nodeLimit;
        m_nodes = 1;
        Search(initial: true);
        return new SolveResult(m_solutions, m_nodes, m_forced, m_rounds, m_aborted, m_first);
    }

    private void Reset(LinkPuzzle puzzle, int[][] pairs)
    {
        m_shape = puzzle.Shape;
        m_nb = m_shape.Neighbours;
        m_cells = m_shape.Cells;
        m_colours = puzzle.Colours;
        if (m_color.Length != m_cells)
        {
            m_color = new int[m_cells];
            m_headSlot = new int[m_cells];
            m_pred = new int[m_cells];
            m_label = new int[m_cells];
            m_bfs = new int[m_cells];
            m_regionImbalance = new int[m_cells];
            m_white = new int[m_cells];
            m_queue = new int[m_cells + 1];
            m_queued = new bool[m_cells];
            m_trailSlot = new int[m_cells + 1];
            m_trailOld = new int[m_cells + 1];
            m_trailCell = new int[m_cells + 1];
        }
        if (m_trailSlot.Length < m_cells + m_colours + 1)
        {
            m_trailSlot = new int[m_cells + m_colours + 1];
            m_trailOld = new int[m_cells + m_colours + 1];
            m_trailCell = new int[m_cells + m_colours + 1];
        }
        m_head = new int[m_colours * 2];
        m_done = new bool[m_colours];
        m_opt = new int[m_colours * 4];
        m_optCount = new int[m_colours];
        m_direct = new bool[m_colours];
        m_bound = new int[m_colours];
        m_matchOf = new int[m_colours];
        m_visited = new bool[m_colours];

        for (int i = 0; i < m_cells; i++)
        {
            m_white[i] = ((i / m_shape.Cols) + (i % m_shape.Cols)) & 1;
        }
        Array.Copy(puzzle.Targets, m_color, m_cells);
        Array.Fill(m_headSlot, -1);
        Array.Fill(m_pred, -1);
        Array.Clear(m_queued);
        for (int c = 0; c < m_colours; c++)
        {
            m_head[2 * c] = pairs[c][0];
            m_head[(2 * c) + 1] = pairs[c][1];
            m_headSlot[pairs[c][0]] = 2 * c;
            m_headSlot[pairs[c][1]] = (2 * c) + 1;
        }
        m_open = m_colours;
        m_trail = 0;
        m_labelsValid = false;
        m_qHead = m_qTail = 0;
        m_forced = 0;
        m_rounds = 0;
        m_solutions = 0;
        m_aborted = false;
        m_first = null;
    }

    /// <summary>Returns true when the search must stop (enough solutions, or the node limit).</summary>
    private bool Search(bool initial)
    {
        int mark = m_trail;
        if (initial)
        {
            for (int i = 0; i < m_cells; i++)
            {
                Enqueue(i);
            }
        }
        if (!Propagate())
        {
            Undo(mark);
            return false;
        }
        if (m_open == 0)
        {
            m_solutions++;
            m_first ??= CurrentSolution();
            Undo(mark);
            return m_solutions >= m_maxSolutions;
        }

        // Branch on the path end with the fewest moves.
        int bestSlot = -1, bestCount = int.MaxValue;
        Span<int> moves = stackalloc int[5];
        for (int slot = 0; slot < m_colours * 2; slot++)
        {
            if (m_done[slot >> 1])
            {
                continue;
            }
            int count = Moves(slot, moves);
            if (count < bestCount)
            {
                bestCount = count;
                bestSlot = slot;
                if (count <= 2)
                {
                    break;
                }
            }
        }
        Span<int> options = stackalloc int[5];
        int n = Moves(bestSlot, options);
        if (m_knownLinks.Length == m_cells)
        {
            KnownMoveFirst(bestSlot, options[..n]);
        }
        for (int k = 0; k < n; k++)
        {
            if (++m_nodes > m_nodeLimit)
            {
                m_aborted = true;
                Undo(mark);
                return true;
            }
            int before = m_trail;
            Apply(bestSlot, options[k]);
            if (Search(initial: false))
            {
                Undo(mark);
                return true;
            }
            Undo(before);
        }
        Undo(mark);
        return false;
    }

    private void SetKnown(LinkSolution? known)
    {
        if (known is null || known.Shape.Cells != m_cells)
        {
            m_knownLinks = [];
            return;
        }
        m_knownLinks = new int[m_cells];
        foreach (int[] path in known.Paths)
        {
            for (int k = 1; k < path.Length; k++)
            {
                for (int d = 0; d < 4; d++)
                {
                    if (m_nb[(path[k - 1] * 4) + d] == path[k])
                    {
                        m_knownLinks[path[k - 1]] |= 1 << d;
                    }
                    if (m_nb[(path[k] * 4) + d] == path[k - 1])
                    {
                        m_knownLinks[path[k]] |= 1 << d;
                    }
                }
            }
        }
    }

    /// <summary>Moves the option that follows the known solution to the front of <paramref name="options"/>.</summary>
    private void KnownMoveFirst(int slot, Span<int> options)
    {
        int h = m_head[slot];
        for (int k = 1; k < options.Length; k++)
        {
            int target = options[k] == JOIN ? m_head[slot ^ 1] : options[k];
            int d = 0;
            while (d < 4 && m_nb[(h * 4) + d] != target)
            {
                d++;
            }
            if (d < 4 && (m_knownLinks[h] & (1 << d)) != 0)
            {
                int move = options[k];
                for (int j = k; j > 0; j--)
                {
                    options[j] = options[j - 1];
                }
                options[0] = move;
                return;
            }
        }
    }

    private bool Propagate()
    {
        while (true)
        {
            if (!RunQueue())
            {
                ClearQueue();
                return false;
            }
            if (m_labelsValid && m_labelsTrail == m_trail)
            {
                return true;
            }
            LabelRegions();
            if (!RegionsFeasible())
            {
                return false;
            }
            // Fresh labels can shrink the moves of every path end and the neighbours of every empty cell next to one.
            for (int slot = 0; slot < m_colours * 2; slot++)
            {
                if (!m_done[slot >> 1])
                {
                    int h = m_head[slot];
                    Enqueue(h);
                    for (int k = 0; k < 4; k++)
                    {
                        int y = m_nb[(h * 4) + k];
                        if (y >= 0 && m_color[y] == 0)
                        {
                            Enqueue(y);
                        }
                    }
                }
            }
        }
    }

    private bool RunQueue()
    {
        Span<int> moves = stackalloc int[5];
        while (m_qHead != m_qTail)
        {
            int x = m_queue[m_qHead];
            m_qHead = (m_qHead + 1) % m_queue.Length;
            m_queued[x] = false;
            if (m_color[x] == 0)
            {
                // An empty cell: it needs two path neighbours.
                int count = 0, headA = -1, headB = -1;
                for (int k = 0; k < 4; k++)
                {
                    int y = m_nb[(x * 4) + k];
                    if (y < 0)
                    {
                        continue;
                    }
                    if (m_color[y] == 0)
                    {
                        count++;
                    }
                    else if (m_headSlot[y] >= 0 && CanEnter(m_headSlot[y], x))
                    {
                        count++;
                        if (headA < 0)
                        {
                            headA = y;
                        }
                        else
                        {
                            headB = y;
                        }
                    }
                }
                if (count < 2)
                {
                    return false;
                }
                if (count == 2 && headA >= 0)
                {
                    int slotA = m_headSlot[headA];
                    if (headB >= 0 && m_headSlot[headB] != (slotA ^ 1))
                    {
                        return false;
                    }
                    m_forced++;
                    Apply(slotA, x);
                }
            }
            else if (m_headSlot[x] >= 0)
            {
                int slot = m_headSlot[x];
                int n = Moves(slot, moves);
                if (n == 0)
                {
                    return false;
                }
                if (n == 1)
                {
                    m_forced++;
                    Apply(slot, moves[0]);
                }
            }
        }
        return true;
    }

    /// <summary>The moves of a path end: JOIN when its partner is next to it, then the empty cells it may enter.</summary>
    private int Moves(int slot, Span<int> moves)
    {
        int h = m_head[slot];
        int partner = m_head[slot ^ 1];
        int n = 0;
        // A colour bound to a region must still cross it; with labels of this very state the region is not empty.
        bool mustCross = m_labelsValid && m_labelsTrail == m_trail && m_bound[slot >> 1] >= 0;
        for (int k = 0; k < 4 && !mustCross; k++)
        {
            if (m_nb[(h * 4) + k] == partner)
            {
                moves[n++] = JOIN;
                break;
            }
        }
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(h * 4) + k];
            if (y >= 0 && m_color[y] == 0 && CanEnter(slot, y))
            {
                moves[n++] = y;
            }
        }
        return n;
    }

    /// <summary>
    /// Whether the path end of <paramref name="slot"/> may step into empty cell <paramref name="e"/>: only when its
    /// partner end touches the same region. Labels made higher up the current branch describe coarser regions, so
    /// the test stays sound until the branch is undone.
    /// </summary>
    private bool CanEnter(int slot, int e)
    {
        if (!m_labelsValid)
        {
            return true;
        }
        int label = m_label[e];
        int bound = m_bound[slot >> 1];
        if (bound >= 0 && bound != label)
        {
            return false;
        }
        int p = m_head[slot ^ 1];
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(p * 4) + k];
            if (y >= 0 && m_color[y] == 0 && m_label[y] == label)
            {
                return true;
            }
        }
        return false;
    }

    private void Apply(int slot, int move)
    {
        int c = slot >> 1;
        if (move == JOIN)
        {
            m_trailSlot[m_trail] = -1 - c;
            m_trailOld[m_trail] = -1;
            m_trailCell[m_trail] = -1;
            m_trail++;
            m_done[c] = true;
            m_open--;
            int a = m_head[2 * c], b = m_head[(2 * c) + 1];
            m_headSlot[a] = -1;
            m_headSlot[b] = -1;
            EnqueueAround(a);
            EnqueueAround(b);
            return;
        }
        int old = m_head[slot];
        m_trailSlot[m_trail] = slot;
        m_trailOld[m_trail] = old;
        m_trailCell[m_trail] = move;
        m_trail++;
        m_color[move] = c + 1;
        m_headSlot[old] = -1;
        m_headSlot[move] = slot;
        m_head[slot] = move;
        m_pred[move] = old;
        EnqueueAround(old);
        EnqueueAround(move);
        Enqueue(move);
        Enqueue(m_head[slot ^ 1]);
    }

    private void Undo(int mark)
    {
        if (m_trail == mark)
        {
            return;
        }
        while (m_trail > mark)
        {
            m_trail--;
            int slot = m_trailSlot[m_trail];
            if (slot < 0)
            {
                int c = -1 - slot;
                m_done[c] = false;
                m_open++;
                m_headSlot[m_head[2 * c]] = 2 * c;
                m_headSlot[m_head[(2 * c) + 1]] = (2 * c) + 1;
            }
            else
            {
                int cell = m_trailCell[m_trail];
                int old = m_trailOld[m_trail];
                m_color[cell] = 0;
                m_headSlot[cell] = -1;
                m_pred[cell] = -1;
                m_headSlot[old] = slot;
                m_head[slot] = old;
            }
        }
        m_labelsValid = false;
        ClearQueue();
    }

    private void LabelRegions()
    {
        int labels = 0;
        Array.Fill(m_label, -1);
        for (int s = 0; s < m_cells; s++)
        {
            if (m_color[s] != 0 || m_label[s] >= 0)
            {
                continue;
            }
            int top = 0, size = 0, white = 0;
            m_bfs[top++] = s;
            m_label[s] = labels;
            while (top > 0)
            {
                int x = m_bfs[--top];
                size++;
                white += m_white[x];
                for (int k = 0; k < 4; k++)
                {
                    int y = m_nb[(x * 4) + k];
                    if (y >= 0 && m_color[y] == 0 && m_label[y] < 0)
                    {
                        m_label[y] = labels;
                        m_bfs[top++] = y;
                    }
                }
            }
            m_regionImbalance[labels] = white - (size - white);
            labels++;
        }
        m_labels = labels;
        m_rounds++;
        m_labelsValid = true;
        m_labelsTrail = m_trail;
    }

    /// <summary>
    /// The remaining path of an open colour lies inside one region (a path cannot cross a filled cell), or is a
    /// direct join of its two ends. So every region needs colours of its own: a region that only one colour can
    /// reach binds that colour to it, the regions must be matched to distinct colours, and a region whose
    /// colours are all bound to it must hold as many more white than black cells as the paths through it make
    /// (a path between two ends on black cells covers one white cell more than black ones, and vice versa).
    /// Sets <see cref="m_bound"/> for the moves of bound colours.
    /// </summary>
    private bool RegionsFeasible()
    {
        for (int c = 0; c < m_colours; c++)
        {
            m_bound[c] = -1;
            m_optCount[c] = 0;
            m_direct[c] = false;
            if (m_done[c])
            {
                continue;
            }
            int a = m_head[2 * c], b = m_head[(2 * c) + 1];
            for (int k = 0; k < 4; k++)
            {
                int y = m_nb[(a * 4) + k];
                if (y == b)
                {
                    m_direct[c] = true;
                }
                else if (y >= 0 && m_color[y] == 0)
                {
                    int label = m_label[y];
                    bool shared = false, seen = false;
                    for (int j = 0; j < 4; j++)
                    {
                        int z = m_nb[(b * 4) + j];
                        if (z >= 0 && m_color[z] == 0 && m_label[z] == label)
                        {
                            shared = true;
                        }
                    }
                    for (int j = 0; j < m_optCount[c]; j++)
                    {
                        seen |= m_opt[(c * 4) + j] == label;
                    }
                    if (shared && !seen)
                    {
                        m_opt[(c * 4) + m_optCount[c]++] = label;
                    }
                }
            }
            if (m_optCount[c] == 0 && !m_direct[c])
            {
                return false;
            }
            if (m_optCount[c] == 1 && !m_direct[c])
            {
                m_bound[c] = m_opt[c * 4];
            }
        }

        // Bind the only colour of a region to it, until nothing changes.
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int l = 0; l < m_labels; l++)
            {
                int count = 0, only = -1;
                for (int c = 0; c < m_colours && count < 2; c++)
                {
                    if (CanServe(c, l))
                    {
                        count++;
                        only = c;
                    }
                }
                if (count == 0)
                {
                    return false;
                }
                if (count == 1 && m_bound[only] < 0)
                {
                    m_bound[only] = l;
                    changed = true;
                }
            }
        }

        // Parity of regions whose colours are all known.
        for (int l = 0; l < m_labels; l++)
        {
            int expected = 0;
            bool known = true;
            for (int c = 0; c < m_colours && known; c++)
            {
                if (!CanServe(c, l))
                {
                    continue;
                }
                if (m_bound[c] != l)
                {
                    known = false;
                    break;
                }
                int a = m_head[2 * c], b = m_head[(2 * c) + 1];
                if (m_white[a] == m_white[b])
                {
                    expected += m_white[a] == 1 ? -1 : 1;
                }
            }
            if (known && expected != m_regionImbalance[l])
            {
                return false;
            }
        }

        return MatchRegions();
    }

    /// <summary>Colour <paramref name="c"/> can still lay its path in region <paramref name="l"/>.</summary>
    private bool CanServe(int c, int l)
    {
        if (m_done[c] || (m_bound[c] >= 0 && m_bound[c] != l))
        {
            return false;
        }
        for (int j = 0; j < m_optCount[c]; j++)
        {
            if (m_opt[(c * 4) + j] == l)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every region gets a colour of its own (augmenting paths; regions and colours are few).</summary>
    private bool MatchRegions()
    {
        Array.Fill(m_matchOf, -1, 0, m_colours);
        for (int l = 0; l < m_labels; l++)
        {
            Array.Clear(m_visited, 0, m_colours);
            if (!Augment(l))
            {
                return false;
            }
        }
        return true;
    }

    private bool Augment(int l)
    {
        for (int c = 0; c < m_colours; c++)
        {
            if (m_visited[c] || !CanServe(c, l))
            {
                continue;
            }
            m_visited[c] = true;
            if (m_matchOf[c] < 0 || Augment(m_matchOf[c]))
            {
                m_matchOf[c] = l;
                return true;
            }
        }
        return false;
    }

    private void EnqueueAround(int x)
    {
        for (int k = 0; k < 4; k++)
        {
            int y = m_nb[(x * 4) + k];
            if (y >= 0)
            {
                Enqueue(y);
            }
        }
    }

    private void Enqueue(int x)
    {
        if (!m_queued[x])
        {
            m_queued[x] = true;
            m_queue[m_qTail] = x;
            m_qTail = (m_qTail + 1) % m_queue.Length;
        }
    }

    private void ClearQueue()
    {
        while (m_qHead != m_qTail)
        {
            m_queued[m_queue[m_qHead]] = false;
            m_qHead = (m_qHead + 1) % m_queue.Length;
        }
    }

    private LinkSolution CurrentSolution()
    {
        int[][] paths = new int[m_colours][];
        for (int c = 0; c < m_colours; c++)
        {
            List<int> sideA = [], sideB = [];
            for (int x = m_head[2 * c]; x >= 0; x = m_pred[x])
            {
                sideA.Add(x);
            }
            for (int x = m_head[(2 * c) + 1]; x >= 0; x = m_pred[x])
            {
                sideB.Add(x);
            }
            sideA.Reverse();
            sideA.AddRange(sideB);
            paths[c] = [.. sideA];
        }
        return new LinkSolution(m_shape, paths);
    }
}
