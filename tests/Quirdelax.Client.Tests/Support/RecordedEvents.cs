using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Tests.Support;

/// <summary>An analytics sink that keeps the events it is told, in order.</summary>
public sealed class RecordedEvents : IAnalyticsSink
{
    public List<string> Recorded { get; } = [];

    public void Record(string eventName) => Recorded.Add(eventName);
}
