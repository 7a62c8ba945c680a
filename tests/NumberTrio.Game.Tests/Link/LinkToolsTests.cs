using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Tests.Games;

namespace NumberTrio.Game.Tests.Link;

/// <summary>The player's tools on the board: forgiving strokes, undo, hints and the colour symbols.</summary>
public class LinkToolsTests
{
    // The guide's layout on a board of its own (no guide runs on it): colour 1 along the bottom,
    // 2 in the middle, 3 round the top, 4 in the centre.
    private static LinkScreen OnGuideLayout(int diamonds = 0)
    {
        var s = LinkScreen.Fresh(diamonds);
        var id = LinkScreen.AddBoard(5, LinkFixtures.GuideSolution);
        return s.Open().OpenBoard(id);
    }

    private static List<int> PathFrom(LinkScreen s, int head)
    {
        var cells = new List<int> { head };
        var node = s.Model.GetNode(head);
        while (node.HasNext)
        {
            node = s.Model.GetNode(node.next);
            cells.Add(node.index);
        }
        return cells;
    }

    public static TheoryData<int[], Vector2[], int[]> FastStrokes() => new()
    {
        // Straight up over a skipped cell, then along the top over three.
        { [10, 0, 4], [], [10, 5, 0, 1, 2, 3, 4] },
        // Round a corner in one frame: the L that goes on wins over the one back over the path.
        { [10, 0, 4, 13], [], [10, 5, 0, 1, 2, 3, 4, 9, 14, 13] },
    };

    // One colour snaking through the whole board by rows, from cell 0 to cell 24: room for both Ls.
    private static readonly int[][] Snake = [[0, 1, 2, 3, 4, 9, 8, 7, 6, 5, 10, 11, 12, 13, 14, 19, 18, 17, 16, 15, 20, 21, 22, 23, 24]];

    public static TheoryData<Vector2, int[]> Diagonals() => new()
    {
        // Two cells right and two down in one frame, leaning first right or first down.
        { new(0.45f, 0.05f), [0, 1, 2, 7, 12] },
        { new(0.05f, -0.45f), [0, 5, 10, 11, 12] },
    };

    [Theory]
    [MemberData(nameof(Diagonals))]
    public void A_fast_diagonal_stroke_takes_the_L_nearer_the_pointers_way(Vector2 lean, int[] expected)
    {
        using var s = LinkScreen.Fresh();
        s.Open().OpenBoard(LinkScreen.AddBoard(5, Snake));
        var step = (s.CellPoint(1) - s.CellPoint(0)).X;
        var start = s.CellPoint(0);
        s.DrawAt(start, start + new Vector2(lean.X * step, -lean.Y * step), s.CellPoint(12), new Vector2(360f, 1240f));
        Assert.Equal(expected, PathFrom(s, 0));
    }

    /// <summary>
    /// A stroke that jumps cells between frames fills the run between them. <paramref name="bends"/>
    /// are extra frames, in cells from the previous point (x right, y up), before each jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastStrokes))]
    public void A_fast_stroke_fills_the_cells_it_skipped(int[] cells, Vector2[] bends, int[] expected)
    {
        using var s = OnGuideLayout();
        var step = s.CellPoint(1) - s.CellPoint(0);
        var points = new List<Vector2> { s.CellPoint(cells[0]) };
        for (var i = 1; i < cells.Length; i++)
        {
            if (i - 1 < bends.Length) points.Add(points[^1] + new Vector2(bends[i - 1].X * step.X, -bends[i - 1].Y * step.X));
            points.Add(s.CellPoint(cells[i]));
        }
        s.DrawAt([.. points, new Vector2(360f, 1240f)]);
        Assert.Equal(expected, PathFrom(s, cells[0]));
    }

    [Fact]
    public void A_fast_stroke_into_another_colour_is_left_to_the_board_rules()
    {
        using var s = OnGuideLayout();
        s.Draw(LinkFixtures.GuideSolution[1]);
        var other = PathFrom(s, 16);
        // From colour 4's target straight through colour 2's path and target: no run is free.
        var run = new List<int>();
        var b = s.Board!;
        Assert.False(b.FindRun(s.Model.GetNode(12), 2, s.CellPoint(12), s.CellPoint(2), run));
        Assert.Equal(other, PathFrom(s, 16));
    }

