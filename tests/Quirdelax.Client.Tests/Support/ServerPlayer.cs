using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// Another player on the live server, acting over plain HTTP from a device of their own. The calls block: they
/// run between frames, from tests that drive the frame loop on their own thread.
/// </summary>
public sealed partial class ServerPlayer
{
    private static readonly HttpClient Http = new();

    private readonly string mainApiUrl;

    private ServerPlayer(string mainApiUrl, string id, string token) => (this.mainApiUrl, Id, Token) = (mainApiUrl, id, token);

    public string Id { get; }
    public string Token { get; }

    /// <summary>Signs a new player in at the game server <paramref name="mainApiUrl"/> (a fresh game-services id), as the sign-in screen would.</summary>
    public static ServerPlayer SignIn(string mainApiUrl, string name, string? gpgId = null)
    {
        var reply = Send(mainApiUrl, HttpMethod.Post, "player/get", new() { ["gpgId"] = gpgId ?? "gp-" + Guid.NewGuid().ToString("N"), ["name"] = name, ["lang"] = "en" });
        return new ServerPlayer(mainApiUrl, reply["_id"]!.GetValue<string>(), reply["token"]!.GetValue<string>());
    }

    /// <summary>A signed-in player of a client, acting from another device.</summary>
    public static ServerPlayer Of(string mainApiUrl, Player player) => new(mainApiUrl, player.ID!, player.Token!);

    public void AddFriend(string friendId) =>
        Send(mainApiUrl, HttpMethod.Put, "player/friends", new() { ["token"] = Token, ["friendId"] = friendId, ["from"] = 0, ["limit"] = Constants.ITEMS_PER_REQUEST });

    /// <summary>Starts a game against <paramref name="opponentId"/>; answers its id.</summary>
    public string CreateGameWith(string opponentId) =>
        Send(mainApiUrl, HttpMethod.Post, "games/createWithOpponent", new() { ["token"] = Token, ["lang"] = "en", ["friendId"] = opponentId })["_id"]!.GetValue<string>();

    /// <summary>Joins (or opens) a game against a random opponent; answers its id.</summary>
    public string CreateRandomGame() =>
        Send(mainApiUrl, HttpMethod.Post, "games/createRandom", new() { ["token"] = Token, ["lang"] = "en" })["_id"]!.GetValue<string>();

    /// <summary>This player's coins as the server has them now.</summary>
    /// <summary>The player as the server keeps them (coins, level, …).</summary>
    public JsonNode Record() => Send(mainApiUrl, HttpMethod.Post, "player/get", new() { ["token"] = Token });

    /// <summary>The player's statistics as the server counts them.</summary>
    public JsonNode StatisticsRecord() => Send(mainApiUrl, HttpMethod.Post, "player/statistics", new() { ["token"] = Token });

    public int Coins() => Send(mainApiUrl, HttpMethod.Post, "player/get", new() { ["token"] = Token })["coins"]!.GetValue<int>();

    /// <summary>Gives the game up from this player's other device; answers the ended game.</summary>
    public JsonNode Resign(string gameId) =>
        Send(mainApiUrl, HttpMethod.Post, "games/resign", new() { ["token"] = Token, ["gameId"] = gameId });

    /// <summary>The game as this player sees it.</summary>
    public JsonNode GetGame(string gameId) =>
        Send(mainApiUrl, HttpMethod.Post, "games/getGame", new() { ["token"] = Token, ["gameId"] = gameId });

    /// <summary>
    /// Plays the letter phase of <paramref name="gameId"/> through as perfect players who see the hidden board: up
    /// to three open letters a turn, each player on their turn. The game is then in its definitions phase.
    /// </summary>
    public static void PlayLetterPhase(string gameId, params ServerPlayer[] players)
    {
        var game = players[0].GetGame(gameId);
        while (game["status"]!.GetValue<string>() == Constants.GAME_STATUS_PLAYING)
        {
            var id = game["players"]![game["turn"]!.GetValue<int>()]!["_id"]!.GetValue<string>();
            game = players.Single(p => p.Id == id).PlayTurn(gameId, game);
        }
    }

