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

namespace Quirdelax.Client.Ui.Settings;

/// <summary>
/// The settings: the player's avatar and name (both can be changed), the interface language, the sound, the
/// players blocked (to unblock them), and log-out.
/// </summary>
public sealed class SettingsScreen : ScreenElement
{
    private static readonly ILogger Log = ClientLog.For("Settings");

    /// <summary>The interface languages, in the order they are offered.</summary>
    public static readonly string[] InterfaceLanguages = ["es", "en", "pt"];

    private readonly AvatarHandler avatarView;
    private bool askingAboutName;

    public SettingsScreen()
    {
        Name = "Settings";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 420), Fill = Style.Accent });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home });
        Add(new BackArrow { Position = new(40, 70) }).Clicked += Navigator.SwitchBackToScreen;
        Add(new LocalizedLabel("settings")
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 70), Size = new(700, 120), FontSize = Style.TitleSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });

        // The player: avatar, name and the ways to change them.
        var profile = Add(Card(230, 720));
        AvatarButton = profile.Add(new Button { Name = "avatar", Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 10), Size = new(260, 260), CornerRadius = 130, Fill = Style.Accent });
        var avatar = AvatarButton.Add(new ImageView { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(236, 236), CornerRadius = 118 });
        AvatarButton.Clicked += OpenChangeAvatar;
        avatarView = new AvatarHandler(avatar);
        profile.Add(LinkButton("change_avatar", OpenChangeAvatar, new(0, 280)));
        profile.Add(new LocalizedLabel("player_name")
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 380), Size = new(860, 50), FontSize = Style.SmallSize,
            TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center,
        });
        playerName = profile.Add(new TextLabel
        {
            Name = "player name", Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 430), Size = new(860, 80), FontSize = Style.HeadingSize,
            Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center,
        });
        // Editing shows the field where the edit button was; the name above previews the typed name as it will be shown.
        EditButton = profile.Add(LinkButton("edit_name", OnEditName, new(0, 530)));
        nameInputField = profile.Add(new InputField
        {
            Name = "name input", Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 525), Size = new(760, 110), Fill = Style.Background,
            CornerRadius = Style.ButtonRadius, Outline = Style.Accent, OutlineThickness = 4, TextColour = Style.Ink, FontSize = Style.BodySize,
            Visible = false,
        });
        NameNote = profile.Add(new NameNote(nameInputField)
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 640), RelativeSizeAxes = Axes.None, Size = new(860, 0),
            FontSize = Style.SmallSize, TextColour = Style.Danger,
        });
        nameInputField.Changed += text => playerName.Text = UTFManager.filter(text);
        nameInputField.EndEdit += name => { if (!askingAboutName) SaveName(name); };

        // The interface language.
        var languages = Add(Card(968, 550));
        languages.Add(new LocalizedLabel("language") { Size = new(860, 70), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink });
        var list = languages.Add(new Stack { Position = new(0, 84), RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 4 });
        languageItems = [.. InterfaceLanguages.Select(code => list.Add(new LanguageItem(code)))];
        foreach (var item in languageItems) item.OnSelected += OnItemSelected;

        // The sound: on or off, and how loud.
        SoundRow = Add(Card(1536, 180)).Add(new SoundSettingsRow());

        var logout = LogoutButton = Add(Widgets.Button("logout", Logout, primary: false));
        logout.RelativeSizeAxes = Axes.None;
        // Log-out shares its row with the blocked players (the way to unblock them).
        (logout.Anchor, logout.Pivot, logout.Position, logout.Size) = (new(0.5f, 0), new(0, 0), new(Style.Gap / 2, 1736), new(480 - Style.Gap / 2, Style.ButtonHeight));
        logout.Fill = Style.Card;
        logout.Outline = Style.Danger;
        logout.OutlineThickness = 4;
        logout.Children.OfType<TextLabel>().Single().TextColour = Style.Danger;
        BlockedButton = Add(Widgets.Button("blocked_players", () => BlockedPlayersModal.Init(this.Session()), primary: false));
        BlockedButton.RelativeSizeAxes = Axes.None;
        (BlockedButton.Anchor, BlockedButton.Pivot, BlockedButton.Position, BlockedButton.Size) =
            (new(0.5f, 0), new(1, 0), new(-Style.Gap / 2, 1736), new(480 - Style.Gap / 2, Style.ButtonHeight));

    }

    protected override void OnAttached()
    {
        var session = this.Session();
        session.AnalyticsActions.AddEvent(AnalyticsActions.OPENED_SETTINGS_SCREEN);
        ShowName();
        session.GameManager.OnPlayerUpdate += OnPlayerUpdate;
        avatarView.SetAvatar(session.GameManager.Player);
    }

    /// <summary>The name as shown.</summary>
    public TextLabel playerName { get; }

    public InputField nameInputField { get; }

    /// <summary>Says, under the name field, when a name is too long.</summary>
    public NameNote NameNote { get; }

    public IReadOnlyList<LanguageItem> languageItems { get; }

    /// <summary>The language item shown as chosen.</summary>
    public LanguageItem? currentSelected { get; private set; }

    public UINavigator Navigator { get; }

    public Button AvatarButton { get; }

    public Button EditButton { get; }

    public Button LogoutButton { get; }

    /// <summary>Opens the list of blocked players.</summary>
    public Button BlockedButton { get; }

    public SoundSettingsRow SoundRow { get; }

    public ImageView Avatar => avatarView.avatar;

    /// <summary>Whether the name field is open for a new name.</summary>
    public bool IsEditingName => nameInputField.Visible;

    protected override void OnDetached() => this.Session().GameManager.OnPlayerUpdate -= OnPlayerUpdate;

    /// <summary>Whether the name field holds a name, other than the saved one, that has not been saved.</summary>
    public bool HasUnsavedName =>
        IsEditingName && !string.IsNullOrWhiteSpace(nameInputField.Text) && nameInputField.Text != UTFManager.filter(this.Session().GameManager.Player?.Name ?? "");

    /// <summary>The back key never drops a typed name unsaved: it asks first.</summary>
    public override bool OnBackKey()
    {
        if (!HasUnsavedName) return base.OnBackKey();
        var typed = nameInputField.Text;
        askingAboutName = true;
        Root?.SetFocus(null); // the question takes the keys; losing the focus must not save meanwhile
        UnsavedNameModal.Init(this.Session(),
            save: () =>
            {
                askingAboutName = false;
                SaveName(typed, then: () => base.OnBackKey());
            },
            discard: () =>
            {
                askingAboutName = false;
                ShowEditing(false);
                ShowName();
                base.OnBackKey();
            },
            keepEditing: () =>
            {
                askingAboutName = false;
                nameInputField.Focus();
            });
        return true;
    }

    /// <summary>Opens the name field, filled with the name as shown, and gives it the keyboard.</summary>
    public void OnEditName()
    {
        ShowEditing(true);
        nameInputField.Text = UTFManager.filter(this.Session().GameManager.Player?.Name ?? "");
        nameInputField.Focus();
    }

    public void OpenChangeAvatar() => ChooseAvatarModal.Init(this.Session());

    /// <summary>
    /// Ends the session on the server (without waiting for it), erases everything stored on this device and
    /// signs in afresh; the interface language stays for this run.
    /// </summary>
    public void Logout()
    {
        var session = this.Session();
        if (session.GameManager.Player?.Token is { Length: > 0 } token) _ = session.QuirdelaxAPI.LogoutUser(token);
        session.LocalPreferences.DeleteAll();
        // A sign-in screen still finishing behind the screens belongs to the old session: it must not store its player again.
        foreach (var signIn in session.Screens.Children.OfType<Login>().ToArray()) signIn.RemoveFromParent();
        session.UIManager.SwitchTo(GameScreen.Login, true);
    }

    public void OnItemSelected(LanguageItem item)
    {
        if (currentSelected is not null && !ReferenceEquals(currentSelected, item)) currentSelected.SetUnselected();
        currentSelected = item;
    }

    public void OnPlayerUpdate(Player player)
    {
        avatarView.SetAvatar(player);
        if (!IsEditingName) ShowName();
    }

    /// <param name="then">What follows a name the server took (leaving the screen, after the back key's question).</param>
    private async void SaveName(string newName, Action? then = null)
    {
        var session = this.Session();
        if (string.IsNullOrWhiteSpace(newName))
        {
            ShowEditing(false);
            ShowName();
            return;
        }
        LoadingModal.Show(session, "updating_user");
        Player player;
        try
        {
            player = await session.QuirdelaxAPI.UpdateName(newName);
        }
        catch (Exception e)
        {
            // The field stays open with the typed name, so Enter tries again.
            LoadingModal.ShowError(session, "error_updating_user", e);
            Log.LogError("Could not save name {Message}", e.Message);
            return;
        }
        LoadingModal.CloseModal(session);
        ShowEditing(false);
        session.GameManager.UpdatePlayer(player);
        session.AnalyticsActions.AddEvent(AnalyticsActions.CHANGED_NAME);
        then?.Invoke();
    }

    private void ShowName() => playerName.Text = UTFManager.filter(this.Session().GameManager.Player?.Name ?? "");

    private void ShowEditing(bool editing)
    {
        NameNote.Hide();
        nameInputField.Visible = editing;
        EditButton.Visible = !editing;
    }

    private static Box Card(float top, float height) => new()
    {
        Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, top), Size = new(960, height), Fill = Style.Card,
        CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap * 1.5f),
    };

    /// <summary>An outlined pill button with accent text, centred at <paramref name="at"/> from the top.</summary>
    private static Button LinkButton(string key, Action onClick, Vector2 at)
    {
        var button = Widgets.Button(key, onClick, primary: false);
        button.RelativeSizeAxes = Axes.None;
        (button.Anchor, button.Pivot, button.Position, button.Size) = (new(0.5f, 0), new(0.5f, 0), at, new(440, 90));
        button.Children.OfType<TextLabel>().Single().TextColour = Style.Accent;
        return button;
    }
}
