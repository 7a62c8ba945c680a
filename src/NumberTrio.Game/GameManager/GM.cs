using System.Numerics;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The player profile: diamonds, level and experience, the one saved-game slot shared by the three
/// games, score records, skins and one-time flags. Every value is written through to the store as it
/// changes; balance, level, experience, saved game id and skin are mirrored in memory.
/// </summary>
/// <remarks>
/// One game step writes the board, the lives and the score in several calls; the models wrap those
/// calls in <c>Services.Store.BeginBatch()</c> so that they commit together.
/// </remarks>
public sealed class GM
{
    public const string KEY_DIAMOND = "LocalData_Diamond";
    public const string KEY_LV = "LocalData_Lv";
    public const string KEY_EXP = "LocalData_Exp";
    public const string KEY_INIT_TIME = "LocalData_InitTime";
    public const string KEY_GAME_ID = "LocalData_GameId";
    public const string KEY_OLD_GAME = "LocalData_OldGame";
    public const string KEY_OLD_LIFE = "LocalData_OldLife";
    public const string KEY_OLD_POS_X = "LocalData_OldPosX";
    public const string KEY_OLD_POS_Y = "LocalData_OldPosY";
    public const string KEY_OLD_SCORE = "LocalData_OldScore";
    public const string KEY_RECORD_SCORE = "LocalData_Record_Score";
    public const string KEY_G003_RECORD_SCORE = "LocalData_G003_Record_Score_";
    public const string KEY_FIRST_GAME = "LocalData_FirstGame";
    public const string KEY_IS_FIRST_FINISH = "LocalData_IsFirstFinish";
    public const string KEY_SKIN_ID = "LocalData_SkinID";
    public const string KEY_SKIN_DATA = "LocalData_SkinData";
    public const string KEY_SKIN_FREE_TIME = "LocalData_SkinFreeTime";
    public const string KEY_FIRST_SHARE = "LocalData_FirstShare";

    /// <summary>Passed to <see cref="SaveGame"/> for a coordinate that is to stay as stored.</summary>
    public const float KEEP_POS = -9999999f;

    /// <summary>The highest player level.</summary>
    public const int MAX_LV = 120;

    private static readonly int[] s_scoreDefaults = [0, 0, 0];
    private static readonly int[] s_skinDefaults = [0, 1];

    private static GM? g_intance;

    public int diamond;
    public int lv = 1;
    public int exp;
    public int m_consumeCount;
    public int m_gameId;
    public int m_skinID = 1;
    public Random m_random = new();

    private static ILogger Log => Services.Log(nameof(GM));
    private static IKeyValueStore Store => Services.Store;

    public static GM GetInstance() => g_intance ??= new GM();

    public int Diamond { get => diamond; set => diamond = value; }
    public int Lv { get => lv; set => lv = value; }
    public int Exp { get => exp; set => exp = value; }
    public int ConsumeCount { get => m_consumeCount; set => m_consumeCount = value; }
    public int GameId { get => m_gameId; set => m_gameId = value; }
    public int SkinID { get => m_skinID; set => m_skinID = value; }

    // ---- Life cycle ----

    public bool Init()
    {
        SaveInstallTime();
        LoadLocalData();
        StoreMirroredValues();
        return true;
    }

    // A new player's balance, level and experience are stored from the first start, so that the
    // first diamond or level-up, in the middle of a game, overwrites a value instead of adding one
    // to the store.
    private void StoreMirroredValues()
    {
        if (Store.HasKey(KEY_DIAMOND) && Store.HasKey(KEY_LV) && Store.HasKey(KEY_EXP)) return;
        using var batch = Store.BeginBatch();
        if (!Store.HasKey(KEY_DIAMOND)) Store.SetInt(KEY_DIAMOND, diamond);
        if (!Store.HasKey(KEY_LV)) Store.SetInt(KEY_LV, lv);
        if (!Store.HasKey(KEY_EXP)) Store.SetInt(KEY_EXP, exp);
    }

    public void LoadLocalData()
    {
        diamond = Store.GetInt(KEY_DIAMOND, 0);
        if (diamond < 0)
        {
            Log.LogWarning("Stored value of {Key} ({Value}) is negative; reading it as 0", KEY_DIAMOND, diamond);
            diamond = 0;
        }
        lv = Store.GetInt(KEY_LV, 1);
        if (lv < 1)
        {
            Log.LogWarning("Stored value of {Key} ({Lv}) is below 1; reading it as 1", KEY_LV, lv);
            lv = 1;
        }
        else if (lv > MAX_LV)
        {
            Log.LogWarning("Stored value of {Key} ({Lv}) is above the last level; reading it as {Max}", KEY_LV, lv, MAX_LV);
            lv = MAX_LV;
        }
        exp = Store.GetInt(KEY_EXP, 0);
        if (exp < 0)
        {
            Log.LogWarning("Stored value of {Key} ({Value}) is negative; reading it as 0", KEY_EXP, exp);
            exp = 0;
        }
        m_gameId = GetSavedGameID();
        m_skinID = GetLocalSkinID();
    }

