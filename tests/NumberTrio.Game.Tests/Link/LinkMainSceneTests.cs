using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Tests.Frontend;

namespace NumberTrio.Game.Tests.Link;

/// <summary>Game 03 inside the real main scene: from the card to the level list, a board, home, and a board found again after a restart.</summary>
public sealed class LinkMainSceneTests : MainSceneFixture
{
    private G00301 Board => Main.gameContral!.m_gameDict[M00301.GAME_ID].GetBehaviour<G00301>()!;

    [Fact]
    public void The_card_opens_the_level_list_and_a_checkpoint_opens_its_board_in_the_host()
    {
        Boot();
        Main.gameview!.ScrollToPage(2, null, false);
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        Seconds(0.5f);
        var page = Main.Page(G003.PAGE)!.GetBehaviour<G003>()!;
        Assert.True(page.Node.ActiveInHierarchy);

        Tap(page.m_lvs[0].Node);
        Seconds(0.2f);
        Tap(page.m_checkPoints[0].Node);
        Seconds(0.6f);
        Assert.False(page.Node.ActiveInHierarchy);
        Assert.True(Board.Node.ActiveInHierarchy);
        Assert.Equal(M00301.GUIDE_CHECKPOINT, Board.Model.m_checkPoint);
        Assert.Equal(M00301.GAME_ID, GM.GetInstance().GameId);
        Assert.True(Main.gameContral!.m_btn_return!.ActiveInHierarchy);

        // The host's return button pauses the board; home leaves it.
        Tap(Main.gameContral.m_btn_return);
        Seconds(0.3f);
        var pause = Dialogs.Top!.GetBehaviour<Pause>()!;
        Tap(pause.m_btn_home!);
        Seconds(0.5f);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.True(Main.gameContral.gamelist!.ActiveInHierarchy);
        Assert.Equal(0, GM.GetInstance().GameId);
    }

    [Fact]
    public void A_board_left_open_when_the_app_closed_opens_again_empty()
    {
        // What a board in play leaves in the save.
        Store.SetInt(GM.KEY_GAME_ID, M00301.GAME_ID);
        Store.SetString(GM.KEY_OLD_SCORE, "0,0,30002");
        Store.SetString("LocalData_G003_Record_Score_301", "30001");
        Boot();
        Seconds(0.6f);
        Assert.True(Main.gameContral!.HasView(M00301.GAME_ID));
        Assert.True(Board.Node.ActiveInHierarchy);
        Assert.Equal(30002, Board.Model.m_checkPoint);
        Assert.Empty(Board.m_blocks);
        Assert.Equal(Board.Model.CellTotal, Board.m_boards.Count);
    }
}
