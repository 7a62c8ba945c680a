using System.Collections.Concurrent;
using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.SaveCrashChild;

// Usage: NumberTrio.SaveCrashChild <data dir> <last step>
// Continues the saved game one step at a time and prints "committed <step>" once a step is durable.
//    or: NumberTrio.SaveCrashChild stats <data dir> <games> <seed>
// Plays Game 01 games to their end on the save (see StatsRun).
if (args is ["stats", var statsDir, var games, var seed])
    return StatsRun.Run(statsDir, int.Parse(games, CultureInfo.InvariantCulture), int.Parse(seed, CultureInfo.InvariantCulture));
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: NumberTrio.SaveCrashChild <data dir> <last step>");
    return 2;
}
int lastStep = int.Parse(args[1], CultureInfo.InvariantCulture);

using var save = SaveStore.Open(args[0]);
Console.WriteLine($"open {save.Recovery}");
if (save.Backend is not { } backend) return 3;
var store = save.Store;
int step = CrashSteps.StepOf(store.GetString(CrashSteps.ScoreKey, "0,0,0"));

var waiting = new ConcurrentQueue<(long Sequence, int Step)>();
backend.Committed += committed =>
{
    while (waiting.TryPeek(out var next) && next.Sequence <= committed)
    {
        waiting.TryDequeue(out _);
        Console.WriteLine($"committed {next.Step}");
    }
};

while (step < lastStep)
{
    step++;
    // Registered before the batch ends, so the writer can never report it before it is known here.
    waiting.Enqueue((backend.EnqueuedSequence + 1, step));
    using (store.BeginBatch())
    {
        store.SetString(CrashSteps.BoardKey, CrashSteps.Board(step));
        store.SetString(CrashSteps.LifeKey, CrashSteps.Life(step));
        store.SetString(CrashSteps.ScoreKey, CrashSteps.Score(step));
    }
    // Mostly one step a millisecond, with bursts that the writer folds into one transaction.
    if (step % 64 >= 8) Thread.Sleep(1);
}
store.Flush();
Console.WriteLine("done");
return 0;
