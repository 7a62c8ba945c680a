using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game;

/// <summary>
/// The ten read-only tables of the game, each keyed by its record's id (decimal text for integer ids)
/// and iterating in the order in which each id first occurs in its resource: the weighted draws and
/// the achievement chains depend on that order.
/// </summary>
public static class Configs
{
    // Puts the resource text where the "Array" field of a Wrapper expects it; error positions on the
    // first line are shifted back by its length.
    private const string WrapperPrefix = "{ \"Array\": ";
    private const string WrapperSuffix = "}";

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new NullAsEmptyString() },
        // The shipped tables' readers were made at build time; a record type without one still reads.
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            ConfigJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    public static readonly OrderedDictionary<string, TPlayer> TPlayers = new();
    public static readonly OrderedDictionary<string, TLife> TLifes = new();
    public static readonly OrderedDictionary<string, TLife> TLifes2 = new();
    public static readonly OrderedDictionary<string, TAchive> TAchives = new();
    public static readonly OrderedDictionary<string, TTask> TTasks = new();
    public static readonly OrderedDictionary<string, TActivity> TActivitys = new();
    public static readonly OrderedDictionary<string, TSound> TSounds = new();
    public static readonly OrderedDictionary<string, TLanguage> TLanguages = new();
    public static readonly OrderedDictionary<string, TG003> TG003 = new();
    public static readonly OrderedDictionary<string, TG00301> TG00301 = new();

    /// <summary>Loads all ten tables; throws <see cref="ConfigException"/> naming the first table that fails.</summary>
    public static void LoadConfig()
    {
        // Every resource is read here, in this order, and the first table in the order that is
        // missing or does not read is the one reported. The texts and the link boards, nine tenths
        // of the bytes, are parsed on pool threads meanwhile: the start waits for the larger alone.
        byte[]? players = Read(PLAYER), lifes = Read(LIFE), lifes2 = Read(LIFE2), achives = Read(ACHIVE), tasks = Read(TASK),
            activity = Read(ACTIVITY), sounds = Read(SOUND), texts = Read(LANGUAGE), g003 = Read(G003_TABLE), boards = Read(G00301_TABLE);
        var textRows = ParseAhead<TLanguage>(texts, LANGUAGE);
        var boardRows = ParseAhead<TG00301>(boards, G00301_TABLE);
        Fill(PLAYER, TPlayers, ReadRows<TPlayer>(players, PLAYER), r => Key(r.ID));
        Fill(LIFE, TLifes, ReadRows<TLife>(lifes, LIFE), r => Key(r.ID));
        Fill(LIFE2, TLifes2, ReadRows<TLife>(lifes2, LIFE2), r => Key(r.ID));
        Fill(ACHIVE, TAchives, ReadRows<TAchive>(achives, ACHIVE), r => Key(r.ID));
        Fill(TASK, TTasks, ReadRows<TTask>(tasks, TASK), r => Key(r.ID));
        Fill(ACTIVITY, TActivitys, ReadRows<TActivity>(activity, ACTIVITY), r => Key(r.ID));
        Fill(SOUND, TSounds, ReadRows<TSound>(sounds, SOUND), r => r.ID);
        Fill(LANGUAGE, TLanguages, textRows.GetAwaiter().GetResult(), r => r.ID);
        Fill(G003_TABLE, TG003, ReadRows<TG003>(g003, G003_TABLE), r => Key(r.ID));
        Fill(G00301_TABLE, TG00301, boardRows.GetAwaiter().GetResult(), r => Key(r.ID));
    }

    private const string PLAYER = "Config/Player", LIFE = "Config/Life", LIFE2 = "Config/Life2", ACHIVE = "Config/Achive", TASK = "Config/Task",
        ACTIVITY = "Config/Activity", SOUND = "Config/Sound", LANGUAGE = "Config/Language", G003_TABLE = "Config/G003", G00301_TABLE = "Config/G00301";

    private static byte[]? Read(string path) => Services.Resources.LoadBytes(path);

    // A missing resource is reported in its turn, by Fill.
    private static Task<List<T>?> ParseAhead<T>(byte[]? bytes, string path) =>
        bytes is null ? Task.FromResult<List<T>?>(null) : Task.Run<List<T>?>(() => ReadRows<T>(bytes, path));

    public static void LoadPlayers() => Load(PLAYER, TPlayers, r => Key(r.ID));
    public static void LoadLifes() => Load(LIFE, TLifes, r => Key(r.ID));
    public static void LoadLifes2() => Load(LIFE2, TLifes2, r => Key(r.ID));
    public static void LoadAchives() => Load(ACHIVE, TAchives, r => Key(r.ID));
    public static void LoadTasks() => Load(TASK, TTasks, r => Key(r.ID));
    public static void LoadActivity() => Load(ACTIVITY, TActivitys, r => Key(r.ID));
    public static void LoadSound() => Load(SOUND, TSounds, r => r.ID);
    public static void LoadLanguage() => Load(LANGUAGE, TLanguages, r => r.ID);
    public static void LoadG003() => Load(G003_TABLE, TG003, r => Key(r.ID));
    public static void LoadG00301() => Load(G00301_TABLE, TG00301, r => Key(r.ID));

    /// <summary>The table key of an integer id.</summary>
    public static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses the text of a JSON array of <typeparamref name="T"/> objects. Fields are matched by exact
    /// key; absent keys keep their defaults. Faults are reported against <paramref name="resource"/>,
    /// with line and position in <paramref name="json"/> itself.
    /// </summary>
    public static List<T> GetJsonArray<T>(string json, string resource = "JSON text")
    {
        Wrapper<T>? wrapper;
        try
        {
            wrapper = JsonSerializer.Deserialize<Wrapper<T>>(WrapperPrefix + json + WrapperSuffix, s_json);
        }
        catch (JsonException e)
        {
            var (line, position) = PlaceInResource(json, e.LineNumber, e.BytePositionInLine);
            var path = e.Path is { } p && p.StartsWith("$.Array", StringComparison.Ordinal) ? "$" + p["$.Array".Length..] : e.Path;
            var where = path is null or "$" ? "" : $" (at {path})";
            throw new ConfigException(resource,
                $"Config resource \"{resource}\" is not a valid table: line {line}, position {position}{where}: {Detail(e.Message)}",
                line, position, e);
        }
        var rows = wrapper?.Array ?? throw new ConfigException(resource, $"Config resource \"{resource}\" is not a JSON array of rows.");
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is null) throw new ConfigException(resource, $"Config resource \"{resource}\": row {i} is null, not an object.");
        }
        return rows;
    }

    /// <summary>Empties every table (tests start from nothing).</summary>
    internal static void ResetForTests()
    {
        TPlayers.Clear();
        TLifes.Clear();
        TLifes2.Clear();
        TAchives.Clear();
        TTasks.Clear();
        TActivitys.Clear();
        TSounds.Clear();
        TLanguages.Clear();
        TG003.Clear();
        TG00301.Clear();
    }

    private static void Load<T>(string path, OrderedDictionary<string, T> table, Func<T, string> key) =>
        Fill(path, table, ReadRows<T>(Read(path), path), key);

    // The rows are parsed before the table is cleared, so a fault never leaves a half-filled table behind.
    private static void Fill<T>(string path, OrderedDictionary<string, T> table, List<T>? rows, Func<T, string> key)
    {
        if (rows is null) throw new ConfigException(path, $"Config resource \"{path}\" is missing.");
        table.Clear();
        foreach (var row in rows)
        {
            // A repeated id replaces the earlier row in place: the last one wins, the first position stays.
            table[key(row)] = row;
        }
    }

    /// <summary>
    /// Reads a table straight from its UTF-8 bytes: the text of the larger tables, and that text
    /// wrapped, would each be a large object, and together they cost a full collection at start.
    /// A table that does not read is read again as text, for the fault's place in it, and decoded
    /// as a text file is: a table saved as UTF-16 or UTF-32 with its byte-order mark still reads.
    /// </summary>
    private static List<T>? ReadRows<T>(byte[]? utf8, string resource)
    {
        if (utf8 is null) return null;
        ReadOnlySpan<byte> json = utf8;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        List<T>? rows;
        try
        {
            rows = JsonSerializer.Deserialize<List<T>>(json, s_json);
        }
        catch (JsonException)
        {
            rows = null;
        }
        if (rows is null || rows.Exists(row => row is null)) return GetJsonArray<T>(Text(utf8), resource);
        return rows;
    }

    private static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static (int Line, int Position) PlaceInResource(string json, long? lineNumber, long? bytePosition)
    {
        if (lineNumber is not { } l || bytePosition is not { } b) return (0, 0);
        if (l == 0) b -= WrapperPrefix.Length;
        var lines = json.Split('\n');
        if (l >= lines.Length)
        {
            // The fault is in the closing brace of the wrapper: the resource ended too early.
            return (lines.Length, lines[^1].TrimEnd('\r').Length + 1);
        }
        var bytes = Encoding.UTF8.GetBytes(lines[l]);
        var upTo = (int)Math.Clamp(b, 0, bytes.Length);
        var chars = Encoding.UTF8.GetCharCount(bytes, 0, upTo);
        return ((int)l + 1, chars + 1);
    }

    // The reader's own text ends with its place in the wrapped text, which would mislead.
    private static string Detail(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }

    private sealed class NullAsEmptyString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.GetString() ?? "";

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }
}
