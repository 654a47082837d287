using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Tests.Services;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The game's interface on a headless host in English, talking to a real server over loopback. Replies arrive
/// in real time, so waits are bounded by the wall clock while frames go on in virtual time.
/// </summary>
public sealed class LiveUi : LiveClient
{
    private readonly LiveServer server;

    /// <param name="coachMarks">Whether the first board's and first round's coach marks show (they stay off unless a test is about them).</param>
    public LiveUi(LiveServer server, MemoryPreferencesStore? store = null, Toolkit.Hosting.HeadlessHost? ui = null, bool coachMarks = false)
        : base(server, store: store, ui: ui, coachMarks: coachMarks) => this.server = server;

    /// <summary>Frames until the condition holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool Until(Func<bool> condition, double seconds = 20) => Ui.UntilReplied(condition, seconds);

    /// <summary>Starts the interface on the sign-in screen, which signs in as a new player named <paramref name="name"/>.</summary>
    public Login Begin(string name, string? gpgId = null)
    {
        Platform.GameServices = new FakeIdentity(gpgId ?? "gp-" + Guid.NewGuid().ToString("N"), name);
        var login = new Login();
        Session.Start(login);
        return login;
    }

    /// <summary>Signs in as a new player through the sign-in screen, up to the home screen.</summary>
    public Player SignIn(string name)
    {
        var login = Begin(name);
        Assert.True(Until(() => login.loginContainer.Visible), "the name was never asked");
        Ui.Tap(login.continueBtn);
        Assert.True(Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");
        HomeListLoaded();
        return GameManager.Player!;
    }

    /// <summary>Signs in as the player of <paramref name="gpgId"/>, known to the server already (another device of theirs).</summary>
    public Player SignInAgain(string gpgId)
    {
        Begin("", gpgId);
        Assert.True(Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");
        HomeListLoaded();
        return GameManager.Player!;
    }

    /// <summary>
    /// Waits for home's first page of games: until it comes its loading window is on and takes every key, over
    /// whatever screen a test opens next.
    /// </summary>
    private void HomeListLoaded() => Assert.True(Until(() => Quirdelax.Client.Ui.Modals.LoadingModal.Current(Session) is null), "home's games never loaded");

    /// <summary>The game-services id this client signed in with.</summary>
    public string GpgId => ((FakeIdentity)Platform.GameServices).Id;

    /// <summary>Another player, made on the server directly.</summary>
    public Player OtherPlayer(string name)
    {
        var other = new LiveClient(server);
        return Call(async () =>
        {
            var gpg = "gp-" + Guid.NewGuid().ToString("N");
            await other.QuirdelaxAPI.CheckIfUserExists(gpg, null).ConfigureAwait(false);
            return await other.QuirdelaxAPI.LoginUser(gpg, null, name).ConfigureAwait(false);
        });
    }

    /// <summary>A new player made on the server and added as a friend of the signed-in player.</summary>
    public Player NewFriend(string name)
    {
        var friend = OtherPlayer(name);
        Call(() => QuirdelaxAPI.AddFriend(friend.ID!));
        return friend;
    }

    /// <summary>A server call made from the test's thread, waited for (it never needs the frame loop).</summary>
    public static T Call<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
}
