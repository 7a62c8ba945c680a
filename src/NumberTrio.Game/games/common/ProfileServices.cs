using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Common;

/// <summary>The game's own services: the profile, the progress stores, the store, audio and the event bus.</summary>
public sealed class ProfileServices : IGameServices
{
    public static readonly ProfileServices Instance = new();

    private static GM Profile => GM.GetInstance();

    public int GetScore(int gameId) => Profile.GetScore(gameId);
    public void SaveScore(int gameId, int score) => Profile.SaveScore(gameId, score);
    public int GetScoreRecord(int gameId) => Profile.GetScoreRecord(gameId);
    public void SaveScoreRecord(int gameId, int score) => Profile.SaveScoreRecord(gameId, score);

    public bool isSavedGame() => Profile.isSavedGame();
    public int GetSavedGameID() => Profile.GetSavedGameID();
    public void SetSavedGameID(int gameId) => Profile.SetSavedGameID(gameId);
    public string GetSavedGameMap() => Profile.GetSavedGameMap();
    public string GetSavedLife() => Profile.GetSavedLife();
    public void SaveGame(string value, string life, float x, float y) => Profile.SaveGame(value, life, x, y);
    public void SaveGame(ReadOnlySpan<char> value, ReadOnlySpan<char> life, float x, float y) => Profile.SaveGame(value, life, x, y);
    public void ResetToNewGame() => Profile.ResetToNewGame();

    public bool AddExp(int value) => Profile.AddExp(value);
    public int AddDiamond(int value, bool isPlayAni) => Profile.AddDiamond(value, isPlayAni);
    public bool isFullGEM(int value) => Profile.isFullGEM(value);
    public void ConsumeGEM(int value) => Profile.ConsumeGEM(value);

    public void SaveG003ScoreRecord(int lvId, int checkPoint) => Profile.SaveG003ScoreRecord(lvId, checkPoint);
    public int GetG003ScoreRecord(int lvId) => Profile.GetG003ScoreRecord(lvId);

    // A counter the tables do not hold reads as 0, so the "only when higher" tests still hold;
    // the store ignores the addition that follows.
    public int GetAchiveValue(int type) => AchiveData.GetInstance().Has(type) ? AchiveData.GetInstance().Get(type).value : 0;
    public void AddAchive(int type, int value, bool isMerge) => AchiveData.GetInstance().Add(type, value, isMerge);
    public int GetTaskValue(int id) => TaskData.GetInstance().Has(id) ? TaskData.GetInstance().Get(id).value : 0;
    public void AddTask(int id, int value, bool isMerge) => TaskData.GetInstance().Add(id, value, isMerge);

    public int GetInt(string key, int defaultValue) => Services.Store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Services.Store.SetInt(key, value);

    public void BeginRun(int gameId) => PlayStats.GetInstance().BeginRun(gameId);
    public void RecordMove(int gameId) => PlayStats.GetInstance().RecordMove(gameId);
    public void RecordSolved(int gameId, int checkPoint, float seconds) => PlayStats.GetInstance().RecordSolved(gameId, checkPoint, seconds);
    public void RecordHint(int gameId) => PlayStats.GetInstance().RecordHint(gameId);

    public void PlayEffect(string soundId) => AudioManager.GetInstance().PlayEffect(soundId);
    public void EmitClickPageButtonHandle(string name, int value) => GlobalEventHandle.EmitClickPageButtonHandle(name, value);

    /// <summary>
    /// One game step: its writes commit together, and the news it causes (experience, diamonds,
    /// progress) reaches the screens only once the step is committed, so a handler that throws finds
    /// the step whole in the model and in the save.
    /// </summary>
    public StepBatch BeginBatch() => new(Services.Store.BeginBatch(), GlobalEventHandle.Hold());
}
