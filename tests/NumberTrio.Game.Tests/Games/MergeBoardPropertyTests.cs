/*
 * Plays random Game 01 sessions and checks the board, the life queue and the saved state after
 * each reported operation, then again once a move has been played out. Play maps each code to a
 * placement, a prop, a revive or a new game through MergeBoardDriver. A kill is an exception
 * thrown from the driver's Stepped callback; Resume then builds a new model over the same store
 * and compares it with the dead one. Check holds in the middle of a move, while AtRest adds what
 * must be true only when nothing is pending.
 */
using CsCheck;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using Xunit.Abstractions;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// Long random Game 01 sessions: placements, props, revives, new games and kills of the app at any
/// step followed by a resume. Each sequence is a seed for the game's generators and a list of move
/// codes; a failure prints the CsCheck seed that replays (and shrinks) it.
/// </summary>
public class MergeBoardPropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// A type of its own lets Play catch the simulated kill while failed assertions still reach
    /// CsCheck.
    /// </summary>
    private sealed class KilledException : Exception;

    private const int Sequences = 100;

    [Fact]
    public void Random_sessions_keep_the_board_the_queue_and_the_save_sound()
    {
        var moves = 0;
        var kills = 0;
        var merges = 0;
        Gen.Select(Gen.Int, Gen.Int[0, 999].Array[200, 400]).Sample((seed, codes) =>
        {
            var (played, killed, merged) = Play(seed, codes);
            moves += played;
            kills += killed;
            merges += merged;
        }, iter: Sequences, threads: 1);
        output.WriteLine($"Game 01: {Sequences} sequences, {moves} moves ({moves / Sequences} per sequence), {merges} merges, {kills} kills and resumes");
        Assert.True(merges > 0);
    }

    private static (int moves, int kills, int merges) Play(int seed, int[] codes)
    {
        TestWorld.Fresh([1, 45, 2, 22, -1, 22, -2, 11]);
        var rd = new Random(seed);
        // About three sequences in four start with the guide key already stored, so both ways of
        // starting are played.
        if (rd.Next(0, 4) > 0) Services.Store.SetInt(M001.GUIDE_KEY, 1);
        GM.GetInstance().AddDiamond(rd.Next(0, 2000), false);
        var newRandom = GameRandom.Seeded(seed);

        MergeBoardDriver driver = null!;
        // The value of step at which to die; -1 means no kill is planned. The step count runs on
        // across relaunches.
        var killAt = -1;
        var step = 0;
        var kills = 0;
        var merges = 0;

        MergeBoardDriver Launch()
        {
            var d = new MergeBoardDriver(new M001(null, newRandom));
            d.Stepped = operation =>
            {
                // The check comes before the kill, so the state left in the store has already been
                // compared with the model. UseHeart is spared because its raise is not saved until
                // the following step.
                Check(d.Model, operation);
                if (++step == killAt && operation != "UseHeart") throw new KilledException();
            };
            return d;
        }

        void Resume(M001 killed)
        {
            kills++;
            // The dead driver's merges are added now, since the variable is about to point to a
            // new driver; the last driver's are added on return.
            merges += driver.Merges;
            var (board, life, score) = (killed.BoardText(), killed.LifeText(), killed.Score);
            killAt = -1;
            driver = Launch();
            // Start only restores, so the three comparisons see the state as saved; driver.Resume
            // then plays out the step that was pending.
            driver.Model.Start();
            Assert.Equal(board, driver.Model.BoardText());
            Assert.Equal(life, driver.Model.LifeText());
            Assert.Equal(score, driver.Model.Score);
            driver.Resume();
            AtRest(driver);
        }

        driver = Launch();
        driver.Start();
        AtRest(driver);
        var played = 0;
        foreach (var code in codes)
        {
            var cell = code % 25;
            // One move in sixteen dies at one of its next steps.
            if (killAt < 0 && code % 16 == 5) killAt = step + 1 + (code / 16 % 6);
            try
            {
                if (driver.IsGameOver)
                {
                    // When the game is over, codes below 700 revive and the rest start again;
                    // otherwise 960 and up use prop 1, 2 or 3.
                    if (code < 700) driver.Revive();
                    else driver.StartNewGame();
                }
                else if (code >= 960)
                {
                    driver.UseProp(1 + (code % 3), cell);
                }
                else
                {
                    Assert.True(driver.PlaceLife(cell));
                }
                // Reached only if the move was not killed, so killed moves are missing from the
                // total.
                played++;
                AtRest(driver);
            }
            catch (KilledException)
            {
                Resume(driver.Model);
            }
        }
        return (played, kills, merges + driver.Merges);
    }

    /// <summary>After every model operation.</summary>
    private static void Check(M001 model, string operation)
    {
        var gm = GM.GetInstance();
        // 0 is allowed here, as cells may be empty in the middle of a move; AtRest demands more
        // than 0.
        foreach (var v in model.Map) Assert.True(v >= 0, $"negative cell after {operation}");
        Assert.Equal(5, model.BloodList.Count);
        var ended = false;
        foreach (var life in model.BloodList)
        {
            // Used-up lives must all be at the end: 3, 2, 0, 0, 0 passes and 3, 0, 2, 0, 0 fails.
            if (life == 0) ended = true;
            else Assert.False(ended, $"life queue {model.LifeText()} after {operation}");
        }
        Assert.True(model.MaxScore >= model.Score);
        Assert.Equal(gm.GetScoreRecord(1), model.MaxScore);
        Assert.True(gm.Diamond >= 0, "balance below 0");
        if (operation == "UseHeart") return; // the heart's raise is saved by the step after it
        Assert.Equal(model.BoardText(), gm.GetSavedGameMap());
        Assert.Equal(model.LifeText(), gm.GetSavedLife());
        Assert.Equal(model.Score, gm.GetScore(1));
        Assert.Equal(1, gm.GetSavedGameID());
        // The pending step is saved with the board, which lets a relaunch go on from the middle of
        // a move.
        Assert.Equal((int)model.PendingStep, Services.Store.GetInt(M001.STEP_KEY));
    }

    /// <summary>When a move has been played out.</summary>
    private static void AtRest(MergeBoardDriver driver)
    {
        var model = driver.Model;
        Assert.True(driver.IsIdle);
        Assert.Equal(PendingStep.None, model.PendingStep);
        for (var i = 0; i < 25; i++)
        {
            Assert.True(model.GetNumber(i) > 0, $"empty cell {i} at rest");
            // Three or more cells in a group would mean a merge was still due.
            Assert.True(model.GetDeletList(i).Count < 3, $"group at {i} left at rest: {model.BoardText()}");
        }
        Assert.Equal(model.BoardText(), GM.GetInstance().GetSavedGameMap());
    }
}
