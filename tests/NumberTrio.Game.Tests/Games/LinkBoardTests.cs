/*
 * Pins down the rules of the Game 03 board with hand-worked drawings: pressing, dragging,
 * crossing, releasing, hints, the guide and victory. Each test sets up a fresh world and wraps the
 * model and its driver in a Board, which also records the cells reported as added and removed.
 * Some tests call CheckClickPos, CheckDropPos and CheckUpPos directly, to stop in the middle of a
 * gesture; others use the driver's Draw, Press and Hint for whole ones. Cells are numbered row by
 * row from 0, and expected paths come mostly from the solutions in LinkFixtures.
 */
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Link;

namespace NumberTrio.Game.Tests.Games;

public class LinkBoardTests
{
    private sealed class Board
    {
        public readonly M00301 Model = new();
        public readonly LinkBoardDriver Driver;
        public readonly List<int> Added = new();
        public readonly List<int> Removed = new();

        /// <summary>
        /// The handlers are attached before the game starts, so the lists also catch anything
        /// reported during loading; tests call Clear before the step they measure.
        /// </summary>
        public Board(int checkPoint)
        {
            Driver = new LinkBoardDriver(Model);
            Model.DoAddBlockHandle += Added.Add;
            Model.DoRemoveBlockHandle += Removed.Add;
            Driver.StartNewGame(checkPoint);
        }

        public Color_Node this[int cell] => Model.GetNode(cell);

        /// <summary>The path from the target <paramref name="head"/> as cells, following next.</summary>
        public List<int> Path(int head)
        {
            var cells = new List<int> { head };
            // Follows links only in the drawing direction, so it must start at the target the path
            // was drawn from; from the partner it gives just that one cell. A loop in the links
            // would keep it from ending.
            for (var n = this[head]; n.HasNext; n = this[n.next]) cells.Add(n.next);
            return cells;
        }

        public void Clear()
        {
            Added.Clear();
            Removed.Clear();
        }
    }

    /// <summary>
    /// The default 30002 has the same layout as the guide's board 30001 but none of its step
    /// restrictions. The tables must be installed after the world is reset and before the board
    /// looks its checkpoint up.
    /// </summary>
    private static Board Fresh(int checkPoint = 30002)
    {
        TestWorld.Fresh();
        LinkFixtures.Install();
        return new Board(checkPoint);
    }

    [Fact]
    public void Input_before_any_board_has_loaded_touches_nothing_and_is_no_victory()
    {
        // No tables are installed and no game is started, so the model has no cells to look at.
        TestWorld.Fresh();
        var model = new M00301();
        Assert.Equal(-1, model.CheckClickPos(System.Numerics.Vector2.Zero));
        model.CheckUpPos(System.Numerics.Vector2.Zero);
        Assert.False(model.CheckIsVictory());
    }

    [Fact]
    public void Layout_gives_targets_their_colours_and_the_rest_is_empty()
    {
        var b = Fresh();
        // The board is 565 wide, and 565 / 5 columns = 113.
        Assert.Equal(113f, b.Model.m_cell_width);
        Assert.Equal(Node_type.TARGET, b[15].type);
        Assert.Equal(1, b[15].color);
        Assert.Equal(3, b[13].color);
        // Cell 0 belongs to colour 3's solution, but the player sees only targets at the start;
        // solution cells begin empty with colour 0.
        Assert.Equal(Node_type.NONE, b[0].type);
        Assert.Equal(0, b[0].color);
        // Four colours with two targets each.
        Assert.Equal(8, Enumerable.Range(0, 25).Count(i => b[i].type == Node_type.TARGET));
        Assert.Equal(3, GM.GetInstance().GetSavedGameID());
        Assert.Equal(30002, GM.GetInstance().GetScore(3));
    }

    [Fact]
    public void Pressing_an_empty_cell_does_nothing_pressing_a_target_erases_its_colour()
    {
        var b = Fresh();
        Assert.Equal(-1, b.Model.CheckClickPos(b.Driver.Centre(0)));
        Assert.Equal(-1, b.Model.CheckClickPos(new System.Numerics.Vector2(282.5f, 0)));
        b.Driver.Draw(13, 14, 9); // drawn from the other target
        Assert.Equal(3, b[9].color);

        b.Clear();
        // Target 10 is the partner of 13, where the path began, so the erase must work by colour
        // and not by following links from the pressed cell.
        Assert.Equal(10, b.Model.CheckClickPos(b.Driver.Centre(10)));
        Assert.All(new[] { 14, 9 }, c => Assert.Equal(Node_type.NONE, b[c].type));
        // Reported in ascending cell order. Both targets are listed although they stay on the
        // board, because their links were cleared.
        Assert.Equal([9, 10, 13, 14], b.Removed);
        Assert.False(b[13].HasPer || b[13].HasNext);
        Assert.Equal(3, b[13].color);
    }

