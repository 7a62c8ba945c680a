using NumberTrio.LinkGen.Boards;

namespace NumberTrio.LinkGen.Generation;

/// <summary>
/// A tiling of the board into simple paths: the solution a board is built from. Edits (join two paths at
/// neighbouring ends, move an end cell over to a neighbouring path) work on a copy, so a rejected edit
/// costs nothing to undo.
/// </summary>
public sealed class PathSet
{
    public GridShape Shape { get; }
    public List<List<int>> Paths { get; }

    public PathSet(GridShape shape, List<List<int>> paths)
    {
        Shape = shape;
        Paths = paths;
    }

    public PathSet Clone() => new(Shape, [.. Paths.Select(p => new List<int>(p))]);

    public int Count => Paths.Count;

    public int[] Owners()
    {
        int[] owner = new int[Shape.Cells];
        Array.Fill(owner, -1);
        for (int p = 0; p < Paths.Count; p++)
        {
            foreach (int cell in Paths[p])
            {
                owner[cell] = p;
            }
        }
        return owner;
    }

    /// <summary>Path <paramref name="b"/> is appended to path <paramref name="a"/> through the neighbouring ends ea and eb.</summary>
    public void Join(int a, int ea, int b, int eb)
    {
        List<int> pa = Paths[a], pb = Paths[b];
        if (pa[^1] != ea)
        {
            pa.Reverse();
        }
        if (pb[0] != eb)
        {
            pb.Reverse();
        }
        pa.AddRange(pb);
        Paths.RemoveAt(b);
    }

    /// <summary>End cell <paramref name="e"/> of path <paramref name="from"/> moves onto end <paramref name="f"/> of path <paramref name="to"/>.</summary>
    public void Shift(int from, int e, int to, int f)
    {
        List<int> pf = Paths[from], pt = Paths[to];
        if (pf[0] == e)
        {
            pf.RemoveAt(0);
        }
        else
        {
            pf.RemoveAt(pf.Count - 1);
        }
        if (pt[0] == f)
        {
            pt.Insert(0, e);
        }
        else
        {
            pt.Add(e);
        }
    }

    /// <summary>
    /// End <paramref name="e"/> of path <paramref name="p"/> links to its own cell <paramref name="x"/> and the link after
    /// x (towards e) goes: same cells, a new end.
    /// </summary>
    public void Backbite(int p, int e, int x)
    {
        List<int> path = Paths[p];
        if (path[^1] != e)
        {
            path.Reverse();
        }
        int at = path.IndexOf(x);
        path.Reverse(at + 1, path.Count - at - 1);
    }

    /// <summary>
    /// End <paramref name="e"/> of path <paramref name="p"/> takes over the part of path <paramref name="q"/> from its
    /// cell <paramref name="x"/> to one end (its start when <paramref name="towardsStart"/>); q keeps the rest.
    /// </summary>
    public void Graft(int p, int e, int q, int x, bool towardsStart)
    {
        List<int> pp = Paths[p], pq = Paths[q];
        if (pp[^1] != e)
        {
            pp.Reverse();
        }
        int at = pq.IndexOf(x);
        if (towardsStart)
        {
            List<int> taken = pq.GetRange(0, at + 1);
            taken.Reverse();
            pp.AddRange(taken);
            pq.RemoveRange(0, at + 1);
        }
        else
        {
            pp.AddRange(pq.GetRange(at, pq.Count - at));
            pq.RemoveRange(at, pq.Count - at);
        }
    }

    public int[] Colours()
    {
        int[] colours = new int[Shape.Cells];
        for (int p = 0; p < Paths.Count; p++)
        {
            foreach (int cell in Paths[p])
            {
                colours[cell] = p + 1;
            }
        }
        return colours;
    }

    public bool HasBlock() => BoardRules.FindBlock(Shape, Colours()) is not null;

    public LinkPuzzle ToPuzzle()
    {
        int[] targets = new int[Shape.Cells];
        for (int p = 0; p < Paths.Count; p++)
        {
            targets[Paths[p][0]] = p + 1;
            targets[Paths[p][^1]] = p + 1;
        }
        return new LinkPuzzle(Shape.Rows, Shape.Cols, targets);
    }

    /// <summary>
    /// The finished board: colours numbered by their first target in cell order, each path numbered from its
    /// lower-numbered target unless the game's hint could then start at the wrong end. Null when neither
    /// direction is safe for some colour.
    /// </summary>
    public LinkSolution? ToSolution()
    {
        List<int[]> oriented = [];
        foreach (List<int> path in Paths)
        {
            int[] forward = path[0] < path[^1] ? [.. path] : [.. Enumerable.Reverse(path)];
            int[] backward = [.. Enumerable.Reverse(forward)];
            if (SafeStart(forward))
            {
                oriented.Add(forward);
            }
            else if (SafeStart(backward))
            {
                oriented.Add(backward);
            }
            else
            {
                return null;
            }
        }
        oriented.Sort((x, y) => Math.Min(x[0], x[^1]).CompareTo(Math.Min(y[0], y[^1])));
        return new LinkSolution(Shape, [.. oriented]);
    }

    /// <summary>The cell numbered 1 touches only the start target, or the path has a single segment.</summary>
    private bool SafeStart(int[] path) => path.Length <= 3 || !Shape.Adjacent(path[1], path[^1]);
}
