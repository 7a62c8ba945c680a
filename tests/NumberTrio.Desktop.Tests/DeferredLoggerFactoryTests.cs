/*
 * Checks that a logger created before the real factory exists holds its lines and hands them over
 * once the factory's task completes. The Recording provider turns each line into "category level
 * message" in a shared list, so one comparison covers order, content and duplicates.
 */
using Microsoft.Extensions.Logging;
using NumberTrio.Desktop.Diagnostics;

namespace NumberTrio.Desktop.Tests;

public sealed class DeferredLoggerFactoryTests
{
    [Fact]
    public void Lines_logged_before_logging_is_up_are_written_once_it_is_in_order_and_later_ones_go_straight_through()
    {
        var lines = new List<string>();
        var real = new TaskCompletionSource<ILoggerFactory>(TaskCreationOptions.RunContinuationsAsynchronously);
        var early = new DeferredLoggerFactory(real.Task);
        ILogger store = early.CreateLogger("Store");

        store.LogInformation("opened {Path}", "save.db");
        store.LogWarning("no backup");
        Assert.Empty(lines);

        real.SetResult(LoggerFactory.Create(b => b.AddProvider(new Recording(lines))));
        // The task source runs continuations asynchronously, so the held lines may arrive after
        // SetResult returns. Waiting for both keeps "closed" from racing them.
        SpinWait.SpinUntil(() => lines.Count == 2, TimeSpan.FromSeconds(5));
        store.LogError("closed");

        Assert.Equal(["Store Information opened save.db", "Store Warning no backup", "Store Error closed"], lines);
    }

    private sealed class Recording(List<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Line(lines, categoryName);

        public void Dispose()
        {
        }

        private sealed class Line(List<string> lines, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // The held lines may be written from another thread than the test's, so additions
                // to the list are serialised.
                lock (lines) lines.Add($"{category} {logLevel} {formatter(state, exception)}");
            }
        }
    }
}
