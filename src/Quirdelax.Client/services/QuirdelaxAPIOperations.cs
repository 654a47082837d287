using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Services;

/// <summary>Every operation of the game server and the dictionary server, with the client's own effects of each reply.</summary>
public sealed partial class QuirdelaxAPI
{
    private string? Token => session.GameManager.Player?.Token;

    private Task<T> Post<T>(string url, Dictionary<string, object?> body) => CreateRequest<T>(url, body, null, "POST", false, null);

    // Players

    public Task<Player> CheckIfUserExists(string? googlePlayId, string? gameCenterId) =>
        CreateRequest<Player>("player/check", null, new() { ["gpgId"] = googlePlayId ?? "", ["gcId"] = gameCenterId ?? "" }, "GET", false, null);

    public Task<Player> LoginUser(string? googlePlayId, string? gameCenterId, string name) =>
        Post<Player>("player/get", new() { ["gpgId"] = googlePlayId, ["gcId"] = gameCenterId, ["name"] = name, ["lang"] = session.Localization.GetCurrentLanguage() });

    public Task<Player> GetCurrentPlayer() => Post<Player>("player/get", new() { ["token"] = Token });

    public Task<Player> UpdateUser(string? firebaseToken, string? avatarUrl)
    {
        var body = new Dictionary<string, object?> { ["registrationID"] = firebaseToken, ["token"] = Token, ["lang"] = session.Localization.GetCurrentLanguage() };
        if (avatarUrl is not null) body["avatarUrl"] = avatarUrl;
        return Post<Player>("player/update", body);
    }

    public Task<Player> UpdateName(string name) =>
        Post<Player>("player/update", new() { ["name"] = name, ["token"] = Token, ["lang"] = session.Localization.GetCurrentLanguage() });

    public Task<Player> UpdateAvatar(int avatarNumber) =>
        Post<Player>("player/update", new() { ["selectedAvatar"] = avatarNumber, ["token"] = Token, ["lang"] = session.Localization.GetCurrentLanguage() });

    public Task<Player> UpdateAvatar(string base64) =>
        Post<Player>("player/updateAvatar", new() { ["token"] = Token, ["img"] = base64, ["filename"] = "avatar.jpg", ["contentType"] = "image/jpg" });

    /// <summary>
    /// Ends the session of <paramref name="token"/> on the server. Nothing waits for it: a log-out on this
    /// device never depends on the server, so a failure is only logged.
    /// </summary>
    public async Task LogoutUser(string token)
    {
        try
        {
            await Post<APIResponse>("player/logout", new() { ["token"] = token });
        }
        catch (RequestError)
        {
            // Logged by the request layer; the token stays valid on the server until it expires.
        }
    }

    public Task<Player> AddCoins(int coins) => Post<Player>("player/addCoins", new() { ["token"] = Token, ["coins"] = coins });

    /// <summary>The player's figures over their ended games, overall and per language.</summary>
    public Task<PlayerStatistics> GetStatistics() => Post<PlayerStatistics>("player/statistics", new() { ["token"] = Token });

    /// <summary>One page of the player's glossary of <paramref name="lang"/>: the first, or the one after <paramref name="after"/> (a page's "next").</summary>
    public Task<GlossaryPage> GetGlossary(string lang, string search, string? after)
    {
        var body = new Dictionary<string, object?> { ["token"] = Token, ["lang"] = lang };
        if (search.Length > 0) body["search"] = search;
        if (after is not null) body["after"] = after;
        return Post<GlossaryPage>("player/glossary", body);
    }

    // Friends

    public Task<ListResult<Player>> GetPlayerFriends(int index, bool clearCache) => GetPlayerFriends(index, clearCache, true);

    public Task<ListResult<Player>> GetPlayerFriends(int index, bool clearCache, bool useCache) =>
        CachedRequest<ListResult<Player>>("player/friends",
            new() { ["token"] = Token, ["from"] = index, ["limit"] = Constants.ITEMS_PER_REQUEST }, null, "POST", false, null,
            useCache ? page =>
            {
                if (clearCache) session.GameManager.ClearListResultCache(session.GameManager.Friends);
                session.GameManager.Friends = page;
            } : null);

    public Task<ListResult<Player>> AddFriend(string friendId) =>
        CreateRequest<ListResult<Player>>("player/friends",
            new() { ["token"] = Token, ["friendId"] = friendId, ["from"] = 0, ["limit"] = Constants.ITEMS_PER_REQUEST }, null, "PUT", false, null);

    // Links

    /// <summary>A short link on the server for an invite deep link of its host.</summary>
    public Task<ShortLinkReply> CreateShortLink(string deepLink) =>
        Post<ShortLinkReply>("links/short", new() { ["token"] = Token, ["link"] = deepLink });

    // Games

