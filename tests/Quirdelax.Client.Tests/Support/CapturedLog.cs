using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Installs itself as the client log and keeps every formatted line for assertions.</summary>
public sealed class CapturedLog : ILoggerFactory, ILoggerProvider
{
    private readonly object gate = new();

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public CapturedLog() => ClientLog.Use(this);

    public IEnumerable<string> Errors
    {
        get
        {
            lock (gate) return Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();
        }
    }

    /// <summary>
    /// Blocks until <paramref name="condition"/> holds over the lines logged so far, woken by each new line
    /// (work on other threads logs them); false when it still does not after <paramref name="timeout"/>.
    /// </summary>
    public bool WaitFor(Func<CapturedLog, bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!condition(this))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return condition(this);
            }
            return true;
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            Lines.Add((level, message));
            Monitor.PulseAll(gate);
        }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() => ClientLog.Use(Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);

    private sealed class Sink(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add(logLevel, formatter(state, exception));
    }
}
