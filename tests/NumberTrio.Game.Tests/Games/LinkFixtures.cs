namespace NumberTrio.Game.Tests.Games;

/// <summary>Small Game 03 tables: levels 301 to 303 and boards given by their solution paths.</summary>
internal static class LinkFixtures
{
    /// <summary>The guide's board: colour 1 along the bottom, 2 in the middle, 3 round the top, 4 in the centre.</summary>
    public static readonly int[][] GuideSolution =
    [
        [15, 20, 21, 22, 23, 24, 19],
        [16, 11, 6, 7, 8],
        [10, 5, 0, 1, 2, 3, 4, 9, 14, 13],
        [12, 17, 18],
    ];

    /// <summary>A 3 × 4 board: colour 1 along the top row, colour 2 round the two rows below.</summary>
    public static readonly int[][] WideSolution =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7, 11, 10, 9, 8],
    ];

    /// <summary>The layout text of a board whose colour c + 1 runs along <paramref name="solution"/>[c].</summary>
    public static string Layout(int cells, int[][] solution)
    {
        var pairs = new (int color, int position)[cells];
        for (var c = 0; c < solution.Length; c++)
        {
            var path = solution[c];
            for (var i = 0; i < path.Length; i++) pairs[path[i]] = (c + 1, i == 0 || i == path.Length - 1 ? 0 : i);
        }
        return "[" + string.Join(",", pairs.Select(p => $"[{p.color},{p.position}]")) + "]";
    }

    /// <summary>
    /// Level 301 holds checkpoints 30001 to 30008 (guide board first, then 5 × 5 copies and one 3 × 4),
    /// level 302 holds 30009 to 30017, level 303 only 30018, whose Next names no checkpoint.
    /// </summary>
    public static void Install()
    {
        foreach (var (id, count) in new[] { (301, 8), (302, 9), (303, 1) })
            Configs.TG003.Add(Configs.Key(id), new TG003 { ID = id, Star = 1, Count = count, Lang = "TXT_NO_00001" });
        var guide = Layout(25, GuideSolution);
        var wide = Layout(12, WideSolution);
        for (var id = 30001; id <= 30018; id++)
        {
            var level = id <= 30008 ? 301 : id <= 30017 ? 302 : 303;
            var isWide = id == 30004;
            Configs.TG00301.Add(Configs.Key(id), new TG00301
            {
                ID = id,
                Next = id == 30018 ? 0 : id + 1,
                Level = id - 30000,
                G003 = level,
                Row = isWide ? 3 : 5,
                Col = isWide ? 4 : 5,
                Target = isWide ? 2 : 4,
                Maps = isWide ? wide : guide,
                Award = 10,
            });
        }
    }

    /// <summary>
    /// A solvable board of <paramref name="row"/> × <paramref name="col"/>: a snake through every cell
    /// (by rows or by columns) cut into paths of 3 to 6 cells, one colour each.
    /// </summary>
    public static int[][] RandomSolution(Random rd, int row, int col)
    {
        var order = new List<int>();
        var byRows = rd.Next(0, 2) == 0;
        var outer = byRows ? row : col;
        var inner = byRows ? col : row;
        for (var a = 0; a < outer; a++)
        {
            for (var i = 0; i < inner; i++)
            {
                var b = a % 2 == 0 ? i : inner - 1 - i;
                order.Add(byRows ? (a * col) + b : (b * col) + a);
            }
        }
        var paths = new List<int[]>();
        var start = 0;
        while (start < order.Count)
        {
            var length = Math.Min(rd.Next(3, 7), order.Count - start);
            if (order.Count - start - length < 3) length = order.Count - start;
            paths.Add([.. order.GetRange(start, length)]);
            start += length;
        }
        return [.. paths];
    }

    /// <summary>Adds checkpoint <paramref name="id"/> in level 301 with the given solution.</summary>
    public static void AddBoard(int id, int row, int col, int[][] solution) =>
        Configs.TG00301[Configs.Key(id)] = new TG00301
        {
            ID = id,
            Next = id + 1,
            Level = id - 30000,
            G003 = 301,
            Row = row,
            Col = col,
            Target = solution.Length,
            Maps = Layout(row * col, solution),
            Award = 10,
        };
}
