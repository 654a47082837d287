/*
 * Runs the client's operations against a live server and checks both the decoded replies and the
 * bodies that were sent. The client's HTTP traffic goes through the wire handler, where LastBody
 * finds the latest request to a path. SignInAsync has to come first, because it sets
 * GameManager.Player, whose token the later operations send. The long test plays both sides of one
 * game by changing that session player before each move.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Client.Tests.Services;

public sealed class ServerOperationsTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly RecordingHandler wire = new();

    /// <summary>
    /// The client needs the fixture's server, so it is built here and not in a property
    /// initializer. The Spanish device language is what makes the sent bodies say "es".
    /// </summary>
    public ServerOperationsTests(LiveServer live) => Client = new LiveClient(live, new HttpClient(wire), deviceLanguage: "Spanish");

    protected override TestClient Client { get; }

    /// <summary>
    /// Takes the most recent request whose path ends this way. It throws when there is none or when
    /// that request had no body, so it does not suit GET calls.
    /// </summary>
    private JsonObject LastBody(string path) =>
        JsonNode.Parse(wire.Requests.Last(r => r.Address.AbsolutePath.EndsWith(path)).Body!)!.AsObject();

    /// <summary>The sign-in sequence: existence check, sign-in, the device's registration; answers the session player.</summary>
    private async Task<Player> SignInAsync(string name)
    {
        // The tests of this class share one server, so each sign-in takes a new id. With a fixed
        // one the player might already exist, and the first check would not come back empty.
        var gpg = "gp-" + Guid.NewGuid().ToString("N");
        Assert.Null((await QuirdelaxAPI.CheckIfUserExists(gpg, null)).ID);
        // The player must be stored before UpdateUser, which sends the session's token.
        GameManager.Player = await QuirdelaxAPI.LoginUser(gpg, null, name);
        Assert.NotNull(GameManager.Player.Token);
        var updated = await QuirdelaxAPI.UpdateUser("registration-" + name, null);
        Assert.Equal(GameManager.Player.Token, updated.Token); // the stored player keeps its session
        GameManager.Player = updated;
        Assert.Equal(updated.ID, (await QuirdelaxAPI.CheckIfUserExists(gpg, null)).ID);
        return updated;
    }

    [Fact]
    public async Task The_player_operations_reach_the_server_and_their_replies_decode()
    {
        var ana = await SignInAsync("Ana");
        // This player/get body is the one LoginUser sent, as the other sign-in calls go to
        // player/check and player/update.
        Assert.Equal(("Ana", 50, "es"), (ana.Name, ana.Coins, LastBody("player/get")["lang"]!.GetValue<string>()));

        Assert.Equal("Ana María", (await QuirdelaxAPI.UpdateName("Ana María")).Name);
        Assert.Equal(["name", "token", "lang", "version"], LastBody("player/update").Select(p => p.Key));
        Assert.Equal(4, (await QuirdelaxAPI.UpdateAvatar(4)).SelectedAvatar);
        // A number picks one of the ready avatars, while a base64 text uploads a picture, for
        // which the server answers with an address.
        var picture = Convert.ToBase64String(Quirdelax.Client.Ui.AvatarArt.Render(1));
        Assert.Contains("/api/avatars/", (await QuirdelaxAPI.UpdateAvatar(picture)).AvatarURL);
        // AD_COINS adds 5 to the starting 50. Fetching the player again gives 55 too, so the
        // server holds the new balance.
        Assert.Equal(55, (await QuirdelaxAPI.AddCoins(Constants.AD_COINS)).Coins);
        Assert.Equal(55, (await QuirdelaxAPI.GetCurrentPlayer()).Coins);
    }

    [Fact]
    public async Task A_friend_game_is_played_through_the_client_operations_and_lands_in_the_hub()
    {
        var bo = await SignInAsync("Bo");
        // Ana's sign-in replaces the session player, and Bo's token is needed again for his moves.
        var boToken = bo.Token;
        var ana = await SignInAsync("Ana");

        var friends = await QuirdelaxAPI.AddFriend(bo.ID!);
        Assert.Equal("PUT", wire.Requests.Last().Method);
        Assert.Equal(bo.ID, friends.Items.Single().ID);
        await QuirdelaxAPI.GetPlayerFriends(0, true);
        Assert.Equal([bo.ID], GameManager.Friends.Items.Select(p => p.ID));

        var game = await QuirdelaxAPI.CreateFriendGame(bo.ID!, null);
        Assert.True(game.Created);
        Assert.Equal("es", LastBody("games/createWithOpponent")["lang"]!.GetValue<string>());
        Assert.Equal(game, GameManager.AllGames.Items[0]); // in the session list before the caller saw it

        // Play the letter phase out, scoring as the client scores (the server must agree).
        var tokens = new Dictionary<string, string?> { [ana.ID!] = ana.Token, [bo.ID!] = boToken };
        while (game.Status == Constants.GAME_STATUS_PLAYING)
        {
            var mover = game.Players![game.Turn];
            // Operations act for the session player, so it becomes whoever has the turn, with that
            // player's own token.
            GameManager.Player = new Player { ID = mover.ID, Token = tokens[mover.ID!], Coins = 50 };
            var shown = game.InitialChars + string.Concat(game.PlayerChars!);
            // Picks up to three different letters that the board holds and the players cannot see
            // yet, skipping the '-' and '*' cells. Fewer may be left towards the end.
            var letters = string.Concat(game.Board!.Where(c => c is not ('-' or '*') && !shown.Contains(c)).Distinct().Take(3));
            // New total: the score so far, the points of each letter and, from two letters on, a
            // bonus that is added despite its name. Letters worth 1, 3 and 2 add 6 plus the bonus
            // for three; a single letter adds just its points.
            var score = game.GetMyScore(GameManager.Me) + letters.Sum(c => Localization.GetLetterPoints(game.Lang!, c)) + (letters.Length > 1 ? Localization.GetGuessesMultiplier(game.Lang!, letters.Length) : 0);
            game = await QuirdelaxAPI.SaveMove(game, letters, game.AddCurrentPlayerMissedChars(GameManager.Me, []), score);
        }
        Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);
        // The client reports the letter phase as "finished", while the game that comes back has
        // moved on to the words phase.
        Assert.Equal("finished", LastBody("games/saveMove")["status"]!.GetValue<string>());

        // The definitions round, with a paused stretch and a bought power-up.
        GameManager.Player = new Player { ID = ana.ID, Token = ana.Token, Coins = 50 };
        // A word that occurs twice on the board is asked once, so the number of entries can be
        // compared with the number of words.
        var words = BoardChecker.WordsOf(game.Board!).Select(w => w.ToLowerInvariant()).Distinct().ToArray();
        var entries = await QuirdelaxAPI.GetWordDefinitions(words, game.Lang!);
        Assert.Equal(words.Length, entries.Length);
        Assert.All(entries, e => Assert.NotEmpty(e!.GetDefinition(0)));
        game = await QuirdelaxAPI.StartDefinitions(game);
        Assert.True(game.HaveMyDefinitionsStarted(GameManager.Me));

        var served = game;
        // The power-up costs 10 of the 50 coins, and the game object passed in is the one that
        // gets marked. WaitAsync turns a missing reply into a failure after 30 seconds.
        Assert.NotNull(await GameManager.UsePowerUpAsync(game, Constants.POWER_UP_ADD_TIME, 10, "30").WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(40, GameManager.Player.Coins);
        Assert.Equal(served.Serial, served.PowerUps![served.GetPlayerIndex(GameManager.Me)].addTime!.Serial);

        await QuirdelaxAPI.PauseDefinitions(game.ID!, new DefinitionState { RemainingTime = 100, PausedTimes = 1, SelectedWords = [], UsedDefinitionIndices = [] });
        Assert.Equal(100, LastBody("games/pauseDefinitions")["pauseData"]!["RemainingTime"]!.GetValue<int>());
        await QuirdelaxAPI.ResumeDefinitions(game.ID!, 1);
        // The total has to agree with its parts: 2 words at POINTS_PER_WORD each, plus the 80 that
        // is also passed alone.
        var finished = await QuirdelaxAPI.FinishGame(game, 2, 2 * Constants.POINTS_PER_WORD + 80, 80);
        Assert.Equal(Constants.GAME_STATUS_FINISHED, finished.GetPlayerDefinition(GameManager.Me)!.Status);
        Assert.Equal("ok", (await QuirdelaxAPI.ReportWord(entries[0]!.Word!, "incomplete", game.Lang!)).Status);

        await QuirdelaxAPI.GetGamesListing(0, true);
        Assert.Equal(1, GameManager.AllGames.Total);
        // The first argument goes out as "from". The page size differs by list: 45 for games, 15
        // for friends below.
        await QuirdelaxAPI.GetGamesListing(30, false);
        Assert.Equal((30, 45), (LastBody("games/allGames")["from"]!.GetValue<int>(), LastBody("games/allGames")["limit"]!.GetValue<int>()));
        Assert.Single(GameManager.AllGames.Items); // an empty later page appends nothing
        await QuirdelaxAPI.GetPlayerFriends(30, false);
        Assert.Equal((30, 15), (LastBody("player/friends")["from"]!.GetValue<int>(), LastBody("player/friends")["limit"]!.GetValue<int>()));
    }
}
