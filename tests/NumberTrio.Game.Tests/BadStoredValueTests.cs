/*
 * Damages one stored value at a time and checks what the game reads back. The constructor plays
 * through a healthy save; the theory then overwrites one key, takes a snapshot of the others,
 * restarts the singletons over the same store and reads through the public getters. The order
 * matters: the snapshot has to precede both the restart and the read, since either could write.
 */
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests;

/// <summary>
/// A hand-edited save: each bad value reads as its documented default with a warning, the game
/// starts, and no other key is rewritten.
/// </summary>
public sealed class BadStoredValueTests : TestGame
{
    public BadStoredValueTests()
    {
        Players(100, 200, 300);
        Chain(1, 5, 10);
        Chain(2, 3, 5);
        Tasks((100101, 3), (100102, 5));
        Configs.TLanguages["TXT_NO_10001"] = new TLanguage { ID = "TXT_NO_10001", L_EN = "en", L_RU = "ru" };
        // Pinned so that the language chosen when the stored id is unusable does not depend on the
        // machine; the LanguageId case expects 10 for this culture.
        Language.SystemCulture = () => System.Globalization.CultureInfo.GetCultureInfo("en-US");

        // A healthy save of a player in their second week.
        Clock.Now = new DateTime(2025, 6, 2, 10, 0, 0);
        // The clock is set first because the start-up dates are taken from it.
        StartUp();
        var gm = GM.GetInstance();
        gm.AddDiamond(340, false);
        gm.AddExp(150);
        gm.SetSavedGameID(1);
        gm.SaveGame("1,2,3,4,5,1,2,3,4,5,1,2,3,4,5,1,2,3,4,5,1,2,3,4,5", "1,2,-1,1,2", 0f, 0f);
        gm.SaveScore(1, 420);
        gm.SaveScoreRecord(1, 900);
        gm.SaveScoreRecord(2, 128);
        gm.SaveG003ScoreRecord(301, 30004);
        gm.SetSkinData(2, 2);
        gm.SetSkinFreeTime(2, Clock.Now);
        AchiveData.GetInstance().Add(2, 4, true);
        TaskData.GetInstance().Add(100101, 1, true);
        // The next day's login is recorded here, so a later Restart on the same day has no login
        // left to save. That is what lets the healthy save restart without a write.
        Clock.Now = new DateTime(2025, 6, 3, 10, 0, 0);
        LoginData.Initialize();
        // Drops whatever the setup logged, so a warning found later comes from the restart or the
        // read.
        Logs.Entries.Clear();
    }

