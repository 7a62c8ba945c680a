using System.Diagnostics;
using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Benchmarks;

/// <summary>
/// Plays the save traffic of a descending drop board in real time: 60 frames a second, each writing
/// the board's position (two lone float sets, as the screen does), and a game step (board, lives,
/// score in one batch) every 1.5 s. Counts the transactions that reach the SQLite file, with the
/// writer's coalescing off and on.
/// </summary>
internal static class DescentCommits
{
    private const int FramesPerSecond = 60;
    private const double StepEverySeconds = 1.5;

    public static int Run(double seconds)
    {
        Console.WriteLine($"Descent save traffic: {seconds:F0} s at {FramesPerSecond} frames/s, a game step every {StepEverySeconds} s");
        Console.WriteLine("| writer | sets | game steps | transactions | per second (mean) | per second (busiest second) | steps durable without a flush |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (bool coalesce in new[] { false, true })
        {
            var timings = SqliteStoreBackend.WriterTimings.Default with
            {
                CoalesceInterval = coalesce ? SqliteStoreBackend.WriterTimings.Default.CoalesceInterval : TimeSpan.Zero,
            };
            Console.WriteLine(Measure(seconds, timings, coalesce ? "coalescing (100 ms)" : "every commit"));
        }
        return 0;
    }

    private static string Measure(double seconds, SqliteStoreBackend.WriterTimings timings, string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "NumberTrio.Descent", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var backend = SqliteStoreBackend.Open(Path.Combine(dir, SaveStore.FileName), null, timings);
            var store = new KeyValueStore(backend);
            var perSecond = new int[(int)Math.Ceiling(seconds) + 2];
            var clock = Stopwatch.StartNew();
            backend.Committed += _ =>
            {
                int second = (int)clock.Elapsed.TotalSeconds;
                if (second < perSecond.Length) Interlocked.Increment(ref perSecond[second]);
            };
            // A step's sequence number, to see whether it reached the disk by itself within a frame or two.
            var steps = new List<long>();
            int stepsOnTime = 0;
            long sets = 0;
            int frames = (int)(seconds * FramesPerSecond);
            int framesPerStep = (int)(StepEverySeconds * FramesPerSecond);
            for (int frame = 0; frame < frames; frame++)
            {
                // Pace the frames on the wall clock, as the window does.
                var due = TimeSpan.FromSeconds((double)frame / FramesPerSecond);
                while (clock.Elapsed < due) Thread.Sleep(1);
                if (steps.Count > 0 && backend.CommittedSequence >= steps[^1] && frame % framesPerStep == 3) stepsOnTime++;

                float y = 1000f - (frame * 0.5f);
                store.SetFloat("LocalData_OldPosX", 0f);
                store.SetFloat("LocalData_OldPosY", y);
                sets += 2;
                if (frame % framesPerStep == 0)
                {
                    using (store.BeginBatch())
                    {
                        store.SetString("LocalData_OldGame", string.Join(",", Enumerable.Repeat(frame % 64, 35)));
                        store.SetString("LocalData_OldLife", "2,4,8");
                        store.SetString("LocalData_OldScore", $"0,{frame},0");
                    }
                    steps.Add(backend.EnqueuedSequence);
                }
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            store.Flush();
            long transactions = backend.Transactions;
            int busiest = perSecond.Take((int)seconds).DefaultIfEmpty(0).Max();
            return string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {sets} | {steps.Count} | {transactions} | {transactions / elapsed:F1} | {busiest} | {stepsOnTime} of {steps.Count} within 3 frames |");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