    [Fact]
    public void Dragging_extends_one_cell_at_a_time_and_backtracking_cuts_the_tail()
    {
        var b = Fresh();
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(10));
        // The anchor returned by the press is passed unchanged to each later drag, even as the
        // path's end moves on. An extension returns -1.
        foreach (var c in new[] { 5, 0, 1 }) Assert.Equal(-1, b.Model.CheckDropPos(anchor, b.Driver.Centre(c)));
        Assert.Equal([5, 0, 1], b.Added);
        Assert.Equal([10, 5, 0, 1], b.Path(10));
        Assert.Equal(3, b[1].color);

        b.Clear();
        // Cell 0 is already on the path, so moving back to it keeps the path up to there and drops
        // only cell 1.
        Assert.Equal(0, b.Model.CheckDropPos(anchor, b.Driver.Centre(0)));
        Assert.Equal([1], b.Removed);
        Assert.Equal([10, 5, 0], b.Path(10));
        Assert.Equal(Node_type.NONE, b[1].type);
    }

    [Fact]
    public void A_long_drag_follows_a_shortest_route_and_stops_before_another_colour()
    {
        var b = Fresh();
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(16));
        // The pointer skips cell 17; the model fills it in and stops there, since 18 is a target
        // of another colour.
        b.Model.CheckDropPos(anchor, b.Driver.Centre(18)); // colour 4's target, two cells away
        Assert.Equal([16, 17], b.Path(16));
        Assert.Equal(2, b[17].color);
        Assert.Equal(Node_type.TARGET, b[18].type);
        Assert.Equal(4, b[18].color);
    }

    [Fact]
    public void Reaching_the_partner_joins_and_a_complete_path_extends_no_further()
    {
        var b = Fresh();
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(12));
        b.Model.CheckDropPos(anchor, b.Driver.Centre(17));
        b.Model.CheckDropPos(anchor, b.Driver.Centre(18));
        Assert.Equal([12, 17, 18], b.Path(12));
        Assert.True(b.Model.CheckIsConnected(b[12]));
        Assert.True(b.Model.CheckIsConnected(b[18]));
        // Cell 23 is empty and lies right below 18, so only the finished path is a reason to
        // refuse it.
        Assert.Equal(-1, b.Model.CheckDropPos(anchor, b.Driver.Centre(23)));
        Assert.Equal(Node_type.NONE, b[23].type);
    }

    [Fact]
    public void Crossing_another_path_takes_the_cell_and_clears_the_rest_of_that_path()
    {
        var b = Fresh();
        b.Driver.Draw(10, 5, 0, 1, 2, 3, 4, 9, 14, 13);
        Assert.True(b.Model.CheckIsConnected(b[13]));

        // Colour 2 runs 8, 7 and then 2, which is in the middle of colour 3's joined path.
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(8));
        b.Model.CheckDropPos(anchor, b.Driver.Centre(7));
        b.Clear();
        b.Model.CheckDropPos(anchor, b.Driver.Centre(2));
        Assert.Equal([8, 7, 2], b.Path(8));
        // Cell 2 was already drawn, so it changes colour without being reported as added.
        Assert.Empty(b.Added);
        Assert.Equal(2, b[2].color);
        Assert.Equal([10, 5, 0, 1], b.Path(10));
        Assert.All(new[] { 3, 4, 9, 14 }, c => Assert.Equal(Node_type.NONE, b[c].type));
        // Here the order is that of the path from the crossing onwards, ending with target 13,
        // which loses its link but stays.
        Assert.Equal([3, 4, 9, 14, 13], b.Removed);
        Assert.Equal(3, b[13].color);
        Assert.False(b.Model.CheckIsConnected(b[13]));
        Assert.False(b.Model.CheckIsConnected(b[10]));
    }

    [Fact]
    public void Releasing_on_a_path_end_beside_its_partner_joins_it()
    {
        var b = Fresh();
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(12));
        b.Model.CheckDropPos(anchor, b.Driver.Centre(17));
        Assert.False(b.Model.CheckIsConnected(b[18]));
        // The drag never touched 18; letting go on 17, the path's end and next to 18, makes the
        // last link.
        b.Model.CheckUpPos(b.Driver.Centre(17));
        Assert.Equal([12, 17, 18], b.Path(12));
        Assert.True(b.Model.CheckIsConnected(b[18]));
    }

    [Fact]
    public void Releasing_inside_a_path_beside_its_partner_strands_no_cells()
    {
        var b = Fresh();
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(16));
        foreach (var c in new[] { 11, 6, 7, 2, 3 }) b.Model.CheckDropPos(anchor, b.Driver.Centre(c));
        Assert.Equal([16, 11, 6, 7, 2, 3], b.Path(16));
        // Cell 7 lies inside the path and beside the partner target 8.
        b.Model.CheckUpPos(b.Driver.Centre(7));
        // Linking 7 to 8 would cut 2 and 3 off from their target, so the release must change
        // nothing, although the path's true end, 3, is also beside 8.
        Assert.Equal([16, 11, 6, 7, 2, 3], b.Path(16));
        Assert.False(b[8].HasPer);
        Assert.Equal(7, b[2].per);
    }

    [Fact]
    public void Victory_needs_every_target_joined_and_no_empty_cell()
    {
        var b = Fresh(30004); // 3 x 4
        Assert.Equal(565f / 4, b.Model.m_cell_width);
        // Width and height are divided separately, so cells on a 3 x 4 board are not square:
        // 141.25 by about 188.3.
        Assert.Equal(565f / 3, b.Model.m_cell_height);
        b.Driver.Draw(0, 1, 2, 3);
        b.Driver.Draw(4, 8); // joined at once, leaving six cells empty
        Assert.True(b.Model.CheckIsConnected(b[4]) && b.Model.CheckIsConnected(b[0]));
        Assert.Equal(0, b.Driver.Victories);
        Assert.False(b.Model.CheckIsVictory());

        // Pressing 4 again first erases the short link to 8, then the long way round fills the six
        // empty cells.
        b.Driver.Draw(4, 5, 6, 7, 11, 10, 9, 8);
        Assert.Equal(1, b.Driver.Victories);
        Assert.True(b.Model.mask_isVictory);
        Assert.Equal(30004, GM.GetInstance().GetG003ScoreRecord(301));
        Assert.Equal(30004, GM.GetInstance().GetScoreRecord(3));
        // Presses after the victory are ignored.
        b.Driver.Press(b.Driver.Centre(0));
        // An accepted press on target 0 would have erased colour 1, so the surviving link shows it
        // was ignored.
        Assert.True(b.Model.CheckIsConnected(b[0]));
    }

    [Fact]
    public void Hints_draw_the_lowest_wrong_colour_for_100_and_cut_what_lies_on_it()
    {
        var b = Fresh();
        // 250 pays for two hints at 100; the third finds 50 left, opens the shop and draws
        // nothing.
        GM.GetInstance().AddDiamond(250, false);
        b.Driver.Draw(16, 21, 22); // colour 2 across colour 1's solution
        var shop = new List<string>();
        GlobalEventHandle.OnClickPageButtonHandle += (name, _) => shop.Add(name);

        b.Driver.Hint();
        Assert.True(b.Model.mask_tips_click);
        Assert.Equal(150, GM.GetInstance().Diamond);
        Assert.Equal(LinkFixtures.GuideSolution[0], b.Path(15));
        // Cells 21 and 22 were needed by colour 1, so colour 2 is cut back to its target and
        // becomes the lowest wrong colour for the next hint.
        Assert.Equal([16], b.Path(16));

        b.Driver.Hint();
        Assert.Equal(50, GM.GetInstance().Diamond);
        Assert.Equal(LinkFixtures.GuideSolution[1], b.Path(16));

        b.Driver.Hint();
        Assert.Equal(50, GM.GetInstance().Diamond);
        Assert.Equal(["shop"], shop);
        Assert.Equal([10], b.Path(10));
    }

    [Fact]
    public void A_hint_helps_a_colour_whose_cells_are_right_but_whose_targets_are_not_joined()
    {
        var b = Fresh();
        GM.GetInstance().AddDiamond(500, false);
        foreach (var path in LinkFixtures.GuideSolution[..3]) b.Driver.Draw(path);
        var anchor = b.Model.CheckClickPos(b.Driver.Centre(12));
        // There is no release here, because letting go on 17 would make the missing link by
        // itself.
        b.Model.CheckDropPos(anchor, b.Driver.Centre(17)); // every cell holds its colour, one join missing

        b.Model.GetPrompted();
        Assert.Equal(400, GM.GetInstance().Diamond);
        Assert.Equal([12, 17, 18], b.Path(12));
        // The hint's link completes the board: 7 + 5 + 10 + 3 cells fill all 25, so the win is
        // counted without any further gesture.
        Assert.Equal(1, b.Driver.Victories);
    }

    [Fact]
    public void A_hint_on_a_solved_board_costs_nothing()
    {
        var b = Fresh();
        GM.GetInstance().AddDiamond(500, false);
        foreach (var path in LinkFixtures.GuideSolution) b.Driver.Draw(path);
        Assert.Equal(1, b.Driver.Victories);

        b.Model.GetPrompted();
        Assert.Equal(500, GM.GetInstance().Diamond);
        // The count stays at 1, so asking on a won board does not announce the victory again.
        Assert.Equal(1, b.Driver.Victories);
    }

    [Fact]
    public void The_first_checkpoint_guides_one_colour_per_step()
    {
        var b = Fresh(30001);
        Assert.Equal(0, b.Driver.GuideHand);
        Assert.Equal(-1, b.Model.CheckClickPos(b.Driver.Centre(10))); // a target of a later step
        b.Driver.Draw(15, 20, 21, 16); // the last cell is outside the step: ignored
        Assert.Equal([15, 20, 21], b.Path(15));
        // Pressing 15 starts colour 1 afresh, and finishing it moves the guide to step 1.
        b.Driver.Draw(15, 20, 21, 22, 23, 24, 19);
        Assert.Equal(1, b.Model.mask_isInGuide);
        Assert.Equal(1, b.Driver.GuideHand);

        for (var step = 1; step < 4; step++) b.Driver.Draw(LinkFixtures.GuideSolution[step]);
        // After the fourth colour the step becomes -1, and the same stroke wins the board.
        Assert.Equal(-1, b.Model.mask_isInGuide);
        Assert.Null(b.Driver.GuideHand);
        Assert.Empty(b.Model.l_guides);
        Assert.Equal(1, b.Driver.Victories);
    }

    [Fact]
    public void Hints_prepare_each_colour_from_one_target_to_the_other()
    {
        var b = Fresh(30004);
        b.Model.PreparePaths();
        // m_path is indexed by colour less one, and the first element of each entry is the cell.
        Assert.Equal(LinkFixtures.WideSolution[0], b.Model.m_path[0].Select(e => e[0]));
        Assert.Equal(LinkFixtures.WideSolution[1], b.Model.m_path[1].Select(e => e[0]));
    }

    [Fact]
    public void A_first_cell_beside_both_targets_still_gives_an_unbroken_hint()
    {
        // The layout marks both ends with position 0, so it does not say which target comes first.
        // Starting from 4 would give 4, 5, 1, 0, 6, where 0 and 6 do not touch.
        TestWorld.Fresh();
        LinkFixtures.Install();
        // 0 1 2 3 / 4 5 6 7: colour 1 runs 6, 5, 1, 0, 4, and its cell 1 (5) touches both targets.
        LinkFixtures.AddBoard(31000, 2, 4, [[6, 5, 1, 0, 4], [2, 3, 7]]);
        var b = new Board(31000);
        GM.GetInstance().AddDiamond(100, false);
        b.Driver.Hint();
        Assert.Equal([6, 5, 1, 0, 4], b.Path(6));
    }

    [Fact]
    public void A_new_board_forgets_the_hint_paths_of_the_last()
    {
        var b = Fresh(30004);
        GM.GetInstance().AddDiamond(1000, false);
        b.Driver.Hint();
        // Paths kept from the 3 x 4 board would lead the next hint along 0, 1, 2, 3 instead of
        // colour 1's route from 15.
        b.Model.StartNewGame(30002); // the host restarts without tearing the board down first
        b.Driver.Hint();
        Assert.Equal(LinkFixtures.GuideSolution[0], b.Path(15));
    }

    [Fact]
    public void An_unknown_checkpoint_leaves_the_board_alone()
    {
        var b = Fresh();
        // The same map object afterwards shows that nothing was rebuilt, and the saved checkpoint
        // must not change either.
        var world = b.Model.m_maps;
        b.Model.StartNewGame(99999);
        Assert.Same(world, b.Model.m_maps);
        Assert.Equal(30002, GM.GetInstance().GetScore(3));
    }
}
