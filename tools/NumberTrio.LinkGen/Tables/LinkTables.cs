using System.Text;
using System.Text.Json;

namespace NumberTrio.LinkGen.Tables;

/// <summary>
/// Reads and writes the two tables in the game's resource format: a bare JSON array of records, one record
/// per line here so that a change to one board is a one-line diff.
/// </summary>
public static class LinkTables
{
    // The records are the game's own (public fields), read and written as the game reads them.
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = false, IncludeFields = true };

    private sealed class Wrapper<T>
    {
        public List<T>? Array { get; set; }
    }

    public static string Write<T>(IEnumerable<T> records)
    {
        StringBuilder text = new();
        text.Append('[');
        bool first = true;
        foreach (T record in records)
        {
            text.Append(first ? "\n  " : ",\n  ");
            text.Append(JsonSerializer.Serialize(record, s_options));
            first = false;
        }
        text.Append(first ? "]\n" : "\n]\n");
        return text.ToString();
    }

    /// <summary>
    /// Reads a table the way the game does: the text is wrapped as <c>{ "Array": text}</c> and parsed into a
    /// wrapper, so only a bare array of objects passes; keys missing from a record leave 0 or "".
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON array of such records.</exception>
    public static List<T> Read<T>(string text)
    {
        try
        {
            Wrapper<T>? wrapper = JsonSerializer.Deserialize<Wrapper<T>>("{ \"Array\": " + text + "}", s_options);
            return wrapper?.Array ?? throw new FormatException("the table is not a JSON array");
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a JSON array of records: {e.Message}", e);
        }
    }
}
