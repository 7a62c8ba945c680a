/*
 * Plays the end of a game on a simulated merge screen, using taps, clicks and ticked frames. Most
 * tests open LastLife, spend the life with GameOver to get the Finish dialog, and go on with
 * NoThanks to the G00102 results; PlayOut ends a game that has been revived or started again. What
 * they check is spread over the model, the dialogs, the toasts and the GM singleton, which holds
 * the diamonds and the saved game. The restart tests at the end check that a saved game comes back
 * whole, even when it was cut off in the middle of a move.
 */
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using static NumberTrio.Game.Tests.Merge.MergeScreenTests;

namespace NumberTrio.Game.Tests.Merge;

/// <summary>The end of a Game 01 through its dialogs: game over, revives, results, a new game, home, and a restart.</summary>
public class MergeEndTests
{
    // One life left; +1 on cell 0 makes a 5 next to two 1s: nothing merges and the game is over.
    private static MergeScreen LastLife(int diamonds = 0, int score = 120) =>
        MergeScreen.OnBoard(GuideBoard, lives: [1, 0, 0, 0, 0], diamonds: diamonds, score: score).Open();

    /// <summary>
    /// Spends the only life and waits for the board to come to rest, since the dialog is looked up
    /// after the move. The extra tick gives the new dialog one frame before a test clicks in it.
    /// </summary>
    private static Finish GameOver(MergeScreen s)
    {
        s.TapCell(0);
        s.Settle();
        var finish = s.Dialog<Finish>();
        Assert.NotNull(finish);
        s.Tick();
        return finish;
    }

    /// <summary>
    /// The refusing button ignores clicks for its first two seconds, so 2.3 seconds pass before the
    /// click; an earlier one would leave the results unopened and fail the check here.
    /// </summary>
    private static G00102 NoThanks(MergeScreen s, Finish finish)
    {
        s.Run(2.3f);
        s.Click(finish.m_btn_no);
        var results = s.Dialog<G00102>();
        Assert.NotNull(results);
        s.Tick();
        return results;
    }

    /// <summary>Places lives on cell 0 until the game-over dialog opens.</summary>
    private static Finish PlayOut(MergeScreen s)
    {
        // The limit of 200 placements turns a game that does not end into a failed test instead of
        // an endless loop.
        for (var i = 0; i < 200; i++)
        {
            s.TapCell(0);
            s.Settle();
            if (s.Dialog<Finish>() is { } finish)
            {
                s.Tick();
                return finish;
            }
        }
        throw new InvalidOperationException("The game did not end.");
    }

