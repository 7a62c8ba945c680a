/*
 * Plays Game 02 inside the booted main scene, to check what the two share: the overlay that props
 * lift blocks onto, the back key, level-up dialogs and the room left for the video button. Each
 * test calls StartGame02 first, then ShootInto to put blocks on the board and set it moving. Input
 * goes through the stage as taps and key presses, and Frames or Seconds must follow before the
 * effects are read.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Tests.Frontend;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Drop;

/// <summary>Game 02 inside the real main scene: started from its card, its props over the main scene's overlay, returning and resuming.</summary>
public sealed class DropMainSceneTests : MainSceneFixture
{
    /// <summary>
    /// Looked up on each use, so it follows the current game and fails with a clear message when
    /// none is open.
    /// </summary>
    private G002 Screen => G002.Instance ?? throw new InvalidOperationException("Game 02 is not on screen.");

    private void StartGame02()
    {
        // Must be stored before Boot, so that the game opens past its guide.
        Store.SetInt(M002.GUIDE_KEY, 1);
        Boot();
        Main.gameview!.ScrollToPage(0, null, false);
        Tap(Main.m_btn_start!);
        Seconds(0.6f);
    }

    private void ShootInto(int col)
    {
        // Cells are numbered row * 5 + column, so 15 + col is the middle row, 3; column 4 gives
        // cell 19. The point is worked out at each call because the board moves.
        Stage.Input.Tap(Stage.WorldToScreen(Screen.m_map.LocalToWorld(G00201.GetToPosition(15 + col))));
        Seconds(1.5f);
    }

    [Fact]
    public void A_prop_lifts_the_blocks_over_the_overlay_with_its_tip_and_a_lifted_block_takes_it()
    {
        StartGame02();
        GM.GetInstance().AddDiamond(300, false);
        // Columns 0 and 4 are not neighbours, so the two shots cannot merge and two blocks remain
        // to lift.
        ShootInto(0);
        ShootInto(4);
        var handle = Main.panel_handle!;

        Tap(Screen.PropButton(1)!.Find("face")!);
        Assert.True(handle.ActiveSelf);
        // Prop ids start at 1 but the tips are indexed from 0, so prop 1 has tip 0.
        Assert.Equal(Language.GetText(G002.PropTips[0]), handle.Find<Label>("txt_tips")!.Text);
        // Copied into a list because the prop changes the blocks, and the count before it is
        // needed below.
        var lifted = Screen.blocks.Where(b => b is not null).ToList();
        Assert.NotEmpty(lifted);
        Assert.All(lifted, b => Assert.Same(handle, b!.Node.Parent));

        var target = lifted[0]!;
        Tap(target.Node);
        Seconds(1f);
        Assert.Equal(200, GM.GetInstance().diamond);
        Assert.False(handle.ActiveSelf);
        Assert.Equal(lifted.Count - 1, Screen.blocks.Count(b => b is not null));
        Assert.All(Screen.blocks.Where(b => b is not null), b => Assert.Same(Screen.m_map, b!.Node.Parent));
    }

    [Fact]
    public void The_back_key_with_a_prop_selected_brings_every_block_home_and_a_second_back_pauses()
    {
        StartGame02();
        GM.GetInstance().AddDiamond(300, false);
        ShootInto(2);
        Tap(Screen.PropButton(3)!.Find("face")!);
        Assert.True(Main.panel_handle!.ActiveSelf);

        // The first press only drops the selection; with nothing selected, the next one opens the
        // pause dialog and the third closes it.
        Stage.Input.PressKey(Key.Back);
        Frames(2);
        Assert.Equal(0, Screen.Model.m_curPropId);
        Assert.Equal(0, Screen.Model.m_curPropId);
        Assert.False(Main.panel_handle.ActiveSelf);
        Assert.DoesNotContain(Main.panel_handle.Children, c => c.GetBehaviour<G00201>() is not null);
        Assert.All(Screen.blocks.Where(b => b is not null), b => Assert.Same(Screen.m_map, b!.Node.Parent));
        Assert.Same(Screen.m_pannel_props, Screen.PropButton(3)!.Parent);
        Assert.False(Screen.Model.m_isPuase);
        Assert.Equal(300, GM.GetInstance().diamond);

        Stage.Input.PressKey(Key.Back);
        Frames(2);
        Assert.NotNull(Dialogs.Top?.GetBehaviour<Pause>());
        Assert.True(Screen.Model.m_isPuase);
        Stage.Input.PressKey(Key.Back);
        Frames(2);
        Assert.False(Dialogs.IsShow());
        Assert.False(Screen.Model.m_isPuase);
    }

    [Fact]
    public void A_level_up_during_play_holds_the_board_until_its_dialog_is_closed_by_the_back_key()
    {
        StartGame02();
        // The first shot starts the descent, without which there would be no movement to hold.
        ShootInto(1);
        var at = Screen.m_map.LocalPosition.Y;
        Seconds(1f);
        Assert.True(Screen.m_map.LocalPosition.Y < at - 9f);

        GM.GetInstance().AddExp(100000);
        Frames(2);
        Assert.True(Dialogs.IsShow());
        Assert.True(Screen.Model.m_isPuase);
        at = Screen.m_map.LocalPosition.Y;
        Seconds(1f);
        Assert.Equal(at, Screen.m_map.LocalPosition.Y);

        // One award may bring several dialogs in a row. The check before each press matters, as a
        // back press with none open would pause the game; the cap of 200 turns an endless chain
        // into a failed assert.
        for (var i = 0; i < 200 && Dialogs.IsShow(); i++)
        {
            Stage.Input.PressKey(Key.Back);
            Frames(2);
        }
        Assert.False(Dialogs.IsShow());
        Assert.False(Screen.Model.m_isPuase);
        at = Screen.m_map.LocalPosition.Y;
        Seconds(1f);
        Assert.True(Screen.m_map.LocalPosition.Y < at - 9f);
    }
    private static Engine.Rect ScreenRect(Engine.Scene.Node node)
    {
        // Two opposite corners are enough for a node that is not rotated. Min and Max put them in
        // order again in case the screen's y axis runs the other way.
        var r = node.LocalRect;
        var a = node.LocalToScreen(r.Min);
        var b = node.LocalToScreen(r.Max);
        return Engine.Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Engine.Rect a, Engine.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_playfield_and_its_top_row_stay_clear_of_the_hosts_video_button_and_its_timer()
    {
        StartGame02();
        // Column 4 puts the only block in the top right corner of the board, so First below finds
        // that one.
        ShootInto(4);
        var field = ScreenRect(Screen.m_field);
        var topRight = ScreenRect(Screen.blocks.First(b => b is not null)!.Node);
        foreach (var control in new[] { Main.gameContral!.m_video!, Main.gameContral!.m_videoTimer! })
        {
            // The controls must be showing, or being clear of them would prove nothing.
            Assert.True(control.ActiveInHierarchy, control.Name);
            var rect = ScreenRect(control);
            Assert.False(Overlap(field, rect), $"{control.Name} {rect} over the field {field}");
            Assert.False(Overlap(topRight, rect), $"{control.Name} {rect} over the block {topRight}");
        }
        // Still the whole board: the props panel under the field is not covered either.
        Assert.False(Overlap(field, ScreenRect(Screen.PropButton(1)!)));
    }
}
