using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// What the player has done in each game: games ended, their scores, the highest number, time
/// played, hints, and the fastest solve of each board. Every change is written inside the step that
/// causes it (the games call in from their own store batches), so a kill can leave a game ended and
/// uncounted no more than counted and still running. Time played is the one thing gathered in
/// memory: it is written every <see cref="FLUSH_SECONDS"/> of play, with every other change, and at quit.
/// </summary>
public sealed class PlayStats
{
    /// <summary>One record per game id: "played,total score,best score,highest number,seconds,run score,hints".</summary>
    public const string KEY_PREFIX = "LocalData_Stats_";
    /// <summary>The fastest solve of each board: "checkpoint:tenths of a second,…", in checkpoint order.</summary>
    public const string KEY_BEST_TIMES = "LocalData_Stats_BestTimes";
    public const float FLUSH_SECONDS = 10f;

    private static PlayStats? m_instance;
    private static ILogger Log => Services.Log(nameof(PlayStats));

    private readonly KeyNames m_keys = new(KEY_PREFIX);
    private readonly Dictionary<int, GameRecord> m_records = new();
    private readonly Dictionary<int, float> m_unsaved = new();
    private SortedDictionary<int, int>? m_bestTimes;

    public static PlayStats GetInstance() => m_instance ??= new PlayStats();

    internal static void ResetForTests() => m_instance = null;

    /// <summary>A game's figures, with the time not written yet counted in.</summary>
    public GameRecord Get(int gameId)
    {
        var record = Record(gameId);
        var unsaved = (long)m_unsaved.GetValueOrDefault(gameId);
        return unsaved > 0 ? record with { Seconds = record.Seconds + unsaved } : record;
    }

    /// <summary>The fastest solve of a board in tenths of a second; null while it was never timed.</summary>
    public int? BestTime(int checkPoint) => BestTimes.TryGetValue(checkPoint, out var t) ? t : null;

    public IReadOnlyDictionary<int, int> BestTimesByCheckPoint => BestTimes;

    /// <summary>The run mark of a run dealt and not played yet: left now, it was no game.</summary>
    public const int RUN_DEALT = -2;
    /// <summary>The run mark of a run played and not ended yet (also what records from before the mark read as).</summary>
    public const int RUN_PLAYED = -1;

    /// <summary>A new run of game <paramref name="gameId"/> begins: its first end is a game played.</summary>
    public void BeginRun(int gameId)
    {
        var record = Record(gameId);
        if (record.RunScore == RUN_DEALT) return;
        Put(gameId, record with { RunScore = RUN_DEALT });
    }

    /// <summary>The player made a move in the run (inside the move's step); written only at the run's first.</summary>
    public void RecordMove(int gameId)
    {
        var record = Record(gameId);
        if (record.RunScore != RUN_DEALT) return;
        Put(gameId, record with { RunScore = RUN_PLAYED });
    }

    /// <summary>
    /// The player leaves the run before its end (home or restart from the pause dialog, or the
    /// results of a run already ended). A run with a move is a game played, its score counted as an
    /// end's; a run never played counts nothing, and a run already counted adds only what it gained.
    /// </summary>
    public void RecordLeft(int gameId, int score, int highest)
    {
        if (Record(gameId).RunScore == RUN_DEALT) return;
        RecordEnd(gameId, score, highest);
    }

    /// <summary>
    /// The run has ended with <paramref name="score"/> and <paramref name="highest"/> on the board.
    /// A run that ends again after a revive is the same game: only the score it added since counts.
    /// </summary>
    public void RecordEnd(int gameId, int score, int highest)
    {
        score = Math.Max(0, score);
        var record = Record(gameId);
        var counted = record.RunScore;
        record = record with
        {
            Played = counted < 0 ? Saturate(record.Played + 1L) : record.Played,
            TotalScore = record.TotalScore + (counted < 0 ? score : Math.Max(0, score - counted)),
            BestScore = Math.Max(record.BestScore, score),
            Highest = Math.Max(record.Highest, highest),
            RunScore = Math.Max(counted, score),
        };
        Put(gameId, record);
    }

    /// <summary>A board of game <paramref name="gameId"/> solved in <paramref name="seconds"/>.</summary>
    public void RecordSolved(int gameId, int checkPoint, float seconds)
    {
        var record = Record(gameId);
        Put(gameId, record with { Played = Saturate(record.Played + 1L) });
        if (!float.IsFinite(seconds) || seconds < 0f) return;
        var tenths = (int)Math.Min(int.MaxValue, Math.Round(seconds * 10.0));
        var times = BestTimes;
        if (times.TryGetValue(checkPoint, out var best) && best <= tenths) return;
        times[checkPoint] = tenths;
        Services.Store.SetString(KEY_BEST_TIMES, TimesText(times));
    }

