/*
 * Generates two text scripts of pointer, key, wait and screenshot commands that play Color Link
 * boards. Write loads the checkpoint table, indexes the boards by id and saves what FirstBoards
 * and BigBoard return. Those two mix fixed menu clicks with strokes taken from the table: Solution
 * turns a board's Maps text into one cell path per colour, Stroke turns a path into down, drag and
 * up commands, and Point places a cell on the screen. The guide board alone uses paths fixed in
 * the code. Command order matters, as each click relies on the screen the previous ones opened.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace NumberTrio.LinkSave;

/// <summary>
/// Writes the two Game 03 walk-through scripts from the shipped tables: their strokes follow each
/// board's solution, so new tables need the scripts written again (the headers say how).
/// </summary>
public static class Walkthroughs
{
    /// <summary>
    /// FirstBoards also looks up the next two ids, 30002 and 30003, so all three must be in the
    /// table.
    /// </summary>
    private const int Guide = 30001;
    private const int Big = 30271;

    // The guide's four strokes, each from the cell the hand starts on.
    private static readonly int[][] s_guide = [[19, 24, 23, 22, 21, 20, 15], [16, 11, 6, 7, 8], [13, 14, 9, 4, 3, 2, 1, 0, 5, 10], [12, 17, 18]];

    /// <summary>
    /// There is no row count: Point uses Col for both directions, so boards are taken to be square.
    /// </summary>
    private sealed record Board(int ID, int Col, int Target, string Maps);

    /// <summary>
    /// The output folder must already exist, as File.WriteAllText creates files but not folders;
    /// existing scripts are replaced. The first script is saved before the big board is looked up,
    /// so a table without 30271 throws with only that one written.
    /// </summary>
    public static void Write(string configDir, string outDir)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(configDir, "G00301.json")));
        // ToDictionary throws on a repeated id. A null Maps becomes an empty string, which fails
        // later in Solution, and only if that board is drawn.
        var boards = json.RootElement.EnumerateArray().Select(c => new Board(c.GetProperty("ID").GetInt32(), c.GetProperty("Col").GetInt32(),
            c.GetProperty("Target").GetInt32(), c.GetProperty("Maps").GetString() ?? "")).ToDictionary(b => b.ID);
        File.WriteAllText(Path.Combine(outDir, "game03_first_boards.txt"), FirstBoards(boards));
        File.WriteAllText(Path.Combine(outDir, "game03_big_board.txt"), BigBoard(boards[Big]));
    }

    private static string FirstBoards(Dictionary<int, Board> boards)
    {
        var s = new StringBuilder();
        // The blank line before the closing quotes makes the literal end in a line break; without
        // it the first appended command would join the last wait line.
        s.Append("""
            # Game 03 from its first start: the level list, the checkpoint grid, the guide board solved by
            # following the hand, the second board solved by hints, the third by drawing, with the victory
            # dialog after each board and a screenshot after every step (into out/game03/ under the working
            # folder). Hints cost 100 diamonds and a first start has none, so the data folder is a fresh one
            # that holds nothing but a balance of 500 diamonds, written by the save tool:
            #   dotnet run --project tools/NumberTrio.LinkSave -- /tmp/nt-g3 --diamonds 500
            #   xvfb-run -a -s "-screen 0 800x1400x24" dotnet run --project src/NumberTrio.Desktop -- \
            #     --data-dir /tmp/nt-g3 --script docs/scripts/game03_first_boards.txt
            # The strokes of the third board follow its shipped solution; after new tables write this file
            # again with: dotnet run --project tools/NumberTrio.LinkSave -- --scripts docs/scripts
            # Board cells: the 565-unit board is centred at (360, 650); on an n x n board cell (row, col) is at
            # x = 77.5 + (col + 0.5) * 565 / n, y = 367.5 + (row + 0.5) * 565 / n.

            wait 2.5
            click 360 905                  # the ad consent card: "Don't allow"; the game plays either way
            wait 0.3

            """);
        // Both rounds emit the same swipe, from x 600 to 100 at y 700; only the first carries the
        // remark.
        for (var i = 0; i < 2; i++)
        {
            s.AppendLine(i == 0 ? "down 600 700                   # the pager: two cards to the left, to Color Link" : "down 600 700");
            s.AppendLine("drag 450 700").AppendLine("drag 250 700").AppendLine("drag 100 700").AppendLine("up 100 700").AppendLine("wait 0.8");
        }
        s.AppendLine("shot out/game03/00_card.png");
        s.AppendLine("click 360 1057                 # Play: the level list").AppendLine("wait 0.8").AppendLine("shot out/game03/01_levels.png");
        s.AppendLine("click 360 400                  # the first level: its checkpoint grid").AppendLine("wait 0.5").AppendLine("shot out/game03/02_grid.png");
        s.AppendLine("click 135 400                  # checkpoint 1, the guide board").AppendLine("wait 1.2").AppendLine("shot out/game03/03_guide.png");
        var guide = boards[Guide];
        // Four strokes give screenshots 04 to 07, just below the fixed 08 that follows. The
        // literal 0 before the number keeps two digits only up to the sixth stroke.
        for (var k = 0; k < s_guide.Length; k++)
        {
            s.AppendLine(Invariant($"# guide step {k + 1}: the hand shows the stroke"));
            Stroke(s, guide, s_guide[k]);
            s.AppendLine("wait 0.6").AppendLine(Invariant($"shot out/game03/0{4 + k}_guide_step{k + 1}.png"));
        }
        s.AppendLine("wait 3.2                       # the wave, then the victory dialog with the first-clear reward").AppendLine("shot out/game03/08_guide_victory.png");
        s.AppendLine("click 360 730                  # Next: checkpoint 2").AppendLine("wait 1").AppendLine("shot out/game03/09_board2.png");
        var second = boards[Guide + 1];
        // One click per colour, so Target hints fill the board. Screenshots count up from 10 and
        // the next fixed one is 29, which leaves room for 19 colours; the 500 diamonds named in
        // the header cover five hints.
        for (var k = 0; k < second.Target; k++)
            s.AppendLine("click 510 1140                 # Hint: one colour drawn for 100 diamonds").AppendLine("wait 0.5").AppendLine(Invariant($"shot out/game03/{10 + k}_board2_hint{k + 1}.png"));
        s.AppendLine("wait 3.2").AppendLine("shot out/game03/29_board2_victory.png");
        s.AppendLine("click 360 730                  # Next: checkpoint 3").AppendLine("wait 1").AppendLine("shot out/game03/40_board3.png");
        var third = boards[Guide + 2];
        // This board is drawn from the table, so its strokes change with the table when the script
        // is written again.
        var paths = Solution(third);
        for (var k = 0; k < paths.Count; k++)
        {
            Stroke(s, third, paths[k]);
            s.AppendLine("wait 0.2");
            if (k == 0) s.AppendLine("shot out/game03/41_board3_first_stroke.png");
        }
        s.AppendLine("wait 3.2").AppendLine("shot out/game03/42_board3_victory.png");
        // The experience of three boards may raise the player's level: its dialog opens over the victory.
        s.AppendLine("key back                       # closes a level-up dialog, if one opened (the victory ignores the key)").AppendLine("wait 0.5").AppendLine("shot out/game03/43_board3_victory_again.png");
        s.AppendLine("click 360 958                  # Home").AppendLine("wait 1").AppendLine("shot out/game03/44_home.png");
        return s.ToString();
    }

    /// <summary>
    /// Draws only the first eight colours, in two groups of four with the settings visit between
    /// them, so that the screenshots show a board in play.
    /// </summary>
    private static string BigBoard(Board big)
    {
        var s = new StringBuilder();
        // As in the other script, the blank last line supplies the line break before the first
        // appended command.
        s.Append("""
            # Game 03 on a 14 x 14 board, mid-play: checkpoint 30271 (the first board of the last level),
            # unlocked by a prepared save in which every earlier checkpoint is done and that board was open
            # when the app closed, so the game opens on it:
            #   dotnet run --project tools/NumberTrio.LinkSave -- /tmp/nt-g3big --upto 30271 --open --diamonds 500
            #   xvfb-run -a -s "-screen 0 800x1400x24" dotnet run --project src/NumberTrio.Desktop -- \
            #     --data-dir /tmp/nt-g3big --script docs/scripts/game03_big_board.txt
            # The strokes follow the board's shipped solution (written by LinkSave --scripts); the colour
            # symbols are switched on half way.

            wait 2.5
            click 360 905                  # the ad consent card: "Don't allow"
            wait 0.5
            shot out/game03/50_big_board.png

            """);
        var paths = Solution(big);
        foreach (var path in paths.Take(4))
        {
            Stroke(s, big, path);
            s.AppendLine("wait 0.2");
        }
        s.AppendLine("shot out/game03/51_big_board_four_colours.png");
        s.AppendLine("click 652 78                   # settings: colour symbols on").AppendLine("wait 0.5").AppendLine("click 360 752").AppendLine("wait 0.3").AppendLine("shot out/game03/52_settings_symbols.png");
        // Leaves the settings before the strokes go on.
        s.AppendLine("key back").AppendLine("wait 0.5");
        // Skip and Take accept a shorter list, so a board with fewer than eight colours just gives
        // fewer strokes.
        foreach (var path in paths.Skip(4).Take(4))
        {
            Stroke(s, big, path);
            s.AppendLine("wait 0.2");
        }
        s.AppendLine("shot out/game03/53_big_board_symbols.png");
        s.AppendLine("key undo                       # Ctrl+Z: the last stroke back").AppendLine("wait 0.3").AppendLine("shot out/game03/54_big_board_undo.png");
        return s.ToString();
    }

    /// <summary>Each colour's cells in path order, from the target beside cell 1 to the other.</summary>
    private static List<int[]> Solution(Board b)
    {
        // Sorted by colour number, so the paths come out in ascending colour order whatever order
        // the cells have.
        var byColour = new SortedDictionary<int, List<(int Cell, int Pos)>>();
        // Trim removes the outer brackets and Split cuts between pairs: "[[1,0],[1,1]]" becomes
        // "1,0" and "1,1". The separator must be written without spaces, while spaces around a
        // number are trimmed later. Empty text still gives one empty piece, on which int.Parse
        // throws.
        var pairs = b.Maps.Trim('[', ']').Split("],[");
        for (var k = 0; k < pairs.Length; k++)
        {
            var f = pairs[k].Split(',');
            var colour = int.Parse(f[0].Trim(), CultureInfo.InvariantCulture);
            if (!byColour.TryGetValue(colour, out var list)) byColour[colour] = list = new();
            // The index of the pair is the cell number, counted row by row; the second number is
            // the place along the path, with 0 for a target.
            list.Add((k, int.Parse(f[1].Trim(), CultureInfo.InvariantCulture)));
        }
        // True for cells that share a side. Comparing rows and columns separately keeps line ends
        // apart: with 5 columns, cells 4 and 5 are 1 + 4 = 5 steps away from each other.
        bool Touch(int a, int c) => Math.Abs((a / b.Col) - (c / b.Col)) + Math.Abs((a % b.Col) - (c % b.Col)) == 1;
        var paths = new List<int[]>();
        foreach (var list in byColour.Values)
        {
            // Each colour needs two targets and at least one cell between them; with fewer, the
            // indexing below throws.
            var targets = list.Where(e => e.Pos == 0).Select(e => e.Cell).ToArray();
            var inner = list.Where(e => e.Pos > 0).OrderBy(e => e.Pos).Select(e => e.Cell).ToList();
            // Both ends are tested because the far target may also touch the first inner cell.
            // With 5 columns, targets 1 and 5 and inner cells 6, 7, 2, cell 1 touches 6 but 5 does
            // not touch 2, so the path is 5, 6, 7, 2, 1. If both directions fit, the lower cell
            // starts.
            var start = Touch(targets[0], inner[0]) && Touch(targets[1], inner[^1]) ? targets[0] : targets[1];
            paths.Add([start, .. inner, start == targets[0] ? targets[1] : targets[0]]);
        }
        return paths;
    }

    /// <summary>
    /// Presses on the first cell, drags through the centre of each following one and releases at
    /// the last point reached. The path must hold at least one cell.
    /// </summary>
    private static void Stroke(StringBuilder s, Board b, int[] path)
    {
        var (x, y) = Point(b, path[0]);
        s.AppendLine(Invariant($"down {x} {y}"));
        foreach (var cell in path.Skip(1))
        {
            (x, y) = Point(b, cell);
            s.AppendLine(Invariant($"drag {x} {y}"));
        }
        s.AppendLine(Invariant($"up {x} {y}"));
    }

    /// <summary>
    /// Gives the cell's centre in whole screen units; 360 - 282.5 and 650 - 282.5 are the board's
    /// left and top edges. With 5 columns a cell is 113 wide, so cell 19 (row 3, column 4) lies at
    /// 77.5 + 508.5 = 586 and 367.5 + 395.5 = 763.
    /// </summary>
    private static (int X, int Y) Point(Board b, int cell)
    {
        var c = 565.0 / b.Col;
        int row = cell / b.Col, col = cell % b.Col;
        return ((int)Math.Round(360 - 282.5 + (c * (col + 0.5)), MidpointRounding.ToEven), (int)Math.Round(650 - 282.5 + (c * (row + 0.5)), MidpointRounding.ToEven));
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied, so
    /// the numbers in the scripts do not depend on the machine's regional settings.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
