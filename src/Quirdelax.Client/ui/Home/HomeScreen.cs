/*
 * Shows the session's games in a scrolling list beneath the shared header, with a refresh button
 * above and a navigation bar below. The constructor builds the layout, and attaching gives the
 * list controller its data source and row callbacks before the first load. Game updates and
 * session refreshes then restart the list from its first page. After each page the controller
 * calls Sort, which reorders the rows and updates the empty note.
 */
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

/// <summary>
/// The player's games, as the server pages them, with the games waiting for the player moved to the top; the
/// list reloads whenever a game changes or the session reloads.
/// </summary>
public sealed class HomeScreen : ScreenElement
{
    public HomeScreen()
    {
        Name = "Home";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        // The top padding of 290 starts the rows below the 260-high header, although the scroll
        // area itself fills the screen.
        var scroll = Add(new ScrollView { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(40, 290, 40, 220) });
        scroll.Content.Spacing = 24;
        // The title scrolls with the rows. Its tag makes the controller's Clear spare it on a
        // reload, and as the first child it holds index 0, which Sort relies on.
        scroll.Content.Add(new LocalizedLabel("screen_home")
        {
            Name = Constants.TAG_LIST_UNDELETABLE, RelativeSizeAxes = Axes.X, Size = new(1, 80), FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Ink,
        });
        emptyList = Add(Widgets.Message(new LocalizedLabel("home_no_games")).With(l => { l.Anchor = new(0.5f, 0.5f); l.Pivot = new(0.5f, 0.5f); l.Size = new(0.8f, 0); l.Visible = false; }));
        currentItemListController = scroll.Add(new ItemListController(scroll));
        Header = Add(new Header()); // above the list, whose scroll area covers the whole screen, so its counter takes clicks
        Pull = Add(new PullToRefresh(scroll, currentItemListController) { Position = new(0, 300) });
        Add(Widgets.Button("refresh", () => Pull.Refresh(), primary: false).With(b =>
        {
            b.Name = "refresh"; b.RelativeSizeAxes = Axes.None; b.Anchor = new(1, 0); b.Pivot = new(1, 0);
            b.Position = new(-40, 285); b.Size = new(300, 90);
        }));
        var bar = Add(new Stack { Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Position = new(0, -40), Size = new(1000, Style.ButtonHeight), Direction = Direction.Horizontal, Spacing = 40 });
        bar.Add(Widgets.Button("new_game", () => this.Session().UIManager.SwitchTo(GameScreen.NewGame, false)).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(620, Style.ButtonHeight); }));
        bar.Add(Widgets.Button("settings", () => this.Session().UIManager.SwitchTo(GameScreen.Settings, false), primary: false).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(340, Style.ButtonHeight); }));
        Add(new UINavigator { Screen = GameScreen.Home });
    }

    public Header Header { get; }
    public PullToRefresh Pull { get; }
    public Element emptyList { get; }
    public ItemListController currentItemListController { get; }

    /// <summary>
    /// Evaluated afresh on each use and limited to game rows, so the title never counts as a game.
    /// </summary>
    public IEnumerable<GameItem> Items => currentItemListController.listContainer.Children.OfType<GameItem>();

    protected override void OnAttached()
    {
        var session = this.Session();
        session.GameManager.OnGameUpdate += Reload;
        session.GameManager.OnRefresh += Reload;
        // The manager must be fully set up before Load, because a cached page creates its rows and
        // runs Sort before Load returns.
        var manager = currentItemListController.Init<Game>(session);
        manager.SetData = session.QuirdelaxAPI.GetGamesListing;
        manager.OnCreate = (game, container) => container.Add(new GameItem(game));
        manager.OnCreated = Sort;
        manager.CachedData = session.GameManager.AllGames;
        currentItemListController.Load();
        ShowEmptyNote(); // an empty cache waits on the server; the note stays up until a game arrives
    }

    /// <summary>
    /// Without this, the session's events would go on reloading the list of a detached screen.
    /// </summary>
    protected override void OnDetached()
    {
        var session = this.Session();
        session.GameManager.OnGameUpdate -= Reload;
        session.GameManager.OnRefresh -= Reload;
    }

    /// <summary>
    /// Whichever game changed, the whole list restarts; the arguments only fit the event's
    /// signature.
    /// </summary>
    private void Reload(Game _, string __) => Reload();

    private void Reload() => currentItemListController.Load();

    /// <summary>The games waiting for the player go right after the list's first child, keeping their order.</summary>
    private void Sort()
    {
        var container = currentItemListController.listContainer;
        // ToList fixes the selection before the moves below change the children it is read from.
        // Rows of earlier pages are included, so a waiting game from a later page also rises to
        // the top.
        var mine = Items.Where(item => item.Game.IsMyTurn(this.Session().GameManager.Me, false) && !item.Game.IsFinished()).ToList();
        // Going backwards keeps the order, as each move to index 1 pushes the previous one down.
        // With title, A, B, C and both B and C waiting, C moves first (title, C, A, B), then B
        // (title, B, C, A).
        for (var i = mine.Count - 1; i >= 0; i--) container.MoveChild(mine[i], 1);
        ShowEmptyNote();
    }

    private void ShowEmptyNote() => emptyList.Visible = !Items.Any();
}
