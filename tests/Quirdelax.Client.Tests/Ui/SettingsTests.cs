/*
 * Runs the settings screen, the avatar choice and the log-out against a server in this process,
 * and checks requests sent, texts shown, preferences stored and analytics recorded. `SignIn` and
 * `OpenSettings` bring a test to the screen; from there it taps and types, then waits with
 * `ui.UntilReplied` wherever a reply from the server is needed. The preferences, the request
 * recorder and the event list belong to the test and not to a client, so a second `NewClient` acts
 * as a restart on the same device. The log-out tests use this, and also swap the account or the
 * network midway.
 */
using System.Net;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The settings screen and the avatar choice, signed in on the real server in this process.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class SettingsTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Keeps the recorded names in order, repeats included, so a test can tell an action recorded
    /// once from one recorded twice or not at all.
    /// </summary>
    private sealed class Events : IAnalyticsSink
    {
        public List<string> Recorded { get; } = [];
        public void Record(string eventName) => Recorded.Add(eventName);
        public int Count(string eventName) => Recorded.Count(e => e == eventName);
    }

    /// <summary>
    /// These initializers run before the constructor body, as they must: NewClient, called there,
    /// reads all three.
    /// </summary>
    private readonly MemoryPreferencesStore store = new();
    /// <summary>
    /// Notes the requests that pass through it, which lets a test prove that something was sent,
    /// with what body, or that nothing was.
    /// </summary>
    private readonly RecordingHandler wire = new();
    private readonly Events events = new();
    private readonly LiveServer live;

    public SettingsTests(LiveServer live)
    {
        // Has to be stored before NewClient runs, since that reads the field and not the
        // parameter.
        this.live = live;
        client = NewClient();
    }

    /// <summary>
    /// Not read-only, because a log-out test puts a second start of the application here; Client
    /// and ui read it on each use and so follow the change.
    /// </summary>
    private LiveClient client;

    protected override TestClient Client => client;

    private HeadlessHost ui => client.Ui;

    /// <summary>A start of the application on this device: its settings, its network, its analytics.</summary>
    private LiveClient NewClient()
    {
        var made = new LiveClient(live, new HttpClient(wire), store, "reg-settings");
        // Each client has its own platform and needs the sink added, but the list behind it is
        // one, so counts run across restarts.
        made.Platform.AnalyticsSinks.Add(events);
        return made;
    }


    /// <summary>
    /// The random id gives each test a player of its own on the server the class shares.
    /// </summary>
    private static FakeIdentity NewAccount(string name, string? avatarUrl = null) => new("gp-" + Guid.NewGuid().ToString("N"), name, avatarUrl);

    /// <summary>Signs a new player in through the sign-in screen, as on a first run, and waits for home.</summary>
    private Login SignIn(FakeIdentity account)
    {
        // Must be set before the session starts, because the sign-in takes its account from here.
        client.Platform.GameServices = account;
        var login = new Login();
        client.Session.Start(login);
        // The container appears for a player the server does not know yet. A returning player goes
        // home without it, so this helper suits new accounts only.
        Assert.True(ui.UntilReplied(() => login.loginContainer.Visible));
        ui.Tap(login.continueBtn);
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home));
        ui.Advance(0.5);
        return login;
    }

    /// <summary>The settings button of the home screen, once its list has loaded.</summary>
    private SettingsScreen OpenSettings()
    {
        // Home opens before its list has loaded, and until then the loading modal is in the way of
        // the button.
        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is null));
        ui.Advance(0.3);
        ui.Tap(UIManager.Current.Named<Toolkit.Controls.Button>("settings"));
        ui.Advance(0.5);
        // The cast also fails the test here if the tap did not open the settings.
        return (SettingsScreen)UIManager.Current;
    }

    private SettingsScreen SignInToSettings(string name, string? avatarUrl = null)
    {
        SignIn(NewAccount(name, avatarUrl));
        return OpenSettings();
    }

    /// <summary>A server operation started inside a frame, as the screens start theirs, and its reply.</summary>
    private T Served<T>(Func<Task<T>> operation)
    {
        // Stays null until a frame runs the callback, so the wait below treats "not started" and
        // "not finished" alike.
        Task<T>? call = null;
        ui.Root.After(0, () => call = operation());
        Assert.True(ui.UntilReplied(() => call?.IsCompleted == true));
        // The task has completed by now, so this does not block; a failed operation throws its own
        // exception here instead of an AggregateException.
        return call!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Takes the last update because a test may have sent an earlier one, as the avatar test does.
    /// Throws if none was sent.
    /// </summary>
    private JsonObject LastUpdateBody() =>
        JsonNode.Parse(wire.Requests.Last(r => r.Address.AbsolutePath.EndsWith("player/update")).Body!)!.AsObject();

    /// <summary>
    /// Meant to be compared before and after an action, so that updates sent on the way to the
    /// screen do not matter.
    /// </summary>
    private int Updates => wire.Requests.Count(r => r.Address.AbsolutePath.EndsWith("player/update"));

    /// <summary>
    /// Joined into one string so that a search also finds a phrase inside a longer text; searching
    /// `ui.Texts` itself needs a whole text to match.
    /// </summary>
    private string Shown => string.Join(" ", ui.Texts);

    [Fact]
    public void The_screen_shows_the_player_and_is_left_by_its_back_arrow_or_the_back_key()
    {
        var settings = SignInToSettings("Ana 👍🏽");
        // The label drops the skin tone that follows the thumb in the account's name.
        Assert.Equal("Ana 👍", settings.playerName.Text);
        Assert.Equal(AvatarHandler.ImageBasedOnPlayerId(GameManager.Player!), settings.Avatar.Picture);
        Assert.Equal(1, events.Count(AnalyticsActions.OPENED_SETTINGS_SCREEN));

        ui.Tap(settings.Named<BackArrow>("back"));
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
        ui.Advance(0.5);
        OpenSettings();
        ui.Back();
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_name_sends_nothing_and_the_current_name_shows_again(string typed)
    {
        var settings = SignInToSettings("Ana");
        var before = Updates;

        ui.Tap(settings.EditButton);
        Assert.True(settings.nameInputField.IsFocused);
        Assert.Equal("Ana", settings.nameInputField.Text);
        // The old name is cleared by Backspace and not by typing over it, so that the field is
        // blank even when the case has nothing to type.
        settings.nameInputField.SelectAll();
        ui.Key(Key.Backspace);
        if (typed.Length > 0) ui.Type(typed);
        Assert.Equal(typed, settings.playerName.Text); // the name previews what is typed
        ui.Tap(new Vector2(540, 1880)); // a click on an empty spot ends the edit

        Assert.False(settings.IsEditingName);
        Assert.Equal("Ana", settings.playerName.Text);
        // Gives a request that starts late a second to show up before the count is compared.
        ui.Advance(1);
        Assert.Equal(before, Updates);
        Assert.Null(LoadingModal.Current(Session));
    }

    [Fact]
    public void A_saved_name_goes_to_the_server_as_typed_and_every_view_of_the_player_follows()
    {
        var settings = SignInToSettings("Ana");
        // Added by hand outside the settings screen, so its new text later on shows that it
        // follows the player by itself.
        var header = ui.Root.Add(new Header()); // a header that lives on, like the home screen's
        Assert.Equal("Ana", header.txtName.Text);

        ui.Tap(settings.EditButton);
        settings.nameInputField.SelectAll();
        ui.Type("Zoé ❤");
        // Only the display swaps the red heart for an orange one; the request and the player keep
        // the heart as typed, as checked below.
        Assert.Equal("Zoé 🧡", settings.playerName.Text);
        ui.Key(Key.Enter); // Enter ends the edit and saves
        // Looked at right after the key and before any waiting: the modal is up while the save is
        // still under way.
        Assert.Contains("Saving your name…", LoadingModal.Current(Session)!.Message);

        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is null));
        Assert.Equal("Zoé ❤", LastUpdateBody()["name"]!.GetValue<string>());
        Assert.Equal("Zoé ❤", GameManager.Player!.Name);
        Assert.Equal(("Zoé 🧡", "Zoé 🧡"), (settings.playerName.Text, header.txtName.Text));
        Assert.False(settings.IsEditingName);
        Assert.Equal(1, events.Count(AnalyticsActions.CHANGED_NAME));
    }

    [Fact]
    public void A_name_the_server_refuses_shows_the_error_and_keeps_the_typed_text()
    {
        var settings = SignInToSettings("Ana");
        using var log = new CapturedLog();
        // The client still has a signed-in player and sends the request, but the server does not
        // know this token and refuses it.
        GameManager.Player!.Token = "no-such-session";

        ui.Tap(settings.EditButton);
        settings.nameInputField.SelectAll();
        ui.Type("Bea");
        ui.Key(Key.Enter);

        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session)?.ShowsError == true));
        Assert.Equal("Your name couldn't be saved. Please try again.", LoadingModal.Current(Session)!.Message);
        Assert.Contains(log.Errors, line => line.StartsWith("Could not save name "));
        // The edit stays open with its text, so the player can try again without typing the name
        // anew, while the player object keeps the old name.
        Assert.Equal(("Bea", true), (settings.nameInputField.Text, settings.IsEditingName));
        Assert.Equal("Ana", GameManager.Player.Name);
        Assert.Equal(0, events.Count(AnalyticsActions.CHANGED_NAME));
    }

    [Fact]
    public void Choosing_a_language_moves_the_tick_and_translates_the_whole_screen_once()
    {
        // Set before the sign-in, so that the settings screen is built in Spanish and the later
        // tap has something to translate.
        Localization.SetGlobalLanguage("es");
        var settings = SignInToSettings("Ana");
        var (es, en) = (settings.languageItems.Single(i => i.language == "es"), settings.languageItems.Single(i => i.language == "en"));
        Assert.Same(es, settings.currentSelected);
        // The chosen language is marked by the background's alpha, and its button is disabled, so
        // it cannot be chosen twice.
        Assert.Equal((true, false, LanguageItem.SelectedAlpha), (es.IsSelected, es.button.Enabled, es.background.Alpha));
        Assert.Contains("Cerrar sesión", Shown);

        ui.Tap(en);

        Assert.Equal((false, true, 0f), (es.IsSelected, es.button.Enabled, es.background.Alpha));
        Assert.Equal((true, false), (en.IsSelected, en.button.Enabled));
        Assert.Single(settings.languageItems, i => i.IsSelected);
        Assert.Same(en, settings.currentSelected);
        Assert.Equal("en", Localization.GetCurrentLanguage());
        Assert.Equal("en", store.GetString(Constants.STORAGE_SELECTED_LANGUAGE, ""));
        foreach (var text in new[] { "Settings", "Change avatar", "Name", "Change name", "Language", "Spanish", "English", "Portuguese", "Log out" })
            Assert.Contains(text, ui.Texts);
        Assert.DoesNotContain("Cerrar sesión", Shown);
        Assert.Equal(1, events.Count(AnalyticsActions.LANGUAGE_CHANGED));

        ui.Tap(en); // already chosen: nothing happens
        Assert.Equal(1, events.Count(AnalyticsActions.LANGUAGE_CHANGED));
        Assert.Same(en, settings.currentSelected);
    }

    /// <summary>
    /// Avatar numbers count from 1, and 0 means none chosen: the account picture is then used or,
    /// without one, a picture derived from the player's id. So choosing the account avatar sends 0,
    /// and accepting the derived picture untouched sends 0 as well.
    /// </summary>
    public static TheoryData<int, bool, string?, string, int> AvatarChoices => new()
    {
        // chosen before, account picture, tapped item, preselected item, sent on accept
        { 3, false, null, "avatar 3", 3 },
        { 3, true, "account avatar", "avatar 3", 0 },
        { 0, true, "avatar 5", "account avatar", 5 },
        { 0, false, null, "derived", 0 },
    };

    [Theory]
    [MemberData(nameof(AvatarChoices))]
    public void The_avatar_choice_preselects_the_current_avatar_and_sends_what_is_chosen(int chosen, bool accountPicture, string? tap, string preselected, int sent)
    {
        // An account picture that cannot be downloaded: the item keeps its first picture.
        var settings = SignInToSettings("Ana", accountPicture ? live.Server.MainApiUrl + "no-such-picture.png" : null);
        // Makes the earlier choice through the API; UpdatePlayer then brings the reply into the
        // local player, so the modal opens with that avatar preselected.
        if (chosen > 0) GameManager.UpdatePlayer(Served(() => QuirdelaxAPI.UpdateAvatar(chosen)));
        // The derived picture depends on an id known only at run time, so the row cannot name it.
        // The index counts from 0 and the item names from 1: index 4 is "avatar 5".
        if (preselected == "derived") preselected = "avatar " + (AvatarHandler.ImageIndexBasedOnPlayerId(GameManager.Player!) + 1);

        var modal = OpenAvatars(settings);
        // One item for each available avatar, and one more when the account has a picture, even
        // one that fails to download.
        Assert.Equal(GameManager.AvailableAvatars.Count + (accountPicture ? 1 : 0), modal.SelfAndDescendants().OfType<AvatarItem>().Count());
        Assert.Equal(preselected, modal._selected!.Name);
        Assert.Single(modal.SelfAndDescendants().OfType<AvatarItem>(), i => i.IsSelected);

        Accept(modal, tap);

        Assert.Equal(sent, LastUpdateBody()["selectedAvatar"]!.GetValue<int>());
        Assert.Equal(sent, GameManager.Player!.SelectedAvatar);
        Assert.False(Modals.IsContentOpen);
        // Number 3 is entry 2 of the list. For 0 there is no entry to compare with, as the picture
        // comes from the account or the id.
        if (sent > 0) Assert.Equal(GameManager.AvailableAvatars[sent - 1], settings.Avatar.Picture); // the screen's avatar follows
    }

    private ChooseAvatarModal OpenAvatars(SettingsScreen settings)
    {
        ui.Tap(settings.AvatarButton);
        ui.Advance(0.3);
        return Assert.IsType<ChooseAvatarModal>(Modals.Content);
    }

    /// <summary>Taps the item (if any) and the accept button, and waits for the server.</summary>
    private void Accept(ChooseAvatarModal modal, string? item)
    {
        if (item is not null) ui.Tap(modal.Named<AvatarItem>(item));
        // Tapping must move the selection, not add a second one; checked before accepting, since
        // accepting closes the modal.
        Assert.Single(modal.SelfAndDescendants().OfType<AvatarItem>(), i => i.IsSelected);
        ui.Tap(modal.AcceptButton);
        // Only a successful change closes the choice. After a refusal it stays open, so this wait
        // would not be met.
        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is null && !Modals.IsContentOpen));
        ui.Advance(0.3);
    }

    [Fact]
    public void An_avatar_the_server_refuses_shows_the_error_and_the_choice_stays_open()
    {
        var modal = OpenAvatars(SignInToSettings("Ana"));
        var other = modal.AvatarItems.First(i => !i.IsSelected); // not the derived picture shown already
        ui.Tap(other);
        GameManager.Player!.Token = "no-such-session";
        ui.Tap(modal.AcceptButton);

        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session)?.ShowsError == true));
        Assert.Equal("Your avatar couldn't be changed. Please try again.", LoadingModal.Current(Session)!.Message);
        Assert.Same(modal, Modals.Content);
        // The modal keeps the refused choice, numbered from 1 where the item's index counts from
        // 0, while the player still has 0 for none chosen.
        Assert.Equal((other._avatarIndex + 1, 0), (modal.selectedAvatarNumber, GameManager.Player.SelectedAvatar));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Logging_out_erases_the_device_and_signs_in_afresh_in_the_same_language(bool anotherAccount)
    {
        // A returning player: the sign-in screen opens home at once and goes on signing in behind it.
        var account = NewAccount("Ana");
        SignIn(account);
        var player = GameManager.Player!;
        // The stored player as the first sign-in left it. The second one writes it again, and the
        // wait below takes that change as the sign that the sign-in behind home has got its reply;
        // home alone opens earlier.
        var before = store.GetString(Constants.LOCAL_PLAYER, "");
        client = NewClient(); // the next start of the application
        client.Platform.GameServices = account;
        var returning = new Login();
        client.Session.Start(returning);
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home && store.GetString(Constants.LOCAL_PLAYER, "") != before));
        Localization.SetGlobalLanguage("pt");
        // An entry besides player and language, to show that logging out erases the stored state
        // of games too.
        LocalPreferences.SaveString(Constants.STORAGE_GAME_STATUS + "g1", "{}");
        var settings = OpenSettings();
        // Makes the later check meaningful: the first sign-in screen is still alive under the
        // others until the log-out ends it.
        Assert.True(returning.IsAlive);

        var next = anotherAccount ? NewAccount("Bea") : account;
        // Has to be in place before the tap, because logging out starts the next sign-in at once.
        client.Platform.GameServices = next;
        ui.Tap(settings.LogoutButton);

        // Checked before waiting for any reply: the erasing does not depend on the server.
        foreach (var key in new[] { Constants.LOCAL_PLAYER, Constants.STORAGE_SELECTED_LANGUAGE, Constants.STORAGE_GAME_STATUS + "g1" })
            Assert.False(store.HasKey(key), key);
        Assert.False(returning.IsAlive); // the old session's sign-in stops with it
        var login = Assert.IsType<Login>(UIManager.Current);
        Assert.Equal(GameScreen.Login, UIManager.CurrentOpenedScreen);
        Assert.False(GameManager.IsLoggedIn);

        // The server knows the first account, which goes straight home; only another account stops
        // at the question for a name.
        if (anotherAccount)
        {
            Assert.True(ui.UntilReplied(() => login.loginContainer.Visible)); // a new player is asked for a name again
            Assert.Equal("Bea", login.userNameField.Text);
            Assert.False(store.HasKey(Constants.LOCAL_PLAYER));
            Assert.Contains(Localization.Translate("login_choose_name"), Shown);
            ui.Tap(login.continueBtn);
        }
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home));
        Assert.True(GameManager.IsLoggedIn);
        var stored = LocalPreferences.GetItem<Player>(Constants.LOCAL_PLAYER)!;
        // The same account gets its old player back, with the same ID; another account gets a
        // different one.
        Assert.Equal(anotherAccount, stored.ID != player.ID);
        Assert.Equal(anotherAccount ? "Bea" : "Ana", GameManager.Player!.Name);
        Assert.Equal("pt", Localization.GetCurrentLanguage());
        // The language outlived the log-out without being stored again: it is still "pt" although
        // its key is gone.
        Assert.False(store.HasKey(Constants.STORAGE_SELECTED_LANGUAGE));
    }

    /// <summary>The network from some moment on: it reaches the server, or fails every request as it does with the server down.</summary>
    private sealed class Network(bool up) : DelegatingHandler(new HttpClientHandler())
    {
        public List<(string Path, JsonNode? Body)> Sent { get; } = [];

        /// <summary>The status the log-out got from the server.</summary>
        public int? LogoutStatus { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Read before the request is sent or failed, so that the body is on record even with
            // the server down.
            var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
            // Locked because the log-out and the next sign-in may be sending at the same time.
            lock (Sent) Sent.Add((request.RequestUri!.AbsolutePath, body is null ? null : JsonNode.Parse(body)));
            if (!up) throw new HttpRequestException("the server is down");
            var response = await base.SendAsync(request, cancellationToken);
            // Reached only when a reply came, so the status stays null with the server down.
            if (request.RequestUri.AbsolutePath.EndsWith("/player/logout")) LogoutStatus = (int)response.StatusCode;
            return response;
        }
    }

    /// <summary>
    /// With the server up the log-out arrives and the old token is refused with 401. With it down
    /// the request is lost, so the server still accepts the token with 200.
    /// </summary>
    [Theory]
    [InlineData(true, 401)]
    [InlineData(false, 200)]
    public async Task Logging_out_ends_the_session_on_the_server_without_waiting_for_it(bool serverUp, int oldTokenAfterwards)
    {
        using var log = new CapturedLog();
        var account = NewAccount("Ana");
        SignIn(account);
        var settings = OpenSettings();
        // Taken before the tap, after which nobody is signed in and the token could not be read
        // from the player.
        var token = GameManager.Player!.Token!;
        var network = new Network(serverUp);
        // Swapped in after the sign-in, so that `Sent` holds only the log-out and what follows it.
        QuirdelaxAPI.Http = new HttpClient(network);

        ui.Tap(settings.LogoutButton);

        // Logged out here at once, whatever the server does.
        Assert.False(store.HasKey(Constants.LOCAL_PLAYER));
        Assert.Equal(GameScreen.Login, UIManager.CurrentOpenedScreen);
        Assert.False(GameManager.IsLoggedIn);
        Assert.True(ui.UntilReplied(() => serverUp ? network.LogoutStatus is not null : network.Sent.Count > 1)); // the log-out, then the next sign-in
        var logout = Assert.Single(network.Sent, r => r.Path.EndsWith("/api/player/logout"));
        Assert.Equal(token, logout.Body!["token"]!.GetValue<string>());
        Assert.Equal(serverUp ? 200 : null, network.LogoutStatus);

        // A client of its own, not the one with Network behind it, so the question reaches the
        // real server even in the case where the application finds it down.
        using var http = new HttpClient();
        using var check = await http.PostAsync(live.Server.MainApiUrl + "player/get",
            new StringContent(new JsonObject { ["token"] = token }.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.Equal((HttpStatusCode)oldTokenAfterwards, check.StatusCode);
        Assert.DoesNotContain(log.Lines, line => line.Level >= LogLevel.Information && line.Message.Contains(account.Id)); // no game-services id in the log
    }
}
