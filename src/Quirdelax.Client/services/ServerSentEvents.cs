using System.Text;

namespace Quirdelax.Client.Services;

/// <summary>One event of a server-sent-events stream: the stream's last event id when it ended, and its data (null when it had none).</summary>
public sealed record ServerSentEvent(string? LastEventId, string? Data);

/// <summary>
/// Reads a server-sent-events stream line by line: "data:" lines are joined, "id:" sets the last event id,
/// comments (":") and other fields are skipped, and a blank line ends the event.
/// </summary>
public sealed class ServerSentEvents
{
    private readonly StringBuilder data = new();
    private bool hasData;
    private bool hasFields;

    /// <summary>The id of the last "id:" line seen; it carries over to later events that have none.</summary>
    public string? LastEventId { get; private set; }

    public ServerSentEvents(string? lastEventId = null) => LastEventId = lastEventId;

    /// <summary>Takes one line (without its line break); answers the event the line ends, or null.</summary>
    public ServerSentEvent? Line(string line)
    {
        if (line.Length == 0)
        {
            if (!hasFields) return null;
            var ended = new ServerSentEvent(LastEventId, hasData ? data.ToString() : null);
            data.Clear();
            hasData = false;
            hasFields = false;
            return ended;
        }
        if (line[0] == ':') return null;
        var colon = line.IndexOf(':');
        var field = colon < 0 ? line : line[..colon];
        var value = colon < 0 ? "" : line[(colon + 1)..];
        if (value.StartsWith(' ')) value = value[1..];
        hasFields = true;
        switch (field)
        {
            case "data":
                if (hasData) data.Append('\n');
                data.Append(value);
                hasData = true;
                break;
            case "id" when !value.Contains('\0'):
                LastEventId = value;
                break;
        }
        return null;
    }
}
