using System.Globalization;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// What the player chose for the online boards, and the device's own top ten per game, in the save.
/// Nothing is sent before a name is chosen and online scores are on.
/// </summary>
public static class LeaderboardProfile
{
    public const string KEY_NAME = "LocalData_LeaderboardName";
    public const string KEY_ONLINE = "LocalData_LeaderboardOnline";
    public const string KEY_TOP = "LocalData_LeaderboardTop_";
    public const int TOP_COUNT = 10;
    public const int NAME_MAX = 16;

    /// <summary>The boards of these games are shown; the others keep no board.</summary>
    public static readonly int[] ScoredGames = [1, 2];

    /// <summary>The game's boards and the settings read them; the host sets them at start-up.</summary>
    public static LeaderboardSettings Settings { get; set; } = new();

    public static string Name
    {
        get => Services.Store.GetString(KEY_NAME, "");
        set => Services.Store.SetString(KEY_NAME, value);
    }

    public static bool HasName => IsValidName(Name);

    public static bool Online
    {
        get => Services.Store.GetInt(KEY_ONLINE, 0) == 1;
        set => Services.Store.SetInt(KEY_ONLINE, value ? 1 : 0);
    }

    /// <summary>True when scores of this game may leave the device.</summary>
    public static bool MaySubmit(int gameId) => Online && HasName && Settings.Board(gameId) is not null;

    /// <summary>1 to 16 printable characters, not only spaces.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        var info = new StringInfo(name);
        if (info.LengthInTextElements > NAME_MAX) return false;
        foreach (char c in name)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return false;
        }
        return true;
    }

    /// <summary>The device's best scores of a game, highest first, at most ten.</summary>
    public static int[] Top(int gameId)
    {
        string text = Services.Store.GetString(KEY_TOP + gameId.ToString(CultureInfo.InvariantCulture), "");
        if (text.Length == 0) return [];
        var scores = new List<int>();
        foreach (string field in text.Split(','))
        {
            if (StoredText.TryParseInt(field, out int s) && s > 0) scores.Add(s);
        }
        return scores.OrderDescending().Take(TOP_COUNT).ToArray();
    }

    /// <summary>Keeps a finished game's score when it is among the ten best.</summary>
    public static void Record(int gameId, int score)
    {
        if (score <= 0) return;
        var top = Top(gameId).Append(score).OrderDescending().Take(TOP_COUNT);
        Services.Store.SetString(KEY_TOP + gameId.ToString(CultureInfo.InvariantCulture), StoredText.Join(top));
    }
}
