using System.Diagnostics;

namespace NumberTrio.Desktop;

/// <summary>With NUMBERTRIO_REPORT_STARTUP=1, prints how long after process start each start-up step ended.</summary>
internal static class StartupTrace
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("NUMBERTRIO_REPORT_STARTUP") == "1";
    private static readonly DateTime s_start = Process.GetCurrentProcess().StartTime;

    public static bool On => s_on;

    /// <summary>A line of detail about the step just marked.</summary>
    public static void Note(string text)
    {
        if (s_on) Console.WriteLine($"startup   {text}");
    }

    public static void Mark(string step)
    {
        if (s_on) Console.WriteLine($"startup {step} {(DateTime.Now - s_start).TotalMilliseconds:F0} ms");
    }
}