    [Fact]
    public void The_last_life_opens_game_over_once_which_clears_the_saved_game_and_shows_an_interstitial()
    {
        using var s = LastLife();
        var shown = 0;
        // Installed before the game ends, because the interstitial opens along with the game-over
        // dialog and would otherwise go uncounted.
        s.Ads.Primary.AdView = new CountingView(() => shown++);
        var finish = GameOver(s);

        Assert.Equal(1, finish.GameID);
        Assert.Equal(5, finish.Number);
        Assert.Equal(5, finish.m_numberTiles[1].GetBehaviour<G00101>()!.number);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GetScore(1));
        Assert.Equal(1, s.Model.FinishCount);
        Assert.Equal(1, shown);
        // One more second gives a second dialog time to appear; the count must stay at 1.
        s.Run(1f);
        Assert.Equal(1, Game.Frontend.DialogManager.GetInstance()!.Count);
    }

    [Fact]
    public void No_thanks_cannot_be_hit_for_two_seconds_then_shows_score_and_best()
    {
        using var s = LastLife(score: 1250);
        var finish = GameOver(s);
        // Only one tick after the dialog opened, so this click falls within the locked time and
        // must do nothing.
        s.Click(finish.m_btn_no);
        Assert.Null(s.Dialog<G00102>());

        var results = NoThanks(s, finish);
        Assert.Null(s.Dialog<Finish>());
        // The last life merges nothing, so the score is still 1250, and it is the best score as
        // well.
        Assert.Equal(G001.FormatScore(1250), results.m_txt_score_value.Text);
        Assert.Equal(G001.FormatScore(1250), results.m_txt_record_value.Text);
        Assert.Equal(0, s.Model.FinishCount);
        Assert.Equal("100", results.m_txt_needGEM.Text);
    }

    /// <summary>
    /// The price is 500, so 500 diamonds leave 0 and close the dialog. With 499 nothing is taken:
    /// the dialog stays, a toast appears and the reward box becomes visible.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Continue_for_diamonds_revives_with_five_new_lives_on_the_same_board(int diamonds, bool revived)
    {
        using var s = LastLife(diamonds);
        var box = new Panel();
        s.Ads.Admob.RewardBox = box;
        var finish = GameOver(s);
        var board = s.Board();
        s.Click(finish.m_btn_coins);
        s.Tick();

        Assert.Equal(!revived, box.Visible);
        Assert.Equal(!revived, s.Toasts.Contains("TXT_NO_50001"));
        Assert.Equal(revived ? 0 : 499, GM.GetInstance().diamond);
        Assert.Equal(!revived, s.Dialog<Finish>() is not null);
        if (!revived) return;
        Assert.All(s.Lives(), v => Assert.NotEqual(0, v));
        Assert.Equal(board, s.Board());
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());
        AssertShowsModel(s);
        // The game goes on: the head life can be placed again.
        s.TapCell(24);
        Assert.True(s.Model.IsPlaying);
    }

    [Fact]
    public void Continue_by_video_revives_when_the_video_has_been_watched()
    {
        using var s = LastLife();
        var finish = GameOver(s);
        // The game-over interstitial plays first.
        s.RunUntil(() => s.Ads.Primary.Showing is null, 5f);
        s.Click(finish.m_btn_continue);
        Assert.Equal("rw-high", s.Ads.Primary.Showing?.AdUnitId);
        // After one second the video is still playing and the dialog must stand; the revive comes
        // only once the video has ended, within 2.5 seconds in all.
        s.Run(1f);
        Assert.NotNull(s.Dialog<Finish>());
        s.Run(1.5f);

        Assert.Null(s.Ads.Primary.Showing);
        Assert.Null(s.Dialog<Finish>());
        Assert.All(s.Lives(), v => Assert.NotEqual(0, v));
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());
        AssertShowsModel(s);
    }

    [Fact]
    public void A_video_closed_early_revives_nothing()
    {
        using var s = LastLife();
        var finish = GameOver(s);
        s.RunUntil(() => s.Ads.Primary.Showing is null, 5f);
        s.Click(finish.m_btn_continue);
        // Closes the video by hand before its end. The three seconds that follow are longer than
        // the whole video, so a revive that merely came late would show up too.
        s.Ads.Primary.Showing!.OnClickClose();
        s.Run(3f);
        Assert.NotNull(s.Dialog<Finish>());
        Assert.All(s.Lives(), v => Assert.Equal(0, v));
    }

    [Fact]
    public void Paid_revives_from_the_results_double_in_price_until_a_new_game()
    {
        using var s = LastLife(diamonds: 1000);
        var finish = GameOver(s);
        // The prices 100, 200 and 400 take the 1000 diamonds to 900, 700 and 300. Each revive is
        // played out again, because the results can only be reached through another game over.
        foreach (var price in new[] { 100, 200, 400 })
        {
            var before = GM.GetInstance().diamond;
            var results = NoThanks(s, finish);
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), results.m_txt_needGEM.Text);
            s.Click(results.m_btn_diamond);
            Assert.Equal(before - price, GM.GetInstance().diamond);
            Assert.Null(s.Dialog<G00102>());
            Assert.All(s.Lives(), v => Assert.NotEqual(0, v));
            finish = PlayOut(s);
        }

        // 300 left: the fourth costs 800 and is refused with a toast.
        var last = NoThanks(s, finish);
        s.Click(last.m_btn_diamond);
        Assert.Contains("TXT_NO_50001", s.Toasts);
        Assert.NotNull(s.Dialog<G00102>());

        s.Click(last.m_btn_again);
        // The new game sets the count of paid revives back to 0, which is why the price read below
        // is 100 again and not 800.
        Assert.Equal(0, GM.GetInstance().ConsumeCount);
        finish = PlayOut(s);
        Assert.Equal("100", NoThanks(s, finish).m_txt_needGEM.Text);
    }

    [Fact]
    public void Again_starts_a_new_game_and_home_leaves_no_saved_game()
    {
        using var s = LastLife(score: 300);
        var results = NoThanks(s, GameOver(s));
        s.Click(results.m_btn_again);
        s.Tick();
        Assert.Null(s.Dialog<G00102>());
        Assert.Equal(0, s.Model.Score);
        Assert.Equal([1, 1, 1, 1, 1], s.Lives());
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());
        Assert.Equal("0", s.Screen.txt_score.Text);
        AssertShowsModel(s);

        var pages = new List<string>();
        // Attached only after the new game has started, so the list holds just the page that home
        // asks for.
        GlobalEventHandle.OnClickPageButtonHandle += (name, _) => pages.Add(name);
        results = NoThanks(s, PlayOut(s));
        s.Click(results.m_btn_home);
        Assert.Equal(["main"], pages);
        Assert.Null(s.Dialog<G00102>());
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, s.Model.Score);
    }

    [Fact]
    public void The_results_keep_the_score_in_the_devices_top_ten_and_open_this_games_leaderboard()
    {
        using var s = LastLife(score: 300);
        var results = NoThanks(s, GameOver(s));
        Assert.Equal([s.Model.Score], Game.Leaderboard.LeaderboardProfile.Top(M001.GAME_ID));

        var pages = new List<(string, int)>();
        GlobalEventHandle.OnClickPageButtonHandle += (name, value) => pages.Add((name, value));
        s.Click(results.m_btn_rank!);
        Assert.Equal([(Game.Leaderboard.LeaderboardPage.PAGE, M001.GAME_ID)], pages);
        Assert.Null(s.Dialog<G00102>());
        // Leaving for the leaderboard ends the run as home does: the results close and no saved
        // game stays behind.
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
    }

    [Fact]
    public void The_first_share_pays_its_bonus_once()
    {
        using var s = LastLife();
        var results = NoThanks(s, GameOver(s));
        s.Click(results.m_btn_share);
        // Calls the share callback directly, twice. The test starts with 0 diamonds, so a balance
        // of exactly one bonus proves that the second call paid nothing.
        Game.Ads.JavaInvokeCShape.GetInstance().OnShareSuccess("fb");
        Game.Ads.JavaInvokeCShape.GetInstance().OnShareSuccess("fb");
        Assert.Equal(G00102.SHARE_BONUS, GM.GetInstance().diamond);
        Assert.False(GM.GetInstance().isFirstShare());
    }

    [Fact]
    public void A_restart_resumes_the_same_board_lives_and_score()
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        s.TapCell(12);
        s.Settle();
        // Taken once the board is at rest, so these are the values of a finished move that the
        // saved game must give back.
        var board = s.Board();
        var lives = s.Lives();
        var score = s.Model.Score;

        s.Restart();
        Assert.Equal(board, s.Board());
        Assert.Equal(lives, s.Lives());
        Assert.Equal(score, s.Model.Score);
        // A resumed score counts up from 0.
        s.Run(0.6f);
        Assert.Equal(G001.FormatScore(score), s.Screen.txt_score.Text);
        AssertShowsModel(s);
    }

    /// <summary>
    /// The times are seconds after the tap and cut the cascade at three different points; the
    /// IsPlaying check confirms that the move is still unfinished there. After the restart the
    /// score may only stay or grow, as merges still to come add to it, and all five lives must be
    /// filled.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.45f)]
    [InlineData(0.75f)]
    public void A_restart_in_the_middle_of_a_move_finishes_the_move_on_the_next_start(float after)
    {
        using var s = MergeScreen.OnBoard(CascadeBoard).Open();
        s.TapCell(2);
        s.Run(after);
        Assert.True(s.Model.IsPlaying);
        var score = s.Model.Score;

        s.Restart();
        s.Settle();
        AssertShowsModel(s);
        Assert.True(s.Model.Score >= score);
        Assert.Equal(5, s.Lives().Count(v => v != 0));
    }

    /// <summary>
    /// Counts how often a full-screen ad is opened; closing does not matter to the test, so Close
    /// is empty.
    /// </summary>
    private sealed class CountingView(Action onOpen) : Game.Ads.IFullScreenAdView
    {
        public void Open(Game.Ads.SimulatedFullScreenAd ad) => onOpen();
        public void Close(Game.Ads.SimulatedFullScreenAd ad) { }
    }
}
