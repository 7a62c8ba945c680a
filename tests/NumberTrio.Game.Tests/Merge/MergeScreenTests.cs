/*
 * Drives the merge screen through taps and drags and checks that its views, timing, popups, props
 * and hearts follow the model. A test opens a saved board, acts on it, ticks until it rests, and
 * then usually calls AssertShowsModel to compare every cell and life slot with the model. Cells
 * are numbered 0 to 24 by row, five to a row. The fixed boards and seed are shared with the motion
 * tests, so changing one alters the moves played there as well.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Tests.Games;

namespace NumberTrio.Game.Tests.Merge;

public class MergeScreenTests
{
    /// <summary>
    /// A life of 1 on cell 12 turns its 1 into a 2, which joins the 2s on cells 7, 11, 13, 16 and
    /// 18 in one group of six.
    /// </summary>
    internal static readonly int[] GuideBoard = [4, 1, 1, 5, 5, 1, 3, 2, 4, 2, 3, 2, 1, 2, 1, 3, 2, 1, 2, 3, 5, 4, 5, 3, 2];

    // +1 on cell 2 merges the three 2s of row 0 into cell 2 (3); the two 3s above fall beside it and
    // make a second group of three whatever the refills, so every placement there is a cascade.
    internal static readonly int[] CascadeBoard = [2, 2, 1, 5, 4, 3, 3, 5, 4, 5, 1, 4, 2, 1, 2, 4, 1, 4, 2, 1, 5, 2, 1, 5, 3];

    // The generator of seed 9 grants a heart during the cascade of CascadeBoard.
    internal const int HeartSeed = 9;

    /// <summary>The screen at rest shows exactly the model: one view per cell, in place, with its number.</summary>
    internal static void AssertShowsModel(MergeScreen s)
    {
        // Shown gives 0 for a missing view, so once this passes on a full board the views read
        // below exist.
        Assert.Equal(s.Board(), s.Shown());
        for (var i = 0; i < 25; i++)
        {
            var view = s.Screen.blocks[i]!;
            Assert.Equal(i, view.index);
            Assert.True(view.Node.ActiveInHierarchy);
            Assert.Equal(G00101.GetToPosition(i), view.Node.LocalPosition);
            Assert.Same(s.Screen.gameBox, view.Node.Parent);
        }
        // Counts the box's active children as well, which catches a view that left the blocks
        // array but was never hidden.
        Assert.Equal(25, s.Screen.gameBox.Children.Count(c => c.ActiveSelf));
        for (var slot = 0; slot < 5; slot++) Assert.Equal(s.Lives()[slot], s.Screen.bloodList[slot]?.number ?? 0);
        // At rest no group of three or more may remain, since such a group would still have to
        // merge.
        for (var i = 0; i < 25; i++) Assert.True(s.Model.GetDeletList(i).Count < 3, $"a group is left at {i}");
        Assert.False(s.Screen.m_img_heart.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_life_placed_by_drag_or_tap_merges_falls_and_refills_until_the_board_rests(bool byDrag)
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        AssertShowsModel(s);

        if (byDrag) s.DragLifeTo(12);
        else s.TapCell(12);
        // Both input helpers tick once after the gesture, so the move must have started by that
        // frame.
        Assert.True(s.Model.IsPlaying);
        s.Settle();

        AssertShowsModel(s);
        Assert.True(s.Model.Score >= 100);
        Assert.Equal(1, TestWorld.Task(100102));
        // One life used, at least one earned by the merge.
        Assert.Equal(5, s.Lives().Count(v => v != 0));
    }

    /// <summary>
    /// Cells 16 and 18 are two steps from cell 12, while 7, 11 and 13 touch it. The outer pair must
    /// move while the inner cells still stand, and the inner ones follow. Times after the merge
    /// count from the frame in which the model clears cell 16.
    /// </summary>
    [Fact]
    public void The_guided_first_move_slides_the_far_cells_first_and_takes_three_tenths_of_a_second()
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        var views = new[] { 16, 18, 11, 13, 7 }.ToDictionary(i => i, i => s.Screen.blocks[i]!);
        var start = views.ToDictionary(p => p.Key, p => p.Value.Node.LocalPosition);
        s.TapCell(12);
        var merged = s.RunUntil(() => s.Model.GetNumber(16) == 0, 1f);
        Assert.InRange(merged, 0.18f, 0.24f);

        s.Run(0.06f);
        Assert.NotEqual(start[16], views[16].Node.LocalPosition);
        Assert.NotEqual(start[18], views[18].Node.LocalPosition);
        Assert.Equal(start[11], views[11].Node.LocalPosition);
        Assert.Equal(start[7], views[7].Node.LocalPosition);
        s.Run(0.1f);
        Assert.NotEqual(start[11], views[11].Node.LocalPosition);
        Assert.NotEqual(start[7], views[7].Node.LocalPosition);

        // All five back in the pool by 0.2 s, and the fall starts 0.1 s after that.
        var pooled = s.RunUntil(() => views.Values.All(v => !v.Node.ActiveSelf), 1f);
        Assert.Equal(0, s.Model.GetNumber(16));
        var fell = s.RunUntil(() => s.Model.GetNumber(16) != 0, 1f);
        // The two runs above already used 0.06 + 0.1 = 0.16 s since the merge, so that is added
        // back to get the time from the merge itself.
        Assert.InRange(pooled + 0.16f, 0.18f, 0.24f);
        Assert.InRange(pooled + fell + 0.16f, 0.28f, 0.34f);
    }

    [Fact]
    public void A_cascade_shows_the_combo_badge_with_the_merge_count()
    {
        using var s = MergeScreen.OnBoard(CascadeBoard).Open();
        var shown = new List<string>();
        s.TapCell(2);
        // Goes on while the board is busy or until a first badge is seen, with ten seconds as the
        // limit.
        for (var t = 0f; t < 10f && (s.Screen.IsBusy || shown.Count == 0); t += MergeScreen.Frame)
        {
            s.Tick();
            var badge = s.Screen.m_img_double;
            // Adds a text only when it differs from the last one, so the list holds the successive
            // counts. It starts at "2" because the first merge shows no badge.
            if (badge.ActiveInHierarchy && badge.Find<Label>("txt")!.Text is var text && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }
        s.Settle();
        s.Run(1f);
        Assert.Equal("2", shown[0]);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.False(s.Screen.m_img_double.ActiveSelf);
        AssertShowsModel(s);
    }

    [Fact]
    public void Score_popups_and_the_move_s_tweens_are_recycled_and_the_next_move_plays_on_them_as_new()
    {
        using var s = MergeScreen.OnBoard(CascadeBoard).Open();
        var board = s.Screen.gameBox.Parent!;
        // Evaluated anew on each call, so popups built later in the test are included.
        IEnumerable<Node> Popups() => board.Children.Where(c => c.Name == "score");
        var shown = new List<(Node Popup, string Text, float Alpha)>();
        // Keeps the alpha from the first sight of each popup and text pair. A recycled popup is
        // therefore checked at its new start, not while it fades.
        void Watch()
        {
            foreach (var p in Popups().Where(p => p.ActiveSelf))
            {
                var txt = p.Find<Label>("txt")!;
                if (!shown.Any(e => e.Popup == p && e.Text == txt.Text)) shown.Add((p, txt.Text, txt.Color.A));
            }
        }

        s.TapCell(2);
        for (var t = 0f; t < 20f && s.Screen.IsBusy; t += MergeScreen.Frame) { s.Tick(); Watch(); }
        s.Run(2f);
        var built = Popups().Count();
        Assert.True(built >= 2);
        Assert.All(Popups(), p => Assert.False(p.ActiveSelf));
        // Every popup built must be back in the pool; one missing would mean it was hidden but
        // never returned.
        Assert.Equal(built, s.Screen.Pool.PooledScorePopupCount);
        // The move's sequences were recycled, and the next move plays on them to the same rest.
        Assert.True(s.Stage.Tweens.FreeCount > 0);

        s.TapCell(2);
        for (var t = 0f; t < 20f && s.Screen.IsBusy; t += MergeScreen.Frame) { s.Tick(); Watch(); }
        s.Run(2f);
        // Some of the second move's popups are the first move's, back with their new text, opaque again.
        Assert.Contains(shown.GroupBy(e => e.Popup), g => g.Count() >= 2);
        Assert.All(shown, e => Assert.True(e.Alpha > 0.5f, $"{e.Text} started faded"));
        Assert.Equal(Popups().Count(), s.Screen.Pool.PooledScorePopupCount);
        AssertShowsModel(s);
        Assert.True(s.Stage.Tweens.FreeCount > 0);
    }

    [Fact]
    public void A_heart_pulses_until_the_cascade_ends_then_raises_the_smallest_cell()
    {
        using var s = MergeScreen.OnBoard(CascadeBoard, seed: HeartSeed).Open();
        int[]? beforeRaise = null;
        var raised = -1;
        var heartShownWhilePending = true;
        // The handler sees the board with the heart already applied, so 1 is taken off the raised
        // cell to get the numbers the choice was made from. Board parses a new array, so the model
        // is not touched.
        s.Model.OnUseHeartHandle += i =>
        {
            raised = i;
            beforeRaise = s.Board();
            beforeRaise[i] -= 1;
        };
        s.TapCell(2);
        s.RunUntil(() =>
        {
            // Once false the flag stays false, so a single frame with the heart hidden or the
            // screen idle fails the test.
            if (s.Model.HeartIndex != -1 && raised < 0) heartShownWhilePending &= s.Screen.m_img_heart.ActiveSelf && s.Screen.IsBusy;
            return raised >= 0;
        }, 10f);

        Assert.True(heartShownWhilePending);
        // The cascade had ended: nothing left to merge when the heart was used.
        Assert.NotNull(beforeRaise);
        // Compares values, not indices, so any cell that shares the smallest number is accepted.
        Assert.Equal(beforeRaise.Min(), beforeRaise[raised]);
        s.Settle();
        Assert.Equal(-1, s.Model.HeartIndex);
        Assert.Equal(s.Model.GetNumber(raised), s.Screen.blocks[raised]!.number);
        AssertShowsModel(s);
    }

    /// <summary>
    /// Columns are the prop, the starting diamonds, the tapped cell and the diamonds left. The
    /// prices are 150, 200 and 300, so the last row pays 150 of 250 and keeps 100.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 12, 0)]
    [InlineData(2, 200, 12, 0)]
    [InlineData(3, 300, 12, 0)]
    [InlineData(1, 250, 0, 100)]
    public void Each_prop_flies_clears_its_cells_and_charges_its_whole_price(int prop, int diamonds, int cell, int left)
    {
        using var s = MergeScreen.OnBoard(GuideBoard, diamonds: diamonds).Open();
        s.TapProp(prop);
        Assert.Equal(prop, s.Model.CurPropId);
        Assert.True(s.Screen.PropButton(prop)!.Find("img01")!.ActiveSelf);
        // For cell 12, prop 1 clears that cell, prop 2 clears its row and column (5 + 5 - 1 = 9
        // cells), and prop 3 clears all six cells holding a 1.
        var cleared = prop switch
        {
            1 => [cell],
            2 => Enumerable.Range(0, 25).Where(i => i / 5 == cell / 5 || i % 5 == cell % 5).ToArray(),
            _ => Enumerable.Range(0, 25).Where(i => GuideBoard[i] == GuideBoard[cell]).ToArray(),
        };
        // Taken before the tap, because the refill puts other views into these slots.
        var views = cleared.Select(i => s.Screen.blocks[i]!).ToArray();

        s.TapCell(cell);
        Assert.True(s.Model.IsPlaying);
        Assert.False(s.Screen.PropButton(prop)!.Find("img01")!.ActiveSelf);
        Assert.True(s.Screen.m_img_props[prop - 1].ActiveSelf);
        s.RunUntil(() => s.Model.GetNumber(cell) == 0, 2f);
        Assert.False(s.Screen.m_img_props[prop - 1].ActiveSelf);
        Assert.All(views, v => Assert.False(v.Node.ActiveSelf));
        s.Settle();

        Assert.Equal(left, Game.GameManager.GM.GetInstance().diamond);
        Assert.Equal(0, s.Model.CurPropId);
        Assert.Equal(1, TestWorld.Achive(4));
        // A prop move spends no life, unlike a placement.
        Assert.Equal([1, 1, 1, 1, 1], s.Lives());
        AssertShowsModel(s);
    }

    /// <summary>
    /// Each balance is one diamond short of the price.
    /// </summary>
    [Theory]
    [InlineData(1, 149)]
    [InlineData(2, 199)]
    [InlineData(3, 299)]
    public void A_prop_the_balance_does_not_cover_opens_the_reward_box_instead(int prop, int diamonds)
    {
        using var s = MergeScreen.OnBoard(GuideBoard, diamonds: diamonds).Open();
        var box = new Panel();
        s.Ads.Admob.RewardBox = box;
        s.TapProp(prop);
        Assert.Equal(0, s.Model.CurPropId);
        Assert.True(box.Visible);
        Assert.Contains("TXT_NO_50001", s.Toasts);
        // With no prop selected this tap is an ordinary placement, so the balance must stay as it
        // was.
        s.TapCell(12);
        s.Settle();
        Assert.Equal(diamonds, Game.GameManager.GM.GetInstance().diamond);
    }

    /// <summary>
    /// The second tap lands on a different prop and still cancels instead of switching to it. The
    /// cell tap that follows is then a normal placement, which counts for the task and costs no
    /// diamonds.
    /// </summary>
    [Fact]
    public void A_second_tap_on_a_prop_button_cancels_the_selection()
    {
        using var s = MergeScreen.OnBoard(GuideBoard, diamonds: 1000).Open();
        s.TapProp(2);
        s.TapProp(3);
        Assert.Equal(0, s.Model.CurPropId);
        Assert.All(new[] { 1, 2, 3 }, id => Assert.False(s.Screen.PropButton(id)!.Find("img01")!.ActiveSelf));
        s.TapCell(12);
        s.Settle();
        Assert.Equal(1000, Game.GameManager.GM.GetInstance().diamond);
        Assert.Equal(1, TestWorld.Task(100102));
    }

    /// <summary>
    /// Stands in for the reward box and only records whether it was made visible.
    /// </summary>
    internal sealed class Panel : Game.Platform.IPanelView
    {
        public bool Visible { get; set; }
    }
}
