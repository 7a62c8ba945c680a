/*
 * Plays random sessions against the Game 03 board model and checks its links after each operation
 * the driver reports. CsCheck supplies a seed and a list of codes; Play turns each code into a new
 * board, a hint or a whole drag gesture. The driver's Stepped callback runs Check, which compares
 * the board with the layout captured when that board started. Totals from all sequences are added
 * up at the end, to show that the sessions did reach victories.
 */
using System.Numerics;
using CsCheck;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Link;
using Xunit.Abstractions;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// Long random Game 03 sessions on random solvable boards (and the guide's board): presses, drags
/// over random cells, releases on and off the board, and hints. A failure prints the CsCheck seed.
/// </summary>
public class LinkBoardPropertyTests(ITestOutputHelper output)
{
    private const int Sequences = 100;

    [Fact]
    public void Random_sessions_keep_every_path_one_colour_and_a_consistent_chain()
    {
        var gestures = 0;
        var victories = 0;
        var boards = 0;
        // One thread is required: the samples share the static GM, Configs and ProfileServices
        // state, and the totals are added without locking.
        Gen.Select(Gen.Int, Gen.Int[0, 999].Array[150, 300]).Sample((seed, codes) =>
        {
            var (played, won, seen) = Play(seed, codes);
            gestures += played;
            victories += won;
            boards += seen;
        }, iter: Sequences, threads: 1);
        output.WriteLine($"Game 03: {Sequences} sequences, {gestures} gestures ({gestures / Sequences} per sequence), {boards} boards, {victories} victories");
        // Without a single victory the checks in the victory branch would never have run, and the
        // test would pass while proving less.
        Assert.True(victories > 0);
    }

    private static (int gestures, int victories, int boards) Play(int seed, int[] codes)
    {
        TestWorld.Fresh();
        LinkFixtures.Install();
        // Hints cost diamonds, so the balance is made large enough that they do not run out within
        // a sequence.
        GM.GetInstance().AddDiamond(1_000_000, false);
        var rd = new Random(seed);
        // Starts above the installed ids 30001 to 30018, so a random board replaces none of them.
        var nextId = 31001;
        var boards = 0;

        var model = new M00301();
        var driver = new LinkBoardDriver(model);
        var layout = new (int color, Node_type type)[0];
        var victories = 0;

        void NewBoard()
        {
            boards++;
            int id;
            // One board in six is the guide's, which restricts input; the rest have 3 to 7 rows
            // and about two in three are square.
            if (rd.Next(0, 6) == 0)
            {
                id = M00301.GUIDE_CHECKPOINT;
            }
            else
            {
                var row = rd.Next(3, 8);
                var col = rd.Next(0, 3) == 0 ? rd.Next(3, 8) : row;
                id = nextId++;
                LinkFixtures.AddBoard(id, row, col, LinkFixtures.RandomSolution(rd, row, col));
            }
            driver.StartNewGame(id);
        }

        driver.Stepped = operation =>
        {
            // The starting layout is the reference for later checks, so it is captured here and
            // the checks begin with the next operation.
            if (operation == "StartNewGame")
            {
                layout = new (int, Node_type)[model.m_map_row * model.m_map_col];
                for (var i = 0; i < layout.Length; i++) layout[i] = (model.GetNode(i).color, model.GetNode(i).type);
                return;
            }
            Check(model, layout, operation);
            // The rest runs only when the victory count has just risen: the board must then be
            // full and both targets of each colour joined.
            if (driver.Victories <= victories) return;
            victories = driver.Victories;
            for (var i = 0; i < layout.Length; i++)
            {
                var node = model.GetNode(i);
                Assert.NotEqual(Node_type.NONE, node.type);
                if (node.type == Node_type.TARGET) Assert.True(model.CheckIsConnected(node), $"victory with target {i} loose");
            }
            Assert.True(model.mask_isVictory);
        };

        NewBoard();
        var gestures = 0;
        foreach (var code in codes)
        {
            // Codes 990 to 999 abandon the board, 840 to 989 ask for a hint, and the others make
            // one gesture.
            if (model.mask_isVictory || code >= 990)
            {
                NewBoard();
                continue;
            }
            gestures++;
            if (code >= 840)
            {
                driver.Hint();
                continue;
            }
            var cells = layout.Length;
            // Multiples of 23 give a point off the board; others wrap onto a cell, so 30 on a
            // 25-cell board is cell 5.
            Vector2 At(int value) => value % 23 == 0 ? new Vector2(300, -10) : driver.Centre(value % cells);
            driver.Press(At(code));
            var cell = code % cells;
            // One to five drags, by the code's remainder: 43 gives 1 + 3 = 4.
            for (var i = 0; i < 1 + (code % 5); i++)
            {
                // Mostly a step to a neighbour, sometimes a jump across the board.
                var around = model.GetAroundNode(cell);
                cell = rd.Next(0, 5) == 0 ? rd.Next(0, cells) : around[rd.Next(0, around.Count)];
                driver.Hold(driver.Centre(cell));
            }
            driver.Release(rd.Next(0, 8) == 0 ? At(rd.Next(0, 1000)) : driver.Centre(cell));
        }
        return (gestures, victories, boards);
    }

