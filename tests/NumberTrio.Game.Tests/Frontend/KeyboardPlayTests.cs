/*
 * Plays the three games through simulated keys and checks the resulting boards, scores and
 * selections. Where a test compares the two inputs, it plays the moves by pointer first, stores
 * the outcome as plain values, disposes that screen, and then repeats the moves by keys on a
 * second screen opened with the same setup. Press sends one key and advances the screen by one
 * tick. RingTo and the local CursorTo functions steer by feedback: they read the current position,
 * press one arrow and look again, with a limit on steps so that a stuck cursor fails the test
 * instead of hanging it.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Tests.Drop;
using NumberTrio.Game.Tests.Link;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>Each game played by keys only ends exactly where the same moves by pointer end.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The tick is passed in because each game's screen helper advances its own stage. Callers tick
    /// or settle again when the effect of a key needs more time.
    /// </summary>
    private static void Press(Stage stage, Action tick, Key key)
    {
        stage.Input.PressKey(key);
        tick();
    }

    /// <summary>Walks the ring by arrows to the stop whose centre is nearest <paramref name="target"/>.</summary>
    private static void RingTo(Stage stage, Action tick, Func<Vector2> target, Func<bool> arrived)
    {
        // While the ring is hidden the first arrow only brings it up, so that key is spent here
        // and does not count as a step.
        if (!stage.Focus.Visible) Press(stage, tick, Key.Down);
        // Arrival is tested before each press, so a ring already on its target gets no arrow at
        // all.
        for (int i = 0; i < 30 && !arrived(); i++)
        {
            Vector2 at = stage.Focus.Current is { } n ? RectOf(stage, n).Center : Vector2.Zero;
            Vector2 d = target() - at;
            // Moves along the axis with the larger distance, and vertically on a tie. Y grows
            // downwards: for a distance of (30, -80) the key is Up, and once the vertical gap is
            // below 30 it becomes Right.
            Key key = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up);
            Press(stage, tick, key);
        }
        Assert.True(arrived(), "the ring did not reach its target");
    }

    /// <summary>
    /// A Focusable may report a focus area of its own, so that one is preferred; other nodes are
    /// measured by their screen rectangle.
    /// </summary>
    private static Engine.Rect RectOf(Stage stage, Node n) => n.GetBehaviour<Focusable>() is { } f ? f.FocusRect(stage) : FocusManager.ScreenRect(n);

    [Fact]
    public void Game_01_by_keys_places_lives_and_uses_a_prop_exactly_as_taps_do()
    {
        int[] moves = [2, 12, 7, 20];
        const int bombCell = 6;

        using var byPointer = MergeScreen.OnBoard(MergeScreenTests.CascadeBoard, diamonds: 400).Open();
        foreach (int cell in moves)
        {
            byPointer.TapCell(cell);
            byPointer.Settle();
        }
        byPointer.TapProp(1);
        byPointer.TapCell(bombCell);
        byPointer.Settle();
        // Taken before the second screen opens, because the diamonds live in the shared GM
        // instance and the next setup asks for 400 again.
        var expected = (Board: string.Join(",", byPointer.Board()), Lives: string.Join(",", byPointer.Lives()), byPointer.Model.Score, GM.GetInstance().diamond);
        // Closed here and not left to the using declaration, so that the two screens are never
        // open together. The declaration disposes it once more at the end of the test, which
        // Dispose has to tolerate.
        byPointer.Dispose();

        using var s = MergeScreen.OnBoard(MergeScreenTests.CascadeBoard, diamonds: 400).Open();
        Stage stage = s.Stage;
        // The ring starts on the board's middle cell.
        Press(stage, s.Tick, Key.Right);
        Assert.Same(s.Screen.blocks[MergeKeys.START_CELL]!.Node, stage.Focus.Current);
        foreach (int cell in moves)
        {
            // Both the target point and the block are looked up anew at each step through the
            // lambdas, so a block node replaced during play is not compared by an old reference.
            RingTo(stage, s.Tick, () => s.CellPoint(cell), () => stage.Focus.Current == s.Screen.blocks[cell]?.Node);
            Press(stage, s.Tick, Key.Enter);
            s.Tick();
            s.Settle();
        }
        // D1 does what TapProp(1) did in the pointer run. The prop stays selected while the ring
        // travels to the bomb cell, and is used only on confirming.
        Press(stage, s.Tick, Key.D1);
        s.Tick();
        Assert.Equal(1, s.Model.CurPropId);
        RingTo(stage, s.Tick, () => s.CellPoint(bombCell), () => stage.Focus.Current == s.Screen.blocks[bombCell]?.Node);
        // Space confirms here where the tiles were placed with Enter, so both keys are covered by
        // the one comparison.
        Press(stage, s.Tick, Key.Space);
        s.Tick();
        s.Settle();

        Assert.Equal(expected, (string.Join(",", s.Board()), string.Join(",", s.Lives()), s.Model.Score, GM.GetInstance().diamond));
        MergeScreenTests.AssertShowsModel(s);
    }

    [Fact]
    public void Game_01_selection_by_key_is_cancelled_by_the_same_key_and_refused_without_the_price()
    {
        using var s = MergeScreen.OnBoard(MergeScreenTests.GuideBoard, diamonds: 250).Open();
        Press(s.Stage, s.Tick, Key.D2);
        s.Tick();
        Assert.Equal(2, s.Model.CurPropId);
        Press(s.Stage, s.Tick, Key.D2);
        s.Tick();
        Assert.Equal(0, s.Model.CurPropId);
        Press(s.Stage, s.Tick, Key.D3); // the star costs 300
        s.Tick();
        Assert.Equal(0, s.Model.CurPropId);
        // Neither choosing, cancelling nor the refused star may charge anything: the full 250 must
        // still be there.
        Assert.Equal(250, GM.GetInstance().diamond);
    }

    [Fact]
    public void Game_02_by_keys_aims_with_the_preview_and_shoots_exactly_as_taps_do()
    {
        int[] columns = [0, 4, 2, 2, 1, 3, 0, 4, 2, 1];

        // The same seed in both runs gives them the same course of play, so any difference in the
        // outcome comes from the input.
        using var byPointer = DropScreen.Fresh(seed: 5).Open();
        foreach (int col in columns) byPointer.Shoot(col);
        var expected = (Board: string.Join(",", byPointer.Board()), byPointer.Model.m_score, byPointer.Descended);
        byPointer.Dispose();

        using var s = DropScreen.Fresh(seed: 5).Open();
        Stage stage = s.Stage;
        Press(stage, s.Tick, Key.Down); // shows the ring, on the board
        Assert.Same(s.Screen.m_field, stage.Focus.Current);
        for (int i = 0; i < columns.Length; i++)
        {
            int col = columns[i];
            // Digit keys and arrows alternate so that both ways of aiming are used. An arrow turn
            // takes as many presses as the columns are apart, and none if the cursor is already
            // there.
            if (i % 2 == 0)
            {
                // Relies on the digit keys being consecutive in the enum: column 0 is D1 and
                // column 4 is D5.
                Press(stage, s.Tick, Key.D1 + col);
            }
            else
            {
                while (s.Screen.KeyColumn != col) Press(stage, s.Tick, s.Screen.KeyColumn < col ? Key.Right : Key.Left);
            }
            Assert.Equal(col, s.Screen.KeyColumn);
            // Fails ahead of the plain assertion below in order to put the turn, the model's state
            // and the focused node into the message.
            if (s.Screen.PreviewCell < 0) Assert.Fail($"{i} {s.Model.m_isPuase} {s.Model.isPlaying} {s.Model.m_isGameOver} {s.Screen.PreviewCell} {stage.Focus.Current?.Name}");
            // The landing cell is outlined while aiming, as while dragging the launch bar.
            Assert.True(s.Screen.PreviewCell >= 0);
            Assert.Equal(col, s.Model.GetCol(s.Screen.PreviewCell));
            Press(stage, s.Tick, Key.Enter);
            // A cell of -1 means that no outline is shown; it must be gone as soon as the shot is
            // fired.
            Assert.Equal(-1, s.Screen.PreviewCell);
            // The board has to come to rest before the next turn, or the next aim would meet a
            // shot still being played out.
            s.Settle();
        }

        Assert.Equal(expected, (string.Join(",", s.Board()), s.Model.m_score, s.Descended));
    }

    [Fact]
    public void Game_02_guide_keeps_the_key_cursor_and_its_preview_on_the_column_the_guide_shoots_into()
    {
        // With the guide not done, three pointer shots into columns 0, 4 and 1 give the reference
        // board. The key run takes its turns from G002.GuideColumns and must reach the same one.
        using var byPointer = DropScreen.Fresh(seed: 5, guideDone: false).Open();
        foreach (int col in new[] { 0, 4, 1 }) byPointer.Shoot(col);
        string expected = string.Join(",", byPointer.Board());
        byPointer.Dispose();

        using var s = DropScreen.Fresh(seed: 5, guideDone: false).Open();
        Stage stage = s.Stage;
        Press(stage, s.Tick, Key.Down);
        for (int i = 0; i < G002.GuideColumns.Length; i++)
        {
            int forced = G002.GuideColumns[i];
            // Whatever is chosen, the cursor and the outlined landing cell are where the shot will go.
            Press(stage, s.Tick, Key.D1);
            // In free play these two keys would aim at column 0 and then at column 1. Here neither
            // may move the cursor off the forced column.
            Press(stage, s.Tick, Key.Right);
            Assert.Equal(forced, s.Screen.KeyColumn);
            Assert.Equal(forced, s.Model.GetCol(s.Screen.PreviewCell));
            Press(stage, s.Tick, Key.Enter);
            s.Settle();
        }
        Assert.Equal(expected, string.Join(",", s.Board()));
        // The guide's free shot goes where the keys aim.
        Press(stage, s.Tick, Key.D1);
        // The same key that was overruled during the guide now really selects column 0, so the
        // forcing has ended with the last guided shot.
        Assert.Equal(0, s.Screen.KeyColumn);
        Assert.Equal(0, s.Model.GetCol(s.Screen.PreviewCell));
    }

    [Fact]
    public void Game_03_level_list_and_checkpoint_grid_start_the_ring_on_their_first_item_not_on_the_bar()
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        Stage stage = s.Stage;
        Press(stage, s.Tick, Key.Down);
        var level = stage.Focus.Current?.GetBehaviour<G00305>();
        Assert.NotNull(level);
        // Compared with the first entry of the level table, so the test follows the table's order
        // and holds no fixed id.
        Assert.Equal(Configs.TG003.Values.First().ID, level.m_id);
        Press(stage, s.Tick, Key.Enter);
        // Gives the change from the level list to the checkpoint grid time to finish before the
        // focus is read.
        s.Run(0.6f);
        Assert.False(s.Select!.IsLvListShown);
        // The grid takes the ring without a further key.
        var checkpoint = stage.Focus.Current?.GetBehaviour<G00300>();
        Assert.NotNull(checkpoint);
        Assert.Equal(1, checkpoint.number);
        Press(stage, s.Tick, Key.Enter);
        s.Run(0.3f);
        Assert.Contains("Game03 " + M00301.GUIDE_CHECKPOINT, s.PageEvents);
    }

    [Fact]
    public void Game_03_guide_board_solved_by_keys_draws_the_same_strokes_as_the_pointer()
    {
        // Cells are numbered row by row, five to a row: 19 to 24 is one step down and 24 to 23 one
        // step left. Together the four paths visit each of the cells 0 to 24 exactly once.
        int[][] paths =
        [
            [19, 24, 23, 22, 21, 20, 15],
            [16, 11, 6, 7, 8],
            [13, 14, 9, 4, 3, 2, 1, 0, 5, 10],
            [12, 17, 18],
        ];
        using var s = LinkScreen.Fresh().Open().OpenBoard(M00301.GUIDE_CHECKPOINT);
        Stage stage = s.Stage;
        var keys = s.Board!.touchArea.GetBehaviour<LinkKeys>()!;
        // The ring only has to reach the touch area as a whole; from then on the arrows move the
        // cell cursor of LinkKeys inside it.
        Press(stage, s.Tick, Key.Down);
        Assert.Same(s.Board.touchArea, stage.Focus.Current);
        int col = s.Model.m_map_col;
        foreach (int[] path in paths)
        {
            CursorTo(path[0]);
            Press(stage, s.Tick, Key.Space);
            Assert.True(keys.IsDrawing);
            // Neighbouring entries of a path are one step apart, so each call presses a single
            // arrow and the stroke crosses no cell outside the path.
            foreach (int cell in path[1..]) CursorTo(cell);
            Press(stage, s.Tick, Key.Space);
            s.Tick();
            Assert.False(keys.IsDrawing);
        }
        var dialog = s.AwaitVictory();
        Assert.True(dialog.isShowAward);
        Assert.Equal(M00301.GUIDE_CHECKPOINT, GM.GetInstance().GetScoreRecord(3));

        void CursorTo(int cell)
        {
            for (int i = 0; i < 20 && keys.Cell != cell; i++)
            {
                // Splits both cell numbers into row and column, and settles the row before the
                // column. With five columns, going from 8 to 13 gives dr = 1 and dc = 0, so one
                // Down is enough.
                int dr = (cell / col) - (keys.Cell / col), dc = (cell % col) - (keys.Cell % col);
                Press(stage, s.Tick, dr != 0 ? (dr > 0 ? Key.Down : Key.Up) : (dc > 0 ? Key.Right : Key.Left));
            }
            Assert.Equal(cell, keys.Cell);
        }
    }

    [Fact]
    public void Game_03_keys_cut_and_undo_as_the_pointer_does()
    {
        using var byPointer = LinkScreen.Before(30002).Open().OpenBoard(30002);
        var path = Solutions.Of(Configs.TG00301[Configs.Key(30002)])[0];
        byPointer.Draw(path);
        byPointer.Draw(path[0], path[1]); // pressing the end point again starts that colour afresh
        // Sorted because a dictionary promises no order for its keys; only the set of segments
        // matters.
        var expected = byPointer.Segments.Keys.Order().ToArray();
        byPointer.Dispose();

        using var s = LinkScreen.Before(30002).Open().OpenBoard(30002);
        Stage stage = s.Stage;
        var keys = s.Board!.touchArea.GetBehaviour<LinkKeys>()!;
        int col = s.Model.m_map_col;
        Press(stage, s.Tick, Key.Down);
        Stroke(path);
        // Kept between the two strokes, as this is the state that undo has to bring back.
        var full = s.Segments.Keys.Order().ToArray();
        // Only the first two cells are drawn, starting on the end point again, which repeats the
        // second pointer stroke.
        Stroke([path[0], path[1]]);
        Assert.Equal(expected, s.Segments.Keys.Order());
        // Ctrl+Z takes the last stroke back.
        Press(stage, s.Tick, Key.Undo);
        s.Tick();
        Assert.Equal(full, s.Segments.Keys.Order());

        void Stroke(int[] cells)
        {
            CursorTo(cells[0]);
            Press(stage, s.Tick, Key.Space);
            foreach (int cell in cells[1..]) CursorTo(cell);
            Press(stage, s.Tick, Key.Space);
            s.Tick();
        }

        void CursorTo(int cell)
        {
            // Up to 40 steps are allowed, and the assertion after the loop reports a cursor that
            // has still not arrived.
            for (int i = 0; i < 40 && keys.Cell != cell; i++)
            {
                int dr = (cell / col) - (keys.Cell / col), dc = (cell % col) - (keys.Cell % col);
                Press(stage, s.Tick, dr != 0 ? (dr > 0 ? Key.Down : Key.Up) : (dc > 0 ? Key.Right : Key.Left));
            }
            Assert.Equal(cell, keys.Cell);
        }
    }
}
