/*
 * Buffers formatted log lines in a bounded queue: each logger from CreateLogger writes through its
 * owner's Add, and readers take Lines. Loggers of all categories share that queue, so its lock
 * guards every access.
 */
using Microsoft.Extensions.Logging;

namespace Quirdelax.Client.Core;

/// <summary>The last lines of the application log, kept in memory for the in-game debug console.</summary>
public sealed class RecentLog : ILoggerProvider
{
    public const int Capacity = 200;

    private readonly Queue<string> lines = new();

    /// <summary>The one the host adds to its logger factory.</summary>
    public static RecentLog Shared { get; } = new();

    /// <summary>
    /// Returns a copy made under the lock, so a reader can enumerate it while other threads go on
    /// logging.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public void Add(string line)
    {
        lock (lines)
        {
            // Adds first, then trims from the front: with 200 lines held, the 201st pushes out the
            // oldest.
            lines.Enqueue(line);
            while (lines.Count > Capacity) lines.Dequeue();
        }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(RecentLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var level = logLevel switch { LogLevel.Warning => "warn", LogLevel.Error or LogLevel.Critical => "fail", _ => "info" };
            // The exception shows up only if the formatter puts it in its text; nothing here
            // appends it.
            owner.Add($"{DateTime.Now:HH:mm:ss} {level} {category}: {formatter(state, exception)}");
        }
    }
}
