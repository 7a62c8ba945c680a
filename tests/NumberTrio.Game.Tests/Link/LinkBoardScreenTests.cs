/*
 * Exercises the link puzzle's board by pressing, moving and releasing over its cells, then
 * comparing the widgets with the model. Most tests open checkpoint 30002 through OnSecond and take
 * strokes from Solutions, where a path lists cell indexes from one target to its partner. On the
 * board, m_boards holds the cell backgrounds, m_maps the pieces and m_blocks the drawn bars. A
 * stroke that completes the board starts a wave over the cells, and the victory dialog follows it.
 * Each test owns its LinkScreen and disposes it at the end.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Tests.Games;

namespace NumberTrio.Game.Tests.Link;

public class LinkBoardScreenTests
{
    private const int Guide = M00301.GUIDE_CHECKPOINT;

    // The guide board's colours, one per guide step, each from the target the hand starts on.
    private static readonly int[][] GuidePaths =
    [
        [19, 24, 23, 22, 21, 20, 15],
        [16, 11, 6, 7, 8],
        [13, 14, 9, 4, 3, 2, 1, 0, 5, 10],
        [12, 17, 18],
    ];

    /// <summary>
    /// Rows are looked up by the key that Configs.Key builds, not by the bare number.
    /// </summary>
    private static TG00301 Cp(int id) => Configs.TG00301[Configs.Key(id)];

    /// <summary>The second board, whose solution is read from the shipped table.</summary>
    private static LinkScreen OnSecond(int diamonds = 0) => LinkScreen.Before(30002, diamonds).Open().OpenBoard(30002);

    [Fact]
    public void Every_cell_of_a_board_gets_a_background_and_a_piece_placed_on_its_centre()
    {
        using var s = OnSecond();
        var b = s.Board!;
        var cells = Cp(30002).Row * Cp(30002).Col;
        Assert.Equal(cells, b.m_boards.Count);
        Assert.Equal(cells, b.m_maps.Count);
        for (var i = 0; i < cells; i++)
        {
            Assert.Equal(s.Model.GetCellCentre(i), b.m_maps[i].GetPosition());
            Assert.Equal(s.Model.GetNode(i).type, b.m_maps[i].type);
        }
        Assert.Empty(s.Segments);
    }

    [Fact]
    public void A_drawn_path_shows_one_bar_per_cell_turned_towards_the_cell_before_it_and_a_cut_takes_exactly_its_bars()
    {
        using var s = OnSecond();
        var path = Solutions.Of(Cp(30002))[0];
        // Released beside the partner target, the path joins it.
        s.Draw(path[..^1]);
        // The first target has no cell before it and so no bar. The partner has one although the
        // stroke stopped a cell short of it.
        Assert.Equal(path[1..].Order(), s.Segments.Keys.Order());
        var col = Cp(30002).Col;
        for (var k = 1; k < path.Length; k++)
        {
            var piece = s.Segments[path[k]];
            Assert.Equal(G00301.DirectionOf(path[k], path[k - 1], col), piece.direction);
            // The bar reaches from the predecessor's centre into the cell.
            var towards = s.Model.GetCellCentre(path[k - 1]) - s.Model.GetCellCentre(path[k]);
            // The bar's centre lies half a cell from the cell's own centre, using the width for
            // sideways bars and the height for upright ones.
            Assert.Equal(Vector2.Normalize(towards) * (piece.direction is Direction.LEFT or Direction.RIGHT ? piece.width : piece.height) / 2f, piece.img_block.LocalPosition);
        }

        // Pressing the second path cell cuts the path after it (released off the board, nothing joins).
        s.DrawAt(s.CellPoint(path[2]), new Vector2(360f, 1240f));
        // The range holds path cells 1 and 2, so the pressed cell keeps its own bar and only those
        // after it go.
        Assert.Equal(path[1..3].Order(), s.Segments.Keys.Order());
    }

    [Theory]
    [InlineData(Direction.UP, 1, 3)]
    [InlineData(Direction.DOWN, 1, 3)]
    [InlineData(Direction.LEFT, 2, 2)]
    [InlineData(Direction.RIGHT, 2, 2)]
    public void The_bar_rule_stretches_a_bar_over_its_cell_and_towards_its_predecessor(Direction direction, int _, int sprite)
    {
        using var s = OnSecond();
        var piece = s.Board!.m_maps[0];
        piece.SetContentSize(100f, 100f);
        piece.SetType(Node_type.SEGMENT);
        piece.SetDirection(direction);
        Assert.Equal(sprite, piece.sprite);
        var vertical = direction is Direction.UP or Direction.DOWN;
        // On a 100 unit cell the bar is 115 long, so it overlaps its neighbours along the stroke.
        Assert.Equal(115f, vertical ? piece.img_block.Size.Y : piece.img_block.Size.X, 3);
        // The direction is the way the stroke travelled into the cell, so the bar shifts the
        // opposite way: RIGHT moves it 50 to the left, half the cell.
        var offset = direction switch
        {
            Direction.UP => new Vector2(0f, -50f),
            Direction.DOWN => new Vector2(0f, 50f),
            Direction.RIGHT => new Vector2(-50f, 0f),
            _ => new Vector2(50f, 0f),
        };
        Assert.Equal(offset, piece.img_block.LocalPosition);
    }

    [Fact]
    public void Tint_and_stars_change_on_release_only()
    {
        using var s = OnSecond();
        var path = Solutions.Of(Cp(30002))[0];
        var b = s.Board!;
        s.Press(path[0]);
        foreach (var cell in path[1..]) s.Move(cell);
        // The model already counts the pair as connected while the pointer is down, yet the tint
        // and stars must still wait.
        Assert.True(s.Model.CheckIsConnected(s.Model.GetNode(path[0])));
        Assert.All(path, c => Assert.Equal(0, b.m_boards[c].color));
        Assert.False(b.m_maps[path[0]].img_star.ActiveSelf);

        s.Release(path[^1]);
        Assert.All(path, c => Assert.Equal(1, b.m_boards[c].color));
        Assert.True(b.m_maps[path[0]].img_star.ActiveSelf);
        Assert.True(b.m_maps[path[^1]].img_star.ActiveSelf);
        // An isolated target keeps the empty colour.
        var other = Solutions.Of(Cp(30002))[1][0];
        Assert.Equal(0, b.m_boards[other].color);
        Assert.False(b.m_maps[other].img_star.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_cells_take_the_colour_list_of_the_skin(int skin)
    {
        using var s = LinkScreen.Before(30002);
        // Set before the board opens, so this covers the first colouring; a change on an open
        // board has its own test.
        GM.GetInstance().m_skinID = skin;
        s.Open().OpenBoard(30002);
        var path = Solutions.Of(Cp(30002))[0];
        s.Draw(path);
        var cell = s.Board!.m_boards[path[1]];
        Assert.Equal(LinkColors.Cells(skin)[1], cell.img_block.Color);
        // This cell belongs to the second path, which is not drawn, so it shows entry 0, the empty
        // colour.
        Assert.Equal(LinkColors.Cells(skin)[0], s.Board.m_boards[Solutions.Of(Cp(30002))[1][1]].img_block.Color);
    }

    [Fact]
    public void A_skin_change_recolours_the_open_board_and_the_select_page()
    {
        // The select page is opened before the board so that both exist when the skin event is
        // raised.
        using var s = LinkScreen.Before(30002).Open().OpenSelect();
        s.OpenBoard(30002);
        var path = Solutions.Of(Cp(30002))[0];
        s.Draw(path);
        // The id must change before the event, because handlers choose their colours from it.
        GM.GetInstance().m_skinID = 2;
        GlobalEventHandle.EmitDoTransiformSkin();
        var b = s.Board!;
        Assert.Equal(LinkColors.Pieces(2)[1], b.m_maps[path[0]].img_block.Color);
        Assert.Equal(LinkColors.Pieces(2)[1], b.m_blocks[path[1]].img_block.Color);
        Assert.Equal(LinkColors.Cells(2)[1], b.m_boards[path[1]].img_block.Color);
        // The level list keeps its open and locked looks in the new skin.
        var page = s.Select!;
        Assert.Equal(Palette.Night[ThemeRole.Panel], page.m_lvs[0].Img_bg.Color);
        Assert.Equal(Palette.Night[ThemeRole.PanelInset], page.m_lvs[1].Img_bg.Color);
    }

    [Fact]
    public void The_guide_board_is_solved_by_following_the_hand_and_pays_its_award_once()
    {
        using var s = LinkScreen.Fresh().Open().OpenBoard(Guide);
        var b = s.Board!;
        for (var step = 0; step < GuidePaths.Length; step++)
        {
            // The hand moves on only when the step's path is drawn, so the step number must match
            // the loop on each pass.
            Assert.Equal(step, b.HandStep);
            // Where the hand starts is where the step's path starts.
            Assert.True(b.guide_finger.ActiveSelf);
            s.Draw(GuidePaths[step]);
        }
        // With no step left the hand reports -1.
        Assert.Equal(-1, b.HandStep);
        var dialog = s.AwaitVictory();
        Assert.True(dialog.isShowAward);
        Assert.Equal(Cp(Guide).Award, GM.GetInstance().diamond);
        Assert.Equal(10 * Cp(Guide).Target, GM.GetInstance().exp);
        Assert.Equal(Guide, GM.GetInstance().GetScoreRecord(3));
    }

    [Fact]
    public void The_guide_ignores_strokes_outside_its_step()
    {
        using var s = LinkScreen.Fresh().Open().OpenBoard(Guide);
        // This is the path of step 1 while the hand is still on step 0, so it must neither draw
        // nor advance the guide.
        s.Draw(GuidePaths[1]);
        Assert.Empty(s.Segments);
        Assert.Equal(0, s.Board!.HandStep);
    }

    [Fact]
    public void Presses_during_the_wave_are_ignored_and_the_victory_runs_once()
    {
        using var s = OnSecond();
        var paths = Solutions.Of(Cp(30002));
        foreach (var path in paths[..^1]) s.Draw(path);
        var last = paths[^1];
        // The last stroke solves the board while still held; its release lands during the wave.
        s.Press(last[0]);
        foreach (var cell in last[1..]) s.Move(cell);
        Assert.True(s.Board!.IsVictoryRunning);
        s.Release(last[^1]);
        // Counted after the release, so the comparison covers only the stroke and the prompt tried
        // during the wave.
        var before = s.Board.m_blocks.Count;
        s.Draw(paths[0][0], paths[0][1]);
        s.Board.OnClickPrompted();
        Assert.Equal(before, s.Board.m_blocks.Count);

        // The return button waits for the result too.
        s.Board.OnClickReturn(null!);
        Assert.Null(s.TopDialog<Pause>());

        var dialog = s.AwaitVictory();
        Assert.Equal(1, DialogManager.GetInstance()!.Count);
        // OnSecond starts with no diamonds, so a total of exactly one award shows it was paid
        // once.
        Assert.Equal(Cp(30002).Award, GM.GetInstance().diamond);
        Assert.True(s.Model.mask_isVictory);
        // Extra time in which a second victory would bring up its dialog.
        s.Run(3f);
        Assert.Equal(1, DialogManager.GetInstance()!.Count);
        Assert.Same(dialog, s.TopDialog<G00303>());
    }

    [Fact]
    public void The_wave_reaches_the_far_corner_last_and_the_dialog_waits_for_it()
    {
        using var s = OnSecond();
        foreach (var path in Solutions.Of(Cp(30002))) s.Draw(path);
        var b = s.Board!;
        var corner = b.m_boards[^1].Node;
        var first = b.m_boards[0].Node;
        // Shortly after the start the first cell has left its normal scale while the far corner
        // has not yet been reached.
        s.Run(0.05f);
        Assert.NotEqual(1f, first.LocalScale.X);
        Assert.Equal(1f, corner.LocalScale.X);
        var waited = s.RunUntil(() => s.TopDialog<G00303>() is not null);
        var expected = G00301.VictoryDelay(Cp(30002).Row, Cp(30002).Col);
        // The 0.05 seconds already run are not part of the measured wait; the 0.1 tolerance takes
        // them in.
        Assert.InRange(waited, expected - 0.1f, expected + 0.1f);
        Assert.True(waited >= G00301.VICTORY_MIN_SECONDS);
    }

    [Fact]
    public void Restart_reloads_the_same_board_empty_and_home_refreshes_its_level()
    {
        using var s = OnSecond();
        var refreshed = new List<int>();
        // The event is static and would keep this list subscribed after the test, so the same
        // method is detached at the end.
        GlobalEventHandle.DoRefreshCheckPoint += refreshed.Add;
        s.Draw(Solutions.Of(Cp(30002))[0]);
        Assert.NotEmpty(s.Segments);

        s.Board!.OnClickReturn(null!);
        s.Run(0.3f);
        var pause = s.TopDialog<Pause>()!;
        // A puzzle has no score: the dialog names the puzzle as the board's header does.
        Assert.Equal(Game.Utils.Language.GetText(G00301.TXT_PAUSE_TITLE), pause.m_lb_score!.Text);
        Assert.Equal($"{Cp(30002).Level}/{Configs.TG00301.Count}", pause.m_lb_score_value!.Text);
        Assert.Equal(s.Board.txt_number!.Text, pause.m_lb_score_value.Text);
        pause.OnClickRefreshHandle!();
        s.Tick();
        Assert.Empty(s.Segments);
        Assert.Equal(30002, s.Model.m_checkPoint);
        // Restarting keeps the puzzle as the saved game, while going home below clears it to 0.
        Assert.Equal(3, GM.GetInstance().GetSavedGameID());
        Assert.All(Enumerable.Range(0, s.Model.CellTotal), i => Assert.NotEqual(Node_type.SEGMENT, s.Model.GetNode(i).type));

        pause.OnClickHomeHandle!();
        // Home reports the level id, not the checkpoint id, and does so once.
        Assert.Equal([Cp(30002).G003], refreshed);
        Assert.Contains("main 0", s.PageEvents);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GameId);
        GlobalEventHandle.DoRefreshCheckPoint -= refreshed.Add;
    }

    [Fact]
    public void A_press_held_in_from_outside_the_board_draws_nothing()
    {
        using var s = OnSecond();
        var path = Solutions.Of(Cp(30002))[0];
        s.Draw(path[..3]);
        var shown = s.Segments.Keys.Order().ToArray();
        // A press that starts off the board and slides over it anchors nothing: no cell 0, no colour 0.
        s.DrawAt(new Vector2(360f, 1200f), s.CellPoint(0), s.CellPoint(1), s.CellPoint(Cp(30002).Col));
        Assert.Equal(shown, s.Segments.Keys.Order().ToArray());
        Assert.Equal(-1, s.Board!.isDragTarget);
        Assert.DoesNotContain(s.Segments.Values, p => p.color == 0);
    }
}
