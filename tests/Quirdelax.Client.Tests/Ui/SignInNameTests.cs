/*
 * Drives the sign-in screen's name field through a headless host and checks the field's text, its
 * note and the requests that leave the client. Each test starts with AskedForName, which installs
 * a fake identity with a proposed name, starts the session on a new Login and waits until the name
 * container shows. A recording handler sits under the HTTP client, so a test can show that an
 * empty name sends no sign-in request while a real one leads to the home screen.
 */
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The name a new player gives at sign-in, on the keyboard, against the real server in this process.</summary>
public sealed class SignInNameTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly RecordingHandler wire = new();
    private readonly LiveClient client;

    public SignInNameTests(LiveServer live) => client = new LiveClient(live, new HttpClient(wire), pushToken: "reg-name");

    protected override TestClient Client => client;

    private HeadlessHost ui => client.Ui;

    /// <summary>
    /// Counts from the creation of the handler, so a test compares it with a value taken just
    /// before the act, not with zero.
    /// </summary>
    private int SignInRequests => wire.Requests.Count(r => r.Address.AbsolutePath.EndsWith("player/get", StringComparison.Ordinal));

    /// <summary>The sign-in screen once it asks for a name, <paramref name="proposed"/> being the account's.</summary>
    private Login AskedForName(string proposed)
    {
        // The server is shared by the tests of this class, so a fresh GUID keeps each sign-in from
        // meeting a player that another test has named.
        client.Platform.GameServices = new FakeIdentity("gp-" + Guid.NewGuid().ToString("N"), proposed);
        var login = new Login();
        client.Session.Start(login);
        Assert.True(ui.UntilReplied(() => login.loginContainer.Visible));
        ui.Step();
        return login;
    }

    [Fact]
    public void The_name_field_has_the_keyboard_and_typing_replaces_the_proposed_name()
    {
        var login = AskedForName("Carla");
        Assert.True(login.userNameField.IsFocused);

        ui.Type("Zed");
        Assert.Equal("Zed", login.userNameField.Text);
    }

    [Theory]
    [InlineData(false)] // the Continue button
    [InlineData(true)]  // Enter in the field
    public void Continue_with_an_empty_name_says_why_and_sends_nothing(bool enter)
    {
        var login = AskedForName("Carla");
        ui.Key(Key.SelectAll);
        ui.Key(Key.Backspace);
        var before = SignInRequests;

        if (enter) ui.Key(Key.Enter);
        else ui.Tap(login.continueBtn);
        // Gives a request or a screen change that was started by mistake the time to show before
        // the checks.
        ui.Advance(0.5);

        Assert.Equal((true, "Type a name to continue"), (login.nameNote.Visible, login.nameNote.Text));
        Assert.True(login.loginContainer.Visible);
        Assert.Equal(before, SignInRequests);
        Assert.Equal(GameScreen.Login, UIManager.CurrentOpenedScreen);
        Assert.True(login.userNameField.IsFocused); // ready for the name

        ui.Type("Dora");
        Assert.False(login.nameNote.Visible);
        ui.Key(Key.Enter);
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home));
        Assert.Equal("Dora", GameManager.Player!.Name);
    }

    [Theory]
    [InlineData(false)] // typed
    [InlineData(true)]  // the account's own name
    public void A_name_longer_than_the_limit_is_cut_and_says_so(bool proposed)
    {
        // Two characters over the limit, with a distinct tail: were the limit 20, this would be 19
        // n's and "xyz", 22 in all, and the cut text would have to end in "x".
        var tooLong = new string('n', GameNumbers.MaxNameLength - 1) + "xyz";
        var login = AskedForName(proposed ? tooLong : "Carla");
        if (!proposed) ui.Type(tooLong);

        Assert.Equal(tooLong[..GameNumbers.MaxNameLength], login.userNameField.Text);
        Assert.Equal((true, $"A name can have up to {GameNumbers.MaxNameLength} characters"), (login.nameNote.Visible, login.nameNote.Text));
    }
}