    /// <summary>
    /// Readers are delegates because they must run after Restart has built new singletons. The rows
    /// show several kinds of repair. A number out of range goes to the nearest limit: level 500
    /// reads as GM.MAX_LV and -4 as 1. Score, skin and sign-in lists are mended by element:
    /// "420,x,7" reads as 420,0,7, and "1,2,x" is filled up to seven days. Achievement and task
    /// records are replaced whole: "2,4,999,-1" loses its valid count of 4 as well. Unreadable
    /// dates fall back to the clock.
    /// </summary>
    public static TheoryData<string, string, Func<object>, object> Cases => new()
    {
        { "LocalData_Diamond", "lots", () => GM.GetInstance().Diamond, 0 },
        { "LocalData_Diamond", "1,5", () => GM.GetInstance().Diamond, 0 },
        { "LocalData_Lv", "NaN", () => GM.GetInstance().Lv, 1 },
        { "LocalData_Lv", "0", () => GM.GetInstance().Lv, 1 },
        { "LocalData_Lv", "-4", () => GM.GetInstance().Lv, 1 },
        { "LocalData_Lv", "500", () => GM.GetInstance().Lv, GM.MAX_LV },
        { "LocalData_Diamond", "-50", () => GM.GetInstance().Diamond, 0 },
        { "LocalData_Exp", "-3", () => GM.GetInstance().Exp, 0 },
        { "LocalData_OldScore", "-5,0,0", () => Scores(GM.GetInstance().GetScore), "0,0,0" },
        { "LocalData_Record_Score", "900,-128,0", () => Scores(GM.GetInstance().GetScoreRecord), "900,0,0" },
        { "LocalData_Exp", "1e99", () => GM.GetInstance().Exp, 0 },
        { "LocalData_GameId", "7", () => GM.GetInstance().isSavedGame(), false },
        { "LocalData_GameId", "x", () => GM.GetInstance().GameId, 0 },
        { "LocalData_SkinID", "3", () => GM.GetInstance().SkinID, 1 },
        { "LocalData_OldPosX", "NaN", () => GM.GetInstance().GetSavedPos().X, 0f },
        { "LocalData_OldScore", "0,0", () => GM.GetInstance().GetScore(3), 0 },
        { "LocalData_OldScore", "420,x,7", () => Scores(GM.GetInstance().GetScore), "420,0,7" },
        { "LocalData_OldScore", "", () => Scores(GM.GetInstance().GetScore), "0,0,0" },
        { "LocalData_Record_Score", "900;128;0", () => Scores(GM.GetInstance().GetScoreRecord), "0,0,0" },
        { "LocalData_G003_Record_Score_301", "best", () => GM.GetInstance().GetG003ScoreRecord(301), -1 },
        { "LocalData_SkinData", "0,x", () => string.Join(",", GM.GetInstance().GetSkinData()), "0,1" },
        { "LocalData_SkinData", "5,2", () => string.Join(",", GM.GetInstance().GetSkinData()), "0,2" },
        { "LocalData_SkinData", "0", () => string.Join(",", GM.GetInstance().GetSkinData()), "0,1" },
        { "LocalData_SkinFreeTime", "-1,2025-13-40", () => GM.GetInstance().GetSkinFreeTime(2), new DateTime(2025, 6, 3, 10, 0, 0) },
        { "LocalData_SkinFreeTime", "soon", () => GM.GetInstance().GetSkinFreeTime(2), new DateTime(2025, 6, 3, 10, 0, 0) },
        { "LocalData_SkinFreeTime", "-1,2025-02-29", () => GM.GetInstance().GetSkinFreeTime(2), new DateTime(2025, 6, 3, 10, 0, 0) },
        { "LocalData_InitTime", "yesterday", () => GM.GetInstance().GetInstallTime(), new DateTime(2025, 6, 3) },
        { "LocalData_InitTime", "2025-06", () => GM.GetInstance().IsNewUser(), true },
        { "LocalData_Achive_2", "2,x,201,-1", () => AchiveData.GetInstance().Get(2), new LocalData(2, 0, 201, -1) },
        { "LocalData_Achive_2", "2,4,999,-1", () => AchiveData.GetInstance().Get(2), new LocalData(2, 0, 201, -1) },
        { "LocalData_Achive_2", "1,4,101,-1", () => AchiveData.GetInstance().Get(2), new LocalData(2, 0, 201, -1) },
        { "LocalData_Achive_2", "2,4,201,5", () => AchiveData.GetInstance().Get(2), new LocalData(2, 0, 201, -1) },
        { "LocalData_Task_100101", "-1,1", () => TaskData.GetInstance().Get(100101), new LocalData(-1, 0, 100101, -1) },
        { "LocalData_Task_100101", "-1,1,100102,-1", () => TaskData.GetInstance().Get(100101), new LocalData(-1, 0, 100101, -1) },
        { "LocalData_SignData", "1,2,x", () => string.Join(",", LoginData.GetInstance().GetSignInData()), "1,2,0,0,0,0,0" },
        { "LocalData_SignData", "9,0,0,0,0,0,0", () => string.Join(",", LoginData.GetInstance().GetSignInData()), "0,0,0,0,0,0,0" },
        { "LocalData_SerialLogin", "one", () => LoginData.GetInstance().GetSerialLoginCount(), 0 },
        { "LocalData_LastLogin", "2025/06/03", () => LoginData.GetInstance().GetLastLoginTime(), new DateTime(2025, 6, 3, 10, 0, 0) },
        { "LocalData_LanguageId", "ru", () => Language.GetInstance().Id, 10 },
        { "LocalData_Music", "on", () => new AudioManager().Switch_bg, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_reads_as_its_default_with_a_warning_and_touches_nothing_else(string key, string text, Func<object> read, object expected)
    {
        Store.SetString(key, text);
        // Taken after the bad text is stored. The damaged key is left out because start-up may
        // replace it, as it does with the install date.
        var others = AllKeysBut(key);
        Restart();

        Assert.Equal(expected, read());

        // The warning has to name the key, so that the damaged value can be found in the save.
        Assert.Contains(Logs.Warnings, w => w.Contains(key, StringComparison.Ordinal));
        Assert.Equal(others, AllKeysBut(key));
    }

    [Fact]
    public void A_healthy_save_restarts_without_a_warning_or_a_write()
    {
        // No listed key equals the argument, so the snapshot covers the whole list.
        var before = AllKeysBut("");

        Restart();
        // These values are read as well, so a warning or a write caused by reading rather than by
        // StartUp would also show.
        GM.GetInstance().GetSkinFreeTime(2);
        Scores(GM.GetInstance().GetScore);

        Assert.Empty(Logs.Warnings);
        Assert.Equal(before, AllKeysBut(""));
    }

    [Fact]
    public void A_damaged_install_date_is_replaced_by_today_at_start_up()
    {
        Store.SetString("LocalData_InitTime", "soon");

        Restart();

        // The repaired value is written back as a date alone, taken from the clock at 10:00 on 3
        // June.
        Assert.Equal("2025-06-03", Store.GetString("LocalData_InitTime"));
    }

    /// <summary>
    /// Asks for games 1 to 3 one by one, so the result has three numbers even when the stored list
    /// is shorter or empty.
    /// </summary>
    private static string Scores(Func<int, int> get) => string.Join(",", new[] { 1, 2, 3 }.Select(get));

    /// <summary>
    /// Shared by the first start and by Restart, so both go through the same sequence.
    /// </summary>
    private static void StartUp()
    {
        GM.GetInstance().Init();
        AchiveData.Initialize();
        TaskData.Initialize();
        LoginData.Initialize();
        Language.GetInstance();
    }

    /// <summary>
    /// Only the singletons are reset. Store, Configs and Clock keep their contents, so the new
    /// instances have to read the stored text again.
    /// </summary>
    private static void Restart()
    {
        GM.ResetForTests();
        AchiveData.ResetForTests();
        TaskData.ResetForTests();
        LoginData.ResetForTests();
        Language.ResetForTests();
        // Set again after the reset and before StartUp asks for the language.
        Language.SystemCulture = () => System.Globalization.CultureInfo.GetCultureInfo("en-US");
        StartUp();
    }

    /// <summary>
    /// The snapshots see these keys and no others: a new stored key must be added here, or an
    /// unwanted write to it goes unnoticed.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "LocalData_Diamond", "LocalData_Lv", "LocalData_Exp", "LocalData_InitTime", "LocalData_GameId", "LocalData_OldGame",
        "LocalData_OldLife", "LocalData_OldPosX", "LocalData_OldPosY", "LocalData_OldScore", "LocalData_Record_Score",
        "LocalData_G003_Record_Score_301", "LocalData_FirstGame", "LocalData_IsFirstFinish", "LocalData_SkinID", "LocalData_SkinData",
        "LocalData_SkinFreeTime", "LocalData_FirstShare", "LocalData_Achive_1", "LocalData_Achive_2", "LocalData_Task_100101",
        "LocalData_Task_100102", "LocalData_SignData", "LocalData_SerialLogin", "LocalData_LastLogin", "LocalData_LanguageId",
        "LocalData_Music", "LocalData_Effect",
    ];

    private Dictionary<string, string> AllKeysBut(string key) => Snapshot([.. s_keys.Where(k => k != key)]);
}
