using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using NumberTrio.Game.Utils;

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
            sb.Append(CultureInfo.InvariantCulture, $"{v}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The same text for the boards and life queues that are saved after every step of a move:
    /// written into a stack buffer, so the text is the only allocation.
    /// </summary>
    public static string Join(ReadOnlySpan<int> values)
    {
        // An int takes at most 11 characters, plus its comma.
        const int MaxPerValue = 12;
        var size = values.Length * MaxPerValue;
        Span<char> buffer = size <= 1024 ? stackalloc char[size] : new char[size];
        var length = 0;
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) buffer[length++] = ',';
            values[i].TryFormat(buffer[length..], out var written, provider: CultureInfo.InvariantCulture);
            length += written;
        }
        return new string(buffer[..length]);
    }

    public static string Join(List<int> values) => Join(CollectionsMarshal.AsSpan(values));

    /// <summary>The most characters <see cref="Format"/> writes for <paramref name="count"/> values.</summary>
    public static int MaxLength(int count) => StoredText.MaxJoinedLength(count);

    /// <summary>Writes the text of <see cref="Join(ReadOnlySpan{int})"/> into <paramref name="into"/> and returns its length.</summary>
    public static int Format(ReadOnlySpan<int> values, Span<char> into) => StoredText.Format(values, into);

    public static string Join(int[] values) => Join((ReadOnlySpan<int>)values);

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
