using System.Diagnostics;
using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Benchmarks;

/// <summary>
/// Plays the save traffic of a descending drop board in real time: 60 frames a second, each writing
/// the board's position (two lone float sets, as the screen does), and a game step (board, lives,
/// score in one batch) every 1.5 s. Counts the transactions that reach the SQLite file, with the
/// writer's coalescing off and on, and what the saving allocates: on the game thread (the sets and
/// batches alone, after a warm-up second) and in the whole process (the writer's strings and
/// SQLite's own objects), with the collections the run caused.
/// </summary>
internal static class DescentCommits
{
    private const int FramesPerSecond = 60;
    private const double StepEverySeconds = 1.5;

    public static int Run(double seconds)
    {
        Console.WriteLine($"Descent save traffic: {seconds:F0} s at {FramesPerSecond} frames/s, a game step every {StepEverySeconds} s");
        Console.WriteLine("| writer | sets | game steps | transactions | per second (mean) | per second (busiest second) | steps durable without a flush | game thread B per frame (warm) | process B per transaction | GC gen0/1/2 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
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
            // The game writes its texts from stack buffers; so does this loop.
            Span<char> text = stackalloc char[35 * 12];
            long gameBytes = 0, processStart = 0, transactionsStart = 0;
            int[] gcStart = new int[3];
            for (int frame = 0; frame < frames; frame++)
            {
                if (frame == FramesPerSecond)
                {
                    // The first second warms the store's commits and the writer's lists.
                    processStart = GC.GetTotalAllocatedBytes(precise: true);
                    transactionsStart = backend.Transactions;
                    for (int g = 0; g < 3; g++) gcStart[g] = GC.CollectionCount(g);
                }
                // Pace the frames on the wall clock, as the window does.
                var due = TimeSpan.FromSeconds((double)frame / FramesPerSecond);
                while (clock.Elapsed < due) Thread.Sleep(1);
                if (steps.Count > 0 && backend.CommittedSequence >= steps[^1] && frame % framesPerStep == 3) stepsOnTime++;

                long before = GC.GetAllocatedBytesForCurrentThread();
                float y = 1000f - (frame * 0.5f);
                store.SetFloat("LocalData_OldPosX", 0f);
                store.SetFloat("LocalData_OldPosY", y);
                sets += 2;
                bool step = frame % framesPerStep == 0;
                if (step)
                {
                    using (store.BeginBatch())
                    {
                        store.SetString("LocalData_OldGame", text[..Board(frame % 64, text)]);
                        store.SetString("LocalData_OldLife", "2,4,8");
                        frame.TryFormat(text[2..], out int digits, provider: CultureInfo.InvariantCulture);
                        "0,".CopyTo(text);
                        ",0".CopyTo(text[(2 + digits)..]);
                        store.SetString("LocalData_OldScore", text[..(4 + digits)]);
                    }
                }
                if (frame >= FramesPerSecond) gameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (step) steps.Add(backend.EnqueuedSequence);
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            store.Flush();
            long transactions = backend.Transactions;
            long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processStart;
            long measuredTransactions = Math.Max(1, transactions - transactionsStart);
            int busiest = perSecond.Take((int)seconds).DefaultIfEmpty(0).Max();
            int measuredFrames = Math.Max(1, frames - FramesPerSecond);
            return string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {sets} | {steps.Count} | {transactions} | {transactions / elapsed:F1} | {busiest} | {stepsOnTime} of {steps.Count} within 3 frames | {(double)gameBytes / measuredFrames:F1} | {(double)processBytes / measuredTransactions:F0} | {GC.CollectionCount(0) - gcStart[0]}/{GC.CollectionCount(1) - gcStart[1]}/{GC.CollectionCount(2) - gcStart[2]} |");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The 35 cells of a board, all <paramref name="value"/>, comma-joined into <paramref name="into"/>.
    private static int Board(int value, Span<char> into)
    {
        int at = 0;
        for (int i = 0; i < 35; i++)
        {
            if (i > 0) into[at++] = ',';
            value.TryFormat(into[at..], out int n, provider: CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }
}