    /// <summary>Called by the games when a new run starts; the profile keeps nothing per run.</summary>
    public void ResetToNewGame() { }

    // ---- Currency ----

    public int AddDiamond(int value, bool isPlayAni)
    {
        diamond = StoredText.SaturatingAdd(diamond, value);
        Store.SetInt(KEY_DIAMOND, diamond);
        GlobalEventHandle.EmitGetDiamondHandle(value, isPlayAni);
        return diamond;
    }

    public bool isFullGEM(int value) => diamond >= value;

    /// <summary>Spends diamonds without checking: callers test <see cref="isFullGEM"/> first.</summary>
    public void ConsumeGEM(int value)
    {
        diamond -= value;
        Store.SetInt(KEY_DIAMOND, diamond);
        GlobalEventHandle.EmitConsumeDiamondHandle(value);
    }

    public void ResetConsumeCount() => m_consumeCount = 0;

    public void AddConsumeCount() => m_consumeCount++;

    // ---- Level and experience ----

    /// <summary>Adds experience; true when at least one level was gained. The reward is paid by the level-up dialog.</summary>
    public bool AddExp(int value)
    {
        // Level and the experience left over are one fact: they commit together.
        using var batch = Store.BeginBatch();
        exp = StoredText.SaturatingAdd(exp, value);
        if (lv >= MAX_LV)
        {
            lv = MAX_LV;
            if (Configs.TPlayers.GetValueOrDefault(StoredText.Int(MAX_LV)) is { } top && exp > top.Exp) exp = top.Exp;
        }
        Store.SetInt(KEY_EXP, exp);
        GlobalEventHandle.EmitAddExpHandle(false);

        if (Configs.TPlayers.GetValueOrDefault(StoredText.Int(lv)) is not { } rec) return false;
        if (exp <= rec.Exp) return false;
        // A threshold of 0 or less would never be left behind.
        if (rec.Exp <= 0) return false;
        while (exp > rec.Exp)
        {
            exp -= rec.Exp;
            lv += 1;
            AchiveData.GetInstance().Add(1, 1, true);
            if (Configs.TPlayers.GetValueOrDefault(StoredText.Int(lv)) is { Exp: > 0 } next) rec = next;
        }
        Store.SetInt(KEY_EXP, exp);
        Store.SetInt(KEY_LV, lv);
        GlobalEventHandle.EmitAddExpHandle(true);
        return true;
    }

    // ---- Saved-game slot ----

    public bool isSavedGame() => GetSavedGameID() != 0;

    public int GetSavedGameID()
    {
        var id = Store.GetInt(KEY_GAME_ID, 0);
        if (id is >= 0 and <= 3) return id;
        Log.LogWarning("Stored value of {Key} ({Id}) is not a game; reading it as no saved game", KEY_GAME_ID, id);
        return 0;
    }

    public void SetSavedGameID(int value)
    {
        m_gameId = value;
        Store.SetInt(KEY_GAME_ID, value);
    }

    public string GetSavedGameMap() => Store.GetString(KEY_OLD_GAME, "");

    public string GetSavedLife() => Store.GetString(KEY_OLD_LIFE, "");

    public Vector2 GetSavedPos() => new(Store.GetFloat(KEY_OLD_POS_X, 0f), Store.GetFloat(KEY_OLD_POS_Y, 0f));

    /// <summary>
    /// Writes the parts of the slot that are given: an empty string or <see cref="KEEP_POS"/> leaves
    /// that part as stored.
    /// </summary>
    public void SaveGame(string value, string life, float x, float y)
    {
        if (!string.IsNullOrEmpty(value)) Store.SetString(KEY_OLD_GAME, value);
        if (!string.IsNullOrEmpty(life)) Store.SetString(KEY_OLD_LIFE, life);
        if (x != KEEP_POS) Store.SetFloat(KEY_OLD_POS_X, x);
        if (y != KEEP_POS) Store.SetFloat(KEY_OLD_POS_Y, y);
    }

    /// <summary>As the other <c>SaveGame</c>, from texts built in buffers: the games save every step this way, making no string.</summary>
    public void SaveGame(ReadOnlySpan<char> value, ReadOnlySpan<char> life, float x, float y)
    {
        if (!value.IsEmpty) Store.SetString(KEY_OLD_GAME, value);
        if (!life.IsEmpty) Store.SetString(KEY_OLD_LIFE, life);
        if (x != KEEP_POS) Store.SetFloat(KEY_OLD_POS_X, x);
        if (y != KEEP_POS) Store.SetFloat(KEY_OLD_POS_Y, y);
    }