    public Task<ListResult<Game>> GetGamesListing(int index, bool clearCache)
    {
        session.NotificationTray.CancelAll();
        var body = new Dictionary<string, object?> { ["token"] = Token, ["from"] = index, ["limit"] = index + Constants.ITEMS_PER_REQUEST };
        // The page right after the cached ones starts at the place the server gave with the last of them, which
        // costs the server the same however far down the list it is; "from" stays for a server that pages by count.
        var cached = session.GameManager.AllGames;
        if (index > 0 && index == cached.Items.Count && cached.Next is { } next) body["after"] = next;
        return CachedRequest<ListResult<Game>>("games/allGames", body, null, "POST", false, null,
            page =>
            {
                if (clearCache) session.GameManager.ClearListResultCache(session.GameManager.AllGames);
                session.GameManager.AllGames = page;
            });
    }

    public Task<Game> GetGame(string gameId) => Post<Game>("games/getGame", new() { ["token"] = Token, ["gameId"] = gameId });

    public Task<Game> CreateRandomGame() =>
        Cached(Post<Game>("games/createRandom", new() { ["token"] = Token, ["lang"] = session.Localization.GetCurrentLanguage() }));

    public Task<Game> CreateFriendGame(string friendId, string? lang) =>
        Cached(Post<Game>("games/createWithOpponent", new() { ["token"] = Token, ["lang"] = lang ?? session.Localization.GetCurrentLanguage(), ["friendId"] = friendId }));

    /// <summary>A practice game against the computer at <paramref name="level"/>, started at once; it pays coins and level only when it <paramref name="counts"/>.</summary>
    public Task<Game> CreatePracticeGame(string level, bool counts, string? lang = null) =>
        Cached(Post<Game>("games/createPractice", new() { ["token"] = Token, ["lang"] = lang ?? session.Localization.GetCurrentLanguage(), ["level"] = level, ["counts"] = counts }));

    public Task<Game> SaveMove(Game game, string playerChars, Dictionary<string, string> missedChars, int score) =>
        Cached(Post<Game>("games/saveMove", new()
        {
            ["token"] = Token, ["game"] = game.ID, ["missedChars"] = missedChars, ["playerChars"] = playerChars,
            ["scores"] = score, ["status"] = Constants.GAME_STATUS_FINISHED, ["serial"] = game.Serial,
        }));

    public Task<Game> UsePowerUp(Game game, string powerUpName, int coins, string? powerUpData) =>
        Post<Game>("games/usePowerUp", new()
        {
            ["token"] = Token, ["game"] = game.ID, ["usedCoins"] = coins, ["powerUp"] = powerUpName, ["serial"] = game.Serial, ["powerUpData"] = powerUpData,
        });

    public Task<Game> StartDefinitions(Game game) =>
        Cached(Post<Game>("games/startDefinitions", new() { ["token"] = Token, ["gameId"] = game.ID }));

    public Task<Game> PauseDefinitions(string gameId, DefinitionState pauseData) =>
        Post<Game>("games/pauseDefinitions", new() { ["token"] = Token, ["gameId"] = gameId, ["pauseData"] = pauseData });

    public Task<Game> ResumeDefinitions(string gameId, int usedCoins) =>
        Post<Game>("games/resumeDefinitions", new() { ["token"] = Token, ["gameId"] = gameId, ["usedCoins"] = usedCoins });

    /// <param name="timeline">The round's answers for its replay; left out of the request when null.</param>
    public Task<Game> FinishGame(Game game, int correctWords, int points, int remainingTime, RoundEvent[]? timeline = null)
    {
        var body = new Dictionary<string, object?>
        {
            ["token"] = Token, ["gameId"] = game.ID, ["correctWords"] = correctWords, ["points"] = points, ["remainingTime"] = remainingTime,
        };
        if (timeline is not null) body["timeline"] = timeline;
        return Cached(Post<Game>("games/finishGame", body));
    }

    /// <summary>Gives the game up (a random game nobody has joined is cancelled); answers the ended game.</summary>
    public Task<Game> Resign(Game game) =>
        Cached(Post<Game>("games/resign", new() { ["token"] = Token, ["gameId"] = game.ID }));

    // Dictionary

    public Task<WordDefinition?[]> GetWordDefinitions(string[] words, string lang) =>
        CreateRequest<WordDefinition?[]>("getDefinitions", new() { ["lang"] = lang, ["words"] = words }, null, "POST", false, SECONDARY_API_URL);

    public Task<APIResponse> ReportWord(string word, string reason, string lang) =>
        CreateRequest<APIResponse>("reportWord", new() { ["token"] = Token, ["lang"] = lang, ["word"] = word, ["reason"] = reason }, null, "POST", false, SECONDARY_API_URL);

    /// <summary>Puts the returned game into the session's list before the caller sees it.</summary>
    private async Task<Game> Cached(Task<Game> request)
    {
        var game = await request;
        session.GameManager.OnReceiveGameUpdate(game, "");
        return game;
    }
}
