/*
 * Checks how a Game 02 ends and how it is left or taken up again, driving the real screen without
 * a window through DropScreen. Most tests load a saved board, let Descending mark it as started,
 * and run frames until m_isGameOver is set. They then act on the top dialog, which is Finish,
 * G00203 or Pause, and read the model, the blocks and the saved game. The global GM instance and
 * store hold diamonds and saved progress, and OnBoard prepares both before the screen opens.
 * Dialog reactions and board movement need frames, so clicks are usually followed by Tick or Run
 * before the result is read.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using static NumberTrio.Game.Tests.Drop.DropScreen;
using static NumberTrio.Game.Tests.Games.HeadlessScreen;

namespace NumberTrio.Game.Tests.Drop;

/// <summary>The end of a Game 02: the end line, the game-over dialog, revives, the results, pausing and resuming.</summary>
public class DropEndTests
{
    // A full column 0 reaches the line after 5.5 units of descent (its row-0 block sits 55 above it).
    private static readonly int[] NearTheLine = Rows([2, 0, 0, 0, 0], [4, 0, 0, 0, 0], [8, 0, 0, 0, 0], [16, 0, 0, 0, 0], [32, 0, 0, 0, 0], [64, 0, 0, 0, 0], [128, 0, 0, 0, 0]);

    /// <summary>
    /// Opens a saved board with a 4 ready to shoot and sets m_isStart by hand, because a board
    /// loaded this way has had no shot yet and would not come down on its own. The flag must follow
    /// Open, which creates the screen that owns the model.
    /// </summary>
    private static DropScreen Descending(int[] cells, float descended = 0f, int score = 0, int diamonds = 0)
    {
        var s = OnBoard(cells, current: 4, descended: descended, score: score, diamonds: diamonds).Open();
        s.Model.m_isStart = true;
        return s;
    }

    [Fact]
    public void A_block_reaching_the_line_ends_the_game_with_the_game_over_dialog_showing_the_largest_number()
    {
        using var s = Descending(NearTheLine, score: 90);
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        // The other tests measure a descent of 9 to 11 units a second, so this range is reached
        // after roughly six or seven seconds, far inside the 60 passed to RunUntil.
        Assert.InRange(s.Descended, 60f, 70f);
        var finish = s.Dialog<Finish>();
        Assert.NotNull(finish);
        Assert.Equal(2, finish.GameID);
        Assert.Equal(128, finish.Number);
        Assert.Equal(128, finish.m_numberTiles[M002.GAME_ID].GetBehaviourInChildren<G00201>()!.number);
        Assert.True(finish.m_numberTiles[M002.GAME_ID].ActiveSelf);
        Assert.Equal(Game.Utils.Language.GetText(G002.TXT_GAME_OVER_MESSAGE), finish.Node.Find<Engine.Widgets.Label>("message")!.Text);
        Assert.False(s.Model.m_isStart);
        Assert.Equal(1, s.Model.m_finishCount);
        // The dialog cleared the saved game; the board stops where it ended.
        Assert.False(GM.GetInstance().isSavedGame());
        // Two seconds of play would move the board about 20 units, so an unchanged value shows
        // that the descent has stopped.
        var at = s.Descended;
        s.Run(2f);
        Assert.Equal(at, s.Descended);
    }

    [Fact]
    public void An_empty_board_that_comes_down_to_the_line_shows_the_smallest_number_rather_than_a_1()
    {
        // With no block to touch the line, the board has to come down much further than in the
        // other tests, hence the larger limit of 120.
        using var s = Descending(new int[35]);
        s.RunUntil(() => s.Model.m_isGameOver, 120f);
        var finish = s.Dialog<Finish>();
        Assert.NotNull(finish);
        // Game 02 has no 1: its smallest block is a 2.
        Assert.Equal(2, finish.m_numberTiles[M002.GAME_ID].GetBehaviourInChildren<G00201>()!.number);
        Assert.Equal("2", finish.m_numberTiles[M002.GAME_ID].GetBehaviourInChildren<G00201>()!.txt_number.Text);
    }

    [Fact]
    public void The_1001st_game_over_without_results_between_opens_the_results_directly()
    {
        using var s = Descending(NearTheLine);
        // The counter goes up by one at each game over, so starting from 1000 makes this one the
        // 1001st.
        s.Model.m_finishCount = 1000;
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        Assert.Null(s.Dialog<Finish>());
        Assert.NotNull(s.Dialog<G00203>());
        // The counter is read only after a frame has passed with the results open; by then it must
        // be back at 0.
        s.Tick();
        Assert.Equal(0, s.Model.m_finishCount);
    }

    [Fact]
    public void A_revive_at_the_line_clears_three_rows_from_the_first_block_on_it_and_pushes_the_board_back()
    {
        // The revive costs 500 diamonds here, so 600 leaves the 100 checked below.
        using var s = Descending(NearTheLine, diamonds: 600);
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        var finish = s.Dialog<Finish>()!;
        s.Tick();
        s.Click(finish.m_btn_coins);
        Assert.Equal(100, GM.GetInstance().diamond);
        // BoardRestY is where the board is heading, so it can be checked before the move has
        // played. Zero is the start height: the whole descent of 60 to 70 units is given back.
        Assert.Equal(0f, s.Screen.BoardRestY);
        s.Run(0.5f);
        // Rows 0 to 2 of column 0 are gone; rows 3 to 6 stay.
        Assert.Equal(Rows([2, 0, 0, 0, 0], [4, 0, 0, 0, 0], [8, 0, 0, 0, 0], [16, 0, 0, 0, 0]), s.Board());
        Assert.False(s.Model.m_isGameOver);
        Assert.True(s.Model.m_isStart);
        Assert.Null(s.Dialog<Finish>());
        // The game-over dialog had cleared the saved game, so the revive must save it again for a
        // later restart to find.
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        var at = s.Descended;
        s.Run(1f);
        Assert.InRange(s.Descended - at, 9f, 11f);
        DropScreenTests.AssertShowsModel(s);
    }

    [Fact]
    public void A_revive_after_a_full_descent_clears_nothing_pushes_back_770_and_play_goes_on()
    {
        // An empty board: only the ceiling ends the game, after the whole board height.
        var cells = new int[35];
        // Starting 3 units short of the full height brings the end in about a third of a second.
        using var s = Descending(cells, descended: G002.BOARD_HEIGHT - 3f);
        s.RunUntil(() => s.Model.m_isGameOver, 5f);
        Assert.True(s.Screen.m_mask.LocalPosition.Y <= 0f);
        // The height is taken before the revive because the push back is measured from where the
        // board stopped, not from the start height.
        var start = s.Screen.m_map.LocalPosition.Y;
        // Calls the revive that follows an ad directly, so no video has to play and no diamonds
        // are needed.
        s.Dialog<Finish>()!.ReviveAfterAd();
        Assert.Equal(start + 770f, s.Screen.BoardRestY, 3);
        s.Run(0.3f);
        Assert.Equal(cells, s.Board());
        Assert.False(s.Model.m_isGameOver);
        Assert.True(s.Model.m_isStart);
        Assert.False(s.Model.m_isPuase);
    }

    [Fact]
    public void Declining_the_revive_opens_the_results_whose_again_starts_a_new_game_and_home_leaves_none()
    {
        // OnBoard stores this score as the record too, so the results must show 1,250 in both
        // places.
        using var s = Descending(NearTheLine, score: 1250);
        s.Model.m_score = 1250;
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        var finish = s.Dialog<Finish>()!;
        s.Run(2.3f);
        s.Click(finish.m_btn_no);
        var results = s.Dialog<G00203>()!;
        Assert.NotNull(results);
        s.Tick();
        Assert.Equal("1,250", results.m_txt_score_value.Text);
        Assert.Equal("1,250", results.m_txt_record_value.Text);
        // Once the revive is declined nothing is left to resume; a saved game exists again only
        // after the new one starts.
        Assert.False(GM.GetInstance().isSavedGame());

        s.Click(results.m_btn_again);
        s.Run(0.2f);
        Assert.Null(s.Dialog<G00203>());
        Assert.Equal(new int[35], s.Board());
        Assert.Equal(0, s.Model.m_score);
        Assert.Equal(0f, s.Descended);
        Assert.False(s.Model.m_isGameOver);
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
    }

    [Fact]
    public void The_results_keep_the_score_in_the_devices_top_ten_and_open_this_games_leaderboard()
    {
        using var s = Descending(NearTheLine, score: 1250);
        s.Model.m_score = 1250;
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        var finish = s.Dialog<Finish>()!;
        s.Run(2.3f);
        s.Click(finish.m_btn_no);
        var results = s.Dialog<G00203>()!;
        s.Tick();
        Assert.Equal([1250], Game.Leaderboard.LeaderboardProfile.Top(M002.GAME_ID));

        var pages = new List<(string, int)>();
        // Subscribed only once the results are open, so the list holds just what the leaderboard
        // button asks for, and the exact comparison also catches a second request.
        GlobalEventHandle.OnClickPageButtonHandle += (name, value) => pages.Add((name, value));
        s.Click(results.m_btn_rank!);
        s.Run(0.2f);
        Assert.Equal([(Game.Leaderboard.LeaderboardPage.PAGE, M002.GAME_ID)], pages);
        Assert.Null(s.Dialog<G00203>());
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void The_results_write_scores_with_digit_groups_from_1000_on(int score, string text)
    {
        // The board plays no part here. The screen only supplies the stage and templates, so the
        // results can be created and loaded without a game over.
        using var s = Descending(new int[35]);
        var results = s.Stage.Templates.Instantiate<G00203>(G00203.PREFAB)!;
        results.Load(score, score);
        Assert.Equal(text, results.m_txt_score_value.Text);
        Assert.Equal(text, results.m_txt_record_value.Text);
    }

    [Fact]
    public void The_results_share_pays_its_bonus_once_and_their_video_revives()
    {
        using var s = Descending(NearTheLine);
        // At this count the game over skips Finish and opens the results at once.
        s.Model.m_finishCount = 1000;
        s.RunUntil(() => s.Model.m_isGameOver, 60f);
        var results = s.Dialog<G00203>()!;
        s.Tick();
        // The desktop's bridge shares nothing by itself: the share's success comes as the native side would send it.
        for (var i = 0; i < 2; i++)
        {
            results.OnClickShare();
            Game.Ads.JavaInvokeCShape.GetInstance().OnShareSuccess("test");
            s.Run(0.5f);
        }
        // The balance began at 0 and two successes were reported, so a total of one bonus shows
        // that the second paid nothing.
        Assert.Equal(G00203.SHARE_BONUS, GM.GetInstance().diamond);
        s.Click(results.m_btn_ads);
        s.Run(0.3f);
        Assert.Null(s.Dialog<G00203>());
        Assert.False(s.Model.m_isGameOver);
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_on_the_pause_dialog_goes_on_like_its_continue_button(bool byBackKey)
    {
        // A single block in row 6, the far end, keeps the game from ending while the test runs.
        using var s = Descending(Rows([0, 2, 0, 0, 0]));
        s.Screen.OnClickReturn(null!);
        s.Tick();
        var pause = s.Dialog<Pause>();
        Assert.NotNull(pause);
        Assert.True(s.Model.m_isPuase);
        var at = s.Descended;
        s.Run(1f);
        Assert.Equal(at, s.Descended);
        if (byBackKey) Game.Frontend.Utils.AndroidBack(null);
        else pause.OnClickContinue();
        s.Run(1f);
        Assert.Null(s.Dialog<Pause>());
        Assert.False(s.Model.m_isPuase);
        // One second of normal descent: a game still held would show about 0.
        Assert.InRange(s.Descended - at, 9f, 11f);
    }

    [Fact]
    public void The_pause_dialog_s_restart_starts_a_new_game_at_the_start_height()
    {
        using var s = Descending(Rows([0, 2, 0, 0, 0]), descended: 200f, score: 40);
        s.Screen.OnClickReturn(null!);
        s.Tick();
        s.Dialog<Pause>()!.OnClickRefresh();
        s.Run(0.2f);
        Assert.Equal(new int[35], s.Board());
        Assert.Equal(0f, s.Descended);
        Assert.False(s.Model.m_isPuase);
        // The new game waits for its first shot, which is why the height is still exactly 0 after
        // the frames above.
        Assert.False(s.Model.m_isStart);
        Assert.All(s.Screen.blocks, b => Assert.Null(b));
    }

    [Theory]
    // Closed at rest, during the flight (the shot is lost with it), during the merge's slide and
    // during the closing of gaps (the step owed runs when the game is back).
    [InlineData(0f, PendingStep.None)]
    [InlineData(0.1f, PendingStep.None)]
    [InlineData(0.45f, PendingStep.Down)]
    [InlineData(0.65f, PendingStep.Cascade)]
    public void A_game_closed_at_any_moment_resumes_with_the_same_board_score_and_position(float closeAfter, PendingStep owed)
    {
        // A 4 shot onto the 4 of column 1 merges into an 8, which then closes up to the far end.
        var before = Rows([2, 4, 0, 0, 0]);
        using var s = Descending(before, descended: 100f, score: 30);
        // Lets the board move on from its loaded height, so the resumed position has to come from
        // what was saved during play.
        s.Run(0.5f);
        if (closeAfter > 0f)
        {
            s.Tap(s.ColumnPoint(1));
            s.Run(closeAfter);
        }
        // Reads the step from the store, not the model, since the store is all that outlives a
        // killed app.
        Assert.Equal(owed, (PendingStep)Platform.Services.Store.GetInt(M002.STEP_KEY));
        // Score and height must be copied before Restart, which returns the same DropScreen with a
        // new Screen inside; afterwards s and r both show the resumed game.
        var score = s.Model.m_score;
        var rest = s.Screen.BoardRestY;

        var r = s.Restart();
        Assert.Equal(score, r.Model.m_score);
        // The margin is a little over one frame of descent, about 10 / 60 = 0.17 units.
        Assert.InRange(r.Screen.m_map.LocalPosition.Y, rest - 0.2f, rest + 0.2f);
        Assert.Equal(r.Screen.m_map.LocalPosition.Y + G002.BOARD_HEIGHT, r.Screen.m_mask.LocalPosition.Y, 3);
        r.Settle();
        // With no step owed the flying 4 is gone and the board is as before; otherwise the merge 4
        // + 4 = 8 was already saved, and Settle plays the owed step until the 8 rests in row 6.
        Assert.Equal(owed == PendingStep.None ? before : Rows([2, 8, 0, 0, 0]), r.Board());
        DropScreenTests.AssertShowsModel(r);
    }
}
