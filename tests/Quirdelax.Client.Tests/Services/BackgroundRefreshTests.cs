using System.Net;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Services;

/// <summary>The hub's 60-second refresh, on the virtual clock of a headless host.</summary>
public sealed class BackgroundRefreshTests : ClientTest
{
    private readonly List<TaskCompletionSource<HttpResponseMessage>> pending = [];
    private readonly RecordingHandler wire;
    private readonly HeadlessHost ui;

    public BackgroundRefreshTests()
    {
        // Replies are held until the test answers them.
        wire = new RecordingHandler(_ =>
        {
            var reply = new TaskCompletionSource<HttpResponseMessage>();
            pending.Add(reply);
            return reply.Task;
        });
        Client = new TestClient(new SessionOptions { Servers = new ServerAddresses("http://game.test/api/", "http://dict.test/dict/"), Http = new HttpClient(wire) });
        ui = Client.Ui;
        GameManager.StartBackgroundRefresh(ui.Host.Scheduler);
    }

    protected override TestClient Client { get; }

    /// <summary>
    /// Answers the held requests, then runs a frame each time a reply comes back to the frame loop, until the
    /// refresh has armed its next wait (nothing else here uses the scheduler).
    /// </summary>
    private void AnswerAll()
    {
        var due = pending.ToArray();
        pending.Clear();
        foreach (var reply in due) reply.SetResult(RecordingHandler.Reply(HttpStatusCode.OK, """{"total":0,"items":[]}"""));
        while (ui.Host.Scheduler.NextDue is null)
        {
            Assert.True(ui.Host.Context.WaitForPost(TimeSpan.FromSeconds(10)), "a reply never came back to the frame loop");
            ui.Step();
        }
    }


    [Fact]
    public void Signed_out_the_refresh_only_waits()
    {
        ui.Advance(130);
        Assert.Empty(wire.Requests);
    }

    [Fact]
    public void Signed_in_it_reloads_every_minute_one_cycle_at_a_time()
    {
        GameManager.Player = new Player { ID = "p", Token = "t" };
        GameManager.IsLoggedIn = true;

        ui.Advance(59);
        Assert.Empty(wire.Requests);
        ui.Advance(1.1);
        Assert.Equal(2, wire.Requests.Count);
        Assert.Equal(["/api/games/allGames", "/api/player/friends"], wire.Requests.Select(r => r.Address.AbsolutePath).Order());

        ui.Advance(200); // the replies have not come: no second cycle meanwhile
        Assert.Equal(2, wire.Requests.Count);

        AnswerAll();
        ui.Advance(59);
        Assert.Equal(2, wire.Requests.Count); // the next wait starts only after the reload settled
        ui.Advance(1.2);
        Assert.Equal(4, wire.Requests.Count);
    }
}
