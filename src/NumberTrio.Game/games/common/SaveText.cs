using System.Globalization;
using System.Text;

namespace NumberTrio.Game.Games.Common;

/// <summary>The comma-joined decimal integers of the saved boards and life queues.</summary>
public static class SaveText
{
    public static string Join(IEnumerable<int> values)
    {
        var sb = new StringBuilder(128);
        foreach (var v in values)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The first <paramref name="count"/> integers of <paramref name="text"/>; false when the text
    /// is missing, holds fewer pieces or a piece among them is not an integer. Extra pieces are ignored.
    /// </summary>
    public static bool TryParse(string? text, int count, out int[] values)
    {
        values = new int[count];
        if (string.IsNullOrWhiteSpace(text)) return false;
        var pieces = text.Split(',');
        if (pieces.Length < count) return false;
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return false;
        }
        return true;
    }
}