    [Fact]
    public void Undo_puts_back_the_board_from_before_each_stroke_and_says_when_there_is_nothing()
    {
        using var s = OnGuideLayout();
        var b = s.Board!;
        s.Click(b.btn_undo!);
        Assert.Equal([G00301.TXT_NOTHING_TO_UNDO], s.Toasts);

        s.Draw(LinkFixtures.GuideSolution[0]);
        s.Draw(LinkFixtures.GuideSolution[2][..5]);
        // A stroke through colour 1's path cuts it; undo brings the cut part back.
        s.Draw(12, 17, 22);
        Assert.NotEqual(LinkFixtures.GuideSolution[0], PathFrom(s, 15));

        s.Click(b.btn_undo!);
        Assert.Equal(LinkFixtures.GuideSolution[0], PathFrom(s, 15));
        Assert.Equal([12], PathFrom(s, 12));
        Assert.Equal(LinkFixtures.GuideSolution[0][1..].Concat(LinkFixtures.GuideSolution[2][1..5]).Order(), b.m_blocks.Keys.Order());
        Assert.Equal(1, b.m_boards[20].color);
        Assert.True(b.m_maps[15].img_star.ActiveSelf);

        // Ctrl+Z takes the stroke before.
        s.Stage.Input.PressKey(Key.Undo);
        s.Tick();
        Assert.Equal([10], PathFrom(s, 10));
        s.Stage.Input.PressKey(Key.Undo);
        s.Tick();
        Assert.Empty(b.m_blocks);
        Assert.Equal(0, b.UndoCount);
    }

    [Fact]
    public void A_press_that_changes_nothing_leaves_nothing_to_undo()
    {
        using var s = OnGuideLayout();
        s.Draw(LinkFixtures.GuideSolution[0]);
        s.Draw(7, 8); // an empty cell anchors nothing
        Assert.Equal(1, s.Board!.UndoCount);
    }

    [Fact]
    public void Undo_waits_for_the_end_of_the_guide()
    {
        using var s = LinkScreen.Fresh().Open().OpenBoard(M00301.GUIDE_CHECKPOINT);
        s.Draw(19, 24, 23);
        s.Click(s.Board!.btn_undo!);
        Assert.Equal([G00301.TXT_UNDO_IN_GUIDE], s.Toasts);
        Assert.Equal([19, 24, 23], PathFrom(s, 19));
    }

    [Fact]
    public void A_hint_without_enough_diamonds_opens_the_shop_and_spends_nothing()
    {
        using var s = OnGuideLayout(diamonds: 99);
        s.Click(s.Board!.btn_hint!);
        Assert.Contains("shop 0", s.PageEvents);
        Assert.Equal(["TXT_NO_50001"], s.Toasts);
        Assert.Equal(99, GM.GetInstance().diamond);
        Assert.Empty(s.Segments);
    }

    [Fact]
    public void A_hint_draws_one_colour_and_tints_it_at_once()
    {
        using var s = OnGuideLayout(diamonds: 250);
        var b = s.Board!;
        s.Click(b.btn_hint!);
        Assert.Equal(150, GM.GetInstance().diamond);
        Assert.Equal(LinkFixtures.GuideSolution[0].Order(), PathFrom(s, 15).Order());
        Assert.All(LinkFixtures.GuideSolution[0], c => Assert.Equal(1, b.m_boards[c].color));
        Assert.True(b.m_maps[15].img_star.ActiveSelf);
    }

    [Fact]
    public void A_hint_joins_a_colour_whose_cells_are_right_but_not_joined()
    {
        using var s = OnGuideLayout(diamonds: 100);
        foreach (var path in LinkFixtures.GuideSolution[..3]) s.Draw(path);
        // Colour 4 over its two cells, released off the board: every cell is right, one join is missing.
        s.DrawAt(s.CellPoint(12), s.CellPoint(17), new Vector2(360f, 1240f));
        Assert.False(s.Board!.IsVictoryRunning);
        s.Click(s.Board.btn_hint!);
        Assert.Equal(0, GM.GetInstance().diamond);
        Assert.True(s.Board.IsVictoryRunning);
        s.AwaitVictory();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_symbols_show_on_the_targets_when_the_setting_is_on(bool on)
    {
        using var s = LinkScreen.Fresh();
        Game.Frontend.AccessibilitySettings.ColorSymbols = on;
        var id = LinkScreen.AddBoard(5, LinkFixtures.GuideSolution);
        s.Open().OpenBoard(id);
        var targets = s.Board!.m_maps.Where(p => p.type == Node_type.TARGET).ToList();
        Assert.Equal(8, targets.Count);
        Assert.All(targets, t => Assert.Equal(on, t.txt_symbol!.ActiveSelf));
        if (on) Assert.Equal(["1", "1", "2", "2", "3", "3", "4", "4"], targets.Select(t => t.txt_symbol!.Text).Order());
        // Switched while the board is open, the symbols follow.
        Game.Frontend.AccessibilitySettings.ColorSymbols = !on;
        s.Tick();
        Assert.All(targets, t => Assert.Equal(!on, t.txt_symbol!.ActiveSelf));
        Assert.All(s.Board.m_maps.Where(p => p.type != Node_type.TARGET), p => Assert.False(p.txt_symbol!.ActiveSelf));
    }
}
