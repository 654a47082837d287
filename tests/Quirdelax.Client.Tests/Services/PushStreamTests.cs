/*
 * Follows messages from a live server through the push stream to the client, across cuts, refusals
 * and a change of session. The constructor hooks Connect to the session's sign-in, so signing in
 * is what opens the stream, and collects what arrives in delivered. CuttableHandler carries the
 * stream's requests, records them, and can cut or refuse them. Retry waits run on the host's
 * clock, which the tests move by hand, while server answers take real time, so Advance and
 * UntilAnswered take turns.
 */
using System.Net;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Services;

/// <summary>The desktop's push messaging against the real server: the stream, its reconnection, and sign-in changes.</summary>
public sealed class PushStreamTests : ClientTest, IClassFixture<LiveServer>, IDisposable
{
    /// <summary>
    /// Serves the push client alone. The session's other requests do not pass here, so the counts
    /// below are counts of stream connections.
    /// </summary>
    private readonly CuttableHandler network = new();
    private readonly LiveSession session;
    private readonly PushChannelMessaging push;
    private readonly List<PushMessage> delivered = [];

    private readonly LiveServer live;

    public PushStreamTests(LiveServer live)
    {
        this.live = live;
        session = new LiveSession(live);
        // The request is meant to stay open for as long as the player is signed in, so it gets no
        // time limit.
        push = new PushChannelMessaging(session.Session, new HttpClient(network) { Timeout = Timeout.InfiniteTimeSpan });
        push.MessageReceived += delivered.Add;
        session.Platform.Messaging = push;
        // Has to be attached before the first sign-in, or that sign-in would open no stream. It
        // stays attached, so later sign-ins connect too.
        session.Session.OnLoggedIn += push.Connect;
    }

    protected override TestClient Client => session;

    public void Dispose() => push.Stop();

    private HeadlessHost Ui => session.Ui;
    private string Me => GameManager.Player!.ID!;
    /// <summary>
    /// In a friend message the id is that of the player who added the friend, so this gives the
    /// senders in order of arrival.
    /// </summary>
    private IEnumerable<string> Senders => delivered.Select(m => m.Data["id"]);

    private void SignInConnected()
    {
        session.SignIn();
        Assert.True(Ui.UntilAnswered(() => push.Stream.IsConnected));
    }

    [Fact]
    public void Another_players_action_arrives_over_the_stream_which_carries_the_session_in_its_header_only()
    {
        SignInConnected();
        var bo = ServerPlayer.SignIn(live, "Bo");
        bo.AddFriend(Me);

        Assert.True(Ui.UntilAnswered(() => delivered.Count == 1));
        Assert.Equal(new Dictionary<string, string> { ["action"] = "playerAddFriend", ["type"] = "friend", ["id"] = bo.Id }, delivered[0].Data);
        Assert.False(delivered[0].Opened);
        var sent = network.Requests.Single();
        Assert.Equal("Bearer " + GameManager.Player!.Token, sent.Authorization);
        Assert.DoesNotContain(GameManager.Player.Token!, sent.Address.ToString());
        Assert.Equal("/api/push/stream", sent.Address.AbsolutePath);
        // Nothing had been received when the stream was opened, so there was no place to resume
        // from.
        Assert.Null(sent.LastEventId);
    }

    [Fact]
    public void A_cut_connection_resumes_after_the_last_message_and_gets_the_missed_ones_once_in_order()
    {
        SignInConnected();
        var players = Enumerable.Range(1, 4).Select(i => ServerPlayer.SignIn(live, "P" + i)).ToArray();
        players[0].AddFriend(Me);
        Assert.True(Ui.UntilAnswered(() => delivered.Count == 1));
        var lastTaken = push.Stream.LastEventId;

        network.CutAll();
        Assert.True(Ui.UntilAnswered(() => !push.Stream.IsConnected));
        // Sent while the connection is down, so these two can only arrive if the server keeps them
        // and the client says where it stopped.
        players[1].AddFriend(Me);
        players[2].AddFriend(Me);
        // Stops 0.1 seconds short of the retry. The 0.2 added next ends 0.1 seconds past it.
        Ui.Advance(PushStreamClient.FirstRetrySeconds - 0.1);
        Assert.Single(network.Requests); // the retry waits its second out

        Ui.Advance(0.2);
        Assert.True(Ui.UntilAnswered(() => delivered.Count == 3));
        // The new request names the first message as the last one taken, so the server continues
        // with the second and does not repeat the first.
        Assert.Equal(lastTaken, network.Requests[1].LastEventId);
        players[3].AddFriend(Me); // anything doubled would come before it
        Assert.True(Ui.UntilAnswered(() => delivered.Count == 4));
        Assert.Equal(players.Select(p => p.Id), Senders);
        Assert.Equal(2, network.Requests.Count);
    }

