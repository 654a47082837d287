using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Tests.Support;

/// <summary>Installs itself as the client log and keeps every formatted line for assertions.</summary>
public sealed class CapturedLog : ILoggerFactory, ILoggerProvider
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public CapturedLog() => ClientLog.Use(this);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() => ClientLog.Use(Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);

    private sealed class Sink(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Add((logLevel, formatter(state, exception)));
    }
}
