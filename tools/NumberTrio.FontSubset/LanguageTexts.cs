using System.Text;
using System.Text.Json;

namespace NumberTrio.FontSubset;

/// <summary>The characters the texts of the language table use, column by column.</summary>
public sealed class LanguageTexts
{
    /// <summary>Loaded with the table but never shown, so no font has to draw it.</summary>
    public const string HiddenColumn = "L_HI";

    // column -> code point -> first key that uses it (for messages that point at the text to fix).
    private readonly Dictionary<string, Dictionary<int, string>> _columns = [];

    public IReadOnlyCollection<string> Columns => _columns.Keys;

    public static LanguageTexts Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{file}: expected a JSON array of text records");
        var texts = new LanguageTexts();
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object) continue;
            var key = row.TryGetProperty("ID", out var id) ? id.ToString() : "?";
            foreach (var field in row.EnumerateObject())
            {
                if (field.Name == "ID" || field.Name == HiddenColumn || field.Value.ValueKind != JsonValueKind.String) continue;
                if (!texts._columns.TryGetValue(field.Name, out var chars)) texts._columns[field.Name] = chars = [];
                foreach (var rune in (field.Value.GetString() ?? "").EnumerateRunes())
                    if (IsDrawn(rune)) chars.TryAdd(rune.Value, key);
            }
        }
        return texts;
    }

    /// <summary>Line breaks, tabs and other control characters are layout, not glyphs.</summary>
    public static bool IsDrawn(Rune rune) => !Rune.IsControl(rune);

    /// <summary>Code points used by the given columns, each with the first key that uses it.</summary>
    public Dictionary<int, string> CharsOf(IEnumerable<string> columns)
    {
        var result = new Dictionary<int, string>();
        foreach (var column in columns)
        {
            if (!_columns.TryGetValue(column, out var chars)) continue;
            foreach (var (c, key) in chars) result.TryAdd(c, $"{key}.{column}");
        }
        return result;
    }
}
