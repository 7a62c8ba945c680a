/*
 * Runs the real desktop log factory against a temporary folder and reads back what it wrote. The
 * tests cover rolling by size, shortened identifiers, the verbose switch, the fallback to the
 * console and the cut on huge values. Each disposes its factory before looking at the results, so
 * that written lines are complete and the files are closed.
 */
using Microsoft.Extensions.Logging;
using NumberTrio.Desktop.Diagnostics;

namespace NumberTrio.Desktop.Tests;

public sealed class DesktopLoggingTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void The_file_rolls_at_its_size_cap_and_keeps_five()
    {
        // 4000 lines of 2000 padding characters come to over 8,000,000 characters, and the test
        // relies on that being enough to fill every file that is kept.
        string padding = new('x', 2000);
        using (var factory = DesktopLogging.Create(m_dir.Path, verbose: false))
        {
            var log = factory.CreateLogger("Test");
            for (int i = 0; i < 4000; i++) log.LogInformation("Line {Index} {Padding}", i, padding);
        }
        var files = Directory.GetFiles(m_dir.Path);
        Assert.Equal(DesktopLogging.FilesKept, files.Length);
        // The sink finishes the line that crosses the cap before it rolls.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, DesktopLogging.FileSizeLimitBytes + padding.Length + 200));
        // Old files are dropped, not new lines: the last index, 3999, must be in the most recently
        // written file.
        Assert.Contains("Line 3999 ", File.ReadAllText(files.OrderByDescending(File.GetLastWriteTimeUtc).First()));
    }

    [Fact]
    public void Identifiers_reach_the_file_shortened_and_debug_lines_only_when_verbose()
    {
        const string deviceId = "3f9a2c71-5d4e-4b8a-9c1f-0123456789ab";
        using (var factory = DesktopLogging.Create(m_dir.Path, verbose: false))
        {
            var log = factory.CreateLogger("Leaderboard");
            log.LogInformation("Submitting for {DeviceId}", deviceId);
            log.LogDebug("Debug detail");
        }
        string text = File.ReadAllText(Path.Combine(m_dir.Path, DesktopLogging.FileName));
        Assert.Contains("Submitting for 3f9a…", text);
        Assert.DoesNotContain(deviceId, text);
        Assert.DoesNotContain("Debug detail", text);

        // The text checked above was read before this factory existed, so a debug line found now
        // can come only from the verbose run.
        using (var factory = DesktopLogging.Create(m_dir.Path, verbose: true)) factory.CreateLogger("X").LogDebug("Debug detail");
        Assert.Contains("Debug detail", File.ReadAllText(Path.Combine(m_dir.Path, DesktopLogging.FileName)));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_still_gives_a_working_factory()
    {
        // An ordinary file stands where the parent folder would have to be, so creating "logs"
        // below it fails on any platform.
        string notAFolder = m_dir.Combine("file");
        File.WriteAllText(notAFolder, "");
        // The console writers are shared by the whole process, so they are put back in the finally
        // block even when logging throws.
        var (output, error) = (Console.Out, Console.Error);
        using var console = new StringWriter();
        using var warning = new StringWriter();
        try
        {
            Console.SetOut(console);
            Console.SetError(warning);
            using (var factory = DesktopLogging.Create(Path.Combine(notAFolder, "logs"), verbose: false))
                factory.CreateLogger("X").LogWarning("still fine");
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
        // The console still gets the line, the player is told why there is no file, and nothing was written in place of the folder.
        Assert.Contains("still fine", console.ToString());
        Assert.Contains("logging to the console only", warning.ToString());
        Assert.Equal("", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void One_huge_value_cannot_blow_the_file_cap()
    {
        // The value alone is three times the size cap, yet all files together may hold only the
        // property limit plus 500 bytes for the rest of the line.
        string huge = new('u', 3 * (int)DesktopLogging.FileSizeLimitBytes);
        using (var factory = DesktopLogging.Create(m_dir.Path, verbose: false))
            factory.CreateLogger("Settings").LogWarning("Opening {Url}", huge);
        long total = Directory.GetFiles(m_dir.Path).Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, DesktopLogging.MaxPropertyLength + 500);
        // The shortened value still reports its full length.
        Assert.Contains($"({huge.Length} characters)", File.ReadAllText(Path.Combine(m_dir.Path, DesktopLogging.FileName)));
    }
}
