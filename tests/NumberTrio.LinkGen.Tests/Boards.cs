using NumberTrio.LinkGen.Boards;

namespace NumberTrio.LinkGen.Tests;

/// <summary>Small boards written as rows of text: a digit is a target of that colour, '.' an empty cell.</summary>
internal static class Boards
{
    public static LinkPuzzle Puzzle(params string[] rows)
    {
        int[] targets = [.. rows.SelectMany(r => r).Select(ch => ch == '.' ? 0 : ch - '0')];
        return new LinkPuzzle(rows.Length, rows[0].Length, targets);
    }
}
