using System.Globalization;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;

namespace NumberTrio.TourSave;

/// <summary>
/// The tour's player: installed four days ago, level 4 one experience point short of level 5,
/// 150 diamonds, day 3 of the sign-in waiting, two achievements and two tasks ready to claim, and
/// a Game 01 board on which the first placement merges (and so gains the level), and the stats of
/// those days (games of each game, Game 03's first seven boards with their times).
/// </summary>
public static class TourProfile
{
    public const int Diamonds = 150;

    public static void Write(IKeyValueStore store, DateTime now)
    {
        string today = Date(now);
        using var batch = store.BeginBatch();
        store.SetInt("data", 0);
        store.SetString("LocalData_InitTime", Date(now.AddDays(-4)));
        // Today's reset has run: the clock and the sign-in do not step when the game starts.
        store.SetString("LocalData_Timer", today);
        store.SetInt("LocalData_Diamond", Diamonds);
        store.SetInt("LocalData_Lv", 4);
        store.SetInt("LocalData_Exp", 199);

        store.SetInt("LocalData_SerialLogin", 3);
        store.SetString("LocalData_LastLogin", today);
        store.SetString("LocalData_SignData", "2,2,1,0,0,0,0");

        // Achievements "type,value,step,status": level 4 of 5; merges past the first step (claimable,
        // and the carried count makes the next step claimable too); a 6 made (claimable); a prop used once, claimed.
        store.SetString("LocalData_Achive_1", "1,4,101,-1");
        store.SetString("LocalData_Achive_2", "2,230,201,-2");
        store.SetString("LocalData_Achive_3", "3,6,301,-2");
        store.SetString("LocalData_Achive_4", "4,1,402,-1");
        store.SetString("LocalData_Achive_5", "5,320,501,-1");
        store.SetString("LocalData_Achive_6", "6,0,601,-1");

        // Tasks "-1,value,id,status": one past its target, one done, one claimed, two under way.
        store.SetString("LocalData_Task_100101", "-1,72,100101,-2");
        store.SetString("LocalData_Task_100102", "-1,40,100102,-2");
        store.SetString("LocalData_Task_100103", "-1,7,100103,-3");
        store.SetString("LocalData_Task_100104", "-1,64,100104,-1");
        store.SetString("LocalData_Task_100105", "-1,1,100105,-1");

        // Game 01 past its guide, with a board where a 1 on the middle cell makes three 3s.
        store.SetInt("LocalData_guide_game01", 1);
        store.SetInt("LocalData_guide_game0102", 1);
        store.SetInt("LocalData_FirstGame", 1);
        store.SetInt("LocalData_GameId", 1);
        store.SetString("LocalData_OldGame", "1,4,2,5,1,2,5,1,4,2,4,3,2,3,5,1,2,4,1,3,5,1,5,2,4");
        store.SetString("LocalData_OldLife", "1,2,1,3,2");
        store.SetString("LocalData_OldScore", "120,0,0");

        // A few days of play on the stats page: the Game 01 run above is still going, so it is not counted yet.
        store.SetString("LocalData_Record_Score", "320,260,30007");
        store.SetString("LocalData_G003_Record_Score_301", "30007");
        store.SetString(PlayStats.KEY_PREFIX + "1", PlayStats.RecordText(new PlayStats.GameRecord(9, 2310, 320, 6, 2466, PlayStats.RUN_PLAYED, 0)));
        store.SetString(PlayStats.KEY_PREFIX + "2", PlayStats.RecordText(new PlayStats.GameRecord(3, 540, 260, 64, 845, PlayStats.RUN_PLAYED, 0)));
        store.SetString(PlayStats.KEY_PREFIX + "3", PlayStats.RecordText(new PlayStats.GameRecord(8, 0, 0, 0, 391, PlayStats.RUN_PLAYED, 2)));
        store.SetString(PlayStats.KEY_BEST_TIMES, PlayStats.TimesText(new SortedDictionary<int, int>
        {
            [30001] = 118, [30002] = 64, [30003] = 97, [30004] = 152, [30005] = 88, [30006] = 203, [30007] = 131,
        }));
    }

    private static string Date(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
