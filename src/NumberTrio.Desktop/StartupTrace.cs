using System.Diagnostics;

namespace NumberTrio.Desktop;

/// <summary>
/// With NUMBERTRIO_REPORT_STARTUP=1, prints how long after process start each start-up step ended,
/// and on which thread ("t1" is the game thread), so that the critical path can be read off.
/// </summary>
internal static class StartupTrace
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("NUMBERTRIO_REPORT_STARTUP") == "1";
    private static readonly DateTime s_start = s_on ? Process.GetCurrentProcess().StartTime : default;

    public static bool On => s_on;

    /// <summary>A line of detail about the step just marked.</summary>
    public static void Note(string text)
    {
        if (s_on) Console.WriteLine($"startup   {text}");
    }

    public static void Mark(string step)
    {
        if (s_on) Console.WriteLine($"startup {step} {(DateTime.Now - s_start).TotalMilliseconds:F0} ms [t{Environment.CurrentManagedThreadId}]");
    }

    /// <summary>What the process spent before its first frame: collections, compiled methods, processor time.</summary>
    public static void NoteCosts()
    {
        if (!s_on) return;
        using var self = Process.GetCurrentProcess();
        Note($"by then: collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, "
            + $"{GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB allocated, {self.TotalProcessorTime.TotalMilliseconds:F0} ms of processor time");
    }
}