    // ---- Scores ----

    /// <summary>Stores the running score of game 1, 2 or 3.</summary>
    public void SaveScore(int gameID, int score)
    {
        // Every step of a move saves the score: read and written on the stack.
        Span<int> fields = stackalloc int[3];
        ReadTriplet(KEY_OLD_SCORE, fields);
        if (gameID < 1 || gameID > fields.Length) return;
        fields[gameID - 1] = score;
        WriteInts(KEY_OLD_SCORE, fields);
    }

    public int GetScore(int gameID) => Field(ReadTriplet(KEY_OLD_SCORE), gameID);

    /// <summary>Raises the best score of a game when <paramref name="score"/> beats it, and tells the listeners.</summary>
    public void SaveScoreRecord(int gameID, int score)
    {
        Span<int> fields = stackalloc int[3];
        ReadTriplet(KEY_RECORD_SCORE, fields);
        if (gameID < 1 || gameID > fields.Length) return;
        if (score <= fields[gameID - 1]) return;
        fields[gameID - 1] = score;
        WriteInts(KEY_RECORD_SCORE, fields);
        // A player past their best beats it on every merge: the texts are made only for a listener.
        if (GlobalEventHandle.IsRefreshMaxScoreHeard)
            GlobalEventHandle.EmitRefreshMaxScoreHandle([StoredText.Int(fields[0]), StoredText.Int(fields[1]), StoredText.Int(fields[2])]);
    }

    public int GetScoreRecord(int gameID) => Field(ReadTriplet(KEY_RECORD_SCORE), gameID);

    /// <summary>Raises the best checkpoint of a Game 03 level; storing 0 over −1 unlocks the level.</summary>
    public void SaveG003ScoreRecord(int LvID, int CheckPoint)
    {
        if (GetG003ScoreRecord(LvID) < CheckPoint) Store.SetString(G003Key(LvID), StoredText.Int(CheckPoint));
    }

    /// <summary>The best checkpoint of a Game 03 level; −1 while it is locked.</summary>
    public int GetG003ScoreRecord(int LvID)
    {
        var key = G003Key(LvID);
        var text = Store.GetString(key, "-1");
        if (StoredText.TryParseInt(text, out var v)) return v;
        Log.LogWarning("Stored value of {Key} is not an integer ({Text}); reading it as locked", key, text);
        return -1;
    }

    // ---- Flags ----

    public bool isFirstGame() => Store.GetInt(KEY_FIRST_GAME, 0) == 0;

    public void SetFristGame() => Store.SetInt(KEY_FIRST_GAME, 1);

    public bool IsFirstFinishGame() => Store.GetInt(KEY_IS_FIRST_FINISH, 0) < 2;

    public void SetFirstFinishGame()
    {
        var count = Store.GetInt(KEY_IS_FIRST_FINISH, 0);
        if (count <= 9) Store.SetInt(KEY_IS_FIRST_FINISH, count + 1);
    }

    public bool isFirstShare() => Store.GetInt(KEY_FIRST_SHARE, 0) == 0;

    public void ResetFirstShare(int value) => Store.SetInt(KEY_FIRST_SHARE, value);

    public void SaveInstallTime()
    {
        var stored = Store.GetString(KEY_INIT_TIME, "-1");
        if (stored == "-1")
        {
            Store.SetString(KEY_INIT_TIME, StoredText.Date(Services.Clock.Now));
        }
        else if (StoredText.TryParseDate(stored) is null)
        {
            // An unreadable date would read as "now" forever and keep the player a new user for good.
            Log.LogWarning("Stored value of {Key} is not a date; recording today as the install date", KEY_INIT_TIME);
            Store.SetString(KEY_INIT_TIME, StoredText.Date(Services.Clock.Now));
        }
    }

    /// <summary>The install date at 00:00; now while none is recorded.</summary>
    public DateTime GetInstallTime() =>
        StoredText.DateOrNow(Store.GetString(KEY_INIT_TIME, "-1"), Services.Clock.Now, KEY_INIT_TIME, Log);

    /// <summary>True from installation until the midnight that ends the install day.</summary>
    public bool IsNewUser() => (Services.Clock.Now - GetInstallTime()).Days == 0;

    /// <summary>A draw from 1 to 99 below <paramref name="value"/>: 1 never succeeds, 100 always does.</summary>
    public bool IsRandomStatus(int value) => m_random.Next(1, 100) < value;

    // ---- Skins ----

