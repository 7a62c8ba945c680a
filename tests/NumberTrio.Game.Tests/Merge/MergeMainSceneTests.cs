/*
 * Runs the game through the booted main scene, with taps on its real buttons, to check that the
 * card, the guide page, the pause dialog and the game list hand over to one another. Each test
 * boots, waits for the scene to come up and taps the start card; the stored G00103 key decides
 * whether the guide page or the game opens.
 */
using System.Numerics;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Tests.Frontend;

namespace NumberTrio.Game.Tests.Merge;

/// <summary>Game 01 inside the real main scene: from the card to the guide page, a move, the return button and home.</summary>
public sealed class MergeMainSceneTests : MainSceneFixture
{
    /// <summary>
    /// Looked up at each use, since the view exists only after Game 01 has been opened; use it no
    /// earlier.
    /// </summary>
    private G001 Screen => Main.gameContral!.m_gameDict[1].GetBehaviour<G001>()!;

    /// <summary>
    /// Turns the cell's place in the box into a screen point, so the tap goes through the stage's
    /// input like any other.
    /// </summary>
    private void TapCell(int index)
    {
        Stage.Input.Tap(Stage.WorldToScreen(Screen.gameBox.LocalToWorld(G00101.GetToPosition(index))));
        Frames(1);
    }

    [Fact]
    public void The_first_play_shows_the_guide_page_and_its_skip_opens_Game_01()
    {
        Boot();
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        var page = Main.Page(G00103.PAGE)!.GetBehaviour<G00103>()!;
        Seconds(1.2f);
        Assert.False(Main.gameContral!.HasView(1));

        Tap(page.m_btn_skip.Node);
        Seconds(1f);
        Assert.True(page.Node.IsDestroyed);
        Assert.Equal(1, Store.GetInt(G00103.KEY, 0));
        Assert.True(Main.gameContral!.HasView(1));
        // The guided first move of the real game follows.
        Assert.True(Screen.m_mask.ActiveInHierarchy);
    }

    [Fact]
    public void A_move_then_the_return_button_and_home_show_the_new_best_on_the_card()
    {
        // Stored before the boot, so the card leads straight to the game.
        Store.SetInt(G00103.KEY, 1);
        Boot();
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        Seconds(1f);
        Assert.True(Screen.Node.ActiveInHierarchy);

        TapCell(12);
        Seconds(6f);
        // Kept now because going home clears the run; the card must later show this same number as
        // the best.
        var score = Screen.Model.Score;
        Assert.True(score >= 100);
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());

        Tap(Main.gameContral!.m_btn_return!);
        var pause = Dialogs.Top!.GetBehaviour<Pause>()!;
        Tap(pause.m_btn_home!);
        Frames(2);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.True(Main.gameContral.gamelist!.ActiveInHierarchy);
        Assert.False(Main.gameContral.m_btn_return!.ActiveSelf);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.gameContral.m_txt_maxScore01!.Text);

        // The card starts a fresh game in the same screen.
        Tap(Main.m_btn_start!);
        Seconds(1f);
        Assert.Equal(0, Screen.Model.Score);
        Assert.Equal([1, 1, 1, 1, 1], Screen.Model.BloodList);
        Assert.Equal(Vector2.One, Screen.screen.LocalScale);
    }
}
