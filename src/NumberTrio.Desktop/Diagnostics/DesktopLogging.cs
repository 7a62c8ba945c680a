using System.Globalization;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace NumberTrio.Desktop.Diagnostics;

/// <summary>
/// The debug log: a size-capped rolling file in the state folder and the console, both written from
/// a background queue so a slow disk or terminal never holds up a frame.
/// </summary>
public static class DesktopLogging
{
    public const string FileName = "numbertrio.log";
    public const long FileSizeLimitBytes = 1024 * 1024;
    public const int FilesKept = 5;

    /// <summary>
    /// The longest text one property of a log line may hold: the file cap holds only if no single
    /// value (a 50 MB string in a hand-edited file) can be larger than a file.
    /// </summary>
    public const int MaxPropertyLength = 4096;

    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}";

    /// <summary>
    /// Dispose the factory when the game quits: that drains the queue to the file. A log folder that
    /// cannot be written leaves the console alone, never a failed start.
    /// </summary>
    public static ILoggerFactory Create(string logDir, bool verbose)
    {
        var configuration = new LoggerConfiguration()
            .MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information)
            .Enrich.With<RedactIdentifiers>()
            .Enrich.With<CapLongValues>()
            .WriteTo.Async(sink => sink.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture))
            .WriteTo.Sink(new RecentLinesSink());
        try
        {
            Directory.CreateDirectory(logDir);
            configuration = configuration.WriteTo.Async(sink => sink.File(
                Path.Combine(logDir, FileName),
                outputTemplate: Template,
                formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: FileSizeLimitBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: FilesKept));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"NumberTrio: no log file in {LogSafe.Path(logDir)} ({e.Message}); logging to the console only.");
        }
        return new SerilogLoggerFactory(configuration.CreateLogger(), dispose: true);
    }

    /// <summary>Cuts any text property longer than <see cref="MaxPropertyLength"/>, saying how long it was.</summary>
    private sealed class CapLongValues : ILogEventEnricher
    {
        public void Enrich(LogEvent logEvent, ILogEventPropertyFactory propertyFactory)
        {
            List<LogEventProperty>? cut = null;
            foreach (var (name, value) in logEvent.Properties)
            {
                if (value is not ScalarValue { Value: string text } || text.Length <= MaxPropertyLength) continue;
                string shortened = string.Concat(text.AsSpan(0, MaxPropertyLength), "… (", text.Length.ToString(CultureInfo.InvariantCulture), " characters)");
                (cut ??= new()).Add(new LogEventProperty(name, new ScalarValue(shortened)));
            }
            if (cut is null) return;
            foreach (var property in cut) logEvent.AddOrUpdateProperty(property);
        }
    }

    /// <summary>
    /// Whatever a caller forgets: a property named like a device or user identifier is cut to
    /// <see cref="LogSafe.Id"/> before any sink sees it.
    /// </summary>
    private sealed class RedactIdentifiers : ILogEventEnricher
    {
        public void Enrich(LogEvent logEvent, ILogEventPropertyFactory propertyFactory)
        {
            List<LogEventProperty>? redacted = null;
            foreach (var (name, value) in logEvent.Properties)
            {
                if (!IsIdentifier(name) || value is not ScalarValue { Value: string text } || text.EndsWith('…')) continue;
                (redacted ??= new()).Add(new LogEventProperty(name, new ScalarValue(LogSafe.Id(text))));
            }
            if (redacted is null) return;
            foreach (var property in redacted) logEvent.AddOrUpdateProperty(property);
        }

        private static bool IsIdentifier(string name) =>
            name.Contains("DeviceId", StringComparison.OrdinalIgnoreCase) || name.Contains("UserId", StringComparison.OrdinalIgnoreCase);
    }
}
