using System.Globalization;
using Microsoft.Extensions.Logging;

namespace NumberTrio.Game.Utils;

/// <summary>
/// Reading and writing the composite values of the save: decimal integers joined by "," and local
/// dates written "yyyy-MM-dd". A save can be edited by hand, so a field that does not parse falls
/// back to its documented default with a warning, and nothing else is touched.
/// </summary>
public static class StoredText
{
    public const string DateFormat = "yyyy-MM-dd";

    // Ids turned into keys on every merge (task and achievement ids) come back as the same string;
    // a slot holds the last text of the values that share it, so a miss costs no more than before.
    private static readonly string?[] s_ints = SmallInts();

    // Every value below the table's size has a slot of its own, made with the table: a level, a
    // combo count or a task's progress shown for the first time in a game then makes no string.
    private static string?[] SmallInts()
    {
        var ints = new string?[1024];
        for (int i = 0; i < ints.Length; i++) ints[i] = i.ToString(CultureInfo.InvariantCulture);
        return ints;
    }

    // Explicit, so the table above is made when the profile is first read at start-up, not at the
    // first integer written in the middle of a game (28 KB in that frame).
    static StoredText()
    {
    }

    public static string Int(int value)
    {
        Span<char> text = stackalloc char[11];
        value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        text = text[..length];
        ref string? slot = ref s_ints[(uint)value % (uint)s_ints.Length];
        string? known = slot;
        if (known is not null && known.AsSpan().SequenceEqual(text)) return known;
        return slot = new string(text);
    }

    public static string Join(IEnumerable<int> values) => string.Join(",", values.Select(Int));

    /// <summary>The same text as the other <c>Join</c>, made in one piece (the save's records are written on every merge).</summary>
    public static string Join(params ReadOnlySpan<int> values)
    {
        Span<char> text = values.Length <= 32 ? stackalloc char[MaxJoinedLength(values.Length)] : new char[MaxJoinedLength(values.Length)];
        return new string(text[..Format(values, text)]);
    }

    /// <summary>The most characters <see cref="Format"/> writes for <paramref name="count"/> integers.</summary>
    public static int MaxJoinedLength(int count) => count * 12;

    /// <summary>
    /// Writes the text of <see cref="Join(ReadOnlySpan{int})"/> into <paramref name="into"/> (at least
    /// <see cref="MaxJoinedLength"/> long) and returns its length: for records saved from a stack buffer.
    /// </summary>
    public static int Format(ReadOnlySpan<int> values, Span<char> into)
    {
        int at = 0;
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) into[at++] = ',';
            values[i].TryFormat(into[at..], out int n, default, CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }

    /// <summary>
    /// Reads the first <c>into.Length</c> comma-separated integers of <paramref name="text"/> without
    /// making a string of any: false (and <paramref name="into"/> partly written) when a field is
    /// missing, not an integer, or below <paramref name="min"/>. Extra fields are ignored.
    /// </summary>
    public static bool TryReadInts(ReadOnlySpan<char> text, Span<int> into, int min = int.MinValue)
    {
        int read = 0;
        foreach (var field in text.Split(','))
        {
            if (read == into.Length) break;
            if (!int.TryParse(text[field].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out into[read]) || into[read] < min) return false;
            read++;
        }
        return read == into.Length;
    }

    /// <summary>a + b, held at the ends of int: a counter that reaches the end stays there rather than wrap to a value no reader accepts.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>a × b, held at the ends of int.</summary>
    public static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    public static string Date(DateTime value) => value.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The integer fields of <paramref name="text"/>: as many as <paramref name="defaults"/> holds, each
    /// field that is missing or not an integer taken from the default at its place. Extra fields are
    /// dropped, as the writers only ever write this many.
    /// </summary>
    public static int[] Ints(string text, int[] defaults, string key, ILogger log, int min = int.MinValue)
    {
        var fields = text.Split(',');
        var result = (int[])defaults.Clone();
        var bad = false;
        for (var i = 0; i < result.Length; i++)
        {
            // A field below what the game can write (a negative score) is as unreadable as text.
            if (i < fields.Length && TryParseInt(fields[i], out var v) && v >= min) result[i] = v;
            else bad = true;
        }
        if (bad) log.LogWarning("Stored value of {Key} is damaged ({Text}); unreadable fields read as {Default}", key, text, Join(defaults));
        return result;
    }

    /// <summary>
    /// A date written "yyyy-MM-dd" (a single-digit month or day is accepted too), at 00:00; null when
    /// the text is not such a date.
    /// </summary>
    public static DateTime? TryParseDate(string text)
    {
        var parts = text.Split('-');
        if (parts.Length != 3) return null;
        if (!TryParseInt(parts[0], out var y) || !TryParseInt(parts[1], out var m) || !TryParseInt(parts[2], out var d)) return null;
        if (y is < 1 or > 9999 || m is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return new DateTime(y, m, d);
    }

    /// <summary>
    /// A stored date: "-1" means none recorded and reads as <paramref name="now"/>; a date that does not
    /// parse reads the same way, with a warning.
    /// </summary>
    public static DateTime DateOrNow(string text, DateTime now, string key, ILogger log)
    {
        if (text == "-1") return now;
        if (TryParseDate(text) is { } date) return date;
        log.LogWarning("Stored date of {Key} is damaged ({Text}); reading it as now", key, text);
        return now;
    }
}
