/*
 * Collects log lines in memory: the loggers from CreateLogger all write to their provider's one
 * queue, which is concurrent because several threads may log at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Server.Tests.Support;

/// <summary>Keeps every line the server logs, so tests can look for what must never be there.</summary>
public sealed class LogSink : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogSink owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended in full, so its message and stack trace can be searched too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
