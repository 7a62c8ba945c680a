namespace NumberTrio.Leaderboard;

/// <summary>The "Leaderboard" section of the configuration (appsettings.json, environment, command line).</summary>
public sealed class LeaderboardOptions
{
    /// <summary>The SQLite file used when no PostgreSQL connection string is given.</summary>
    public string SqlitePath { get; set; } = "leaderboard.db";

    /// <summary>Rows of the whole board answered at most, best first.</summary>
    public int MaxRows { get; set; } = 1000;

    /// <summary>A request body longer than this is refused (413) before it is read.</summary>
    public long MaxBodyBytes { get; set; } = 4096;

    /// <summary>Requests of any kind per client address and minute; 0 turns the limiter off.</summary>
    public int RequestsPerMinute { get; set; } = 120;

    /// <summary>Score submissions per client address and minute, within the limit above.</summary>
    public int PostsPerMinute { get; set; } = 20;
}
