using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The game's interface on a headless host in English against the live server, on the sign-in screen of a new
/// player. Requests go through <see cref="Wire"/>; <see cref="Messages"/> is the messaging service unless the
/// test installs another before signing in.
/// </summary>
public sealed class LiveSession : LiveClient
{
    public LiveSession(LiveServer live, string name = "Ana") : this(live, new RecordingHandler(), name) { }

    private LiveSession(LiveServer live, RecordingHandler wire, string name) : base(live, new HttpClient(wire), pushToken: "reg-" + name)
    {
        Wire = wire;
        Platform.GameServices = new FakeIdentity(GpgId, name);
        Platform.Messaging = Messages;
        Login = new Login();
        Session.Start(Login);
        Ui.Step();
    }

    public RecordingHandler Wire { get; }
    public MessageQueue Messages { get; } = new();
    public string GpgId { get; } = "gp-" + Guid.NewGuid().ToString("N");
    public Login Login { get; private set; }

    /// <summary>Signs in (a new player takes the proposed name) and waits for the home screen, signed in, with its list loaded.</summary>
    public void SignIn()
    {
        Assert.True(Ui.UntilAnswered(() => Login.loginContainer.Visible || GameManager.IsLoggedIn));
        if (Login.loginContainer.Visible) Ui.Tap(Login.continueBtn);
        Assert.True(Ui.UntilAnswered(() => GameManager.IsLoggedIn && UIManager.Current is HomeScreen { currentItemListController.loading: false }));
    }

    /// <summary>
    /// Logs out as the settings screen will (the stored settings go, the sign-in screens still on the tree go,
    /// a new sign-in screen starts, which signs the player out of the session hub); <see cref="SignIn"/> then
    /// signs the same player in again.
    /// </summary>
    public void LogOut()
    {
        LocalPreferences.DeleteAll();
        // An old sign-in screen still sliding out (or finishing behind home) would take the new screen's push
        // token too and sign in a second time alongside it.
        foreach (var old in Session.Screens.Children.OfType<Login>().ToArray()) old.RemoveFromParent();
        Login = Session.Screens.Add(new Login());
        Assert.False(GameManager.IsLoggedIn);
    }
}
