using System.Globalization;
using System.Text;

namespace NumberTrio.KillTest;

/// <summary>What reached the save file while the real Game 02 board descended.</summary>
/// <param name="LongestGapMs">
/// The longest time between two frames that saw the count of transactions on file go up: at worst
/// how long a kill could have found the file without the position of the frames in between.
/// </param>
/// <param name="Behind">
/// For every frame of the span, how far (seconds of descent) the position durable on file at that
/// frame was from the board's resting place on screen: what a kill at that frame would have found
/// at worst (a kill keeps what was written and not yet synced too).
/// </param>
public sealed record DescentFigures(double Seconds, int Shots, long Frames, double DescendingShare, long Transactions, double PerSecondMedian, int PerSecondMax, double LongestGapMs, IReadOnlyList<double> Behind)
{
    /// <summary>Frames between a push-back's start and its step's commit on file, and the longest such wait.</summary>
    public int PushBackPendingFrames { get; init; }

    public double PushBackPendingMs { get; init; }

    public IReadOnlyList<double> BehindMs { get; init; } = [];

    /// <summary>Game time per real second: above 1 when the scripted game draws faster than 60 frames a second.</summary>
    public double GameSecondsPerSecond { get; init; }

    public string RealRow() => string.Create(CultureInfo.InvariantCulture,
        $"| {GameSecondsPerSecond:F2} | {PositionFigures.Median(BehindMs):F0} ms | {PositionFigures.Percentile(BehindMs, 0.99):F0} ms | {BehindMs.Max():F0} ms | {BehindMs.Count(b => b > 100.5)} |");

    public const string RealHeader = "| game seconds per real second | durable position behind the frame, real time, median | p99 | max | frames over 100 ms |\n|---|---|---|---|---|";

    public string BehindRow() => string.Create(CultureInfo.InvariantCulture,
        $"| {Behind.Count} | {PositionFigures.Median(Behind):F3} | {PositionFigures.Percentile(Behind, 0.99):F3} | {Behind.Max():F3} | {Behind.Count(b => PositionFigures.Over(b))} | {PushBackPendingFrames} ({PushBackPendingMs:F0} ms at most) |");

    public const string BehindHeader = "| reports (each frame, and each push-back's start) | file behind the screen, median (s of descent) | p99 | max | frames over 0.1 s | frames waiting for a push-back's step to reach the file |\n|---|---|---|---|---|---|";

    public double PerSecond => Transactions / Seconds;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Seconds:F1} s | {Shots} | {Frames} | {DescendingShare:P1} | {Transactions} | {PerSecond:F1} | {PerSecondMedian:F0} | {PerSecondMax} | {LongestGapMs:F0} ms |");

    public const string Header = "| descent measured | shots in it | frames | frames descending | transactions reaching the file | per second (mean) | per second (median) | busiest second | longest gap between transactions |\n|---|---|---|---|---|---|---|---|---|";
}

