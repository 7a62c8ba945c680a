using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Drop;
using NumberTrio.Game.Tests.Games;
using NumberTrio.Game.Tests.Link;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Progression;

/// <summary>The stats as the games write them: counted in the step that ends a game, once, and read back after a restart.</summary>
public class PlayStatsTests
{
    private static PlayStats.GameRecord Stats(int game) => PlayStats.GetInstance().Get(game);

    private static PlayStats.GameRecord Stored(int game) =>
        PlayStats.ParseRecord(Services.Store.GetString(PlayStats.KEY_PREFIX + game, ""), "test");

    // One life left; +1 on cell 0 makes a 5 beside two 1s: nothing merges and the game is over.
    private static MergeScreen LastLife(int score) =>
        MergeScreen.OnBoard(MergeScreenTests.GuideBoard, lives: [1, 0, 0, 0, 0], score: score).Open();

    private static Finish EndGame01(MergeScreen s)
    {
        s.TapCell(0);
        s.Settle();
        s.Tick();
        return s.Dialog<Finish>() ?? throw new InvalidOperationException("no game over");
    }

    // A full column 0 reaches the end line after a few units of descent.
    private static readonly int[] NearTheLine = DropScreen.Rows([2, 0, 0, 0, 0], [4, 0, 0, 0, 0], [8, 0, 0, 0, 0], [16, 0, 0, 0, 0], [32, 0, 0, 0, 0], [64, 0, 0, 0, 0], [128, 0, 0, 0, 0]);

    private static HeadlessScreen EndOneGame(int game, string how)
    {
        if (how != "over") return LeaveRun(game, how, move: true);
        switch (game)
        {
            case 1:
                var merge = LastLife(score: 120);
                EndGame01(merge);
                return merge;
            case 2:
                var drop = DropScreen.OnBoard(NearTheLine, current: 4, score: 90).Open();
                drop.Model.m_isStart = true;
                drop.RunUntil(() => drop.Model.m_isGameOver, 60f);
                return drop;
            default:
                var link = LinkScreen.Before(30002).Open().OpenBoard(30002);
                link.Run(2f);
                foreach (var path in Solutions.Of(Configs.TG00301[Configs.Key(30002)])) link.Draw(path);
                link.AwaitVictory();
                return link;
        }
    }

    /// <summary>
    /// A saved run that was dealt and not played before the app closed, resumed, given one move
    /// that merges nothing (when <paramref name="move"/>), and left by the pause dialog's home or restart.
    /// </summary>
    private static HeadlessScreen LeaveRun(int game, string how, bool move)
    {
        HeadlessScreen s;
        Action<GameList> pause;
        if (game == 1)
        {
            var merge = MergeScreen.OnBoard(MergeScreenTests.GuideBoard, score: 120);
            Dealt(game);
            merge.Open();
            // +1 on cell 0 makes a 5 beside two 1s.
            if (move)
            {
                merge.TapCell(0);
                merge.Settle();
            }
            (s, pause) = (merge, merge.Screen.OnClickReturn);
        }
        else
        {
            var drop = DropScreen.OnBoard(DropScreen.Rows([8, 0, 0, 0, 0]), current: 4, score: 90);
            Dealt(game);
            drop.Open();
            // The 4 settles at the far end of column 2, beside nothing.
            if (move)
            {
                drop.Shoot(2);
                drop.Settle();
            }
            (s, pause) = (drop, drop.Screen.OnClickReturn);
        }
        var list = s.Stage.Root.AddChild(new Node("list")).AddBehaviour(new GameList());
        list.m_btn_return = list.Node.AddChild(new Node("back"));
        pause(list);
        s.Tick();
        var dialog = s.TopDialog<Pause>() ?? throw new InvalidOperationException("no pause dialog");
        if (how == "home") dialog.OnClickHome();
        else dialog.OnClickRefresh();
        // A restart may play an ad first.
        s.Run(3f);
        return s;
    }

    // The save of a run dealt in an earlier session that the player never moved in.
    private static void Dealt(int game) =>
        Services.Store.SetString(PlayStats.KEY_PREFIX + game, PlayStats.RecordText(PlayStats.GameRecord.Empty with { RunScore = PlayStats.RUN_DEALT }));

