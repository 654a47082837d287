using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quirdelax.Client.Core;

/// <summary>
/// The application log of the client. The host installs its logger factory at start-up; until then
/// (and in tests that do not care) log lines go nowhere. Loggers handed out before the factory is
/// installed follow it, so static fields may hold them.
/// </summary>
public static class ClientLog
{
    private static ILoggerFactory factory = NullLoggerFactory.Instance;

    public static void Use(ILoggerFactory loggerFactory) => factory = loggerFactory;

    public static ILogger For(string category) => new FollowingLogger(category);

    private sealed class FollowingLogger(string category) : ILogger
    {
        private ILoggerFactory? seen;
        private ILogger inner = NullLogger.Instance;

        private ILogger Inner
        {
            get
            {
                var current = factory;
                if (!ReferenceEquals(current, seen))
                {
                    inner = current.CreateLogger(category);
                    seen = current;
                }
                return inner;
            }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => Inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => Inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => Inner.Log(logLevel, eventId, state, exception, formatter);
    }
}
