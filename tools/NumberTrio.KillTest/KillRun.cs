using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using NumberTrio.Desktop.Storage;

namespace NumberTrio.KillTest;

/// <summary>The saved state of a game in progress, as the next start reads it.</summary>
public sealed record SavedState(int GameId, string Board, string Life, string Score, int Step, string PosY);

/// <summary>What a run of kills found.</summary>
public sealed record KillFigures(string Game, int Kills, int IntegrityOk, int OpenedAsIs, int BoardsWhole, int ResumedEqual, int ResumedOwingAStep, int GamesOver, double FirstKillSeconds, double LastKillSeconds, IReadOnlyList<string> Problems)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Game} | {Kills} | {FirstKillSeconds:F1}-{LastKillSeconds:F1} s | {IntegrityOk} | {OpenedAsIs} | {BoardsWhole} | {ResumedEqual} | {ResumedOwingAStep} | {GamesOver} | {Problems.Count} |");

    public const string Header = "| game | SIGKILLs | moment after the save opened | integrity_check ok | opened with no recovery | board, lives, score whole | resumed board equal to the save | resumed owing a step (then whole) | games over, restarted | problems |\n|---|---|---|---|---|---|---|---|---|---|";
}

/// <summary>
/// Kills the real game with SIGKILL at random moments of scripted play, again and again on one data
/// folder. After every kill the save must open with no recovery, pass SQLite's integrity check and
/// hold one whole step of the game (board, lives and score that parse and belong together); then a
/// clean start must resume exactly that board (or, when the save owed a step, run it and save a
/// whole board again).
/// </summary>
public static class KillRun
{
    public static KillFigures Run(GameProfile game, int kills, int seed, string display, TextWriter log)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "numbertrio-kill-" + game.Name + "-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        int integrity = 0, asIs = 0, whole = 0, equal = 0, owing = 0, over = 0;
        double first = double.MaxValue, last = 0;
        try
        {
            Setup(game, dir, display);
            for (int kill = 1; kill <= kills; kill++)
            {
                double after = 0.3 + (random.NextDouble() * 7.7);
                first = Math.Min(first, after);
                last = Math.Max(last, after);
                using (var play = GameProcess.Start(display, dir, game.PlayScript(random)))
                {
                    if (!play.WaitForOpen(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the game never opened its save:\n" + play.Output);
                    Thread.Sleep(TimeSpan.FromSeconds(after));
                    play.Kill();
                }

                var (killed, recovery, ok) = Read(dir);
                if (ok) integrity++;
                else problems.Add($"kill {kill}: integrity_check failed");
                if (recovery == RecoveryKind.None) asIs++;
                else problems.Add($"kill {kill}: the save needed {recovery}");
                if (killed.GameId != game.GameId || IsOver(killed))
                {
                    // The random play ended the game; start a new one on a fresh folder.
                    over++;
                    Directory.Delete(dir, recursive: true);
                    Setup(game, dir, display);
                    continue;
                }
                if (IsWhole(killed, game)) whole++;
                else problems.Add($"kill {kill}: the saved game is not whole: {killed}");

                // A clean start with no input resumes the game and saves what it resumed.
                using (var resume = GameProcess.Start(display, dir, "wait 2\n"))
                {
                    int code = resume.WaitForExit(TimeSpan.FromSeconds(90));
                    if (code != 0) problems.Add($"kill {kill}: the resumed game exited {code}");
                }
                var (resumed, _, _) = Read(dir);
                if (killed.Step == 0)
                {
                    if (resumed.GameId == killed.GameId && (resumed.Board, resumed.Life, resumed.Score) == (killed.Board, killed.Life, killed.Score)) equal++;
                    else problems.Add($"kill {kill}: resumed {resumed} from {killed}");
                }
                else
                {
                    owing++;
                    if (!IsWhole(resumed, game)) problems.Add($"kill {kill}: after the owed step the game is not whole: {resumed}");
                }
                log.WriteLine($"{game.Name} kill {kill}/{kills} at {after:F1} s: step {killed.Step}, score {killed.Score}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return new KillFigures(game.Name, kills, integrity, asIs, whole, equal, owing, over, first == double.MaxValue ? 0 : first, last, problems);
    }

    private static void Setup(GameProfile game, string dir, string display)
    {
        Directory.CreateDirectory(dir);
        using var setup = GameProcess.Start(display, dir, game.SetupScript);
        int code = setup.WaitForExit(TimeSpan.FromSeconds(120));
        if (code != 0) throw new InvalidOperationException($"setting up {game.Name} exited {code}:\n{setup.Output}");
        var (state, _, _) = Read(dir);
        if (state.GameId != game.GameId) throw new InvalidOperationException($"setting up {game.Name} left no game in progress: {state}");
    }

    private static (SavedState State, RecoveryKind Recovery, bool IntegrityOk) Read(string dir)
    {
        SavedState state;
        RecoveryKind recovery;
        using (var save = SaveStore.Open(dir))
        {
            var s = save.Store;
            recovery = save.Recovery;
            int gameId = s.GetInt("LocalData_GameId");
            string stepKey = gameId == 2 ? "LocalData_Game02_Step" : "LocalData_Game01_Step";
            state = new SavedState(gameId, s.GetString("LocalData_OldGame"), s.GetString("LocalData_OldLife"), s.GetString("LocalData_OldScore", "0,0,0"), s.GetInt(stepKey), s.GetString("LocalData_OldPosY"));
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SaveStore.FileName), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (state, recovery, Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) == "ok");
    }

    // Game 01 with an empty life queue is over: the game-over dialog waits for a choice the random
    // play does not make, so later kills would find the same board.
    private static bool IsOver(SavedState state) => state.GameId == 1 && state.Life.Split(',').All(c => c.Trim() == "0");

    private static bool IsWhole(SavedState state, GameProfile game)
    {
        string[] cells = state.Board.Split(',');
        if (game.Cells > 0 && (cells.Length != game.Cells || !cells.All(c => int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0))) return false;
        if (state.Life.Length > 0 && !state.Life.Split(',').All(c => int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))) return false;
        string[] score = state.Score.Split(',');
        if (score.Length != 3 || !score.All(c => int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0)) return false;
        // Game 03 keeps the checkpoint reached, an id of a level's checkpoint (30001 and up).
        return game.GameId != 3 || int.Parse(score[2], CultureInfo.InvariantCulture) >= 30001;
    }
}
