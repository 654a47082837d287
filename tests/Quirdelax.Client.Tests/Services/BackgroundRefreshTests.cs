using System.Net;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Services;

/// <summary>The hub's 60-second refresh, on the virtual clock of a headless host.</summary>
public sealed class BackgroundRefreshTests : IDisposable
{
    private readonly HeadlessHost ui = new();
    private readonly List<TaskCompletionSource<HttpResponseMessage>> pending = [];
    private readonly RecordingHandler wire;

    public BackgroundRefreshTests()
    {
        LocalPreferences.Use(new MemoryPreferencesStore());
        Quirdelax.Client.Localization.Localization.Create();
        GameManager.Create();
        Constants.ConfigureServers("http://game.test/api/", "http://dict.test/dict/");
        wire = new RecordingHandler(_ =>
        {
            var reply = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (pending) pending.Add(reply);
            return reply.Task;
        });
        QuirdelaxAPI.Http = new HttpClient(wire);
        GameManager.StartBackgroundRefresh(ui.Host.Scheduler);
    }

    public void Dispose() => QuirdelaxAPI.Http = new HttpClient();

    private void AnswerAll()
    {
        lock (pending)
        {
            foreach (var reply in pending) reply.TrySetResult(RecordingHandler.Reply(HttpStatusCode.OK, """{"total":0,"items":[]}"""));
            pending.Clear();
        }
    }

    /// <summary>Frames until the posted continuations of answered requests have run on the frame loop.</summary>
    private void Settle()
    {
        for (var i = 0; i < 5; i++)
        {
            SpinWait.SpinUntil(() => ui.Host.Context.Pending > 0, TimeSpan.FromMilliseconds(200));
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
        Assert.True(SpinWait.SpinUntil(() => wire.Requests.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.Equal(["/api/games/allGames", "/api/player/friends"], wire.Requests.Select(r => r.Address.AbsolutePath).Order());

        ui.Advance(200); // the replies have not come: no second cycle meanwhile
        Assert.Equal(2, wire.Requests.Count);

        AnswerAll();
        Settle();
        ui.Advance(59);
        Assert.Equal(2, wire.Requests.Count); // the next wait starts only after the reload settled
        ui.Advance(1.2);
        Assert.True(SpinWait.SpinUntil(() => wire.Requests.Count == 4, TimeSpan.FromSeconds(10)));
    }
}
