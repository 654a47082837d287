/*
 * Covers invite links from their text form to the friend they add. InviteLinkTests needs no server
 * and checks how a link's query is read and how the shortening request is built. InviteTests runs
 * the whole path on a live server: a link is shortened and shared, then opened or pasted, resolved
 * to the inviter, and the friend is added. Small recorders stand in for the share sheet and the
 * analytics, and a recording HTTP handler lets tests count requests. Most steps finish in the
 * background, so results are waited for and not read at once.
 */
using System.Text.Json.Nodes;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.NewGame;

namespace Quirdelax.Client.Tests.Ui;

public sealed class InviteLinkTests
{
    /// <summary>
    /// Each row pairs a link with its "key=value" results. A repeated key keeps its first place and
    /// joins its values with a comma, only the first "=" splits a pair, ";" separates like "&amp;",
    /// a bare name gets an empty value, empty parts are dropped, "%41" stays as written and the
    /// fragment is not read.
    /// </summary>
    public static TheoryData<string, string[]> Queries => new()
    {
        { "https://q.example/?addFriend=abc&x=1", ["addFriend=abc", "x=1"] },
        { "https://q.example/?addFriend=a&addFriend=b", ["addFriend=a,b"] },
        { "https://q.example/?k=a=b;flag", ["k=a=b", "flag="] },
        { "https://q.example/?&&addFriend=%41b", ["addFriend=%41b"] },
        { "https://q.example/", [] },
        { "https://q.example/?a=1#addFriend=x", ["a=1"] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_links_query_decodes_into_keys_in_order_with_values_as_written(string url, string[] expected) =>
        Assert.Equal(expected, InviteLinks.DecodeQueryParameters(new Uri(url)).Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void The_shortening_request_carries_the_deep_link_unescaped_in_the_fixed_order()
    {
        // The "api/" part of the server's address is left out of both links.
        var request = InviteLinks.Request("https://play.quirdelax.example/api/", "p1");
        Assert.Equal("https://play.quirdelax.example/?addFriend=p1", request.DeepLink);
        // The inner link keeps its own "?" and "=" unescaped, so the comparison is on the exact
        // text, order of parameters included.
        Assert.Equal("https://play.quirdelax.example/?link=https://play.quirdelax.example/?addFriend=p1&apn=com.quirdelax.game&amv=125"
            + "&isi=6450000000&ibi=com.quirdelax.game&imv=1.2.6", request.DomainUriPrefix);
        Assert.True(request.ShortPath);
    }
}

/// <summary>Invites through the real server's short links: made, shared, pasted and received before and after sign-in.</summary>
public sealed class InviteTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Keeps the shared texts in place of opening a system sheet, so a test can count and read
    /// them.
    /// </summary>
    private sealed class Sheet : IShareSheet
    {
        public List<string> Shared { get; } = [];
        public void ShareText(string text) => Shared.Add(text);
    }

    private sealed class Events : IAnalyticsSink
    {
        public List<string> Recorded { get; } = [];
        public void Record(string eventName) => Recorded.Add(eventName);
    }

    private readonly LiveServer server;
    private readonly LiveUi live;
    private readonly ServerLinks links;
    private readonly Sheet sheet = new();
    private readonly Events events = new();
    /// <summary>
    /// Not connected at first. A test that counts requests puts it under the API after its setup,
    /// so sign-ins and invitations made earlier are not in the record.
    /// </summary>
    private readonly RecordingHandler wire = new();
    /// <summary>
    /// The links that could not be used, as the service reports them.
    /// </summary>
    private readonly List<string> refused = [];

    public InviteTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        // Shares the API of the player under test, so links are resolved with that player's
        // session and server.
        links = new ServerLinks(live.QuirdelaxAPI);
        live.Platform.Links = links;
        live.Platform.Share = sheet;
        links.Refused += refused.Add;
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    /// <summary>A short invite link of a new player, as their game would have made it.</summary>
    private (Player Inviter, string Link) Invitation(string name)
    {
        var inviter = live.OtherPlayer(name);
        // The link is made by a second client signed in as the inviter, so the player under test
        // stays as they are.
        var theirs = new LiveClient(server).SignedInAs(inviter);
        var api = theirs.QuirdelaxAPI;
        return (inviter, LiveUi.Call(() => api.CreateShortLink(InviteLinks.DeepLink(api.MAIN_API_URL, inviter.ID!))).ShortLink!);
    }

    /// <summary>
    /// Reads the friend ids out of the recorded requests, in the order they were sent. It is empty
    /// until the recorder is connected.
    /// </summary>
    private List<string> FriendsAdded() =>
        wire.Requests.Where(r => r.Method == "PUT" && r.Address.AbsolutePath.EndsWith("player/friends"))
            .Select(r => JsonNode.Parse(r.Body!)!["friendId"]!.GetValue<string>()).ToList();

    /// <summary>
    /// Also waits for the loading window to go, so the next step starts with only the friend's
    /// window open.
    /// </summary>
    private bool FriendAddedModalShown() => live.Until(() => Modals.Content is AddedFriendModal && LoadingModal.Current(Session) is null);

    [Fact]
    public void An_invite_is_shortened_shared_as_the_translated_text_and_leads_back_to_the_inviter()
    {
        var me = live.SignIn("Iris");
        var screen = NewGameTests.OpenNewGame(live);

        live.Ui.Tap(screen.Descendant("invite_friend"));
        Assert.True(live.Until(() => sheet.Shared.Count == 1));
        Assert.Null(LoadingModal.Current(Session)); // closed as soon as the sheet was asked to open
        var text = sheet.Shared[0];
        // The translated text ends with the link, so the last word is the link. The next check
        // rebuilds the whole text from it.
        var shortLink = text.Split(' ').Last();
        Assert.Equal(Localization.Translate("invite_text", [shortLink]), text);
        Assert.Contains(AnalyticsActions.INVITE_FRIEND, events.Recorded);

        Uri? received = null;
        // Subscribed before the link is opened, so the event cannot come first and be missed.
        links.DynamicLinkReceived += e => received = e.ReceivedDynamicLink;
        live.Ui.InFrame(() => links.Open(shortLink));
        Assert.True(live.Until(() => received is not null));
        // Compares the text the Uri was made from, so no normalising by Uri can hide a difference.
        Assert.Equal(InviteLinks.DeepLink(QuirdelaxAPI.MAIN_API_URL, me.ID!), received!.OriginalString);
    }

    [Fact]
    public void A_short_link_in_the_games_own_scheme_leads_to_the_inviter_like_the_web_one()
    {
        live.SignIn("Vera");
        var (lia, liaLink) = Invitation("Lia");
        Uri? received = null;
        links.DynamicLinkReceived += e => received = e.ReceivedDynamicLink;

        live.Ui.InFrame(() => links.Open(InviteScheme.ToGameLink(new Uri(liaLink))));
        // Waits for either outcome, so a refused link ends the wait and is named by the next
        // check.
        Assert.True(live.Until(() => received is not null || refused.Count > 0));
        Assert.Empty(refused);
        Assert.Equal(InviteLinks.DeepLink(QuirdelaxAPI.MAIN_API_URL, lia.ID!), received!.OriginalString);
    }

    [Fact]
    public void Links_received_before_sign_in_are_processed_after_it_in_order_and_each_only_once()
    {
        // Both links are made before the recorder is connected, as their requests are not part of
        // what is counted.
        var (lia, liaLink) = Invitation("Lia");
        var (max, maxLink) = Invitation("Max");
        QuirdelaxAPI.Http = new HttpClient(wire);
        var login = live.Begin("Nora");
        // Both are opened in one frame while the login is still showing. The order of the calls is
        // the order the friends must be added in.
        live.Ui.InFrame(() => { links.Open(liaLink); links.Open(maxLink); });
        // The condition is never true, so this simply lets the program run for half a second.
        // Without it, the empty list below would prove little.
        live.Until(() => false, 0.5); // both resolved and waiting in the queue
        Assert.Empty(FriendsAdded());

        Assert.True(live.Until(() => login.loginContainer.Visible));
        live.Ui.Tap(login.continueBtn);
        Assert.True(FriendAddedModalShown());
        // The window for the first friend may be up before the second is added, so this waits for
        // both requests and for the loading to end.
        Assert.True(live.Until(() => FriendsAdded().Count == 2 && LoadingModal.Current(Session) is null && Modals.Content is AddedFriendModal));
        Assert.Equal([lia.ID!, max.ID!], FriendsAdded());
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
        var screen = (NewGameScreen)UIManager.Current;
        Assert.True(live.Until(() => screen.Items.Count() == 2 && !screen.noFriendsText.Visible));

        live.Ui.InFrame(() => links.Open(liaLink)); // the same link again in this run
        live.Until(() => false, 0.5);
        // A link handled once must not send a second request, so the count stays at 2.
        Assert.Equal(2, FriendsAdded().Count);
    }

    /// <summary>
    /// Sends both presses before the next frame runs, when the first has not yet had a frame to
    /// change or cover the control. The layout is brought up to date first, because the position is
    /// taken from it.
    /// </summary>
    private void PressTwiceInOneFrame(Toolkit.Elements.Element control)
    {
        live.Ui.Root.LayoutTree();
        var at = live.Ui.Root.ToScreen(control.WorldRect.Center);
        for (var press = 0; press < 2; press++)
        {
            live.Ui.Input.PointerDown(at);
            live.Ui.Input.PointerUp(at);
        }
        live.Ui.Step();
    }

    [Fact]
    public void A_double_press_on_invite_shortens_and_shares_one_link()
    {
        live.SignIn("Quim");
        var screen = NewGameTests.OpenNewGame(live);
        // Connected once the screen is open, so only requests made by the presses are recorded.
        QuirdelaxAPI.Http = new HttpClient(wire);
        PressTwiceInOneFrame(screen.Descendant("invite_friend"));
        // Accepts one share or more, so a double one ends the wait and is then caught by the
        // checks below.
        Assert.True(live.Until(() => sheet.Shared.Count >= 1 && LoadingModal.Current(Session) is null));
        Assert.Single(sheet.Shared);
        Assert.Single(wire.Requests, r => r.Address.AbsolutePath.EndsWith("links/short", StringComparison.Ordinal));
        Assert.Single(events.Recorded, AnalyticsActions.INVITE_FRIEND);
    }

    [Fact]
    public void A_double_press_on_paste_adds_the_friend_once()
    {
        live.SignIn("Rita");
        var screen = NewGameTests.OpenNewGame(live);
        var (sol, link) = Invitation("Sol");
        QuirdelaxAPI.Http = new HttpClient(wire);
        // The clipboard must hold the link before the presses, since pasting reads it from there.
        live.Shell.Clipboard = link;
        PressTwiceInOneFrame(screen.Descendant("paste_invite"));
        Assert.True(FriendAddedModalShown());
        Assert.Equal([sol.ID!], FriendsAdded());
    }

    [Fact]
    public void A_pasted_invite_adds_the_friend_and_a_pasted_stranger_is_refused()
    {
        live.SignIn("Olga");
        var screen = NewGameTests.OpenNewGame(live);
        Assert.True(screen.noFriendsText.Visible);
        var (pia, link) = Invitation("Pia");

        // Spaces and a line break around the link, as copied text often has, must not matter.
        live.Shell.Clipboard = "  " + link + "\n";
        live.Ui.Tap(screen.Descendant("paste_invite"));
        Assert.True(FriendAddedModalShown());
        Assert.True(live.Until(() => screen.Items.Any(i => i.Player.ID == pia.ID) && !screen.noFriendsText.Visible));

        // The window about the new friend is still open and would cover the paste button.
        live.Ui.InFrame(Modals.ForceCloseAll);
        live.Ui.Advance(0.5);
        // Three kinds of refusal: text that is no link, a link to another site, and the real
        // invitation with its last character changed. Each is reported exactly as it was pasted.
        foreach (var stranger in new[] { "not a link", "https://elsewhere.example/page", link[..^1] + "0" })
        {
            live.Shell.Clipboard = stranger;
            live.Ui.Tap(screen.Descendant("paste_invite"));
            Assert.True(live.Until(() => refused.Contains(stranger)), stranger);
        }
    }

    [Fact]
    public void The_desktop_share_puts_the_invitation_on_the_clipboard_and_says_so()
    {
        // Replaces the recording sheet for this test only, so the list of shared texts plays no
        // part here.
        live.Platform.Share = new ClipboardShare(live.Shell, live.Session);
        live.SignIn("Rita");
        live.Ui.Tap(NewGameTests.OpenNewGame(live).Descendant("invite_friend"));
        Assert.True(live.Until(() => live.Shell.Clipboard is not null && LoadingModal.Current(Session) is null));
        // An empty link leaves just the words before it, which must begin the copied text whatever
        // the link turned out to be.
        Assert.StartsWith(Localization.Translate("invite_text", [""]), live.Shell.Clipboard);
        live.Ui.Advance(0.5); // the toast slides in
        Assert.Contains(Localization.Translate("invite_copied"), string.Join(" ", live.Ui.Texts)); // wrapped lines joined again
    }

    [Fact]
    public void An_invite_the_server_cannot_shorten_shows_the_error()
    {
        live.SignIn("Quim");
        var screen = NewGameTests.OpenNewGame(live);
        // Nothing is expected to answer on this local port, so the request fails. The address
        // changes only after the screen is open, because signing in needs the real server.
        QuirdelaxAPI.UseServers(new ServerAddresses("http://127.0.0.1:1/api/", "http://127.0.0.1:1/dict/"));
        live.Ui.Tap(screen.Descendant("invite_friend"));
        Assert.True(live.Until(() => LoadingModal.Current(Session) is { ShowsError: true }));
        Assert.Equal(Localization.Translate("error_creating_invite"), LoadingModal.Current(Session)!.Message);
        // A failed shortening must stop before the share, so no invitation without a link goes
        // out.
        Assert.Empty(sheet.Shared);
    }
}