    /// <summary>
    /// Plays the letter phase of this player's random game <paramref name="gameId"/> against the bot that takes its
    /// free seat: waits for the bot, then plays this player's turns as they come while the bot plays its own.
    /// </summary>
    public void PlayLetterPhaseAgainstBot(string gameId, double seconds = 120)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var game = GetGame(gameId);
        while (game["status"]!.GetValue<string>() == Constants.GAME_STATUS_PLAYING)
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The letter phase did not end within {seconds} s:\n{game.ToJsonString()}");
            var joined = game["players"]!.AsArray().Count(p => p?["_id"] is not null) == 2;
            if (joined && HasTurn(game)) game = PlayTurn(gameId, game);
            else
            {
                Thread.Sleep(100);
                game = GetGame(gameId);
            }
        }
    }

    /// <summary>The letters of <paramref name="game"/> (a reply of the server) that nobody has found yet.</summary>
    public static string OpenLetters(JsonNode game)
    {
        var shown = game["initialChars"]!.GetValue<string>() + string.Concat(game["playerChars"]!.AsArray().Select(c => c!.GetValue<string>()));
        return string.Concat(game["board"]!.GetValue<string>().Where(c => c is not ('-' or '*') && !shown.Contains(c)).Distinct());
    }

    /// <summary>Whether it is this player's letter turn in <paramref name="game"/> (a reply of the server).</summary>
    public bool HasTurn(JsonNode game) =>
        game["status"]!.GetValue<string>() == Constants.GAME_STATUS_PLAYING
        && game["players"]![game["turn"]!.GetValue<int>()]?["_id"]?.GetValue<string>() == Id;

    /// <summary>Plays this player's letter turn as a player who sees the hidden board: up to <paramref name="most"/> open letters (three by default). Answers the game after it.</summary>
    public JsonNode PlayTurn(string gameId, JsonNode? game = null, int most = 3)
    {
        game ??= GetGame(gameId);
        var turn = game["turn"]!.GetValue<int>();
        var open = OpenLetters(game);
        var letters = open[..Math.Min(most, open.Length)];
        var lang = game["lang"]!.GetValue<string>();
        return Send(mainApiUrl, HttpMethod.Post, "games/saveMove", new()
        {
            ["token"] = Token, ["game"] = gameId, ["playerChars"] = letters,
            ["missedChars"] = game["missedChars"]![turn]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>()),
            ["scores"] = game["scores"]![turn]!.GetValue<int>() + LetterScores.Bundled[lang].TurnPoints(letters),
            ["status"] = Constants.GAME_STATUS_FINISHED, ["serial"] = game["serial"]!.GetValue<int>(),
        });
    }

    /// <summary>Plays this player's definitions round of <paramref name="gameId"/> at once: started, then finished with the given words.</summary>
    public JsonNode PlayRound(string gameId, int correctWords, int remainingTime)
    {
        Send(mainApiUrl, HttpMethod.Post, "games/startDefinitions", new() { ["token"] = Token, ["gameId"] = gameId });
        return Send(mainApiUrl, HttpMethod.Post, "games/finishGame", new()
        {
            ["token"] = Token, ["gameId"] = gameId, ["correctWords"] = correctWords,
            ["points"] = remainingTime + 5 * correctWords, ["remainingTime"] = remainingTime,
        });
    }

    /// <summary>Plays this player's round finding <paramref name="found"/> (board words, lower case), sent with its record of answers as the game's client does.</summary>
    public JsonNode PlayRoundFinding(string gameId, IReadOnlyList<string> found, int remainingTime)
    {
        Send(mainApiUrl, HttpMethod.Post, "games/startDefinitions", new() { ["token"] = Token, ["gameId"] = gameId });
        return Send(mainApiUrl, HttpMethod.Post, "games/finishGame", new()
        {
            ["token"] = Token, ["gameId"] = gameId, ["correctWords"] = found.Count,
            ["points"] = remainingTime + 5 * found.Count, ["remainingTime"] = remainingTime,
            ["timeline"] = found.Select((w, i) => new Dictionary<string, object> { ["at"] = 1.0 + i, ["kind"] = "found", ["word"] = w }).ToArray(),
        });
    }

    /// <summary>Buys a power-up in <paramref name="gameId"/> at its current serial for <paramref name="coins"/>, as this player's other device would.</summary>
    public JsonNode UsePowerUp(string gameId, string powerUp, int coins) =>
        Send(mainApiUrl, HttpMethod.Post, "games/usePowerUp", new()
        {
            ["token"] = Token, ["game"] = gameId, ["usedCoins"] = coins, ["powerUp"] = powerUp,
            ["serial"] = GetGame(gameId)["serial"]!.GetValue<int>(),
        });

    /// <summary>A short invite link to this player, as their game makes it to share.</summary>
    public string ShortInvite() =>
        Send(mainApiUrl, HttpMethod.Post, "links/short", new() { ["token"] = Token, ["link"] = InviteLinks.DeepLink(mainApiUrl, Id) })["shortLink"]!.GetValue<string>();

    private static JsonNode Send(string mainApiUrl, HttpMethod method, string path, Dictionary<string, object?> body)
    {
        body["version"] = QuirdelaxAPI.BuildVersion;
        using var request = new HttpRequestMessage(method, mainApiUrl + path) { Content = JsonContent.Create(body) };
        using var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return JsonNode.Parse(reader.ReadToEnd())!;
    }
}
