using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.NewGame;

/// <summary>
/// Where games start: against a random opponent (a bot when nobody is around), the computer at a chosen level,
/// or a friend from the paged list; and where friends are made, by sharing an invite link or pasting one received.
/// </summary>
public sealed class NewGameScreen : ScreenElement
{
    private static readonly ILogger Log = ClientLog.For("NewGame");

    public NewGameScreen()
    {
        Name = "NewGame";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 260), Fill = Style.Accent });
        Add(new LocalizedLabel("screen_new_game")
        {
            Position = new(200, 60), Size = new(800, 120), FontSize = Style.TitleSize, Bold = true, TextColour = Style.Card,
        });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home }); // always home: back from a game opened here must not lead back into it
        Add(new BackArrow { Position = new(40, 70) }).Clicked += Navigator.BackAction;

        var card = Add(new Box
        {
            Position = new(40, 300), Size = new(1000, 0), Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap),
        });
        var actions = card.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        var random = actions.Add(Widgets.Button("random_opponent", RandomOpponent));
        var row = actions.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight), Direction = Direction.Horizontal, Spacing = Style.Gap });
        var invite = row.Add(Widgets.Button("invite_friend", InviteFriend, primary: false).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(452, Style.ButtonHeight); }));
        var paste = row.Add(Widgets.Button("paste_invite", PasteInvite, primary: false).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(452, Style.ButtonHeight); }));
        card.Size = card.Size with { Y = Style.ButtonHeight * 2 + Style.Gap * 3 };

        var practiceCard = Add(new Box
        {
            Name = "practice card", Position = new(40, card.Position.Y + card.Size.Y + Style.Gap), Size = new(1000, PracticeChoice.ContentHeight + Style.Gap * 2),
            Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap),
        });
        Practice = practiceCard.Add(new PracticeChoice(PlayPractice));
        var listTop = practiceCard.Position.Y + practiceCard.Size.Y;

        // Below the cards, so their buttons stay within reach of the pointer.
        var scroll = Add(new ScrollView { RelativeSizeAxes = Axes.X, Position = new(0, listTop - 12), Size = new(1, 1932 - listTop), Padding = new Thickness(40, 20, 40, 40) });
        scroll.Content.Spacing = 24;
        scroll.Content.Add(new LocalizedLabel("friends")
        {
            Name = Constants.TAG_LIST_UNDELETABLE, RelativeSizeAxes = Axes.X, Size = new(1, 80), FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Ink,
        });
        noFriendsText = Add(Widgets.Message(new LocalizedLabel("no_friends")).With(l =>
        {
            l.Anchor = new(0.5f, 0); l.Pivot = new(0.5f, 0); l.Position = new(0, listTop + 208); l.Size = new(0.8f, 0); l.Visible = false;
        }));
        friendsItemListController = scroll.Add(new ItemListController(scroll));
        Pull = Add(new PullToRefresh(scroll, friendsItemListController) { Position = new(0, listTop + 8) });
        // Whatever this screen sends goes one request at a time: a second press while a game or an invite is on its way does nothing.
        Requests = new RequestGate(() => Items.Cast<Button>().Prepend(paste).Prepend(invite).Concat(Practice.Levels).Prepend(random));
    }

    /// <summary>The screen's controls that send a request: starting a game (random, practice or with a friend) and the invites.</summary>
    public RequestGate Requests { get; }

    /// <summary>The practice choice: a level button starts a game against the computer at once.</summary>
    public PracticeChoice Practice { get; }

    public UINavigator Navigator { get; }
    public ItemListController friendsItemListController { get; }
    public Element noFriendsText { get; }
    public PullToRefresh Pull { get; }

    public IEnumerable<PlayerItem> Items => friendsItemListController.listContainer.Children.OfType<PlayerItem>();

    protected override void OnAttached()
    {
        var session = this.Session();
        session.AnalyticsActions.AddEvent(AnalyticsActions.OPENED_NEW_GAME_SCREEN);
        session.GameManager.OnRefresh += Reload;
        session.GameManager.OnFriendsUpdate += Reload;
        var manager = friendsItemListController.Init<Player>(session);
        manager.SetData = session.QuirdelaxAPI.GetPlayerFriends;
        manager.OnCreate = (player, container) => container.Add(new PlayerItem { Player = player });
        manager.OnCreated = () => noFriendsText.Visible = session.GameManager.Friends.Total == 0;
        manager.CachedData = session.GameManager.Friends;
        friendsItemListController.Load();
    }

    protected override void OnDetached()
    {
        var session = this.Session();
        session.GameManager.OnRefresh -= Reload;
        session.GameManager.OnFriendsUpdate -= Reload;
    }

    private void Reload(List<Player> _, string __) => Reload();

    private void Reload() => friendsItemListController.Load();

    /// <summary>Creates a game against whoever the server finds (a bot when nobody comes) and opens its board.</summary>
    public async void RandomOpponent()
    {
        var session = this.Session();
        await Requests.Send(async () =>
        {
            var loading = LoadingModal.Show(session, "creating_game");
            try
            {
                var game = await session.QuirdelaxAPI.CreateRandomGame();
                session.UIManager.SwitchTo(GameScreen.Board, game, false);
                session.AnalyticsActions.AddEvent(AnalyticsActions.NEW_RANDOM_GAME);
                loading.Close();
            }
            catch (Exception e)
            {
                loading.SetError("error_creating_game", e);
                Log.LogError("Could not create game {Message}", e.Message);
            }
        });
    }

    /// <summary>
    /// Creates a practice game against the computer at <paramref name="level"/>, counted or not as the switch says,
    /// and opens its board: the player moves first, nobody to wait for.
    /// </summary>
    public async void PlayPractice(string level)
    {
        var session = this.Session();
        var counts = Practice.Counts.IsOn;
        await Requests.Send(async () =>
        {
            var loading = LoadingModal.Show(session, "creating_game");
            try
            {
                var game = await session.QuirdelaxAPI.CreatePracticeGame(level, counts);
                session.UIManager.SwitchTo(GameScreen.Board, game, false);
                session.AnalyticsActions.AddEvent(AnalyticsActions.NEW_PRACTICE_GAME);
                loading.Close();
            }
            catch (Exception e)
            {
                // A server that refuses practice (its bots are off) says so; any other failure is the connection's or the server's.
                loading.SetError(e is RequestError { StatusCode: 409 } ? "practice_unavailable" : "error_creating_practice", e);
                Log.LogError("Could not create a practice game {Message}", e.Message);
            }
        });
    }

    /// <summary>Shares an invite link to this player.</summary>
    public async void InviteFriend()
    {
        var session = this.Session();
        await Requests.Send(() => FriendInvites.InviteFriend(session));
    }

    /// <summary>Takes an invite link from the clipboard as if it had been opened (the link's own handling adds each friend once).</summary>
    public void PasteInvite()
    {
        if (!Requests.Busy) FriendInvites.PasteInvite(this.Session());
    }
}
