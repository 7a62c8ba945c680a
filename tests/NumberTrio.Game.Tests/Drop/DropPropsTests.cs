using NumberTrio.Engine.Input;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Tests.Games;
using static NumberTrio.Game.Tests.Drop.DropScreen;
using static NumberTrio.Game.Tests.Games.HeadlessScreen;

namespace NumberTrio.Game.Tests.Drop;

/// <summary>The props of Game 02: selection holds the game, a tapped block takes the prop at its price, and cancelling costs nothing.</summary>
public class DropPropsTests
{
    // Distinct neighbours everywhere, so that no clearing starts a cascade; two 2s for the star.
    private static readonly int[] Board = Rows([2, 4, 8, 0, 0], [16, 32, 2, 0, 0], [64, 0, 0, 0, 0]);

    private static DropScreen Started(int diamonds)
    {
        var s = OnBoard(Board, current: 16, diamonds: diamonds).Open();
        s.Model.m_isStart = true;
        return s;
    }

    [Theory]
    // The bomb clears the tapped 16; the 64 under it closes up.
    [InlineData(1, 100, 25, new[] { 2, 4, 8, 0, 0 }, new[] { 64, 32, 2, 0, 0 })]
    // The hammer clears the tapped block's row and the two above it: rows 4 to 6, everything here.
    [InlineData(2, 200, 20, new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 })]
    // The star clears every 2; column 0 closes up.
    [InlineData(3, 300, 30, new[] { 16, 4, 8, 0, 0 }, new[] { 64, 32, 0, 0, 0 })]
    public void A_selected_prop_clears_the_tapped_block_s_cells_at_its_price_and_the_gaps_close(int id, int price, int cell, int[] row6, int[] row5)
    {
        using var s = Started(diamonds: 350);
        s.Tap(s.PropPoint(id));
        Assert.Equal(id, s.Model.m_curPropId);
        Assert.True(s.Model.m_isPuase);
        Assert.Equal(350, GM.GetInstance().diamond);
        var at = s.Descended;
        s.Run(1f);
        Assert.Equal(at, s.Descended);

        s.Tap(s.CellPoint(cell));
        Assert.Equal(350 - price, GM.GetInstance().diamond);
        Assert.Equal(0, s.Model.m_curPropId);
        Assert.False(s.Model.m_isPuase);
        s.Settle();
        Assert.Equal(Rows(row6, row5), s.Board());
        Assert.Equal(1, TestWorld.Achive(4));
        DropScreenTests.AssertShowsModel(s);
        Assert.All(s.Screen.blocks, b => Assert.False(b?.HasClick ?? false));
    }

    [Theory]
    [InlineData(1, 99)]
    [InlineData(2, 199)]
    [InlineData(3, 299)]
    public void A_prop_the_balance_cannot_pay_is_not_selected_and_says_so(int id, int diamonds)
    {
        using var s = Started(diamonds);
        s.Tap(s.PropPoint(id));
        Assert.Equal(0, s.Model.m_curPropId);
        Assert.False(s.Model.m_isPuase);
        Assert.Equal(["TXT_NO_50001"], s.Toasts);
    }

    [Fact]
    public void A_prop_before_the_first_shot_says_to_shoot_first()
    {
        using var s = OnBoard(Board, current: 16, diamonds: 500).Open();
        s.Tap(s.PropPoint(1));
        Assert.Equal(0, s.Model.m_curPropId);
        Assert.Equal([G002.TXT_PROP_FIRST_SHOT], s.Toasts);
    }

    [Theory]
    [InlineData("prop")]
    [InlineData("return")]
    [InlineData("back")]
    public void Tapping_the_prop_again_returning_or_the_back_key_cancels_the_selection_without_a_charge(string how)
    {
        using var s = Started(diamonds: 300);
        s.Tap(s.PropPoint(2));
        Assert.Equal(2, s.Model.m_curPropId);
        switch (how)
        {
            case "prop":
                s.Tap(s.PropPoint(2));
                break;
            case "return":
                s.Screen.OnClickReturn(null!);
                break;
            default:
                HostedGames.Get(M002.GAME_ID)!.OnClickReturn(null!);
                break;
        }
        s.Tick();
        Assert.Equal(0, s.Model.m_curPropId);
        Assert.False(s.Model.m_isPuase);
        Assert.Null(s.Dialog<Pause>());
        Assert.Equal(300, GM.GetInstance().diamond);
        Assert.Equal(Board, s.Board());
        // Every block is back on the board, taking no taps; the prop's item is back in its panel.
        DropScreenTests.AssertShowsModel(s);
        Assert.All(s.Screen.blocks, b => Assert.False(b?.HasClick ?? false));
        Assert.Same(s.Screen.m_pannel_props, s.Screen.PropButton(2)!.Parent);
        Assert.False(s.Screen.PropButton(2)!.Find("img01")!.ActiveSelf);
    }

    [Fact]
    public void A_balance_spent_meanwhile_cancels_the_prop_at_the_tap_and_charges_nothing()
    {
        using var s = Started(diamonds: 100);
        s.Tap(s.PropPoint(1));
        GM.GetInstance().ConsumeGEM(50);
        s.Tap(s.CellPoint(30));
        Assert.Equal(50, GM.GetInstance().diamond);
        Assert.Equal(Board, s.Board());
        Assert.Equal(0, s.Model.m_curPropId);
        Assert.Equal(["TXT_NO_50001"], s.Toasts);
    }

    [Fact]
    public void The_hosted_game_holds_still_for_a_level_up_and_gives_the_overlay_its_prop_tip()
    {
        using var s = Started(diamonds: 300);
        var hosted = HostedGames.Get(M002.GAME_ID)!;
        hosted.SetPaused(true);
        var at = s.Descended;
        s.Run(1f);
        Assert.Equal(at, s.Descended);
        // A prop chosen and cancelled under the level-up leaves the game held until the level-up lets it go.
        s.Tap(s.PropPoint(3));
        Assert.Equal(G002.PropTips[2], hosted.PropTipKey);
        s.Tap(s.PropPoint(3));
        Assert.Null(hosted.PropTipKey);
        Assert.True(s.Model.m_isPuase);
        hosted.SetPaused(false);
        Assert.False(s.Model.m_isPuase);
        s.Run(1f);
        Assert.InRange(s.Descended - at, 9f, 11f);
    }
}
