using System.Globalization;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The layout text of a Game 03 checkpoint: "[[colour,position],[colour,position],…]", one pair per cell
/// in index order, position 0 for a target. The game and the link tool read it through this one file
/// (the tool compiles it in), so the tool's checks see exactly what the game will.
/// </summary>
public static class LinkLayoutText
{
    /// <summary>
    /// Reads the pairs: drop "[[" and "]]", turn "],[" into "+", split at "+", split each part at ","
    /// and read the first two fields as integers (blanks around them allowed). A blank text holds no
    /// pairs. False at the first part that is not two integers: <paramref name="pairs"/> then holds the
    /// pairs before it and <paramref name="error"/> says what is wrong with it.
    /// </summary>
    public static bool TryRead(string maps, List<(int Colour, int Position)> pairs, out string? error)
    {
        error = null;
        var text = maps.Replace("[[", "", StringComparison.Ordinal).Replace("]]", "", StringComparison.Ordinal).Replace("],[", "+", StringComparison.Ordinal);
        if (text.Trim().Length == 0) return true;
        var parts = text.Split('+');
        for (var k = 0; k < parts.Length; k++)
        {
            var fields = parts[k].Split(',');
            if (fields.Length < 2)
            {
                error = $"pair {k + 1} \"{parts[k]}\" has fewer than two numbers";
                return false;
            }
            if (!TryInt(fields[0], out var colour) || !TryInt(fields[1], out var position))
            {
                error = $"pair {k + 1} \"{parts[k]}\" is not two integers";
                return false;
            }
            pairs.Add((colour, position));
        }
        return true;
    }

    private static bool TryInt(string field, out int value) =>
        int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
