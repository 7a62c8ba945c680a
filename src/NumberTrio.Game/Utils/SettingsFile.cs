using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Game.Utils;

/// <summary>
/// The one rule for the settings files a player or packager edits by hand ("ads.json",
/// "links.json"): JSON with comments and trailing commas, field names in any case, every field
/// optional. A field that is unknown or of the wrong type is reported with the file, the line and the
/// field, and keeps its default; the others still apply. A file that is not a JSON object at all, or
/// far too large to be settings, gives the defaults and one warning.
/// </summary>
public static class SettingsFile
{
    /// <summary>Settings are a few hundred bytes; anything near this is not a settings file.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads <paramref name="path"/> into a new <typeparamref name="T"/>; a missing file gives the defaults silently.</summary>
    public static T Load<T>(string path, JsonTypeInfo<T> type, ILogger log) where T : class, new()
    {
        string name = Path.GetFileName(path);
        var settings = new T();
        if (!File.Exists(path)) return settings;
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                log.LogWarning("{File} is {Length} bytes, too large for settings (at most {Max}); using the defaults", name, length, MaxBytes);
                return settings;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("{File} could not be read ({Reason}); using the defaults", name, e.Message);
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, s_documentOptions);
        }
        catch (JsonException e)
        {
            log.LogWarning("{File} line {Line}: not valid JSON; using the defaults", name, (e.LineNumber ?? 0) + 1);
            return settings;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.LogWarning("{File}: the top level must be an object {{ ... }}, not {Kind}; using the defaults", name, Describe(document.RootElement.ValueKind));
                return settings;
            }
            var lines = new LineIndex(bytes);
            Fill(settings, type, document.RootElement, "", name, lines, log);
        }
        return settings;
    }

    private static void Fill(object target, JsonTypeInfo type, JsonElement json, string prefix, string file, LineIndex lines, ILogger log)
    {
        foreach (var field in json.EnumerateObject())
        {
            string where = prefix + field.Name;
            var property = type.Properties.FirstOrDefault(p => string.Equals(p.Name, field.Name, StringComparison.OrdinalIgnoreCase));
            if (property?.Set is null)
            {
                log.LogWarning("{File} line {Line}: unknown field {Field} is ignored", file, lines.LineOf(where), LogSafe.Value(where));
                continue;
            }
            // A null means the same as leaving the field out.
            if (field.Value.ValueKind == JsonValueKind.Null) continue;
            var fieldType = type.Options.GetTypeInfo(property.PropertyType);
            if (fieldType.Kind == JsonTypeInfoKind.Object && fieldType.CreateObject is { } create)
            {
                if (field.Value.ValueKind != JsonValueKind.Object)
                {
                    log.LogWarning("{File} line {Line}: {Field} must be an object, not {Kind}; it keeps its default", file, lines.LineOf(where), where, Describe(field.Value.ValueKind));
                    continue;
                }
                object nested = create();
                Fill(nested, fieldType, field.Value, where + ".", file, lines, log);
                property.Set(target, nested);
                continue;
            }
            try
            {
                property.Set(target, field.Value.Deserialize(fieldType));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                log.LogWarning("{File} line {Line}: {Field} must be {Expected}, not {Kind}; it keeps its default", file, lines.LineOf(where), where, Expected(property.PropertyType), Describe(field.Value.ValueKind));
            }
        }
    }

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        return "an object";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The line of each field, by its dotted path (the first occurrence), for the warnings.</summary>
    private sealed class LineIndex
    {
        private readonly Dictionary<string, int> m_lines = new(StringComparer.Ordinal);

        public LineIndex(byte[] json)
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The dotted path of each open object or list; a field is recorded under its parent's path.
            var open = new Stack<string>();
            string? name = null;
            int line = 1;
            long counted = 0;
            try
            {
                while (reader.Read())
                {
                    for (long i = counted; i < reader.TokenStartIndex; i++)
                    {
                        if (json[i] == (byte)'\n') line++;
                    }
                    counted = reader.TokenStartIndex;
                    string parent = open.Count > 0 ? open.Peek() : "";
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.PropertyName:
                            name = reader.GetString() ?? "";
                            m_lines.TryAdd(parent.Length > 0 ? parent + "." + name : name, line);
                            continue;
                        case JsonTokenType.StartObject or JsonTokenType.StartArray:
                            open.Push(name is null ? parent : parent.Length > 0 ? parent + "." + name : name);
                            break;
                        case JsonTokenType.EndObject or JsonTokenType.EndArray:
                            if (open.Count > 0) open.Pop();
                            break;
                    }
                    name = null;
                }
            }
            catch (JsonException)
            {
                // Already parsed once; a line index is only a help for the message.
            }
        }

        public string LineOf(string path) =>
            m_lines.TryGetValue(path, out int line) ? line.ToString(CultureInfo.InvariantCulture)
            : m_lines.FirstOrDefault(p => string.Equals(p.Key, path, StringComparison.OrdinalIgnoreCase)).Value is int l and > 0 ? l.ToString(CultureInfo.InvariantCulture) : "?";
    }
}
