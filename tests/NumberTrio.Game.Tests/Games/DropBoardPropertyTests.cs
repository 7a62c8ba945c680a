/*
 * Plays random sessions against the model through a driver that reports each step. Play turns
 * every code into a shot, revive or new game; Check compares the model with the store after each
 * step, and AtRest runs once a turn has settled. A planned kill is an exception thrown from the
 * step callback, after which a new model is launched on the same store and compared with the dead
 * one.
 */
using CsCheck;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Platform;
using Xunit.Abstractions;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// Long random Game 02 sessions without the descent: shots into random columns (the guide
/// included), revives on a full board, new games and kills of the app at any step followed by a
/// resume. A failure prints the CsCheck seed that replays it.
/// </summary>
public class DropBoardPropertyTests(ITestOutputHelper output)
{
    private sealed class KilledException : Exception;

    private const int Sequences = 100;

    [Fact]
    public void Random_sessions_keep_powers_of_two_no_resting_groups_and_a_sound_save()
    {
        var shots = 0;
        var kills = 0;
        var merges = 0;
        // Runs on one thread, because the store and the GM singleton are shared static state and
        // the counters are plain captured variables.
        Gen.Select(Gen.Int, Gen.Int[0, 999].Array[200, 400]).Sample((seed, codes) =>
        {
            var (played, killed, merged) = Play(seed, codes);
            shots += played;
            kills += killed;
            merges += merged;
        }, iter: Sequences, threads: 1);
        output.WriteLine($"Game 02: {Sequences} sequences, {shots} shots ({shots / Sequences} per sequence), {merges} merges, {kills} kills and resumes");
        // Guards against a run that passes because nothing ever merged.
        Assert.True(merges > 0);
    }

    private static (int shots, int kills, int merges) Play(int seed, int[] codes)
    {
        TestWorld.Fresh(lifes2: [2, 30, 4, 26, 8, 20, 16, 13, 32, 8, 64, 3]);
        var rd = new Random(seed);
        // Three seeds in four skip the guide; the rest play through it.
        if (rd.Next(0, 4) > 0) Services.Store.SetInt(M002.GUIDE_KEY, 1);
        var newRandom = GameRandom.Seeded(seed);

        DropBoardDriver driver = null!;
        var killAt = -1;
        var step = 0;
        var kills = 0;
        var merges = 0;

        // Builds a new model and driver but leaves the store alone, so calling it again acts as an
        // app restart.
        DropBoardDriver Launch()
        {
            var d = new DropBoardDriver(new M002(null, newRandom));
            d.Stepped = operation =>
            {
                // The check comes before the kill, so the state a resume is compared with is known
                // to match its save.
                Check(d.Model, operation);
                if (++step == killAt) throw new KilledException();
            };
            return d;
        }

        driver = Launch();
        driver.Start();
        AtRest(driver.Model);
        var played = 0;
        foreach (var code in codes)
        {
            // Plans one kill at a time, 1 to 5 steps ahead. Code 37 gives 37 % 16 = 5 and 37 / 16
            // % 5 = 2, so the third step from now; if this turn has fewer steps, the kill falls in
            // a later one.
            if (killAt < 0 && code % 16 == 5) killAt = step + 1 + (code / 16 % 5);
            try
            {
                if (driver.IsBoardFull)
                {
                    if (code < 600) driver.Revive(code % 35);
                    else driver.StartNewGame();
                }
                else if (driver.Shoot(code % 5))
                {
                    played++;
                }
                AtRest(driver.Model);
            }
            catch (KilledException)
            {
                kills++;
                // The new driver counts from zero, so the dead one's merges are added now.
                merges += driver.Merges;
                var killed = driver.Model;
                var (board, life, score) = (killed.BoardText(), killed.LifeText(), killed.m_score);
                // A game still in the guide starts over instead of resuming, so its board is not
                // compared.
                var resumable = killed.m_isFinishGuide;
                // Until this is negative again, no further kill can be planned.
                killAt = -1;
                driver = Launch();
                // Starts the model without the driver, so the loaded state can be compared before
                // any owed step changes it.
                driver.Model.Start();
                if (resumable)
                {
                    Assert.Equal(board, driver.Model.BoardText());
                    Assert.Equal(life, driver.Model.LifeText());
                    Assert.Equal(score, driver.Model.m_score);
                }
                driver.Start(); // a second start of the same save, which then finishes the owed step
                AtRest(driver.Model);
            }
        }
        return (played, kills, merges + driver.Merges);
    }

    private static void Check(M002 model, string operation)
    {
        // A power of two has a single bit set: 8 & 7 is 0, while 6 & 5 is 4.
        foreach (var v in model.map) Assert.True(v == 0 || (v > 0 && (v & (v - 1)) == 0), $"{v} on the board after {operation}");
        var gm = GM.GetInstance();
        Assert.Equal(model.BoardText(), gm.GetSavedGameMap());
        Assert.Equal(model.LifeText(), gm.GetSavedLife());
        Assert.Equal(model.m_score, gm.GetScore(2));
        Assert.Equal(gm.GetScoreRecord(2), model.m_maxScore);
        Assert.Equal((int)model.PendingStep, Services.Store.GetInt(M002.STEP_KEY));
        var current = model.GetBlood();
        Assert.True(current > 0 && (current & (current - 1)) == 0);
        Assert.Equal([0, 0, 0, 0], model.bloodList.Where((_, i) => i != M002.CURRENT_SLOT));
    }

    private static void AtRest(M002 model)
    {
        Assert.False(model.isPlaying);
        Assert.Equal(PendingStep.None, model.PendingStep);
        // A group of two or more equal neighbours would be a merge still due.
        for (var i = 0; i < 35; i++) Assert.True(model.GetDeletList(i).Count < 2, $"group at {i} left at rest: {model.BoardText()}");
        if (model.m_coinIndex >= 0) Assert.Equal(0, model.GetNumber(model.m_coinIndex));
    }
}
