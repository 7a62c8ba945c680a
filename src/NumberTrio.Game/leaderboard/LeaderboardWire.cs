using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NumberTrio.Game.Leaderboard;

/// <summary>{ "leaderboard": [ entries ] }: the answer to both reads of the service.</summary>
public sealed class LeaderboardData
{
    public required List<LeaderboardEntry> leaderboard { get; set; }
}

/// <summary>One row of a board: { "username", "device_id", "score" }.</summary>
public sealed class LeaderboardEntry
{
    public required string username { get; set; }
    public required string device_id { get; set; }
    public required int score { get; set; }
}

/// <summary>The part of the geolocation answer the client reads; the other fields are ignored.</summary>
public sealed class UserLocationData
{
    public string? country { get; set; }
}

/// <summary>
/// Reads the service's answers strictly: exact field names, every field present and of its type,
/// no null array or entry. Anything else is a failure with a reason, never an exception.
/// </summary>
public static class LeaderboardWire
{
    public static bool TryReadBoard(string text, [NotNullWhen(true)] out LeaderboardData? data, out string error)
    {
        data = null;
        try
        {
            var read = JsonSerializer.Deserialize(text, LeaderboardJsonContext.Default.LeaderboardData);
            if (read is null)
            {
                error = "the answer is null";
                return false;
            }
            if (read.leaderboard is null || read.leaderboard.Exists(e => e is null || e.username is null || e.device_id is null))
            {
                error = "the answer has a null where a list or an entry belongs";
                return false;
            }
            data = read;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "the answer is not a leaderboard: " + e.Message;
            return false;
        }
    }

    /// <summary>The "country" of a geolocation answer; null when the answer is not JSON of that shape or has none.</summary>
    public static bool TryReadCountry(string text, out string? country, out string error)
    {
        country = null;
        try
        {
            var read = JsonSerializer.Deserialize(text, LeaderboardJsonContext.Default.UserLocationData);
            country = read?.country;
            error = "";
            return read is not null;
        }
        catch (JsonException e)
        {
            error = "the answer is not a location: " + e.Message;
            return false;
        }
    }

    public static string Write(LeaderboardData data) => JsonSerializer.Serialize(data, LeaderboardJsonContext.Default.LeaderboardData);
}

[JsonSourceGenerationOptions(RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(LeaderboardData))]
[JsonSerializable(typeof(UserLocationData))]
internal sealed partial class LeaderboardJsonContext : JsonSerializerContext;
