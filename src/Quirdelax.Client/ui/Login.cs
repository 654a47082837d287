using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The first screen: signs in to the game services, checks the services, waits for the push token, finds or
/// creates the player on the server (asking a new player for a name), sends the token, loads the first pages
/// and opens the home screen. A returning player, whose record is stored, gets the home screen at once while
/// this screen finishes signing in behind it.
/// </summary>
public sealed class Login : ScreenElement
{
    private static readonly ILogger Log = ClientLog.For(nameof(Login));
    private bool started;
    private string? avatarUrl;
    private string? proposedName;

    public Login()
    {
        Name = "Login";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        _backgroundLoading = false;

        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Accent });
        var column = Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 420), Size = new(860, 0), AutoSize = true, Spacing = Style.Gap * 2 });
        column.Add(new LocalizedLabel("screen_login")
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 0), FontSize = 140, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center, AutoHeight = true,
        });
        column.Add(Widgets.Message(new LocalizedLabel("app_tagline")).With(l => l.TextColour = Style.Card));
        loader = column.Add(new LoadingBar(5, Enumerable.Range(1, 6).Select(i => "loading_tip_" + i)) { RelativeSizeAxes = Axes.X, Size = new(1, 0) });
        loginContainer = column.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap, Visible = false });
        loginContainer.Add(Widgets.Message(new LocalizedLabel("login_choose_name")).With(l => l.TextColour = Style.Card));
        userNameField = loginContainer.Add(new InputField { RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight), CornerRadius = Style.ButtonRadius });
        nameNote = loginContainer.Add(new NameNote(userNameField) { TextColour = Style.Card, Bold = true });
        continueBtn = loginContainer.Add(Widgets.Button("continue", ContinueWithName));
        continueBtn.Fill = Style.Ink;
        continueBtn.ClickedWhileDisabled += ContinueWithName; // says why it cannot
        userNameField.Changed += text => continueBtn.Enabled = !string.IsNullOrWhiteSpace(text);
        userNameField.Submitted += _ => { if (loginContainer.Visible) ContinueWithName(); };
        version = Add(new TextLabel
        {
            Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Position = new(0, -40), Size = new(600, 60), TextColour = Style.Card,
            HorizontalAlign = TextAlign.Center, FontSize = Style.SmallSize,
        });
        // Back on the sign-in screen sends the window behind, like on home.
        Add(new UINavigator { Screen = GameScreen.Login, UsesBackGesture = false });
    }

    public InputField userNameField { get; }
    public Stack loginContainer { get; }
    public TextLabel version { get; }
    public LoadingBar loader { get; }
    public Button continueBtn { get; }

    /// <summary>Why the typed name cannot be sent, under the field.</summary>
    public NameNote nameNote { get; }
    public bool _backgroundLoading { get; private set; }


    private ClientSession session = null!;

    protected override void OnAttached()
    {
        // A new sign-in screen signs the player out of the hub until it has signed in again.
        session = this.Session();
        session.GameManager.IsLoggedIn = false;
        version.Text = "v" + session.QuirdelaxAPI.Version[2..];
    }

    public override void Update()
    {
        if (started) return;
        started = true;
        var preferences = session.LocalPreferences;
        if (preferences.HasKey(Constants.LOCAL_PLAYER) && preferences.GetItem<Player>(Constants.LOCAL_PLAYER) is { } stored)
        {
            session.GameManager.Player = stored;
            FinishLoading(false);
            session.UIManager.KeepCurrentAlive();
            _backgroundLoading = true;
        }
        _ = SignInGooglePlay();
    }

    /// <summary>The game-services sign-in, tried again at once until it succeeds, then the services check.</summary>
    public async Task SignInGooglePlay()
    {
        while (IsAlive)
        {
            var result = await session.Platform.GameServices.AuthenticateAsync();
            Log.LogInformation("Google Sign In Status: {Status}", result.Status);
            if (!result.Success)
            {
                await Task.Yield(); // again at once, but one attempt a frame
                continue;
            }
            loader.NextStep();
            var check = session.Platform.Services.CheckAsync();
            if (!await check)
            {
                Log.LogError("Could not resolve all Firebase dependencies, retrying...");
                await Task.Yield();
                continue;
            }
            session.GameManager.GooglePlayID = result.UserId;
            avatarUrl = result.AvatarUrl;
            proposedName = result.UserName;
            loader.NextStep();
            session.Platform.Push.TokenReceived += OnTokenReceived;
            session.Platform.Push.Start();
            return;
        }
    }

    protected override void OnDetached() => session.Platform.Push.TokenReceived -= OnTokenReceived;

    public async void OnTokenReceived(string token)
    {
        session.GameManager.FirebaseToken = token;
        Player exists;
        try
        {
            exists = await session.QuirdelaxAPI.CheckIfUserExists(session.GameManager.GooglePlayID, session.GameManager.GameCenterID);
        }
        catch (Exception e)
        {
            if (!IsAlive) return;
            Log.LogError("{Message}", e.Message);
            if (_backgroundLoading) Again(() => OnTokenReceived(token));
            else RetryModal.Show(session, () => OnTokenReceived(token), RequestError.KeyFor(e, null));
            return;
        }
        if (!IsAlive) return; // a sign-in screen that has gone (log-out) stops signing in
        if (exists.ID is not null)
        {
            Continue();
            return;
        }
        loginContainer.Visible = true;
        loader.Show(false);
        nameNote.Fill(proposedName ?? ""); // the account's name, which may be longer than a player's name can be
        continueBtn.Enabled = !string.IsNullOrWhiteSpace(userNameField.Text);
        // Typing goes into the field at once and replaces the proposed name (not from behind another screen).
        if (ReferenceEquals(session.Screens.Current, this))
        {
            userNameField.Focus();
            userNameField.SelectAll();
        }
        Log.LogWarning("The user doesn't exists, waiting for input..");
    }

    /// <summary>Continue with the typed name: a blank one is not sent, and the note under the field says so.</summary>
    public void ContinueWithName()
    {
        if (!nameNote.Accepts(userNameField.Text))
        {
            userNameField.Focus(); // ready for the name
            return;
        }
        nameNote.Hide();
        Continue();
    }

    public async void Continue()
    {
        var name = userNameField.Text;
        loginContainer.Visible = false;
        loader.Show(true);
        loader.NextStep();
        try
        {
            var player = await session.QuirdelaxAPI.LoginUser(session.GameManager.GooglePlayID, session.GameManager.GameCenterID, name);
            if (!IsAlive) return;
            Log.LogInformation("Logged in as PlayerID {Id}", player.ID);
            session.GameManager.Player = player;
            loader.NextStep();
            var updated = await session.QuirdelaxAPI.UpdateUser(session.GameManager.FirebaseToken, avatarUrl);
            if (!IsAlive) return;
            session.LocalPreferences.SaveItem(Constants.LOCAL_PLAYER, updated);
            session.GameManager.Player = updated;
            session.GameManager.UpdatePlayer(updated);
            Log.LogInformation("Updated PlayerID {Id}", updated.ID);
            FinishLoading(false);
        }
        catch (Exception e)
        {
            if (!IsAlive) return;
            Log.LogError("Error in continue {Message}", e.Message);
            if (_backgroundLoading) Again(Continue);
            else RetryModal.Show(session, Continue, RequestError.KeyFor(e, null));
        }
    }

    /// <summary>A background retry: at once, but on the next frame, so a server that keeps failing cannot stall the loop.</summary>
    private void Again(Action action) => this.After(0, action);

    public async void FinishLoading(bool backgroundRetry)
    {
        if (!backgroundRetry && _backgroundLoading) return; // the load of the stored player completes the start-up
        try
        {
            await session.GameManager.LoadInitialData();
        }
        catch (Exception e)
        {
            if (!IsAlive) return;
            Log.LogError("Error in continue {Message}", e.Message);
            RetryModal.Show(session, () => FinishLoading(true), RequestError.KeyFor(e, null));
            return;
        }
        if (!IsAlive) return;
        loader.NextStep();
        session.GameManager.IsLoggedIn = true;
        session.UIManager.SwitchTo(GameScreen.Home, false);
        session.RaiseLoggedIn();
        session.UIManager.DestroyCurrentAlive(30);
    }
}
