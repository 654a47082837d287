using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Core;

/// <summary>
/// The session hub: the signed-in player, the ids from sign-in, the open game and the cached first pages of
/// games and friends. One per session.
/// </summary>
public sealed partial class GameManager
{
    private static readonly ILogger Log = ClientLog.For(nameof(GameManager));

    private readonly ClientSession session;
    private readonly ListResult<Game> allGames = new();
    private readonly ListResult<Player> friends = new();

    /// <summary>An empty hub whose own cache handler is the first game subscriber.</summary>
    public GameManager(ClientSession session)
    {
        this.session = session;
        OnGameUpdate += OnReceiveGameUpdate;
    }

    /// <summary>The signed-in player; replaced by sign-in, otherwise updated in place by <see cref="UpdatePlayer"/>.</summary>
    public Player? Player { get; set; }

    /// <summary>The signed-in player's id: the "me" of every game query.</summary>
    public string? Me => Player?.ID;

    public bool IsLoggedIn { get; set; }

    /// <summary>The push registration token.</summary>
    public string? FirebaseToken { get; set; }

    public string? GooglePlayID { get; set; }

    public string? GameCenterID { get; set; }

    /// <summary>The game shown by a game screen, null when none is open.</summary>
    public string? OpenedGameID { get; set; }

    /// <summary>
    /// The cached games, unfinished first. Assigning a page appends its items and takes its total: the list
    /// object itself is never replaced, because the paged lists read it as their cache.
    /// </summary>
    public ListResult<Game> AllGames
    {
        get => allGames;
        set => Append(allGames, value);
    }

    /// <summary>The cached friends; assigning a page appends it like <see cref="AllGames"/>.</summary>
    public ListResult<Player> Friends
    {
        get => friends;
        set => Append(friends, value);
    }

    /// <summary>Names of the built-in avatar pictures, in their design order (the same for every session).</summary>
    public IReadOnlyList<string> AvailableAvatars => Ui.AvatarArt.Keys;

    /// <summary>Copies the shown values of <paramref name="player"/> into the session player, then tells subscribers.</summary>
    public void UpdatePlayer(Player player)
    {
        if (Player is not null)
        {
            Player.Name = player.Name;
            Player.Coins = player.Coins;
            Player.Level = player.Level;
            Player.SelectedAvatar = player.SelectedAvatar;
            Player.AvatarURL = player.AvatarURL;
        }
        RaisePlayerUpdate(player);
    }

    /// <summary>
    /// Puts a newer copy of a game into the cache: an unfinished game at the top, a finished one before the
    /// first finished game (or at the end). A game not cached before grows the total.
    /// </summary>
    public void OnReceiveGameUpdate(Game game, string action)
    {
        var items = allGames.Items;
        var removed = items.Remove(game);
        int position;
        if (!game.IsFinished())
            position = 0;
        else
        {
            position = items.FindIndex(g => g.IsFinished());
            if (position < 0) position = items.Count;
        }
        items.Insert(position, game);
        if (!removed) allGames.Total++;
    }

    /// <summary>Empties a cached list but keeps its total, so the paged list fetches afresh.</summary>
    public void ClearListResultCache<T>(ListResult<T> result) => result.Items.Clear();

    private static void Append<T>(ListResult<T> cache, ListResult<T> page)
    {
        if (ReferenceEquals(cache, page)) return;
        cache.Items.AddRange(page.Items);
        cache.Total = page.Total;
        cache.Next = page.Next;
    }
}