    public static TheoryData<int, string, int, long, int, int, string> Ends => new()
    {
        // game, how the run ends, games played, total score, best score, highest number, the key the game's end writes
        { 1, "over", 1, 120, 120, 5, GM.KEY_GAME_ID },
        { 2, "over", 1, 90, 90, 128, GM.KEY_GAME_ID },
        // Game 03's first board was recorded before (as the save of a player who got there), then 30002 is solved.
        { 3, "over", 2, 0, 0, 0, GM.KEY_RECORD_SCORE },
        // A run the player moved in and then left from the pause dialog is a game played, with its score.
        { 1, "home", 1, 120, 120, 5, GM.KEY_GAME_ID },
        { 1, "restart", 1, 120, 120, 5, GM.KEY_GAME_ID },
        { 2, "home", 1, 90, 90, 8, GM.KEY_GAME_ID },
        { 2, "restart", 1, 90, 90, 8, GM.KEY_GAME_ID },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_game_ended_by_its_model_or_left_is_counted_once_in_the_ending_step_and_read_back_after_a_restart(int game, string how, int played, long total, int best, int highest, string endKey)
    {
        using var s = EndOneGame(game, how);
        var expected = (played, total, best, highest);
        // One commit both ends the game and counts it: no kill can fall between the two.
        var statsKey = PlayStats.KEY_PREFIX + game;
        var counting = s.Backend.Commits.First(c => c.Any(w => w.Key == statsKey && PlayStats.ParseRecord(w.Value!, "test").Played == played));
        Assert.Contains(counting, w => w.Key == endKey);
        Assert.Equal(expected, (Stats(game).Played, Stats(game).TotalScore, Stats(game).BestScore, Stats(game).Highest));
        // Written, not only held: the game is over in the save (a restart has dealt the next) and counted there alike.
        Assert.Equal(how == "restart" ? game : 0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(expected, (Stored(game).Played, Stored(game).TotalScore, Stored(game).BestScore, Stored(game).Highest));

        PlayStats.ResetForTests();
        GM.ResetForTests();
        GM.GetInstance().Init();
        Assert.Equal(expected, (Stats(game).Played, Stats(game).TotalScore, Stats(game).BestScore, Stats(game).Highest));
        if (game == 3) Assert.NotNull(PlayStats.GetInstance().BestTime(30002));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_run_left_before_its_first_move_is_no_game(int game)
    {
        using var s = LeaveRun(game, "home", move: false);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal((0, 0L), (Stored(game).Played, Stored(game).TotalScore));
    }

    [Fact]
    public void A_revived_game_is_one_game_whose_later_score_is_added_and_a_new_run_counts_again()
    {
        using var s = LastLife(score: 120);
        var finish = EndGame01(s);
        Assert.Equal((1, 120L), (Stats(1).Played, Stats(1).TotalScore));

        finish.ReviveAfterAd();
        s.Tick();
        for (var i = 0; i < 200 && s.Dialog<Finish>() is null; i++)
        {
            s.TapCell(0);
            s.Settle();
        }
        var final = s.Model.Score;
        Assert.True(final >= 120);
        Assert.NotNull(s.Dialog<Finish>());
        Assert.Equal((1, (long)final, final), (Stats(1).Played, Stats(1).TotalScore, Stats(1).BestScore));

        // No thanks: the results dialog ends the same run again, which changes nothing.
        s.Run(2.3f);
        s.Click(s.Dialog<Finish>()!.m_btn_no);
        s.Tick();
        var results = s.Dialog<G00102>();
        Assert.NotNull(results);
        Assert.Equal((1, (long)final), (Stats(1).Played, Stats(1).TotalScore));
        // Leaving the results is no second game either.
        results!.OnClickHome();
        Assert.Equal((1, (long)final), (Stats(1).Played, Stats(1).TotalScore));

        s.Model.StartNewGame();
        Assert.Equal(PlayStats.RUN_DEALT, Stats(1).RunScore);
        Assert.Equal(1, Stats(1).Played);
    }

    [Fact]
    public void A_kill_after_the_last_move_but_before_the_game_over_counts_the_game_once_when_it_resumes()
    {
        using var s = LastLife(score: 120);
        // The last life is placed and the board comes to rest; the app dies before the game-over dialog.
        s.Model.GetBlood();
        s.Model.AddNumber(0, 1);
        s.Model.Delete(0);
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, Stats(1).Played);

        var resumed = s.Restart();
        resumed.Settle();
        resumed.Tick();
        Assert.NotNull(resumed.Dialog<Finish>());
        Assert.Equal((1, 120L), (Stats(1).Played, Stats(1).TotalScore));
    }

    [Fact]
    public void Game_03_keeps_hints_and_the_fastest_time_of_each_board_and_counts_boards_per_level()
    {
        using var s = LinkScreen.Before(30003, diamonds: 500).Open().OpenBoard(30003);
        s.Run(1f);
        s.Click(s.Board!.btn_hint!);
        s.Run(0.2f);
        Assert.Equal(1, Stats(3).Hints);
        foreach (var path in Solutions.Of(Configs.TG00301[Configs.Key(30003)])) s.Draw(path);
        var seconds = s.Model.m_boardSeconds;
        s.AwaitVictory();
        var fast = PlayStats.GetInstance().BestTime(30003);
        Assert.Equal((int)Math.Round(seconds * 10f), fast);
        Assert.InRange(seconds, 1f, 3f);

        // A slower replay keeps the faster time.
        NumberTrio.Game.Frontend.DialogManager.GetInstance()!.Close(null);
        s.Model.StartNewGame(30003);
        s.Run(4f);
        foreach (var path in Solutions.Of(Configs.TG00301[Configs.Key(30003)])) s.Draw(path);
        Assert.True(s.Model.m_boardSeconds > 4f);
        s.AwaitVictory();
        Assert.Equal(fast, PlayStats.GetInstance().BestTime(30003));

        var first = LinkStats.Levels()[0];
        Assert.Equal((3, 30, fast), (first.Solved, first.Count, first.Fastest));
        Assert.Equal(0, LinkStats.Levels()[1].Solved);
        Assert.Equal(1, Stored(3).Hints);
    }

    [Fact]
    public void Time_on_a_board_stops_while_a_dialog_stands_over_it()
    {
        using var s = LinkScreen.Before(30003).Open().OpenBoard(30003);
        s.Run(1f);
        var before = s.Model.m_boardSeconds;
        NumberTrio.Game.Frontend.Utils.ShowConfirmOrCancel(() => { }, null, "TXT_NO_50052", false);
        s.Run(3f);
        Assert.Equal(before, s.Model.m_boardSeconds, 3);
        Game.Frontend.DialogManager.GetInstance()!.Close(null);
        s.Run(1f);
        Assert.InRange(s.Model.m_boardSeconds - before, 0.9f, 1.1f);
    }

    public static TheoryData<string, PlayStats.GameRecord> Texts => new()
    {
        { "", PlayStats.GameRecord.Empty },
        { "3,900,500,7,61,-1,2", new PlayStats.GameRecord(3, 900, 500, 7, 61, -1, 2) },
        // A run dealt and not played yet.
        { "3,900,500,7,61,-2,2", new PlayStats.GameRecord(3, 900, 500, 7, 61, PlayStats.RUN_DEALT, 2) },
        // A record written before hints were kept: the missing field reads as none.
        { "3,900,500,7,61,480", new PlayStats.GameRecord(3, 900, 500, 7, 61, 480, 0) },
        // Totals past int stay whole.
        { "2,5000000000,4000000000,7,0,-1,0", new PlayStats.GameRecord(2, 5_000_000_000, int.MaxValue, 7, 0, -1, 0) },
        { "3,x,500,7,61,-1,2", PlayStats.GameRecord.Empty },
        { "-3,900,500,7,61,-1,2", PlayStats.GameRecord.Empty },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_stored_record_reads_whole_or_as_nothing_played(string text, PlayStats.GameRecord expected)
    {
        TestWorld.Fresh();
        Assert.Equal(expected, PlayStats.ParseRecord(text, "test"));
    }

    [Fact]
    public void Time_played_is_written_every_ten_seconds_of_play_not_every_frame_and_at_quit()
    {
        TestWorld.Fresh();
        var stats = PlayStats.GetInstance();
        var writes = 0;
        var store = new Engine.Platform.KeyValueStore(new CountingBackend(() => writes++));
        Services.Store = store;
        for (var i = 0; i < 64 * 25; i++) stats.AddTime(1, 1f / 64f);
        Assert.Equal(2, writes);
        Assert.Equal(20, Stored(1).Seconds);
        Assert.Equal(25, stats.Get(1).Seconds);
        stats.Flush();
        Assert.Equal(3, writes);
        Assert.Equal(25, Stored(1).Seconds);
    }

    private sealed class CountingBackend(Action onCommit) : Engine.Platform.IStoreBackend
    {
        public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>();

        public void Commit(Engine.Platform.StoreCommit commit) => onCommit();

        public void Flush() { }

        public void Dispose() { }
    }
}
