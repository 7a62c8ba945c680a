using Microsoft.Extensions.Logging;

namespace NumberTrio.Desktop.Diagnostics;

/// <summary>
/// Loggers for work that starts before logging is set up (opening the save, the audio device): what
/// they log before the real factory exists is kept, in order, and written through it once it does,
/// so that work need not wait for logging to start.
/// </summary>
public sealed class DeferredLoggerFactory : ILoggerFactory
{
    private readonly Task<ILoggerFactory> m_factory;
    private readonly object m_gate = new();
    private List<Action>? m_waiting = new();

    public DeferredLoggerFactory(Task<ILoggerFactory> factory)
    {
        m_factory = factory;
        factory.ContinueWith(_ => Flush(), TaskScheduler.Default);
    }

    public ILogger CreateLogger(string categoryName) => new DeferredLogger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException("Providers belong to the real factory.");

    // The real factory owns its sinks.
    public void Dispose()
    {
    }

    // The real logger of a category, or null while logging is not set up (or failed to be).
    private ILogger? Real(string category) => m_factory.IsCompletedSuccessfully ? m_factory.Result.CreateLogger(category) : null;

    private bool Defer(Action write)
    {
        lock (m_gate)
        {
            if (m_waiting is null) return false;
            m_waiting.Add(write);
            return true;
        }
    }

    private void Flush()
    {
        List<Action>? waiting;
        lock (m_gate)
        {
            waiting = m_waiting;
            m_waiting = null;
        }
        // A factory that failed to start has nowhere to write: those lines are dropped, as the
        // game's own logging would have failed too.
        if (waiting is null || !m_factory.IsCompletedSuccessfully) return;
        foreach (Action write in waiting) write();
    }

    private sealed class DeferredLogger(DeferredLoggerFactory owner, string category) : ILogger
    {
        private ILogger? m_real;

        private ILogger? Real => m_real ??= owner.Real(category);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Real?.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => Real?.IsEnabled(logLevel) ?? logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (owner.Defer(() => Real?.Log(logLevel, eventId, state, exception, formatter))) return;
            Real?.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
