using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace NumberTrio.Game.Leaderboard;

/// <summary>The addresses of one game's board; the submission goes to <see cref="getApiUrl"/> when <see cref="postApiUrl"/> is empty.</summary>
public sealed record BoardAddress
{
    public string getApiUrl { get; set; } = "";
    public string postApiUrl { get; set; } = "";
}

/// <summary>
/// "leaderboard.json" in the data folder: one board per game id, and the geolocation endpoint.
/// Nothing is built in: without a board address the page shows the device's own scores.
/// <code>{ "boards": { "1": { "getApiUrl": "https://…/leaderboard/leaderboard.php" } }, "geoApiUrl": "" }</code>
/// </summary>
public sealed record LeaderboardSettings
{
    public const string FileName = "leaderboard.json";

    public Dictionary<string, BoardAddress> boards { get; set; } = new();
    /// <summary>Empty: the country is the system's region and no lookup is made.</summary>
    public string geoApiUrl { get; set; } = "";

    /// <summary>The board of a game, or null when that game has none.</summary>
    public BoardAddress? Board(int gameId)
    {
        if (!boards.TryGetValue(gameId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var b) || b is null) return null;
        if (string.IsNullOrWhiteSpace(b.getApiUrl)) return null;
        return b with { postApiUrl = string.IsNullOrWhiteSpace(b.postApiUrl) ? b.getApiUrl : b.postApiUrl };
    }

    public static LeaderboardSettings Load(string path, ILogger? log = null)
    {
        log ??= NullLogger.Instance;
        if (!File.Exists(path)) return new LeaderboardSettings();
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), LeaderboardSettingsJsonContext.Default.LeaderboardSettings);
            if (read is not null) return read with { boards = read.boards ?? new(), geoApiUrl = read.geoApiUrl ?? "" };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Leaderboard settings {File} could not be read ({Error}); online boards are off", FileName, e.Message);
        }
        return new LeaderboardSettings();
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(LeaderboardSettings))]
internal sealed partial class LeaderboardSettingsJsonContext : JsonSerializerContext;
