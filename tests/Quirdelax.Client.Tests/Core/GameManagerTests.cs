/*
 * Checks the hub that holds a session's player and cached games and tells subscribers about
 * changes. A raised game update is first placed in the cache and then passed to the subscribers,
 * so they can read the new state. Cache fills the list, and Ids turns its order into a short
 * string such as "a,b,c" that the tests compare. xUnit creates a new instance for each test, so
 * each one starts with a freshly signed-in client.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using static Quirdelax.Client.Model.Constants;

namespace Quirdelax.Client.Tests.Core;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which keeps their log entries out
/// of the CapturedLog used below.
/// </summary>
[Collection(ClientLogCollection.Name)]
public class GameManagerTests : ClientTest
{
    protected override TestClient Client { get; } = GameFactory.SignIn();

    private static Game Open(string id) => GameFactory.Make(id: id);

    private static Game Done(string id) => GameFactory.Make(id: id, status: GAME_STATUS_FINISHED);

    /// <summary>
    /// Assigning AllGames appends to the cached list instead of replacing it, so two calls build up
    /// two pages. Total is set on its own and may be larger than the number of items.
    /// </summary>
    private void Cache(int total, params Game[] games) =>
        GameManager.AllGames = new ListResult<Game> { Total = total, Items = [.. games] };

    private string Ids() => string.Join(",", GameManager.AllGames.Items.Select(g => g.ID));

    /// <summary>
    /// An open game goes to the front; a finished one goes before the first finished game, or to
    /// the end if there is none. Only an unknown id raises the total. For example, b updated as
    /// finished in a,b,c,d is taken out, leaving a,c,d, and put back before c: a,b,c,d, total still
    /// 10.
    /// </summary>
    public static TheoryData<Game[], Game, string, int> Placements => new()
    {
        // cached games, the update, resulting order, resulting total (starting from 10)
        { [Open("a"), Open("b"), Done("c")], Open("b"), "b,a,c", 10 },
        { [Open("a"), Done("c")], Open("n"), "n,a,c", 11 },
        { [Open("a"), Open("b"), Done("c"), Done("d")], Done("b"), "a,b,c,d", 10 },
        { [Open("a"), Open("b")], Done("n"), "a,b,n", 11 },
        { [], Done("n"), "n", 11 },
        { [], Open("n"), "n", 11 },
        { [Done("c"), Done("d")], Open("d"), "d,c", 10 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Updates_keep_unfinished_games_first(Game[] cached, Game update, string order, int total)
    {
        Cache(10, cached);
        GameManager.RaiseGameUpdate(update, "");
        Assert.Equal(order, Ids());
        Assert.Equal(total, GameManager.AllGames.Total);
    }

    [Fact]
    public void The_hub_updates_its_cache_before_any_screen_sees_the_update()
    {
        var seen = new List<string>();
        // Ids is read while the update is being raised, so finding x there proves that the cache
        // was changed first.
        GameManager.OnGameUpdate += (game, action) => seen.Add($"{action}:{Ids()}");
        GameManager.RaiseGameUpdate(Open("x"), ACTION_GAME_PLAYED);
        Assert.Equal(["gamePlayed:x"], seen);
    }

    [Fact]
    public void Assigning_a_page_appends_to_the_same_cached_list()
    {
        var cache = GameManager.AllGames;
        Cache(40, Open("a"), Open("b"));
        Cache(41, Open("c"));

        Assert.Same(cache, GameManager.AllGames);
        Assert.Equal("a,b,c", Ids());
        Assert.Equal(41, GameManager.AllGames.Total);

        GameManager.AllGames = GameManager.AllGames; // assigning the cache to itself adds nothing
        Assert.Equal("a,b,c", Ids());

        GameManager.ClearListResultCache(GameManager.AllGames);
        Assert.Empty(GameManager.AllGames.Items);
        Assert.Equal(41, GameManager.AllGames.Total);
    }

    [Fact]
    public void Update_player_copies_shown_values_but_keeps_identity_and_token()
    {
        var session = GameManager.Player!;
        Player? raised = null;
        GameManager.OnPlayerUpdate += p => raised = p;
        // The incoming player also carries another id, token, GooglePlayID and LastPlayed, so
        // copying one of these by mistake would show up below.
        var newer = new Player { ID = "other", Token = "other-token", GooglePlayID = "gp", LastPlayed = 99, Name = "Ana B", Coins = 75, Level = 13, SelectedAvatar = 3, AvatarURL = "http://a" };

        GameManager.UpdatePlayer(newer);

        Assert.Same(session, GameManager.Player);
        Assert.Equal((GameFactory.Me, "secret-token", (string?)null, 0L), (session.ID, session.Token, session.GooglePlayID, session.LastPlayed));
        Assert.Equal(("Ana B", 75, 13, 3, "http://a"), (session.Name, session.Coins, session.Level, session.SelectedAvatar, session.AvatarURL));
        // Subscribers receive the incoming object itself, while the session keeps its own Player
        // instance with the new values copied in.
        Assert.Same(newer, raised);
    }

    [Fact]
    public void Subscribers_may_unsubscribe_during_a_raise_without_skipping_others()
    {
        var calls = new List<string>();
        // Declared as null first because the lambda names its own variable in order to unsubscribe
        // itself.
        OnNotificationUpdate<Game>? first = null;
        first = (_, _) => { calls.Add("first"); GameManager.OnGameUpdate -= first; };
        OnNotificationUpdate<Game> second = (_, _) => calls.Add("second");
        OnNotificationUpdate<Game> late = (_, _) => calls.Add("late");
        GameManager.OnGameUpdate += first;
        GameManager.OnGameUpdate += second;
        // This subscriber adds late again on each raise. In the second raise late still runs once,
        // since the copy added during that raise has to wait for the next.
        GameManager.OnGameUpdate += (_, _) => GameManager.OnGameUpdate += late;

        GameManager.RaiseGameUpdate(Open("a"), "");
        Assert.Equal(["first", "second"], calls); // a subscriber added during the raise waits for the next one

        calls.Clear();
        GameManager.RaiseGameUpdate(Open("b"), "");
        Assert.Equal(["second", "late"], calls);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_run()
    {
        using var log = new CapturedLog();
        var reached = false;
        // The throwing subscriber is added first, so the second is reached only if the raise
        // carries on after the exception.
        GameManager.OnRefresh += () => throw new InvalidOperationException("broken screen");
        GameManager.OnRefresh += () => reached = true;

        GameManager.RaiseRefresh();

        Assert.True(reached);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Friends_updates_pass_list_and_action_through()
    {
        (List<Player>, string)? got = null;
        GameManager.OnFriendsUpdate += (players, action) => got = (players, action);
        var friends = new List<Player> { new() { ID = "f" } };

        GameManager.NotifyFriends(friends, "");

        // The list is passed on as the same instance, not as a copy.
        Assert.Same(friends, got!.Value.Item1);
        Assert.Equal("", got.Value.Item2);
    }

    [Fact]
    public void Two_sessions_hubs_share_nothing()
    {
        Cache(3, Open("a"));
        GameManager.OpenedGameID = "a";
        GameManager.IsLoggedIn = true;
        var stale = false;
        GameManager.OnRefresh += () => stale = true;

        // The first session already has a game, an opened id, a login and a subscriber. The second
        // must start with none of these, and its raises must leave the first one's list and
        // subscriber untouched.
        var other = new TestClient().GameManager;
        other.RaiseRefresh();
        other.RaiseGameUpdate(Open("b"), "");

        Assert.Null(other.Player);
        Assert.Null(other.OpenedGameID);
        Assert.False(other.IsLoggedIn);
        Assert.Equal(["b"], other.AllGames.Items.Select(g => g.ID));
        Assert.Equal("a", Ids());
        Assert.False(stale);
    }
}
