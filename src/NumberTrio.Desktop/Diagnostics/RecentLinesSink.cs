/*
 * Turns a log event into one line of time, three-letter level, source and message, and adds it to
 * DiagnosticsLog.
 */
using System.Globalization;
using NumberTrio.Game.Frontend;
using Serilog.Core;
using Serilog.Events;

namespace NumberTrio.Desktop.Diagnostics;

/// <summary>Hands each log line (after the redacting enrichers) to the diagnostics overlay's panel.</summary>
internal sealed class RecentLinesSink : ILogEventSink
{
    public void Emit(LogEvent logEvent)
    {
        // An event without a text SourceContext gets an empty source and reads like "12:00:00 INF
        // : message".
        string source = logEvent.Properties.TryGetValue("SourceContext", out var s) && s is ScalarValue { Value: string name } ? name : "";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{logEvent.Timestamp:HH:mm:ss} {Level(logEvent.Level)} {source}: {logEvent.RenderMessage(CultureInfo.InvariantCulture)}");
        DiagnosticsLog.Add(line);
    }

    /// <summary>
    /// Fatal has no arm of its own: it falls to the last one and gives FTL.
    /// </summary>
    private static string Level(LogEventLevel level) => level switch
    {
        LogEventLevel.Verbose => "VRB",
        LogEventLevel.Debug => "DBG",
        LogEventLevel.Information => "INF",
        LogEventLevel.Warning => "WRN",
        LogEventLevel.Error => "ERR",
        _ => "FTL",
    };
}
