using System.Diagnostics;

namespace NumberTrio.Desktop;

/// <summary>
/// With NUMBERTRIO_REPORT_STARTUP=1, reports how long after process start each start-up step ended,
/// and on which thread ("t1" is the game thread), so that the critical path can be read off. The
/// steps are only noted while the game starts and printed with the first frame: writing a line to a
/// console or a pipe at each step would itself slow the start it measures.
/// </summary>
internal static class StartupTrace
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("NUMBERTRIO_REPORT_STARTUP") == "1";
    private static readonly DateTime s_start = s_on ? Process.GetCurrentProcess().StartTime : default;
    // Process start as a Stopwatch reading, so that a step costs one timestamp and no clock conversion.
    private static readonly long s_startTicks = s_on ? Stopwatch.GetTimestamp() - (long)((DateTime.Now - s_start).TotalSeconds * Stopwatch.Frequency) : 0;

    private readonly record struct Step(string Text, long Ticks, int Thread);

    // Far more room than the start takes; a step beyond it is printed at once.
    private static readonly Step[] s_steps = new Step[s_on ? 128 : 0];
    private static int s_count;
    private static bool s_printed;
    private static readonly object s_gate = new();

    public static bool On => s_on;

    /// <summary>A line of detail about the step just marked.</summary>
    public static void Note(string text) => Add(text, 0);

    public static void Mark(string step) => Add(step, Stopwatch.GetTimestamp());

    private static void Add(string text, long ticks)
    {
        if (!s_on) return;
        var step = new Step(text, ticks, Environment.CurrentManagedThreadId);
        lock (s_gate)
        {
            if (!s_printed && s_count < s_steps.Length)
            {
                s_steps[s_count++] = step;
                return;
            }
        }
        Console.WriteLine(Line(step));
    }

    private static string Line(in Step step) => step.Ticks == 0
        ? $"startup   {step.Text}"
        : $"startup {step.Text} {(step.Ticks - s_startTicks) * 1000.0 / Stopwatch.Frequency:F0} ms [t{step.Thread}]";

    /// <summary>Prints the steps noted so far, in the order they happened; later ones print as they come.</summary>
    public static void Print()
    {
        if (!s_on) return;
        Step[] steps;
        lock (s_gate)
        {
            if (s_printed) return;
            s_printed = true;
            steps = s_steps[..s_count];
        }
        var text = new System.Text.StringBuilder();
        foreach (Step step in steps) text.AppendLine(Line(step));
        Console.Write(text.ToString());
    }

    /// <summary>What the process spent before its first frame: collections, compiled methods, processor time.</summary>
    public static void NoteCosts()
    {
        if (!s_on) return;
        using var self = Process.GetCurrentProcess();
        Note($"by then: collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, "
            + $"{GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB allocated, {self.TotalProcessorTime.TotalMilliseconds:F0} ms of processor time");
        if (GameThreadTimes() is var (running, waiting)) Note($"the game thread ran {running:F0} ms and waited {waiting:F0} ms for a processor");
    }

    // Linux's account of the calling thread: time on a processor and time runnable but waiting for one.
    private static (double Running, double Waiting)? GameThreadTimes()
    {
        try
        {
            string[] fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return (long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture) / 1e6, long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
