/*
 * Overfills the shared RecentLog, then checks which lines it keeps, which of them DebugConsole
 * shows and what its copy button hands to the shell.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Client.Tests.Ui;

public sealed class DebugConsoleTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();

    [Fact]
    public void The_console_shows_the_latest_log_lines_and_copies_them()
    {
        var session = Client;
        // The log is shared across the process, so lines left by other code would upset the
        // counts.
        RecentLog.Shared.Clear();
        var log = RecentLog.Shared.CreateLogger("Board");
        for (var i = 0; i < RecentLog.Capacity + 5; i++) log.LogInformation("line {N}", i);
        log.LogDebug("too chatty to keep");

        Assert.Equal(RecentLog.Capacity, RecentLog.Shared.Lines.Count);
        Assert.EndsWith("info Board: line 5", RecentLog.Shared.Lines[0]);

        var console = DebugConsole.Init(Session);
        session.Ui.Advance(0.3); // opened and faded in
        var shown = console.ShownText.ToList();
        Assert.Equal(DebugConsole.ShownLines, shown.Count);
        Assert.EndsWith($"line {RecentLog.Capacity + 4}", shown[^1]);

        session.Ui.Tap(console.Descendant("debug_copy"));
        Assert.Contains("line 5\n", Assert.Single(session.Shell.Calls));
    }
}
