using System.Globalization;
using System.Text;

namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// The board layout text of a checkpoint: one [colour, position] pair per cell in index order, position 0
/// for a target and 1, 2, 3, … along the colour's path from its start target to the other.
/// </summary>
public static class MapsText
{
    /// <summary>Writes the layout of a solution; each path runs from its start target (first cell) to its end.</summary>
    public static string Encode(LinkSolution solution)
    {
        int cells = solution.Shape.Cells;
        int[] colour = new int[cells];
        int[] position = new int[cells];
        for (int c = 0; c < solution.Paths.Length; c++)
        {
            int[] path = solution.Paths[c];
            for (int k = 0; k < path.Length; k++)
            {
                colour[path[k]] = c + 1;
                position[path[k]] = k == 0 || k == path.Length - 1 ? 0 : k;
            }
        }
        StringBuilder text = new(cells * 7);
        text.Append('[');
        for (int i = 0; i < cells; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append('[').Append(colour[i].ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(position[i].ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        text.Append(']');
        return text.ToString();
    }

    /// <summary>Reads the pairs through the game's own reader (<see cref="NumberTrio.Game.Games.Link.LinkLayoutText"/>).</summary>
    /// <exception cref="FormatException">A part is not two integers.</exception>
    public static List<(int Colour, int Position)> Parse(string maps)
    {
        List<(int Colour, int Position)> pairs = [];
        if (!NumberTrio.Game.Games.Link.LinkLayoutText.TryRead(maps, pairs, out string? error))
        {
            throw new FormatException(error);
        }
        return pairs;
    }

    /// <summary>
    /// The solution cells of each colour in the order in which the game's hint draws them: the colour's cells
    /// sorted by position, then the two targets put at the front and the back by looking at the cell numbered
    /// 1. The game's sort does not keep the order of the two targets, so both orders are tried; a colour is
    /// returned only when both give a connected path from target to target (the first one is returned).
    /// Null for a colour whose cells do not give one.
    /// </summary>
    public static int[]?[] HintOrder(GridShape shape, IReadOnlyList<(int Colour, int Position)> pairs, int colours)
    {
        List<(int Cell, int Position)>[] lists = new List<(int, int)>[colours];
        for (int c = 0; c < colours; c++)
        {
            lists[c] = [];
        }
        for (int k = 0; k < pairs.Count && k < shape.Cells; k++)
        {
            int c = pairs[k].Colour;
            if (c >= 1 && c <= colours)
            {
                lists[c - 1].Add((k, pairs[k].Position));
            }
        }
        int[]?[] result = new int[]?[colours];
        for (int c = 0; c < colours; c++)
        {
            List<(int Cell, int Position)> sorted = [.. lists[c].OrderBy(e => e.Position).ThenBy(e => e.Cell)];
            int[]? first = PlaceTargets(shape, sorted);
            if (sorted.Count >= 2)
            {
                (sorted[0], sorted[1]) = (sorted[1], sorted[0]);
            }
            int[]? second = PlaceTargets(shape, sorted);
            result[c] = IsPath(shape, first, lists[c]) && IsPath(shape, second, lists[c]) ? first : null;
        }
        return result;
    }

    private static bool IsPath(GridShape shape, int[]? cells, List<(int Cell, int Position)> entries)
    {
        if (cells is null || cells.Length < 2)
        {
            return false;
        }
        int[] targets = [.. entries.Where(e => e.Position == 0).Select(e => e.Cell)];
        if (!targets.Contains(cells[0]) || !targets.Contains(cells[^1]) || cells[0] == cells[^1])
        {
            return false;
        }
        for (int k = 1; k < cells.Length; k++)
        {
            if (!shape.Adjacent(cells[k - 1], cells[k]))
            {
                return false;
            }
        }
        return true;
    }

    private static int[]? PlaceTargets(GridShape shape, List<(int Cell, int Position)> sorted)
    {
        List<(int Cell, int Position)> list = [.. sorted];
        if (list.Count < 3)
        {
            return null;
        }
        int one = list[2].Cell;
        if (shape.Adjacent(one, list[0].Cell))
        {
            (int, int) second = list[1];
            list.RemoveAt(1);
            list.Add(second);
        }
        else if (shape.Adjacent(one, list[1].Cell))
        {
            (int, int) first = list[0];
            list.RemoveAt(0);
            list.Add(first);
        }
        return [.. list.Select(e => e.Cell)];
    }
}
