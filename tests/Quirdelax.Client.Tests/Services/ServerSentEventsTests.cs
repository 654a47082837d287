using Quirdelax.Client.Services;

namespace Quirdelax.Client.Tests.Services;

public class ServerSentEventsTests
{
    /// <summary>Lines separated by "|", events shown as "id=data" separated by ";".</summary>
    [Theory]
    [InlineData(": connected||id: 7|data: {}||: keep-alive|", "7={}")]
    [InlineData("id: 1|data: a||data: b||", "1=a;1=b")]                 // an event without id keeps the last one
    [InlineData("data: one|data:two||", "=one\ntwo")]                     // lines joined, the space after ':' optional
    [InlineData("id: 3||", "3=")]                                         // an id alone moves the position on
    [InlineData("id: 4|data: x", "")]                                     // cut before its blank line: no event
    [InlineData("id: 5|id: bad\0id|event: other|retry: 10|data: y||", "5=y")]
    public void Lines_make_events(string lines, string events)
    {
        var reader = new ServerSentEvents();
        var seen = lines.Split('|').Select(reader.Line).OfType<ServerSentEvent>().Select(e => e.LastEventId + "=" + e.Data);
        Assert.Equal(events, string.Join(";", seen));
    }
}
