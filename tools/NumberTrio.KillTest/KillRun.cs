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
    /// <summary>Game 02: how far the saved board position was from where the board was on screen at each kill.</summary>
    public PositionFigures? Positions { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Game} | {Kills} | {FirstKillSeconds:F1}-{LastKillSeconds:F1} s | {IntegrityOk} | {OpenedAsIs} | {BoardsWhole} | {ResumedEqual} | {ResumedOwingAStep} | {GamesOver} | {Problems.Count} |");

    public const string Header = "| game | SIGKILLs | moment after the save opened | integrity_check ok | opened with no recovery | board, lives, score whole | resumed board equal to the save | resumed owing a step (then whole) | games over, restarted | problems |\n|---|---|---|---|---|---|---|---|---|---|";
}

/// <summary>
/// The board position at the kills of Game 02: the last frame the game reported before the kill
/// against the position in the save, and against where the next start placed the board. A
/// push-back running at the kill counts as its end, which the game saved when it started.
/// </summary>
/// <param name="StepInFlight">Kills within a moment of a push-back's start that found the step before it (its position, compared as such).</param>
public sealed record PositionFigures(string Game, int Checked, int NotOnScreen, int Descending, int PushingBack, int Still, int StepInFlight, IReadOnlyList<double> SavedSeconds, IReadOnlyList<double> ResumedSeconds, double MaxFrameToKillMs)
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The nearest-rank <paramref name="p"/> quantile (0.99 for p99) of a non-empty list.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>
    /// Kills whose last report was a push-back's start, made after its frame's report: before the
    /// game reported these, a save that had already moved to the push-back's end looked a push-back
    /// ahead of the screen.
    /// </summary>
    public int AfterPushBackStart { get; init; }

    /// <summary>For each kill, how long (real time) before the last frame the board stood where the save holds it.</summary>
    public IReadOnlyList<double> RealBehindMs { get; init; } = [];

    public string RealRow() => string.Create(CultureInfo.InvariantCulture,
        $"| {Game} | {RealBehindMs.Count} | {Median(RealBehindMs):F0} ms | {(RealBehindMs.Count == 0 ? double.NaN : RealBehindMs.Max()):F0} ms |");

    public const string RealHeader = "| game | kills matched to a frame | saved position behind the last frame, real time, median | max |\n|---|---|---|---|";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Game} | {Checked} | {NotOnScreen} | {Descending} / {PushingBack} / {Still} | {StepInFlight} | {(SavedSeconds.Count == 0 ? double.NaN : SavedSeconds.Max()):F3} | {Median(SavedSeconds):F3} | {(ResumedSeconds.Count == 0 ? double.NaN : ResumedSeconds.Max()):F3} | {Median(ResumedSeconds):F3} | {MaxFrameToKillMs:F0} ms | {AfterPushBackStart} |");

    public const string Header = "| game | kills with the board on screen | kills before the board showed | descending / pushing back / still at the kill | push-back's step not yet on file | saved position, max distance (s of descent) | saved, median | resumed position, max distance (s) | resumed, median | last frame before the kill, at most | killed between a push-back's start and the next frame |\n|---|---|---|---|---|---|---|---|---|---|---|";

    /// <summary>The furthest a saved or resumed position may be from the screen's, in seconds of descent.</summary>
    public const double Limit = 0.1;

    // Positions are floats: a distance of exactly the limit comes out a few millionths over it.
    public static bool Over(double seconds, double limit = Limit) => seconds > limit + 1e-4;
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
    /// <param name="earliest">The earliest kill, in seconds after the save opened; the latest is 8 s.</param>
    /// <param name="positionLimit">The furthest (seconds of descent) a saved or resumed board may be from the screen's.</param>
    public static KillFigures Run(GameProfile game, int kills, int seed, string display, TextWriter log, double earliest = 0.3, double positionLimit = PositionFigures.Limit)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "numbertrio-kill-" + game.Name + "-" + Guid.NewGuid().ToString("N"));
        // Beside the data folder, not in it: the game's own folder stays as a player's.
        string playProbe = dir + ".play-frames", resumeProbe = dir + ".resume-frames";
        var problems = new List<string>();
        int integrity = 0, asIs = 0, whole = 0, equal = 0, owing = 0, over = 0;
        int onScreen = 0, notShown = 0, descending = 0, pushingBack = 0, still = 0, stepInFlight = 0, afterPushBackStart = 0;
        // Kills that found the step before a push-back: the position the resumed board must have.
        var expected = new Dictionary<int, float>();
        var savedSeconds = new List<double>();
        var realBehindMs = new List<double>();
        var resumedSeconds = new List<double>();
        double frameToKill = 0;
        double first = double.MaxValue, last = 0;
        try
        {
            Setup(game, dir, display, random.Next());
            for (int kill = 1; kill <= kills; kill++)
            {
                double after = earliest + (random.NextDouble() * (8 - earliest));
                first = Math.Min(first, after);
                last = Math.Max(last, after);
                File.Delete(playProbe);
                long killedAt;
                // Played on the clock, as a player plays: the writer's interval is real time.
                using (var play = GameProcess.Start(display, dir, game.PlayScript(random), playProbe, random.Next(), realTime: true))
                {
                    if (!play.WaitForOpen(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the game never opened its save:\n" + play.Output);
                    Thread.Sleep(TimeSpan.FromSeconds(after));
                    killedAt = Stopwatch.GetTimestamp();
                    play.Kill();
                }
                // Every line was written by a system call of its own before the kill: the file is whole.
                var played = ProbeLog.Read(playProbe);
                BoardFrame? atKill = played.Count > 0 ? played[^1] : null;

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
                    Setup(game, dir, display, random.Next());
                    continue;
                }
                if (IsWhole(killed, game)) whole++;
                else problems.Add($"kill {kill}: the saved game is not whole: {killed}");

                double? savedDistance = null;
                string pushBackNote = "";
                if (game.GameId == M002GameId)
                {
                    if (atKill is not { } frame)
                    {
                        // Killed while the game was still starting: no board was on screen yet.
                        notShown++;
                    }
                    else
                    {
                        onScreen++;
                        // A second report of the last frame: a step started a push-back after the frame's own.
                        bool afterStart = played.Count >= 2 && played[^2].Frame == frame.Frame;
                        if (afterStart) afterPushBackStart++;
                        if (frame.PushingBack) pushingBack++;
                        else if (frame.Descending) descending++;
                        else still++;
                        frameToKill = Math.Max(frameToKill, Stopwatch.GetElapsedTime(frame.Timestamp, killedAt).TotalMilliseconds);
                        if (float.TryParse(killed.PosY, NumberStyles.Float, CultureInfo.InvariantCulture, out float saved))
                        {
                            savedDistance = frame.SecondsFrom(saved);
                            if (PositionFigures.Over(savedDistance.Value, positionLimit) && PushBackNotYetOnFile(played, killedAt, saved) is { } before)
                            {
                                // The step that started the push-back had not reached the file: the save is
                                // the step before, whole, with the position the board had then.
                                stepInFlight++;
                                savedDistance = before;
                                expected[kill] = saved;
                            }
                            savedSeconds.Add(savedDistance.Value);
                            // What the frame's own report would have made of this save.
                            if (afterStart)
                                pushBackNote = string.Create(CultureInfo.InvariantCulture, $" (killed after a push-back's start to {frame.RestY}; against the frame's own report at {played[^2].RestY} the save would be {played[^2].SecondsFrom(saved):F3} s off)");
                            // A scripted game steps 1/60 s a frame as fast as it draws, so its descent can
                            // outrun the clock; the writer's interval is on the clock. How long before the
                            // last frame the board stood where the save holds it is the real time behind.
                            if (LastFrameAt(played, saved) is { } at)
                                realBehindMs.Add(Stopwatch.GetElapsedTime(played[at].Timestamp, frame.Timestamp).TotalMilliseconds);
                            if (PositionFigures.Over(savedDistance.Value, positionLimit))
                            {
                                problems.Add(string.Create(CultureInfo.InvariantCulture, $"kill {kill}: the save holds the board at {saved}, {savedDistance:F3} s of descent from where it was on screen ({frame})"));
                                log.WriteLine(RecentFrames(played, killedAt));
                            }
                        }
                        else problems.Add($"kill {kill}: the save holds no board position ({killed.PosY})");
                    }
                }

                // A clean start with no input resumes the game and saves what it resumed.
                File.Delete(resumeProbe);
                using (var resume = GameProcess.Start(display, dir, "wait 2\n", resumeProbe, random.Next()))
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
                // The first frame of the resumed board is where the start placed it, before anything
                // (an owed merge's push-back included) moved it.
                if (game.GameId == M002GameId && atKill is { } shown)
                {
                    if (ProbeLog.Read(resumeProbe) is { Count: > 0 } again)
                    {
                        double distance = expected.TryGetValue(kill, out float stepBefore)
                            ? Math.Abs(again[0].Y - stepBefore) / shown.Speed
                            : shown.SecondsFrom(again[0].Y);
                        resumedSeconds.Add(distance);
                        if (PositionFigures.Over(distance, positionLimit))
                            problems.Add(string.Create(CultureInfo.InvariantCulture, $"kill {kill}: the board resumed at {again[0].Y}, {distance:F3} s of descent from where it was on screen ({shown})"));
                    }
                    else problems.Add($"kill {kill}: the resumed game never showed its board");
                }
                string where = savedDistance is { } d ? string.Create(CultureInfo.InvariantCulture, $", board {d:F3} s of descent from the screen") : "";
                log.WriteLine($"{game.Name} kill {kill}/{kills} at {after:F1} s: step {killed.Step}, score {killed.Score}{where}{pushBackNote}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            File.Delete(playProbe);
            File.Delete(resumeProbe);
        }
        return new KillFigures(game.Name, kills, integrity, asIs, whole, equal, owing, over, first == double.MaxValue ? 0 : first, last, problems)
        {
            Positions = game.GameId == M002GameId
                ? new PositionFigures(game.Name, onScreen, notShown, descending, pushingBack, still, stepInFlight, savedSeconds, resumedSeconds, frameToKill) { RealBehindMs = realBehindMs, AfterPushBackStart = afterPushBackStart }
                : null,
        };
    }

    private const int M002GameId = 2;

    // The last frame whose resting place was the saved position (null when none was).
    private static int? LastFrameAt(List<BoardFrame> frames, float saved)
    {
        for (int i = frames.Count - 1; i >= 0; i--)
            if (Math.Abs(frames[i].RestY - saved) < 1e-3) return i;
        return null;
    }

    /// <summary>
    /// When a push-back began less than <see cref="StepInFlight"/> before the kill and the save holds
    /// the board where it was just before it, how far that is from the frame before the push-back (in
    /// seconds of descent); null otherwise.
    /// </summary>
    private static double? PushBackNotYetOnFile(List<BoardFrame> frames, long killedAt, float saved)
    {
        for (int i = frames.Count - 1; i >= 1; i--)
        {
            if (frames[i].RestY <= frames[i - 1].RestY) continue;
            if (Stopwatch.GetElapsedTime(frames[i].Timestamp, killedAt) >= StepInFlight) return null;
            double before = frames[i - 1].SecondsFrom(saved);
            return !PositionFigures.Over(before) ? before : null;
        }
        return null;
    }

    /// <summary>How long a step's commit may take to reach the file before a kill that misses it counts as a fault.</summary>
    public static readonly TimeSpan StepInFlight = TimeSpan.FromMilliseconds(100);

    // The frames of the last half second before a kill: how the board moved and when the
    // transactions that reached the file came.
    private static string RecentFrames(List<BoardFrame> frames, long killedAt)
    {
        var text = new System.Text.StringBuilder("  ms before the kill, y, rest, descending, transactions on file:\n");
        foreach (var f in frames.Where(f => Stopwatch.GetElapsedTime(f.Timestamp, killedAt) <= TimeSpan.FromSeconds(0.5)))
            text.Append(CultureInfo.InvariantCulture, $"  {Stopwatch.GetElapsedTime(f.Timestamp, killedAt).TotalMilliseconds:F0} {f.Y} {f.RestY} {(f.Descending ? 1 : 0)} {f.Transactions}\n");
        return text.ToString();
    }

    internal static void Setup(GameProfile game, string dir, string display, int seed)
    {
        Directory.CreateDirectory(dir);
        using var setup = GameProcess.Start(display, dir, game.SetupScript, seed: seed);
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