    private static void Check(M00301 model, (int color, Node_type type)[] layout, string operation)
    {
        var cells = model.m_map_row * model.m_map_col;
        for (var i = 0; i < cells; i++)
        {
            var node = model.GetNode(i);
            // Built only for a failure: the whole board, to replay by hand.
            string Where() => $"cell {i} ({node}) after {operation} on {model.m_map_row}x{model.m_map_col} {model.m_map_config?.Maps}: "
                + string.Join(" ", Enumerable.Range(0, cells).Select(k => model.GetNode(k).ToString()));
            Assert.Equal(i, node.index);
            if (layout[i].type == Node_type.TARGET)
            {
                Assert.Equal(Node_type.TARGET, node.type);
                Assert.Equal(layout[i].color, node.color);
                // A target ends a path, so it may have a link on one side only.
                Require(!(node.HasPer && node.HasNext), Where);
            }
            else
            {
                Assert.NotEqual(Node_type.TARGET, node.type);
            }
            if (node.type == Node_type.NONE)
            {
                // A freed cell must lose its colour and both links together, or a later path could
                // follow a stale link.
                Require(node.color == 0 && !node.HasPer && !node.HasNext, Where);
                continue;
            }
            if (node.type == Node_type.SEGMENT) Require(node.color != 0 && node.HasPer, Where);
            if (node.HasNext)
            {
                var next = model.GetNode(node.next);
                Require(next.per == i && next.color == node.color && Adjacent(model, i, node.next), Where);
            }
            if (node.HasPer)
            {
                var per = model.GetNode(node.per);
                // Colour needs no test here: since per.next is i, the same pair is compared when
                // the loop stands on per.
                Require(per.next == i && Adjacent(model, i, node.per), Where);
            }
            if (node.type == Node_type.SEGMENT)
            {
                // Every segment hangs from a target of its colour, without a loop.
                var head = node;
                for (var steps = 0; head.HasPer; steps++)
                {
                    // A path without a loop reaches its head in fewer steps than there are cells,
                    // so this bound also ends the walk on a faulty board.
                    Require(steps < cells, Where);
                    head = model.GetNode(head.per);
                }
                Require(head.type == Node_type.TARGET && head.color == node.color, Where);
            }
        }
    }

    private static void Require(bool condition, Func<string> message)
    {
        if (!condition) Assert.Fail(message());
    }

    /// <summary>
    /// Compares rows and columns, not indexes: on a board 5 wide, cells 4 and 5 are consecutive but
    /// lie in different rows, at distance 1 + 4.
    /// </summary>
    private static bool Adjacent(M00301 model, int a, int b) =>
        Math.Abs(model.GetRow(a) - model.GetRow(b)) + Math.Abs(model.GetCol(a) - model.GetCol(b)) == 1;
}
