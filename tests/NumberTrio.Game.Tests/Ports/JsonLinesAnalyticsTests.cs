/*
 * Writes analytics events to real files in a temporary folder and reads them back. Two loggers
 * used one after the other on the same path must append, one JSON object to a line, and a path
 * that cannot be written must not raise an error into the game. Dispose removes the folder after
 * each test.
 */
using System.Text.Json;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Ports;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder. The first test never
    /// creates it, which leaves that to the logger.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "nt-analytics-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Each_event_is_one_json_line_appended_across_sessions()
    {
        var path = Path.Combine(m_dir, "analytics.jsonl");
        var clock = new ManualClock(new DateTime(2024, 3, 10, 10, 0, 0));
        using (var first = new JsonLinesAnalytics(path, clock))
        {
            first.LogEvent("Admob_interstitial", "Admob_interstitial", "Admob_interstitial");
            // The line break inside the name must be escaped, otherwise the file would have more
            // than three lines.
            first.LogEvent("quote \" and \n newline", "p", "v");
            first.Flush();
        }
        using (var second = new JsonLinesAnalytics(path, clock)) second.LogEvent("RewardedNotLoaded", "RewardedNotLoaded", "RewardedNotLoaded");

        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, which would get in the way of a
        // line-by-line JSON parser.
        Assert.NotEqual(0xEF, bytes[0]);
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Admob_interstitial", "quote \" and \n newline", "RewardedNotLoaded"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("Admob_interstitial", events[0].GetProperty("parameter").GetString());
        Assert.Equal("Admob_interstitial", events[0].GetProperty("value").GetString());
        Assert.Equal(new DateTime(2024, 3, 10, 10, 0, 0), events[0].GetProperty("time").GetDateTimeOffset().LocalDateTime);
    }

    [Fact]
    public void A_file_that_cannot_be_written_never_stops_the_game()
    {
        Directory.CreateDirectory(m_dir);
        // A directory where the file should be makes every append fail.
        var path = Path.Combine(m_dir, "blocked");
        Directory.CreateDirectory(path);
        using var analytics = new JsonLinesAnalytics(path, new SystemClock());
        analytics.LogEvent("Admob_Failed", "Admob_Failed", "Admob_Failed");
        analytics.Flush();
        Assert.True(Directory.Exists(path));
    }

    public void Dispose()
    {
        // The check is needed because deleting a missing directory throws.
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, recursive: true);
    }
}
