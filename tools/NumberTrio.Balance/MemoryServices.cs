/*
 * Holds the whole profile of one simulated game in plain fields and dictionaries, so a game model
 * can save, score and count without touching disk or shared state. Each instance belongs to a
 * single game on a single thread: nothing here is locked, and sharing one between parallel games
 * would mix their figures. Reads of keys never written give zero or the caller's default, while
 * effects, page events and game resets do nothing.
 */
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Balance;

/// <summary>
/// A private profile for one simulated game: no store, no events, no singletons, so thousands of
/// games can run side by side. It keeps what the figures need (scores, counters) and drops the rest.
/// </summary>
internal sealed class MemoryServices : IGameServices
{
    /// <summary>
    /// Indexed directly by game id, so only ids 0 to 3 are valid; any other throws.
    /// </summary>
    private readonly int[] m_scores = new int[4];
    private readonly int[] m_records = new int[4];
    private readonly Dictionary<int, int> m_achives = new();
    private readonly Dictionary<int, int> m_tasks = new();
    private readonly Dictionary<string, int> m_ints = new();
    private int m_savedGameId;
    private string m_map = "";
    private string m_life = "";

    public int Diamond { get; set; }
    public int Exp { get; private set; }

    public int GetScore(int gameId) => m_scores[gameId];
    public void SaveScore(int gameId, int score) => m_scores[gameId] = score;
    public int GetScoreRecord(int gameId) => m_records[gameId];
    /// <summary>
    /// The record only rises: saving 80 over a record of 120 leaves 120.
    /// </summary>
    public void SaveScoreRecord(int gameId, int score) => m_records[gameId] = Math.Max(m_records[gameId], score);

    public bool isSavedGame() => m_savedGameId != 0;
    public int GetSavedGameID() => m_savedGameId;
    public void SetSavedGameID(int gameId) => m_savedGameId = gameId;
    public string GetSavedGameMap() => m_map;
    public string GetSavedLife() => m_life;

    public void SaveGame(string value, string life, float x, float y)
    {
        // An empty text means "leave that half alone", so a caller can save the life without
        // wiping the map. The position x, y is not kept.
        if (value.Length > 0) m_map = value;
        if (life.Length > 0) m_life = life;
    }

    public void ResetToNewGame() { }

    public bool AddExp(int value)
    {
        Exp += value;
        return false;
    }

    /// <summary>
    /// Returns the new total, not the amount added.
    /// </summary>
    public int AddDiamond(int value, bool isPlayAni) => Diamond += value;
    public bool isFullGEM(int value) => Diamond >= value;
    public void ConsumeGEM(int value) => Diamond -= value;

    public void SaveG003ScoreRecord(int lvId, int checkPoint) { }
    public int GetG003ScoreRecord(int lvId) => -1;

    public int GetAchiveValue(int type) => m_achives.GetValueOrDefault(type);
    /// <summary>
    /// With isMerge the value is added to the counter, otherwise it replaces it: 5 then 3 gives 8
    /// or 3. AddTask follows the same rule.
    /// </summary>
    public void AddAchive(int type, int value, bool isMerge) => m_achives[type] = isMerge ? GetAchiveValue(type) + value : value;
    public int GetTaskValue(int id) => m_tasks.GetValueOrDefault(id);
    public void AddTask(int id, int value, bool isMerge) => m_tasks[id] = isMerge ? GetTaskValue(id) + value : value;

    public int GetInt(string key, int defaultValue) => m_ints.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) => m_ints[key] = value;

    public void PlayEffect(string soundId) { }
    public void EmitClickPageButtonHandle(string name, int value) { }

    public StepBatch BeginBatch() => default;
}
