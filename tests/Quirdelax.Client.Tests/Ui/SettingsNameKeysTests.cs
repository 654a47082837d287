/*
 * Checks what happens to a half-edited player name when the settings are left, and how an overlong
 * name is cut. Each test begins with `EditingName`, which signs a new player in, opens the
 * settings and leaves the name field focused with the given text typed. The test then sends keys,
 * taps or a paste through the headless host and reads the screen, the open question and the
 * player. The server is shared by the tests of the class, so each sign-in uses an account of its
 * own.
 */
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>Leaving the settings by the back key with a name typed and not saved; the name's length limit. On the real server in this process.</summary>
public sealed class SettingsNameKeysTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveClient client;

    public SettingsNameKeysTests(LiveServer live) => client = new LiveClient(live, pushToken: "reg-settings-keys");

    protected override TestClient Client => client;

    private HeadlessHost ui => client.Ui;

    /// <summary>Signs a new player "Ana" in, opens the settings and types <paramref name="typed"/> over the name.</summary>
    private SettingsScreen EditingName(string typed)
    {
        // The random id makes a player the server has not met, and such a player is asked for a
        // name, which the wait for the login container depends on.
        client.Platform.GameServices = new FakeIdentity("gp-" + Guid.NewGuid().ToString("N"), "Ana");
        var login = new Login();
        client.Session.Start(login);
        Assert.True(ui.UntilReplied(() => login.loginContainer.Visible));
        ui.Key(Key.Enter);
        // Home can be open while its loading modal still shows; the tap on the settings button
        // needs both conditions met.
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home && LoadingModal.Current(Session) is null));
        ui.Advance(0.5);
        ui.Tap(UIManager.Current.Named<Toolkit.Controls.Button>("settings"));
        ui.Advance(0.5);
        var settings = (SettingsScreen)UIManager.Current;
        ui.Tap(settings.EditButton);
        // With the whole text selected, typing replaces "Ana" instead of adding to it.
        ui.Key(Key.SelectAll);
        ui.Type(typed);
        return settings;
    }

    /// <summary>
    /// Null when no modal is open and also when the open one is of another type.
    /// </summary>
    private UnsavedNameModal? Question => Modals.Content as UnsavedNameModal;

    [Fact]
    public void The_back_key_with_a_new_name_asks_and_keep_editing_goes_on_where_it_was()
    {
        var settings = EditingName("Bea");

        ui.Back();
        ui.Advance(0.5);
        Assert.NotNull(Question);
        Assert.Equal(GameScreen.Settings, UIManager.CurrentOpenedScreen);
        ui.Type("x"); // the question has the keys, not the field
        Assert.Equal("Bea", settings.nameInputField.Text);

        ui.Back(); // the question's back key: keep editing
        ui.Advance(0.5);
        Assert.Null(Question);
        Assert.Equal((true, true, "Bea"), (settings.IsEditingName, settings.nameInputField.IsFocused, settings.nameInputField.Text));
        Assert.Equal("Ana", GameManager.Player!.Name); // nothing was saved
        // Typing without tapping the field again shows that focus and caret survived the question:
        // "Bea" and "t" give "Beat".
        ui.Type("t");
        Assert.Equal("Beat", settings.nameInputField.Text);
    }

    /// <summary>
    /// "save" and "discard" are the names of buttons to tap, while "Enter" is sent as a key.
    /// </summary>
    [Theory]
    [InlineData("save", "Bea")]
    [InlineData("discard", "Ana")]
    [InlineData("Enter", "Bea")] // the question's main button is save
    public void Saving_or_discarding_the_new_name_leaves_the_screen(string answer, string nameAfter)
    {
        EditingName("Bea");
        ui.Back();
        ui.Advance(0.5);

        if (answer == "Enter") ui.Key(Key.Enter);
        else ui.Tap(Question!.Named<Toolkit.Controls.Button>(answer));
        Assert.True(ui.UntilReplied(() => UIManager.CurrentOpenedScreen == GameScreen.Home && LoadingModal.Current(Session) is null));
        Assert.Equal(nameAfter, GameManager.Player!.Name);
    }

    [Fact]
    public void The_back_key_with_the_name_unchanged_leaves_without_asking()
    {
        // The name was typed over, but with the same text: a changed value brings up the question,
        // not the mere act of editing.
        EditingName("Ana");
        ui.Back();
        ui.Advance(0.5);
        Assert.Null(Question);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void A_pasted_name_too_long_is_cut_to_the_limit_and_the_screen_says_so()
    {
        var settings = EditingName("");
        // Five characters over the limit arrive in one go; the field cuts them rather than
        // refusing the paste, so the length ends exactly on the limit.
        ui.Input.Paste(new string('z', GameNumbers.MaxNameLength + 5));
        ui.Step();

        Assert.Equal(GameNumbers.MaxNameLength, settings.nameInputField.Text.Length);
        Assert.Equal((true, $"A name can have up to {GameNumbers.MaxNameLength} characters"), (settings.NameNote.Visible, settings.NameNote.Text));
        Assert.Contains(settings.NameNote.Text, ui.Texts);
    }
}
