using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Tests.Games;
using NumberTrio.Game.Utils;
using static NumberTrio.Game.Tests.Drop.DropScreen;
using static NumberTrio.Game.Tests.Games.HeadlessScreen;

namespace NumberTrio.Game.Tests.Drop;

/// <summary>Game 02's screen at play: the guide, shots by tap and drag, merges, the coin, the combo and the descent.</summary>
public class DropScreenTests
{
    private static readonly int[] Empty = new int[35];

    /// <summary>At rest the screen shows exactly the model: one block per number, in place, under the board.</summary>
    internal static void AssertShowsModel(DropScreen s)
    {
        Assert.Equal(s.Board(), s.Shown());
        for (var i = 0; i < 35; i++)
        {
            if (s.Screen.blocks[i] is not { } block) continue;
            Assert.Equal(i, block.index);
            Assert.True(block.Node.ActiveInHierarchy);
            Assert.Same(s.Screen.m_map, block.Node.Parent);
            Assert.Equal(G00201.GetToPosition(i), block.Node.LocalPosition);
        }
        Assert.Equal(s.Model.GetBlood(), s.Screen.bloodList[M002.CURRENT_SLOT]!.number);
    }

    [Fact]
    public void The_guide_forces_columns_2_2_3_holds_the_board_still_and_the_fourth_shot_lands_where_tapped()
    {
        using var s = Fresh(guideDone: false).Open();
        Assert.True(s.Screen.m_img_finger.ActiveSelf);
        foreach (var tapped in new[] { 0, 4, 1 })
        {
            s.Shoot(tapped);
            s.Run(1f);
            Assert.Equal(0f, s.Descended);
        }
        // 2 into column 2, 2 onto it (a 4 at the far end), 2 into column 3 beside the 4.
        var expected = (int[])Empty.Clone();
        expected[32] = 4;
        expected[33] = 2;
        Assert.Equal(expected, s.Board());
        Assert.False(s.Model.m_isFinishGuide);
        Assert.Equal(Language.GetText("TXT_NO_50035"), s.Screen.m_txt_tips.Text);

        s.Shoot(0);
        Assert.True(s.Model.m_isFinishGuide);
        Assert.Equal(2, s.Board()[30]);
        Assert.False(s.Screen.m_img_finger.ActiveSelf);
        s.Run(1f);
        Assert.InRange(s.Descended, 9f, 11f);
        AssertShowsModel(s);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_by_tap_or_by_dragging_the_launch_block_lands_in_its_column_and_merges(bool byDrag)
    {
        // A 4 at the far end of column 1; a 4 shot there merges into the landing cell and the gap closes.
        var cells = Rows([0, 4, 0, 0, 0]);
        using var s = OnBoard(cells, current: 4).Open();
        if (byDrag)
        {
            s.Stage.Input.PointerDown(0, s.LaunchPoint(2));
            s.Tick();
            s.Stage.Input.PointerMove(0, s.LaunchPoint(1) + new System.Numerics.Vector2(0f, 20f));
            s.Tick();
            Assert.Same(s.Screen.bloodPosList[1], s.Screen.bloodList[2]!.Node.Parent);
            s.Stage.Input.PointerUp(0, s.LaunchPoint(1));
            s.Tick();
            Assert.Same(s.Screen.bloodPosList[2], s.Screen.bloodList[2]!.Node.Parent);
        }
        else
        {
            s.Tap(s.ColumnPoint(1));
        }
        Assert.True(s.Model.isPlaying);
        s.Settle();
        var expected = (int[])Empty.Clone();
        expected[31] = 8;
        Assert.Equal(expected, s.Board());
        Assert.Equal(20, s.Model.m_score);
        Assert.Equal(1, TestWorld.Task(100102));
        AssertShowsModel(s);
    }

    [Fact]
    public void Blocks_and_points_of_a_merge_go_back_to_the_screens_pool_and_none_is_lost_or_pooled_twice()
    {
        using var s = OnBoard(Rows([0, 4, 0, 0, 0]), current: 4).Open();
        s.Shoot(1);
        s.Settle();
        s.Run(2f);

        static IEnumerable<Engine.Scene.Node> Tree(Engine.Scene.Node n) => n.Children.SelectMany(Tree).Prepend(n);
        var all = Tree(s.Screen.Node).Where(n => !n.IsDestroyed).ToList();
        // The pool's blocks; the new-number pop-up's block, made before play, is the pop-up's own.
        var views = all.Select(n => n.GetBehaviour<G00201>()).OfType<G00201>().Where(v => v.pool is not null).ToList();
        var shown = s.Screen.blocks.Concat(s.Screen.bloodList).OfType<G00201>().ToList();
        Assert.All(shown, b => Assert.True(b.Node.ActiveSelf));
        Assert.All(views.Except(shown), b => Assert.False(b.Node.ActiveSelf));
        Assert.Equal(views.Count - shown.Count, s.Screen.Pool.PooledBlockCount);
        var popups = all.Where(n => n.Name == "score").ToList();
        Assert.NotEmpty(popups);
        Assert.All(popups, p => Assert.False(p.ActiveSelf));
        Assert.Equal(popups.Count, s.Screen.Pool.PooledScorePopupCount);
        AssertShowsModel(s);
    }

    [Fact]
    public void The_points_of_a_merge_read_on_the_blocks_and_columns_they_rise_over_side_by_side()
    {
        // The shot lands under the left 4: the two 4s of the far row score side by side.
        using var s = OnBoard(Rows([0, 4, 4, 0, 0]), current: 4).Open();
        s.Shoot(1);
        List<Engine.Scene.Node> Shown() => Frontend.NodeTestExtensions.VisibleLabels(s.Stage.Root)
            .Where(l => l.Name == "txt" && l.Parent?.Name == "score").Select(l => l.Parent!).ToList();
        for (var i = 0; i < 60 && Shown().Count < 2; i++) s.Run(1f / 60f);
        var shown = Shown();
        Assert.Equal(2, shown.Count);
        Assert.DoesNotContain(Frontend.ScreenCheck.Contrast(s.Stage, "points"), p => p.Contains("score/txt"));
        var cut = Game.Frontend.ScreenRects.Of(shown[0]).Intersect(Game.Frontend.ScreenRects.Of(shown[1]));
        Assert.False(cut.Width > 0f && cut.Height > 0f, $"the points overlap by {cut.Width:0}");
    }

    [Fact]
    public void A_drag_released_off_the_launch_bar_shoots_nothing_and_a_full_column_says_why()
    {
        var cells = Rows([2, 4, 8, 16, 32], [4, 8, 16, 32, 64], [2, 4, 8, 16, 32], [4, 8, 16, 32, 64], [2, 4, 8, 16, 32], [4, 8, 16, 32, 64], [8, 0, 0, 0, 0]);
        using var s = OnBoard(cells, current: 2).Open();
        s.Stage.Input.Drag(s.LaunchPoint(2), s.LaunchPoint(2) + new System.Numerics.Vector2(0f, -200f));
        s.Tick();
        Assert.Equal(cells, s.Board());

        s.Tap(s.ColumnPoint(0));
        Assert.Equal(cells, s.Board());
        Assert.Equal([G002.TXT_COLUMN_FULL], s.Toasts);
        Assert.False(s.Model.isPlaying);
    }

    [Fact]
    public void A_tap_on_a_column_a_prop_or_the_launch_bar_while_a_shot_plays_says_to_wait_and_changes_nothing()
    {
        using var s = OnBoard(Rows([0, 4, 0, 0, 0]), current: 4).Open();
        GM.GetInstance().AddDiamond(300, false);
        s.Tap(s.ColumnPoint(1));
        Assert.True(s.Model.isPlaying);
        s.Tap(s.ColumnPoint(3));
        s.Tap(s.PropPoint(1));
        s.Tap(s.LaunchPoint(2));
        Assert.Equal([WaitToast.TXT_WAIT, WaitToast.TXT_WAIT, WaitToast.TXT_WAIT], s.Toasts);
        Assert.Equal(0, s.Model.m_curPropId);
        s.Settle();
        Assert.Equal(0, s.Board()[33]);
        Assert.Equal(300, GM.GetInstance().diamond);
    }

    [Fact]
    public void A_shot_on_the_coin_pays_exactly_one_diamond_and_the_coin_climbs_when_gaps_close()
    {
        // Column 0: a 2 at the far end; the coin on row 5 under it. Column 1: a 4 to merge with.
        var cells = Rows([2, 4, 0, 0, 0]);
        using var s = OnBoard(cells, current: 8).Open();
        s.Model.m_coinIndex = 25;
        s.Screen.OnRandomCoin();
        s.Shoot(0);
        Assert.Equal(1, GM.GetInstance().diamond);
        Assert.Equal(-1, s.Model.m_coinIndex);
        Assert.False(s.Screen.m_img_coin.ActiveSelf);

        // A coin under a merging pair climbs to the column's new landing cell once the gap closes.
        s.Model.m_coinIndex = 21;
        s.Screen.OnRandomCoin();
        s.Model.bloodList[2] = 4;
        s.Screen.bloodList[2]!.setNum(4);
        s.Shoot(1);
        Assert.Equal(0, s.Board()[26]);
        Assert.Equal(26, s.Model.m_coinIndex);
        Assert.Equal(G00201.GetToPosition(26), s.Screen.m_img_coin.LocalPosition);
        Assert.Equal(1, GM.GetInstance().diamond);
    }

    [Theory]
    // One merge (2 onto 2): no badge.
    [InlineData(new[] { 0, 2, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, 2, null)]
    // 4 onto 4 makes 8 next to an 8: a second merge, the badge shows 2.
    [InlineData(new[] { 8, 4, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, 4, "2")]
    public void The_combo_badge_shows_from_the_second_merge_of_a_turn(int[] far, int[] next, int current, string? badge)
    {
        using var s = OnBoard(Rows(far, next), current: current).Open();
        var shown = new List<string>();
        s.Tap(s.ColumnPoint(1));
        for (var t = 0f; t < 5f; t += Frame)
        {
            s.Tick();
            if (s.Screen.m_img_double.ActiveInHierarchy) shown.Add(s.Screen.m_img_double.Find<Label>("txt")!.Text);
        }
        Assert.Equal(badge is null ? [] : [badge], shown.Distinct());
        AssertShowsModel(s);
    }

    [Fact]
    public void A_new_highest_number_above_64_pops_up_and_goes_away()
    {
        using var s = OnBoard(Rows([0, 64, 0, 0, 0]), current: 64).Open();
        s.Tap(s.ColumnPoint(1));
        var popup = s.RunUntil(() => s.Screen.screen.Find("G00204") is { ActiveSelf: true }, 2f);
        Assert.Equal(128, s.Screen.screen.Find("G00204")!.FindBehaviour<G00201>("prefab_max")!.number);
        s.Run(1f);
        Assert.False(s.Screen.screen.Find("G00204")!.ActiveSelf);
    }

    [Theory]
    // At its start height a push-back moves the board by 0; below it, by the push-back's length up
    // to the start (a shot pushes 50, its merge 100 more).
    [InlineData(0f, 2, 0f)]
    [InlineData(30f, 0, 0f)]
    [InlineData(300f, 0, 250f)]
    [InlineData(300f, 2, 150f)]
    public void Every_shot_and_merge_pushes_the_board_back_but_never_above_its_start(float descended, int current, float after)
    {
        using var s = OnBoard(Rows([0, 2, 0, 0, 0]), current: current == 0 ? 8 : current, descended: descended).Open();
        s.Model.m_isStart = false;
        s.Tap(s.ColumnPoint(1));
        s.Model.m_isStart = false;
        s.Settle();
        s.Run(0.3f);
        // The frame of the tap itself descends a sixth of a unit before the test holds the board again.
        Assert.InRange(s.Descended, after, after + 0.2f);
        Assert.Equal(s.Screen.m_map.LocalPosition.Y + G002.BOARD_HEIGHT, s.Screen.m_mask.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_board_descends_ten_units_a_second_and_saves_its_position_every_frame()
    {
        using var s = OnBoard(Rows([0, 2, 0, 0, 0]), current: 8).Open();
        Assert.Equal(0f, s.Descended);
        s.Model.m_isStart = true;
        s.Run(2f);
        Assert.Equal(20f, s.Descended, 1);
        Assert.Equal(s.Screen.m_map.LocalPosition.Y, GM.GetInstance().GetSavedPos().Y);
        // Held (the pause dialog, a prop, the level-up): still.
        s.Screen.HoldForDialog(true);
        s.Run(1f);
        Assert.Equal(20f, s.Descended, 1);
        s.Screen.HoldForDialog(false);
        s.Run(1f);
        Assert.Equal(30f, s.Descended, 1);
    }

    /// <summary>
    /// What a harness killing the real game compares with the save: each frame, the board's resting
    /// place as the screen reports it is the position the save holds, while it descends and while a
    /// shot's and its merge's push-backs are still on their way (the save holds their end).
    /// </summary>
    [Fact]
    public void Each_frame_the_reported_resting_place_of_the_board_is_the_saved_position()
    {
        using var s = OnBoard(Rows([0, 2, 0, 0, 0]), current: 2, descended: 300f).Open();
        var probe = new SavedPositionProbe();
        Platform.Services.Probe = probe;
        try
        {
            s.Model.m_isStart = true;
            // A harness that kills the game between two frames holds the last report against the
            // save, so the save never moves ahead of it: at the end of every frame they agree,
            // including frames where a step started a push-back after the board reported.
            var ends = new List<(float Reported, float Saved)>();
            void Frames(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    s.Tick();
                    ends.Add((probe.Frames[^1].RestY, GM.GetInstance().GetSavedPos().Y));
                }
            }
            Frames(30);
            s.Stage.Input.Tap(s.ColumnPoint(1));
            Frames(240);
            Assert.All(ends, e => Assert.Equal(e.Reported, e.Saved));
        }
        finally
        {
            Platform.Services.Probe = null;
        }
        Assert.Contains(probe.Frames, f => f.Descending);
        Assert.True(probe.Frames.Count(f => f.Y != f.RestY) >= 2, "both push-backs are seen on their way");
        Assert.All(probe.Frames, f => Assert.Equal(f.RestY, f.Saved));
    }

    private sealed class SavedPositionProbe : Platform.IPlayProbe
    {
        public List<(float Y, float RestY, bool Descending, float Saved)> Frames { get; } = new();

        public void DropBoard(long frame, float y, float restY, float speed, bool descending) =>
            Frames.Add((y, restY, descending, GM.GetInstance().GetSavedPos().Y));
    }

    [Fact]
    public void Aiming_outlines_the_landing_cell_and_lights_the_cells_it_would_merge_with()
    {
        // Column 2's landing cell is row 5; it touches the 4 above it and the 4 to its right.
        using var s = OnBoard(Rows([0, 0, 4, 2, 0], [0, 0, 0, 4, 0]), current: 4).Open();
        s.Stage.Input.PointerDown(0, s.LaunchPoint(2));
        s.Tick();
        Assert.Equal(27, s.Screen.PreviewCell);
        Assert.Equal(2, s.Screen.PreviewMergeCount);
        s.Stage.Input.PointerMove(0, s.LaunchPoint(4));
        s.Tick();
        Assert.Equal(34, s.Screen.PreviewCell);
        Assert.Equal(0, s.Screen.PreviewMergeCount);
        s.Stage.Input.PointerUp(0, s.LaunchPoint(4));
        s.Tick();
        Assert.Equal(-1, s.Screen.PreviewCell);
        Assert.Equal(4, s.Board()[34]);
    }

    [Theory]
    [InlineData(2, 6, 0)]
    [InlineData(64, 6, 1)]
    [InlineData(1024, 6, 3)]
    [InlineData(1048576, 6, 5)]
    [InlineData(1073741824, 6, 5)]
    [InlineData(2, 1, 0)]
    public void A_block_s_font_size_entry_stays_inside_its_table(int number, int tableLength, int entry)
    {
        Assert.Equal(entry, G00201.FontSizeIndex(number, tableLength));
    }
}
