/*
 * Solves shipped boards with real strokes and checks what the victory dialog pays, records and
 * opens next. Progress goes into the save before the board opens, because it decides whether a win
 * counts as a first completion. Solve then draws the solution and hands back the dialog, whose
 * buttons lead to the next board, the doubling video or home. Results are read from GM, the
 * board's model and the recorded page events.
 */
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;

namespace NumberTrio.Game.Tests.Link;

public class LinkVictoryTests
{
    private static TG00301 Cp(int id) => Configs.TG00301[Configs.Key(id)];

    /// <summary>
    /// Draws one stroke per colour, target to target; the last stroke fills the board, and
    /// AwaitVictory runs frames until the dialog is up.
    /// </summary>
    private static G00303 Solve(LinkScreen s, int id)
    {
        foreach (var path in Solutions.Of(Cp(id))) s.Draw(path);
        return s.AwaitVictory();
    }

    [Fact]
    public void A_first_completion_pays_award_and_experience_and_next_opens_the_following_board()
    {
        // The profile starts with no diamonds and seeding progress pays nothing, so the balances
        // below are this win's pay alone.
        using var s = LinkScreen.Before(30002).Open().OpenBoard(30002);
        var refreshed = new List<int>();
        GlobalEventHandle.DoRefreshCheckPoint += refreshed.Add;
        var dialog = Solve(s, 30002);
        var gm = GM.GetInstance();
        Assert.True(dialog.Node.Find("panel_award")!.ActiveSelf);
        Assert.Equal("+ " + Cp(30002).Award, dialog.m_txt_coin!.Text);
        Assert.Equal(Cp(30002).Award, gm.diamond);
        // Ten points a colour: a board with four colours gives 40.
        Assert.Equal(10 * Cp(30002).Target, gm.exp);
        Assert.Equal(30002, gm.GetScoreRecord(3));
        // The win itself clears the saved game, before a button is pressed; Next sets it again.
        Assert.Equal(0, gm.GetSavedGameID());

        s.Click(dialog.m_btn_next!);
        s.Run(0.3f);
        Assert.Null(s.TopDialog<G00303>());
        Assert.Equal(Cp(30002).Next, s.Model.m_checkPoint);
        Assert.Equal(3, gm.GetSavedGameID());
        Assert.Equal(Cp(30002).Next, gm.GetScore(3));
        // One refresh is raised, carrying the level's ID rather than the checkpoint's.
        Assert.Equal([Cp(30002).G003], refreshed);
        Assert.Empty(s.Segments);
        // The event is static and outlives the test; a delegate on the same list and method
        // compares equal, so this removes the one added above.
        GlobalEventHandle.DoRefreshCheckPoint -= refreshed.Add;
    }

    [Fact]
    public void A_replayed_board_pays_nothing_and_offers_no_doubling()
    {
        using var s = LinkScreen.Before(30005).Open().OpenBoard(30002);
        var gm = GM.GetInstance();
        var dialog = Solve(s, 30002);
        Assert.False(dialog.Node.Find("panel_award")!.ActiveSelf);
        Assert.False(dialog.m_btn_again!.Node.ActiveSelf);
        Assert.Equal(0, gm.diamond);
        Assert.Equal(0, gm.exp);
        // The record stays at 30004, the last one seeded; replaying 30002 must not pull it back.
        Assert.Equal(30004, gm.GetScoreRecord(3));
        // The video route, had it been reached, pays nothing either and still moves on.
        dialog.OnClickAgain();
        s.Run(3f);
        Assert.Equal(0, gm.diamond);
        Assert.Equal(30003, s.Model.m_checkPoint);
    }

    [Fact]
    public void The_doubling_video_pays_the_award_exactly_once_more_and_moves_on()
    {
        using var s = LinkScreen.Before(30002).Open().OpenBoard(30002);
        var gm = GM.GetInstance();
        var dialog = Solve(s, 30002);
        var award = Cp(30002).Award;
        // The ad has to be loaded before the click; either of the two sources will do.
        s.RunUntil(() => Game.Ads.AdsUtil.isRewardAdsLoaded() || Game.Ads.AdsUtil.isRewardISAdsLoaded(), 5f);
        s.Click(dialog.m_btn_again!);
        // The simulated video plays for five seconds, then pays.
        var bridge = (Game.Ads.DesktopNativeBridge)Game.Platform.Services.NativeBridge;
        Assert.NotNull(s.TopDialog<Game.Frontend.ADSimulatorView>());
        // While the video is open only the first award has been paid.
        Assert.Equal(award, gm.diamond);
        s.RunUntil(() => bridge.Current is { IsDone: true }, 15f);
        s.Run(0.5f);
        Assert.Null(s.TopDialog<G00303>());
        Assert.Equal(2 * award, gm.diamond);
        Assert.Equal(Cp(30002).Next, s.Model.m_checkPoint);
    }

    [Fact]
    public void The_last_board_ends_with_every_board_solved_and_leads_home()
    {
        // Fresh comes first because it loads the tables that the last ID is read from.
        using var s = LinkScreen.Fresh();
        var final = Configs.TG00301.Values.Last();
        s.CompleteUpTo(final.ID);
        s.Open().OpenBoard(final.ID);
        var dialog = Solve(s, final.ID);
        Assert.True(dialog.IsLast);
        Assert.False(dialog.m_btn_next!.Node.ActiveSelf);
        Assert.True(dialog.m_txt_end!.ActiveSelf);
        Assert.Equal(final.ID, GM.GetInstance().GetScoreRecord(3));
        // Next (the keyboard's or the doubling's way on) goes home too, never into an empty board.
        dialog.OnClickNext();
        s.Run(0.3f);
        Assert.Contains("main 0", s.PageEvents);
        Assert.Null(s.TopDialog<G00303>());
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        // The model still holds the final checkpoint, so no other board was started.
        Assert.Equal(final.ID, s.Model.m_checkPoint);
    }

    [Fact]
    public void Home_tears_the_board_down_and_clears_the_saved_game()
    {
        using var s = LinkScreen.Before(30002).Open().OpenBoard(30002);
        var dialog = Solve(s, 30002);
        s.Click(dialog.m_btn_home!);
        s.Run(0.3f);
        Assert.Empty(s.Board!.m_maps);
        Assert.Empty(s.Board.m_boards);
        Assert.Contains("main 0", s.PageEvents);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
    }
}
