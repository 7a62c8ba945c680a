using Microsoft.Extensions.Logging;

namespace NumberTrio.Desktop.Diagnostics;

/// <summary>
/// Builds the real logging pipeline on a pool thread while the window opens. Loggers can be asked
/// for at once; the first one that writes (or asks whether it would) waits for the pipeline, so
/// no line is lost and the game's start does not wait for the log file to be set up.
/// </summary>
public sealed class DeferredLoggerFactory : ILoggerFactory
{
    private readonly Task<ILoggerFactory> m_inner;

    public DeferredLoggerFactory(Func<ILoggerFactory> create)
    {
        m_inner = Task.Run(create);
    }

    private ILoggerFactory Inner => m_inner.GetAwaiter().GetResult();

    public ILogger CreateLogger(string categoryName) => new DeferredLogger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) => Inner.AddProvider(provider);

    public void Dispose() => Inner.Dispose();

    private sealed class DeferredLogger(DeferredLoggerFactory owner, string category) : ILogger
    {
        private ILogger? m_real;

        private ILogger Real => m_real ??= owner.Inner.CreateLogger(category);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Real.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => Real.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Real.Log(logLevel, eventId, state, exception, formatter);
    }
}
