using Microsoft.Extensions.Logging;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Core;

/// <summary>
/// The process-wide session hub: the signed-in player, the ids from sign-in, the open game and the cached
/// first pages of games and friends. Created once with the first screen (<see cref="Create"/>).
/// </summary>
public static partial class GameManager
{
    private static readonly ILogger Log = ClientLog.For(nameof(GameManager));

    private static ListResult<Game> allGames = new();
    private static ListResult<Player> friends = new();

    /// <summary>The signed-in player; replaced by sign-in, otherwise updated in place by <see cref="UpdatePlayer"/>.</summary>
    public static Player? Player { get; set; }

    public static bool IsLoggedIn { get; set; }

    /// <summary>The push registration token.</summary>
    public static string? FirebaseToken { get; set; }

    public static string? GooglePlayID { get; set; }

    public static string? GameCenterID { get; set; }

    /// <summary>The game shown by a game screen, null when none is open.</summary>
    public static string? OpenedGameID { get; set; }

    /// <summary>
    /// The cached games, unfinished first. Assigning a page appends its items and takes its total: the list
    /// object itself is never replaced, because the paged lists read it as their cache.
    /// </summary>
    public static ListResult<Game> AllGames
    {
        get => allGames;
        set => Append(allGames, value);
    }

    /// <summary>The cached friends; assigning a page appends it like <see cref="AllGames"/>.</summary>
    public static ListResult<Player> Friends
    {
        get => friends;
        set => Append(friends, value);
    }

    /// <summary>Names of the built-in avatar pictures, in their design order.</summary>
    public static IReadOnlyList<string> AvailableAvatars { get; set; } = [];

    /// <summary>Starts the hub afresh: empty state, and the hub's cache handler as the first game subscriber.</summary>
    public static void Create()
    {
        allGames = new ListResult<Game>();
        friends = new ListResult<Player>();
        Player = null;
        FirebaseToken = null;
        GooglePlayID = null;
        GameCenterID = null;
        OpenedGameID = null;
        IsLoggedIn = false;
        refreshScheduler = null;
        ClearSubscribers();
        OnGameUpdate += OnReceiveGameUpdate;
    }

    /// <summary>Copies the shown values of <paramref name="player"/> into the session player, then tells subscribers.</summary>
    public static void UpdatePlayer(Player player)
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
    public static void OnReceiveGameUpdate(Game game, string action)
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
    public static void ClearListResultCache<T>(ListResult<T> result) => result.Items.Clear();

    private static void Append<T>(ListResult<T> cache, ListResult<T> page)
    {
        if (ReferenceEquals(cache, page)) return;
        cache.Items.AddRange(page.Items);
        cache.Total = page.Total;
    }
}