    [Fact]
    public void A_refused_stream_is_tried_again_later_each_time_and_stops_when_told()
    {
        network.Refuse = HttpStatusCode.ServiceUnavailable;
        session.SignIn();
        // Sign-in has already started the stream, so its attempts are counted here and left out of
        // what follows.
        var before = network.Requests.Count;
        Ui.InFrame(push.Connect); // a fresh start, timed from here
        // The attempt made by Connect is entered by hand. With one entry, a count of 1 adds
        // nothing, and the first retry, which makes it 2, adds the second time.
        var tried = new List<double> { Ui.Now };
        // Five gaps need about 31 seconds in all. The limit of 60 ends the loop if the retries
        // stall, and the check of the gaps then fails.
        while (tried.Count < 6 && Ui.Now < 60)
        {
            Ui.Step(); // refusals come back at once: frames alone move the retries on
            if (network.Requests.Count - before > tried.Count) tried.Add(Ui.Now);
        }
        var gaps = tried.Zip(tried.Skip(1), (a, b) => b - a).ToArray();
        // A retry is noticed at a frame, slightly after it is due. Rounding down removes that lag,
        // and the next check keeps it under 0.1 seconds.
        Assert.Equal([1.0, 2.0, 4.0, 8.0, 16.0], gaps.Select(g => Math.Floor(g)));
        Assert.All(gaps, g => Assert.True(g - Math.Floor(g) < 0.1, $"{g}"));

        network.Refuse = null;
        Ui.Advance(PushStreamClient.LongestRetrySeconds + 0.1); // the waits stop growing at their longest
        Assert.True(Ui.UntilAnswered(() => push.Stream.IsConnected));
        push.Stop();
        Assert.False(push.Stream.IsRunning);
        ServerPlayer.SignIn(live, "Bo").AddFriend(Me);
        Ui.Advance(PushStreamClient.LongestRetrySeconds);
        Assert.Empty(delivered);
        // Seven are the attempt by Connect, its five refused retries and the one that got through.
        // Nothing was sent after Stop, although the longest wait went by.
        Assert.Equal(before + 7, network.Requests.Count);
    }

    [Fact]
    public void After_a_log_out_the_next_sign_in_opens_the_stream_with_the_new_session_and_misses_nothing()
    {
        SignInConnected();
        var firstToken = GameManager.Player!.Token;
        session.LogOut();
        Assert.Same(session.Login, Session.Screens.Children.OfType<Login>().Single());
        var bo = ServerPlayer.SignIn(live, "Bo");
        var cy = ServerPlayer.SignIn(live, "Cy");
        bo.AddFriend(Me); // arrives while signed out: kept back, and the stream closes
        Assert.True(Ui.UntilAnswered(() => !push.Stream.IsRunning));
        cy.AddFriend(Me); // stays on the server
        Assert.Empty(delivered);

        session.SignIn();
        Assert.True(Ui.UntilAnswered(() => delivered.Count == 2));
        // Bo's message was kept back on the client and Cy's on the server. Both come after the new
        // sign-in, once each and in the order they were sent.
        Assert.Equal([bo.Id, cy.Id], Senders);
        var again = Assert.Single(network.Requests.Skip(1)); // one sign-in, one new stream
        Assert.NotEqual(firstToken, GameManager.Player!.Token);
        Assert.Equal("Bearer " + GameManager.Player.Token, again.Authorization);
        // The place in the stream outlives the log-out, which is how the new connection can
        // continue from it and not start over.
        Assert.NotNull(again.LastEventId);
    }

    [Fact]
    public void A_message_while_the_window_is_away_shows_a_toast_whose_click_opens_the_game()
    {
        SignInConnected();
        var gameId = ServerPlayer.Of(live, GameManager.Player!).CreateRandomGame();
        Ui.InFrame(() => Ui.Host.FocusChanged(false));
        // Getting the same id back proves that Bo joined the waiting game. Had he been given a
        // game of his own, no message would follow.
        Assert.Equal(gameId, ServerPlayer.SignIn(live, "Bo").CreateRandomGame()); // Bo joins: a message to the player

        Assert.True(Ui.UntilAnswered(() => Tray.Toasts.Any()));
        var toast = Tray.Toasts.Single();
        Assert.Equal("An opponent joined your game. Let's play!", toast.Text);
        // Lets the toast finish sliding in, so that the tap lands on a card that no longer moves.
        Ui.Advance(Toast.SlideSeconds);
        Ui.InFrame(() => Ui.Host.FocusChanged(true)); // the click brings the window back, which reloads the games (on the frame loop)
        Ui.Tap(toast.Card);

        // The click delivers a message with Opened set. It is looked for at the end of the list,
        // after whatever arrived before the click.
        Assert.True(delivered.Last().Opened);
        Assert.True(Ui.UntilAnswered(() => UIManager.CurrentOpenedScreen == GameScreen.Board));
        Assert.Equal(gameId, ((Quirdelax.Client.Board.GameController)UIManager.Current).activeGame?.ID);
    }

    private ToastTray Tray => Ui.Root.Children.OfType<ToastTray>().Single();
}
