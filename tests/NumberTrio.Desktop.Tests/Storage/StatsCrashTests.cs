using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.Game.GameManager;
using Xunit.Abstractions;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>
/// Kills (SIGKILL) a process playing Game 01 games on the real SQLite save, half the time just as a
/// game ends, and checks after every kill that the stats are of one step with the game: a game
/// ended in the save is counted, one still saved is not (so its resume counts it once), and the
/// games played and their scores add up to the ends the process made.
/// </summary>
public sealed class StatsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 24;
    private const int Seed = 20261225;

    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void A_kill_during_or_just_after_a_game_end_never_leaves_the_end_and_its_count_apart()
    {
        var random = new Random(Seed);
        var counted = new List<int>();
        int? unconfirmed = null;
        int atEnd = 0, inFlight = 0, resumedEnds = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = StartChild(m_dir.Path, int.MaxValue, random.Next());
            if (kill % 2 == 0)
            {
                // Just as a game ends: the end's commit is being made or written.
                child.WaitFor(line => line.StartsWith("ending ", StringComparison.Ordinal), "a game's end");
                Thread.SpinWait(random.Next(0, 30000));
                atEnd++;
            }
            else
            {
                child.WaitFor(line => line.StartsWith("open ", StringComparison.Ordinal), "the open save");
                Thread.Sleep(random.Next(20, 200));
            }
            child.Kill();

            // A game the last run ended and that is still saved at its end comes back and ends again with the same score.
            // (A kill may come before it has got that far.)
            if (unconfirmed is { } owed && child.Lines.Contains("resumed at its end")
                && child.Lines.FirstOrDefault(l => l.StartsWith("ending ", StringComparison.Ordinal)) is { } again)
            {
                Assert.Equal("ending " + owed.ToString(CultureInfo.InvariantCulture), again);
                resumedEnds++;
            }
            unconfirmed = null;
            foreach (var line in child.Lines)
            {
                if (line.StartsWith("ending ", StringComparison.Ordinal)) unconfirmed = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                else if (line.StartsWith("ended ", StringComparison.Ordinal) && unconfirmed is { } score)
                {
                    counted.Add(score);
                    unconfirmed = null;
                }
            }

            var save = Read();
            // The save alone says whether the end in flight was made: its game still saved at its end, or not.
            if (unconfirmed is { } pending)
            {
                inFlight++;
                if (!save.EndedGameStillSaved)
                {
                    counted.Add(pending);
                    unconfirmed = null;
                }
            }
            string when = $"kill {kill + 1}";
            Assert.True(counted.Count == save.Stats.Played, $"{when}: {counted.Count} games ended but {save.Stats.Played} counted");
            Assert.Equal(counted.Sum(s => (long)s), save.Stats.TotalScore);
            // A game saved at its end has not been counted: its resume counts it.
            if (save.EndedGameStillSaved) Assert.Equal(PlayStats.RUN_PLAYED, save.Stats.RunScore);
            if (save.SavedGame == 0 && counted.Count > 0) Assert.Equal(counted[^1], save.Stats.RunScore);
        }

        var total = counted.Count + 2;
        using (var finish = StartChild(m_dir.Path, total, random.Next()))
            finish.WaitForExit();
        var last = Read();
        Assert.Equal(total, last.Stats.Played);
        output.WriteLine($"{Kills} kills ({atEnd} just as a game ended, {inFlight} with an end in flight, " +
            $"{resumedEnds} games resumed at their end); {total} games counted in the end");
    }

    private (PlayStats.GameRecord Stats, int SavedGame, bool EndedGameStillSaved) Read()
    {
        using var result = SaveStore.Open(m_dir.Path);
        Assert.True(result.Recovery == RecoveryKind.None, $"the save needed {result.Recovery} ({result.Reason})");
        var store = result.Store;
        var stats = PlayStats.ParseRecord(store.GetString(PlayStats.KEY_PREFIX + "1", ""), "stats");
        var saved = store.GetInt(GM.KEY_GAME_ID, 0);
        var lives = store.GetString(GM.KEY_OLD_LIFE, "");
        return (stats, saved, saved == 1 && lives == "0,0,0,0,0");
    }

    private static CrashChild StartChild(string dataDir, int games, int seed) =>
        CrashChild.Start("playing", null, "stats", dataDir, games.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));
}
