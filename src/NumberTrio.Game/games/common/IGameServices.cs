namespace NumberTrio.Game.Games.Common;

/// <summary>
/// What the three game models need from the rest of the game: the player profile, the progress
/// counters, their own settings keys, sound and the page event. The game runs on
/// <see cref="ProfileServices"/>, which forwards to the singletons; the balance tool plays
/// thousands of games at once on private in-memory twins.
/// </summary>
public interface IGameServices
{
    int GetScore(int gameId);
    void SaveScore(int gameId, int score);
    int GetScoreRecord(int gameId);
    void SaveScoreRecord(int gameId, int score);

    bool isSavedGame();
    int GetSavedGameID();
    void SetSavedGameID(int gameId);
    string GetSavedGameMap();
    string GetSavedLife();
    void SaveGame(string value, string life, float x, float y);

    /// <summary>As the other <c>SaveGame</c>, from texts built in buffers (an empty one keeps that part as stored).</summary>
    void SaveGame(ReadOnlySpan<char> value, ReadOnlySpan<char> life, float x, float y) => SaveGame(value.ToString(), life.ToString(), x, y);
    void ResetToNewGame();

    bool AddExp(int value);
    int AddDiamond(int value, bool isPlayAni);
    bool isFullGEM(int value);
    void ConsumeGEM(int value);

    void SaveG003ScoreRecord(int lvId, int checkPoint);
    int GetG003ScoreRecord(int lvId);

    /// <summary>The counter of achievement type <paramref name="type"/>.</summary>
    int GetAchiveValue(int type);
    void AddAchive(int type, int value, bool isMerge);
    /// <summary>The counter of daily task <paramref name="id"/>.</summary>
    int GetTaskValue(int id);
    void AddTask(int id, int value, bool isMerge);

    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);

    void PlayEffect(string soundId);
    void EmitClickPageButtonHandle(string name, int value);

    /// <summary>A new run of game <paramref name="gameId"/> begins (inside the step that deals it).</summary>
    void BeginRun(int gameId) { }

    /// <summary>The player made a move in the run of game <paramref name="gameId"/> (inside the move's step).</summary>
    void RecordMove(int gameId) { }

    /// <summary>A board solved in <paramref name="seconds"/> of play (inside the step that records it).</summary>
    void RecordSolved(int gameId, int checkPoint, float seconds) { }

    /// <summary>A hint bought (inside the step that pays for it).</summary>
    void RecordHint(int gameId) { }

    /// <summary>Makes every write until disposal one atomic commit.</summary>
    StepBatch BeginBatch();
}