/// <summary>
/// The real game on a real save: Game 02 set up on a fresh folder, resumed, and played for a span
/// with a shot every few seconds into the columns in turn (so no column fills and the game goes
/// on) while its board descends; the game's probe counts the transactions that reached the file.
/// </summary>
public static class DescentRun
{
    /// <param name="seed">Deals the game's numbers, so that the same seed plays the same minute.</param>
    public static DescentFigures Run(int seconds, string display, TextWriter log, int seed, double shotEvery = 5)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbertrio-descent-" + Guid.NewGuid().ToString("N"));
        string probe = dir + ".frames";
        try
        {
            KillRun.Setup(GameProfile.Drop, dir, display, seed);
            // The first tap closes a rate card or, with none, is the shot that starts the descent.
            var script = new StringBuilder("wait 2\nclick 360 842\nwait 0.4\n");
            int shots = (int)Math.Ceiling(seconds / shotEvery) + 2;
            for (int i = 0; i < shots; i++)
                script.Append(CultureInfo.InvariantCulture, $"click {140 + ((i % 5) * 110)} 600\nwait {shotEvery.ToString("F2", CultureInfo.InvariantCulture)}\n");
            // On the clock, as a player's window runs: the writer's interval is real time.
            using (var game = GameProcess.Start(display, dir, script.ToString(), probe, seed, realTime: true))
            {
                int code = game.WaitForExit(TimeSpan.FromSeconds(seconds + (shots * shotEvery) + 120));
                if (code != 0) throw new InvalidOperationException($"the game exited {code}:\n{game.Output}");
            }

            var frames = ProbeLog.Read(probe);
            int start = frames.FindIndex(f => f.Descending);
            if (start < 0) throw new InvalidOperationException("the board never descended");
            long span = (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
            var window = frames.Skip(start).TakeWhile(f => f.Timestamp - frames[start].Timestamp <= span).ToList();
            double measured = System.Diagnostics.Stopwatch.GetElapsedTime(window[0].Timestamp, window[^1].Timestamp).TotalSeconds;
            // The random numbers can end the game early: what descended is measured, if it is enough.
            if (measured < Math.Min(30, seconds * 0.95)) throw new InvalidOperationException($"the board descended for {measured:F1} s only (the game ended?)");

            // Transactions per whole second of the window.
            var perSecond = new List<int>();
            long second = System.Diagnostics.Stopwatch.Frequency, mark = window[0].Timestamp + second;
            long before = window[0].Transactions;
            foreach (var f in window)
            {
                if (f.Timestamp < mark) continue;
                perSecond.Add((int)(f.Transactions - before));
                before = f.Transactions;
                mark += second;
            }
            double longestGap = 0;
            long lastRise = window[0].Timestamp;
            for (int i = 1; i < window.Count; i++)
            {
                if (window[i].Transactions == window[i - 1].Transactions) continue;
                longestGap = Math.Max(longestGap, System.Diagnostics.Stopwatch.GetElapsedTime(lastRise, window[i].Timestamp).TotalMilliseconds);
                lastRise = window[i].Timestamp;
            }
            // The file holds the position of the last frame whose commits were all durable.
            var behind = new List<double>(window.Count);
            // The same in real time: a scripted game steps 1/60 s a frame as fast as it draws.
            var behindMs = new List<double>(window.Count);
            // Frames after a push-back began and before its step's commit was on file are counted
            // apart: a kill there finds the step before, whole, with the position it had.
            int onFile = 0, pushBack = -1, pending = 0;
            double pendingMs = 0;
            for (int g = start; g < start + window.Count; g++)
            {
                while (onFile + 1 <= g && frames[onFile + 1].Enqueued <= frames[g].Durable) onFile++;
                if (g > 0 && frames[g].RestY > frames[g - 1].RestY) pushBack = g;
                if (pushBack > onFile)
                {
                    pending++;
                    pendingMs = Math.Max(pendingMs, System.Diagnostics.Stopwatch.GetElapsedTime(frames[pushBack].Timestamp, frames[g].Timestamp).TotalMilliseconds);
                    continue;
                }
                behind.Add(frames[g].SecondsFrom(frames[onFile].RestY));
                behindMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(frames[onFile].Timestamp, frames[g].Timestamp).TotalMilliseconds);
            }
            int shotsIn = (int)Math.Min(shots, Math.Floor(measured / shotEvery) + 1);
            // A push-back's start is a second report of its frame.
            long frameCount = window[^1].Frame - window[0].Frame + 1;
            log.WriteLine($"descent: {frameCount} frames over {measured:F1} s, {window[^1].Transactions - window[0].Transactions} transactions");
            return new DescentFigures(measured, shotsIn, frameCount, window.Count(f => f.Descending) / (double)window.Count,
                window[^1].Transactions - window[0].Transactions, PositionFigures.Median(perSecond.Select(p => (double)p).ToList()), perSecond.Count == 0 ? 0 : perSecond.Max(), longestGap, behind)
            {
                PushBackPendingFrames = pending,
                PushBackPendingMs = pendingMs,
                BehindMs = behindMs,
                GameSecondsPerSecond = frameCount / 60.0 / measured,
            };
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            // KILLTEST_KEEP_FRAMES=<file> keeps the game's frame lines for a closer look.
            if (Environment.GetEnvironmentVariable("KILLTEST_KEEP_FRAMES") is { Length: > 0 } keep && File.Exists(probe)) File.Copy(probe, keep, overwrite: true);
            File.Delete(probe);
        }
    }
}
