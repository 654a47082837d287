using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>
/// The avatar choice: the account picture (when the player has one) and every built-in picture, with the
/// player's current avatar preselected. Accepting sends the choice: 0 for the account picture or the derived
/// default, N for built-in picture N.
/// </summary>
public sealed class ChooseAvatarModal : BaseModal
{
    private const int PerRow = 4;
    private readonly List<AvatarItem> _avatarItems = [];
    private Stack avatarContainer = null!;

    private ChooseAvatarModal()
    {
        Name = "choose avatar modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
    }

    /// <summary>The value accepting sends.</summary>
    public int selectedAvatarNumber { get; private set; }

    /// <summary>The item shown as chosen.</summary>
    public AvatarItem? _selected { get; private set; }

    /// <summary>The item of the account picture, when the player has one.</summary>
    public AvatarItem? _socialAvatar { get; private set; }

    /// <summary>One item per built-in picture, by index.</summary>
    public IReadOnlyList<AvatarItem> AvatarItems => _avatarItems;

    public Button AcceptButton { get; private set; } = null!;

    /// <summary>Opens the avatar choice inside a new base window.</summary>
    public static ChooseAvatarModal Init(ClientSession session) => Open(session, new ChooseAvatarModal());

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("choose_avatar"));
        // Four items of 172 with gaps of 24 take 760 of the card's 804: the rows sit centred.
        avatarContainer = content.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 24, Padding = new Thickness(22, 0, 0, 0) });
        AcceptButton = content.Add(Widgets.Button("accept", AcceptChange));
        content.Add(Widgets.Button("cancel", Close, primary: false));
    }

    protected override void Start()
    {
        var session = this.Session();
        base.Start();
        EnableClickOutside();
        var player = session.GameManager.Player ?? new Player();
        if (!string.IsNullOrEmpty(player.AvatarURL))
        {
            // Until the account picture arrives the item shows the player's derived picture.
            _socialAvatar = Place(new AvatarItem { Name = "account avatar" });
            _socialAvatar.SetTexture(AvatarHandler.ImageBasedOnPlayerId(player), 0);
            _socialAvatar.SetUrl(player.AvatarURL);
            _socialAvatar.OnAvatarChanged += OnPlayerAvatarChosen;
        }
        var pictures = session.GameManager.AvailableAvatars;
        for (var i = 0; i < pictures.Count; i++)
        {
            var item = Place(new AvatarItem { Name = "avatar " + (i + 1) });
            item.SetTexture(pictures[i], i);
            item.OnAvatarChanged += OnAvatarChosen;
            _avatarItems.Add(item);
        }
        _selected = Preselection(player);
        _selected?.Select(true);
        selectedAvatarNumber = player.SelectedAvatar;
    }

    /// <summary>The item of the player's current avatar: the chosen picture, else the account picture, else the derived one.</summary>
    private AvatarItem? Preselection(Player player)
    {
        if (player.SelectedAvatar > 0 && player.SelectedAvatar <= _avatarItems.Count) return _avatarItems[player.SelectedAvatar - 1];
        if (_socialAvatar is not null) return _socialAvatar;
        return _avatarItems.Count > 0 ? _avatarItems[AvatarHandler.ImageIndexBasedOnPlayerId(player)] : null;
    }

    /// <summary>Puts an item in the grid, starting a new row when the last one is full.</summary>
    private AvatarItem Place(AvatarItem item)
    {
        if (avatarContainer.Children.LastOrDefault() is not Stack { Children.Count: < PerRow } row)
            row = avatarContainer.Add(new Stack { Direction = Direction.Horizontal, Size = new(0, item.Size.Y), AutoSize = true, Spacing = 24 });
        return row.Add(item);
    }

    private void OnPlayerAvatarChosen(AvatarItem item, int index) => Choose(item, index);

    private void OnAvatarChosen(AvatarItem item, int index) => Choose(item, index + 1);

    private void Choose(AvatarItem item, int number)
    {
        _selected?.UnSelect();
        _selected = item;
        selectedAvatarNumber = number;
    }

    /// <summary>Sends the choice; on success every view of the player follows and the modal closes.</summary>
    public async void AcceptChange()
    {
        var session = this.Session();
        LoadingModal.Show(session, "modifying_avatar");
        Player player;
        try
        {
            player = await session.QuirdelaxAPI.UpdateAvatar(selectedAvatarNumber);
        }
        catch (Exception e)
        {
            LoadingModal.ShowError(session, "error_modifying_avatar", e); // the request layer has logged the failure
            return;
        }
        session.GameManager.UpdatePlayer(player);
        LoadingModal.CloseModal(session);
        if (ReferenceEquals(session.Modals.Content, this)) Close(); // unless the player closed it meanwhile
    }
}
