using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Server.Hosting;
using Quirdelax.Toolkit.Hosting;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The game's interface on a headless host in English, talking to a real server over loopback. Replies arrive
/// in real time, so waits are bounded by the wall clock while frames go on in virtual time.
/// </summary>
public sealed class LiveUi
{
    public HeadlessHost Ui { get; } = new();
    public NullShell Shell { get; } = new();

    public LiveUi(Services.LiveServer server) =>
        LiveClient.Start(server, new MemoryPreferencesStore(), new HttpClient(), "reg-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames until the condition holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool Until(Func<bool> condition, double seconds = 20) => Ui.UntilReplied(condition, seconds);

    /// <summary>Starts the interface on the sign-in screen, which signs in as a new player named <paramref name="name"/>.</summary>
    public Login Start(string name)
    {
        SignInPlatform.GameServices = new FakeIdentity("gp-" + Guid.NewGuid().ToString("N"), name);
        var login = new Login();
        ClientUi.Install(Ui.Host, Shell, login);
        return login;
    }

    /// <summary>Signs in as a new player through the sign-in screen, up to the home screen.</summary>
    public Player SignIn(string name)
    {
        var login = Start(name);
        Assert.True(Until(() => login.loginContainer.Visible), "the name was never asked");
        Ui.Tap(login.continueBtn);
        Assert.True(Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");
        return GameManager.Player!;
    }

    /// <summary>Another player, made on the server directly (this interface's session is put back afterwards).</summary>
    public static async Task<Player> OtherPlayerAsync(string name)
    {
        var mine = GameManager.Player;
        try
        {
            var gpg = "gp-" + Guid.NewGuid().ToString("N");
            await QuirdelaxAPI.CheckIfUserExists(gpg, null).ConfigureAwait(false);
            return await QuirdelaxAPI.LoginUser(gpg, null, name).ConfigureAwait(false);
        }
        finally
        {
            GameManager.Player = mine;
        }
    }

    /// <summary>A new player made on the server and added as a friend of the signed-in player.</summary>
    public static Player NewFriend(string name) => Call(async () =>
    {
        var friend = await OtherPlayerAsync(name);
        await QuirdelaxAPI.AddFriend(friend.ID!);
        return friend;
    });

    /// <summary>A server call made from the test's thread, waited for (it never needs the frame loop).</summary>
    public static T Call<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
}
