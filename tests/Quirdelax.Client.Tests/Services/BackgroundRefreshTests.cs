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
        // Replies are held until the test answers them, inside a frame: the transfers' continuations then run
        // on the frame loop at once, as they would after a reply.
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

    private void AnswerAll()
    {
        var due = pending.ToArray();
        pending.Clear();
        foreach (var reply in due) reply.SetResult(RecordingHandler.Reply(HttpStatusCode.OK, """{"total":0,"items":[]}"""));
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

        ui.InFrame(AnswerAll);
        ui.Step(); // the next wait, armed by that frame's work, is due from the next frame on
        ui.Advance(59);
        Assert.Equal(2, wire.Requests.Count); // the next wait starts only after the reload settled
        ui.Advance(1.2);
        Assert.True(wire.Requests.Count == 4, $"reqs={wire.Requests.Count} waiting={pending.Count} due={ui.Host.Scheduler.NextDue} now={ui.Now} ctx={ui.Host.Context.Pending}");
    }
}
