using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Game.Platform;

/// <summary>One analytics event as it is written: one JSON object per line.</summary>
public sealed record AnalyticsLine(DateTimeOffset Time, string Event, string Parameter, string Value);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;

/// <summary>
/// Appends every event as one JSON line to a file in the data folder. The game thread only
/// queues the line; a writer task does the disk work, so an ad callback never waits for the disk.
/// A failed write is logged and the line dropped: analytics must never stop the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private readonly Channel<object> m_queue = Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string m_path;
    private readonly IClock m_clock;
    private readonly ILogger m_log;
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Task m_writer;

    public JsonLinesAnalytics(string path, IClock clock, ILogger? log = null)
    {
        m_path = path;
        m_clock = clock;
        m_log = log ?? NullLogger.Instance;
        m_writer = Task.Run(WriteLoop);
    }

    public string Path => m_path;

    public static string Format(AnalyticsLine line) => JsonSerializer.Serialize(line, AnalyticsJsonContext.Default.AnalyticsLine);

    public void LogEvent(string name, string parameter, string value)
    {
        var line = new AnalyticsLine(new DateTimeOffset(m_clock.Now), name, parameter, value);
        if (!m_queue.Writer.TryWrite(Format(line)))
            m_log.LogWarning("Analytics event {Name} after shutdown was dropped", name);
    }

    /// <summary>Blocks until every event logged so far is on disk (or was dropped by a failed write).</summary>
    public void Flush()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (m_queue.Writer.TryWrite(done)) done.Task.Wait();
    }

    public void Dispose()
    {
        m_queue.Writer.TryComplete();
        m_writer.Wait();
    }

    private async Task WriteLoop()
    {
        var batch = new StringBuilder();
        var reader = m_queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var waiters = new List<TaskCompletionSource>();
            while (reader.TryRead(out var item))
            {
                if (item is string line) batch.Append(line).Append('\n');
                else if (item is TaskCompletionSource waiter) waiters.Add(waiter);
            }
            if (batch.Length > 0)
            {
                try
                {
                    var dir = System.IO.Path.GetDirectoryName(m_path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    await File.AppendAllTextAsync(m_path, batch.ToString(), s_utf8).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    m_log.LogWarning(e, "Could not write analytics to {Path}", LogSafe.Path(m_path));
                }
                batch.Clear();
            }
            foreach (var waiter in waiters) waiter.SetResult();
        }
    }
}