    public int GetLocalSkinID()
    {
        var id = Store.GetInt(KEY_SKIN_ID, 1);
        if (id is 1 or 2) return id;
        Log.LogWarning("Stored value of {Key} ({Id}) is not a skin; reading it as 1", KEY_SKIN_ID, id);
        return 1;
    }

    public void SetLocalSkinID(int id)
    {
        m_skinID = id;
        Store.SetInt(KEY_SKIN_ID, id);
        GlobalEventHandle.EmitDoTransiformSkin();
    }

    /// <summary>Status of each skin, index = skin id − 1: 0 owned, 1 locked, 2 on free trial.</summary>
    public List<int> GetSkinData()
    {
        var text = Store.GetString(KEY_SKIN_DATA, "0,1");
        var fields = StoredText.Ints(text, s_skinDefaults, KEY_SKIN_DATA, Log);
        for (var i = 0; i < fields.Length; i++)
        {
            if (fields[i] is >= 0 and <= 2) continue;
            Log.LogWarning("Stored value of {Key} gives skin {Skin} the status {Status}, which is none; reading it as {Default}", KEY_SKIN_DATA, i + 1, fields[i], s_skinDefaults[i]);
            fields[i] = s_skinDefaults[i];
        }
        return [.. fields];
    }

    public void SetSkinData(int skinID, int status)
    {
        var fields = GetSkinData();
        if (skinID < 1 || skinID > fields.Count) return;
        fields[skinID - 1] = status;
        Store.SetString(KEY_SKIN_DATA, StoredText.Join(fields));
    }

    /// <summary>The day a skin's trial began, at 00:00; now for a skin that never had one.</summary>
    public DateTime GetSkinFreeTime(int skinID) => GetSkinFreeTimes()[skinID - 1];

    public void SetSkinFreeTime(int skinID, DateTime time)
    {
        var times = GetSkinFreeTimes();
        if (skinID < 1 || skinID > times.Count) return;
        times[skinID - 1] = time;
        Store.SetString(KEY_SKIN_FREE_TIME, string.Join(",", times.Select(StoredText.Date)));
    }

    /// <summary>Ends every trial that began at least four full days ago; run by the daily reset.</summary>
    public void ResetSkinFreeTime()
    {
        var statuses = GetSkinData();
        var now = Services.Clock.Now;
        for (var s = 1; s <= statuses.Count; s++)
        {
            if (statuses[s - 1] != 2) continue;
            if ((now - GetSkinFreeTime(s).AddDays(3)).Days <= 0) continue;
            SetSkinData(s, 1);
            if (m_skinID == s) SetLocalSkinID(1);
        }
    }

    internal static void ResetForTests() => g_intance = null;

    private static string G003Key(int lvId) => KEY_G003_RECORD_SCORE + StoredText.Int(lvId);

    // No game scores below 0 (for Game 03 the checkpoint reached), so a negative field is damage.
    private static int[] ReadTriplet(string key)
    {
        var fields = new int[s_scoreDefaults.Length];
        ReadTriplet(key, fields);
        return fields;
    }

    private static void ReadTriplet(string key, Span<int> fields)
    {
        if (!Store.TryGetText(key, out var text))
        {
            s_scoreDefaults.CopyTo(fields);
            return;
        }
        if (StoredText.TryReadInts(text, fields, min: 0)) return;
        // A damaged record: the reader that says so and takes each unreadable field from its default.
        StoredText.Ints(Store.GetString(key, "0,0,0"), s_scoreDefaults, key, Log, min: 0).CopyTo(fields);
    }

    private static void WriteInts(string key, ReadOnlySpan<int> fields)
    {
        Span<char> text = stackalloc char[StoredText.MaxJoinedLength(fields.Length)];
        Store.SetString(key, text[..StoredText.Format(fields, text)]);
    }

    private static int Field(int[] fields, int gameID) => gameID >= 1 && gameID <= fields.Length ? fields[gameID - 1] : 0;

    private static List<DateTime> GetSkinFreeTimes()
    {
        var now = Services.Clock.Now;
        var text = Store.GetString(KEY_SKIN_FREE_TIME, "-1,-1");
        var fields = text.Split(',');
        var times = new List<DateTime>(s_skinDefaults.Length);
        for (var i = 0; i < s_skinDefaults.Length; i++)
        {
            times.Add(i < fields.Length ? StoredText.DateOrNow(fields[i], now, KEY_SKIN_FREE_TIME, Log) : MissingField(now));
        }
        return times;
    }

    private static DateTime MissingField(DateTime now)
    {
        Log.LogWarning("Stored value of {Key} has too few dates; a missing one reads as now", KEY_SKIN_FREE_TIME);
        return now;
    }
}
