/*
 * Runs the Login screen against a live server in the same process, with a fake identity in place
 * of the platform's game services. Start installs the identity and opens the screen, and Until
 * pumps frames and replies until a condition holds. The server is a class fixture shared by the
 * tests, so each one signs in under a fresh GUID and meets no account left by another. The
 * preferences store outlives a single client, which lets a test play a second start of the
 * application.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>Signing in against the real server in this process, on a headless host.</summary>
public sealed class LoginTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Kept in a field so that a second LiveClient can be built over the same stored player.
    /// </summary>
    private readonly MemoryPreferencesStore store = new();
    private readonly LiveServer live;
    private readonly LiveClient client;

    /// <summary>
    /// The client needs the fixture, so it is built here and not in an initializer; Client has no
    /// value before this body runs.
    /// </summary>
    public LoginTests(LiveServer live)
    {
        this.live = live;
        client = new LiveClient(live, store: store, pushToken: "reg-1");
    }

    protected override TestClient Client => client;

    private HeadlessHost ui => client.Ui;

    /// <summary>
    /// The identity has to be in place before Session.Start, because the login begins with it.
    /// </summary>
    private Login Start(string id, string name)
    {
        client.Platform.GameServices = new FakeIdentity(id, name);
        var login = new Login();
        client.Session.Start(login);
        return login;
    }

    private bool Until(Func<bool> condition) => ui.UntilReplied(condition);

    [Fact]
    public void A_new_player_chooses_a_name_and_reaches_home_with_the_player_stored()
    {
        // The server has not seen this ID before, so the name form appears, filled with the
        // identity's name.
        var login = Start("gp-" + Guid.NewGuid().ToString("N"), "Carla");

        Assert.True(Until(() => login.loginContainer.Visible));
        Assert.Equal("Carla", login.userNameField.Text);
        Assert.True(login.continueBtn.Enabled);
        login.userNameField.SelectAll();
        login.userNameField.OnKey(Quirdelax.Toolkit.Input.Key.Backspace); // the player clears the proposal
        Assert.False(login.continueBtn.Enabled);
        login.userNameField.OnText("Carla M");
        Assert.True(login.continueBtn.Enabled);

        // The tap gives the field the focus, without which Enter would not reach it.
        ui.Tap(login.userNameField);
        ui.Key(Quirdelax.Toolkit.Input.Key.Enter); // Enter in the field is Continue; pressed inside a frame, so the sign-in continues on the frame thread
        Assert.True(Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home));
        Assert.True(GameManager.IsLoggedIn);
        var stored = LocalPreferences.GetItem<Player>(Constants.LOCAL_PLAYER)!;
        // The stored record has to carry the typed name, not the proposed one, and the token of
        // the running session.
        Assert.Equal(("Carla M", GameManager.Player!.Token), (stored.Name, stored.Token));
    }

    [Fact]
    public void A_returning_player_gets_home_at_once_and_the_stored_record_is_rewritten_behind_it()
    {
        var gpg = "gp-" + Guid.NewGuid().ToString("N");
        // The first run creates the account and leaves the stored player that the second run
        // starts from.
        var first = Start(gpg, "Dora");
        Assert.True(Until(() => first.loginContainer.Visible));
        ui.Tap(first.continueBtn);
        Assert.True(Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home));
        // The raw string is kept, so any rewrite of the record shows up as a difference.
        var before = LocalPreferences.GetString(Constants.LOCAL_PLAYER);

        // Next start of the application: the stored player opens home while the sign-in finishes behind.
        var next = new LiveClient(live, store: store, pushToken: "reg-1");
        // The inherited ui and UIManager still belong to the first client, so the rest of the test
        // goes through next and ui2.
        var ui2 = next.Ui;
        next.Platform.GameServices = new FakeIdentity(gpg, "Dora");
        var again = new Login();
        next.Session.Start(again);
        Assert.True(ui2.UntilReplied(() => next.UIManager.CurrentOpenedScreen == GameScreen.Home));
        Assert.False(again.loginContainer.Visible); // the name was never asked
        Assert.True(again.IsAlive);                 // still signing in behind home
        Assert.True(ui2.UntilReplied(() => next.LocalPreferences.GetString(Constants.LOCAL_PLAYER) != before)); // a new session token was stored
        // Home is open and the new record stored, but the login screen goes away only once the
        // clock has moved on.
        ui2.Advance(31);
        Assert.False(again.IsAlive);
    }

    [Fact]
    public void A_server_whose_storage_is_full_is_shown_as_busy_and_offers_a_retry()
    {
        // Kept so that the retry below can reach the live server again.
        var real = QuirdelaxAPI.Http;
        QuirdelaxAPI.Http = new HttpClient(new RecordingHandler(_ => Task.FromResult(RecordingHandler.Reply(System.Net.HttpStatusCode.ServiceUnavailable,
            """{"status":"error","message":"the server's storage is full; please try again later"}"""))));
        var login = Start("gp-" + Guid.NewGuid().ToString("N"), "Eva");
        Assert.True(Until(() => RetryModal.Current(Session) is not null));
        Assert.Equal(Session.Localization.Translate("error_server_busy"), RetryModal.Current(Session)!.Message);
        // Makes sure the two keys differ in text; otherwise a busy server would look like a lost
        // connection and the check above would still pass.
        Assert.NotEqual(Session.Localization.Translate("error_connection"), RetryModal.Current(Session)!.Message);

        QuirdelaxAPI.Http = real;
        // The retry carries on with the same login screen, so its name form appears without a new
        // Start.
        RetryModal.Current(Session)!.Retry();
        Assert.True(Until(() => login.loginContainer.Visible));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_offers_a_retry_and_loses_nothing()
    {
        // Nothing is expected to listen on this local port, so the connection itself fails and no
        // HTTP status comes back.
        QuirdelaxAPI.UseServers(new ServerAddresses("http://127.0.0.1:1/api/", "http://127.0.0.1:1/dict/"));
        var login = Start("gp-" + Guid.NewGuid().ToString("N"), "Eva");
        Assert.True(Until(() => RetryModal.Current(Session) is not null));
        Assert.Equal(GameScreen.Login, UIManager.CurrentOpenedScreen);

        // The working addresses have to be set before Retry, which sends its request again at
        // once.
        QuirdelaxAPI.UseServers(LiveClient.Addresses(live));
        RetryModal.Current(Session)!.Retry();
        Assert.True(Until(() => login.loginContainer.Visible));
        // The proposed name survives the failed attempt.
        Assert.Equal("Eva", login.userNameField.Text);
    }
}