    public void RecordHint(int gameId)
    {
        var record = Record(gameId);
        Put(gameId, record with { Hints = Saturate(record.Hints + 1L) });
    }

    /// <summary>Time spent in a running game; written once <see cref="FLUSH_SECONDS"/> have gathered.</summary>
    public void AddTime(int gameId, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        var unsaved = m_unsaved.GetValueOrDefault(gameId) + seconds;
        m_unsaved[gameId] = unsaved;
        if (unsaved >= FLUSH_SECONDS) Put(gameId, Record(gameId));
    }

    /// <summary>Writes the time gathered and not yet written (the app is going away).</summary>
    public void Flush()
    {
        if (m_unsaved.Count == 0) return;
        using (Services.Store.BeginBatch())
        {
            foreach (var id in m_unsaved.Keys.ToList())
            {
                if (m_unsaved[id] >= 1f) Put(id, Record(id));
            }
        }
    }

    // ---------------------------------------------------------------- the stored text

    public static string RecordText(GameRecord r) => string.Join(",",
        new long[] { r.Played, r.TotalScore, r.BestScore, r.Highest, r.Seconds, r.RunScore, r.Hints }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static string TimesText(IEnumerable<KeyValuePair<int, int>> times)
    {
        var text = new StringBuilder();
        foreach (var (id, tenths) in times)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(id.ToString(CultureInfo.InvariantCulture)).Append(':').Append(tenths.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// A record from its text; a damaged one (a field that is no number or is negative where no
    /// count can be) reads as nothing played, with a warning, rather than as figures it never had.
    /// </summary>
    public static GameRecord ParseRecord(string text, string key)
    {
        if (text.Length == 0) return GameRecord.Empty;
        var fields = text.Split(',');
        var v = new long[7];
        for (var i = 0; i < v.Length; i++)
        {
            // Records written before a field existed end early: the missing fields read as their defaults.
            if (i >= fields.Length)
            {
                v[i] = i == 5 ? RUN_PLAYED : 0;
                continue;
            }
            if (!long.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]) || (v[i] < 0 && i != 5))
            {
                Log.LogWarning("Stored value of {Key} is damaged ({Text}); reading it as nothing played", key, text);
                return GameRecord.Empty;
            }
        }
        return new GameRecord(Saturate(v[0]), v[1], Saturate(v[2]), Saturate(v[3]), v[4], (int)Math.Clamp(v[5], RUN_DEALT, int.MaxValue), Saturate(v[6]));
    }

    private GameRecord Record(int gameId)
    {
        if (m_records.TryGetValue(gameId, out var record)) return record;
        var key = Key(gameId);
        record = ParseRecord(Services.Store.GetString(key, ""), key);
        m_records[gameId] = record;
        return record;
    }

    /// <summary>Stores the record with the time gathered so far; the fraction of a second stays for later.</summary>
    private void Put(int gameId, GameRecord record)
    {
        if (m_unsaved.TryGetValue(gameId, out var unsaved) && unsaved >= 1f)
        {
            var whole = MathF.Floor(unsaved);
            record = record with { Seconds = record.Seconds + (long)whole };
            m_unsaved[gameId] = unsaved - whole;
        }
        m_records[gameId] = record;
        Services.Store.SetString(Key(gameId), RecordText(record));
    }

    private SortedDictionary<int, int> BestTimes => m_bestTimes ??= ReadTimes();

    private static SortedDictionary<int, int> ReadTimes()
    {
        var times = new SortedDictionary<int, int>();
        var text = Services.Store.GetString(KEY_BEST_TIMES, "");
        if (text.Length == 0) return times;
        foreach (var entry in text.Split(','))
        {
            var colon = entry.IndexOf(':');
            if (colon > 0
                && int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var tenths))
            {
                times[id] = tenths;
                continue;
            }
            // One bad entry costs that board's time, not every other board's.
            Log.LogWarning("Stored value of {Key} has a damaged entry ({Entry}); that board's time is dropped", KEY_BEST_TIMES, entry);
        }
        return times;
    }

    private string Key(int gameId) => m_keys.Of(gameId);

    private static int Saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    /// <param name="RunScore">What the current run has counted at its ends so far; <see cref="RUN_PLAYED"/> while it has
    /// moves and no end, <see cref="RUN_DEALT"/> while it has neither.</param>
    public readonly record struct GameRecord(int Played, long TotalScore, int BestScore, int Highest, long Seconds, int RunScore, int Hints)
    {
        public static readonly GameRecord Empty = new(0, 0, 0, 0, 0, RUN_PLAYED, 0);

        /// <summary>The mean score of the games ended, rounded; 0 before the first.</summary>
        public long AverageScore => Played == 0 ? 0 : (long)Math.Round(TotalScore / (double)Played, MidpointRounding.AwayFromZero);
    }
}
