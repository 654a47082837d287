using System.Text.Json;
using Quirdelax.Client.Platform;

namespace Quirdelax.Desktop.Platform;

/// <summary>Usage events appended to a JSON-lines file in the profile's folder, one event a line.</summary>
public sealed class AnalyticsFile(string path) : IAnalyticsSink
{
    public void Record(string eventName) =>
        File.AppendAllText(path, JsonSerializer.Serialize(new { @event = eventName, at = DateTimeOffset.UtcNow.ToString("O") }) + "\n");
}
