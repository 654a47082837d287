/*
 * Plays games through the API up to a chosen point, resigns them, and checks the reply, the
 * opponent's push stream, both wallets and the reward rows in the ledger. GameInAsync does the
 * playing and stops at the phase a test row names; WalletAsync and RewardRowsAsync read the money
 * from two sides, the API and the database. Further tests cover a random game still waiting for an
 * opponent and requests that must leave a game untouched. The theories run once for each database
 * provider, on servers shared through the class fixture.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Rules;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>A player gives a game up: the opponent wins and is paid once, both hear of it, and a game nobody joined is cancelled.</summary>
public class ResignTests(TestServers servers) : IClassFixture<TestServers>
{
    /// <summary>
    /// What a newly signed-in player's wallet holds, at level 0; the cancelled game must leave
    /// exactly that.
    /// </summary>
    private const int StartCoins = 50;

    /// <summary>
    /// Pairs each provider with the three phases, so two providers would give six rows. The phase
    /// names must match the strings GameInAsync compares with.
    /// </summary>
    public static TheoryData<string, string> PhasesOnEachDatabase()
    {
        var data = new TheoryData<string, string>();
        foreach (var provider in Databases.Providers)
            foreach (var phase in new[] { "letters", "my round running", "my round finished" })
                data.Add(provider, phase);
        return data;
    }

    private static string Id(JsonNode game) => game["_id"]!.GetValue<string>();

    private static async Task<(int Coins, int Level)> WalletAsync(ApiClient api, TestPlayer player)
    {
        var me = (await api.PostAsync("player/get", new { token = player.Token })).Ok;
        return (me["coins"]!.GetValue<int>(), me["level"]!.GetValue<int>());
    }

    /// <summary>
    /// Counts straight from the database, for both players together: a result of 1 means one of
    /// them was rewarded, and once.
    /// </summary>
    private static Task<long> RewardRowsAsync(ApiClient api, string gameId) =>
        api.Server.Services.GetRequiredService<IDatabase>().ReadAsync(db =>
            db.CountAsync("SELECT COUNT(*) FROM ledger WHERE game_id = @id AND reason = 'reward'", ("@id", gameId)));

    /// <summary>Brings a new game between the two to <paramref name="phase"/>, as seen by <paramref name="quitter"/>.</summary>
    private static async Task<JsonNode> GameInAsync(ApiClient api, string phase, TestPlayer quitter, TestPlayer other)
    {
        var game = (await api.PostAsync("games/createWithOpponent", new { token = quitter.Token, lang = "en", friendId = other.Id })).Ok;
        // The quitter makes one move with the first open letter, so even the "letters" phase is a
        // game already under way.
        game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(quitter, game, TurnPlanner.OpenLetters(game)[..1]))).Ok;
        if (phase == "letters") return game;
        // Goes on from the half-played letter phase; the status check below stops the test early
        // if the board was not completed.
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, quitter, other);
        Assert.Equal("words", game["status"]!.GetValue<string>());
        // Only the quitter's round is started. The opponent's stays unstarted in both later
        // phases, so resigning has to close a round that never ran.
        game = (await api.PostAsync("games/startDefinitions", new { token = quitter.Token, gameId = Id(game) })).Ok;
        if (phase == "my round running") return game;
        // One word and no time left. The points must agree with the other two numbers, 0 + 5 × 1 =
        // 5, or the server refuses the finish.
        return (await api.PostAsync("games/finishGame", new
        {
            token = quitter.Token, gameId = Id(game), correctWords = 1, points = GameNumbers.RoundPoints(1, 0), remainingTime = 0,
        })).Ok;
    }

    [SkippableTheory]
    [MemberData(nameof(PhasesOnEachDatabase))]
    public async Task Resigning_ends_the_game_as_a_loss_of_the_quitter_pays_the_opponent_once_and_tells_both(string provider, string phase)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameInAsync(api, phase, ana, bo);
        var anaIndex = TurnPlanner.MyIndex(game, ana);
        // Opened after the game was set up and before the resignation, so that the first event
        // read from it is the one the resignation causes.
        await using var boStream = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);
        // Taken after the set-up as well, so the later comparison shows only what resigning
        // changed.
        var before = (await WalletAsync(api, ana), await WalletAsync(api, bo));

        var ended = (await api.PostAsync("games/resign", new { token = ana.Token, gameId = Id(game) })).Ok;

        // After a resignation "turn" stays with the player who gave up, whoever was to move
        // before.
        Assert.Equal(("finished", true, true, anaIndex),
            (ended["status"]!.GetValue<string>(), ended["abandoned"]!.GetValue<bool>(), ended["resigned"]!.GetValue<bool>(), ended["turn"]!.GetValue<int>()));
        if (phase != "letters")
        {
            // Every round is over, each with its points: a running one with what it had (nothing), a finished one as sent.
            var rounds = ended["definitions"]!.AsArray();
            Assert.All(rounds, r => Assert.Equal("finished", r!["status"]!.GetValue<string>()));
            // With Ana's round finished this is 5 points, with it merely running 0. Bo's round is
            // worth 0 in both, and 1 - anaIndex picks it, as the indexes are 0 and 1.
            var expected = phase == "my round finished" ? GameNumbers.RoundPoints(1, 0) : GameNumbers.RoundPoints(0, 0);
            Assert.Equal((expected, GameNumbers.RoundPoints(0, 0)), (rounds[anaIndex]!["points"]!.GetValue<int>(), rounds[1 - anaIndex]!["points"]!.GetValue<int>()));
        }
        var pushed = (await boStream.NextAsync()).Data;
        Assert.Equal(("gameFinished", Id(game)), (pushed["action"]!.GetValue<string>(), pushed["id"]!.GetValue<string>()));

        var win = GameNumbers.Rewards().Win!;
        Assert.Equal(before.Item1, await WalletAsync(api, ana)); // the one who gave up gets nothing
        Assert.Equal((before.Item2.Coins + win.Coins, before.Item2.Level + win.DeltaLevel), await WalletAsync(api, bo));
        Assert.Equal(1, await RewardRowsAsync(api, Id(game)));

        // Over is over: neither player can give it up again, and nothing more is paid.
        foreach (var player in new[] { ana, bo })
            Assert.Equal(409, (await api.PostAsync("games/resign", new { token = player.Token, gameId = Id(game) })).Status);
        // Ledger and wallet are both read again after the refusals, since a second payment might
        // show in only one of them.
        Assert.Equal(1, await RewardRowsAsync(api, Id(game)));
        Assert.Equal((before.Item2.Coins + win.Coins, before.Item2.Level + win.DeltaLevel), await WalletAsync(api, bo));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_random_game_nobody_joined_is_cancelled_with_nothing_paid_and_nobody_joins_it_after(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var cy = await api.SignInAsync("Cy");
        // No other test in this class asks for a random game, so none is open for Cy to join on
        // the shared server; the check below would fail if one were.
        var waiting = (await api.PostAsync("games/createRandom", new { token = cy.Token, lang = "pt" })).Ok;
        Assert.True(waiting["waitingForOponents"]!.GetValue<bool>());

        var cancelled = (await api.PostAsync("games/resign", new { token = cy.Token, gameId = Id(waiting) })).Ok;

        // A cancelled game differs from a lost one: it is "expired" and not "finished", and
        // "abandoned" stays false although "resigned" is true.
        Assert.Equal(("expired", true, false), (cancelled["status"]!.GetValue<string>(), cancelled["resigned"]!.GetValue<bool>(), cancelled["abandoned"]!.GetValue<bool>()));
        Assert.Equal((StartCoins, 0), await WalletAsync(api, cy));
        Assert.Equal(0, await RewardRowsAsync(api, Id(waiting)));
        Assert.Equal(409, (await api.PostAsync("games/resign", new { token = cy.Token, gameId = Id(waiting) })).Status); // expired is over too
        var dee = await api.SignInAsync("Dee");
        // Dee asks for the same language as Cy, so she would be matched with his game if it were
        // still open. A new id and a game that waits again show it is not.
        var next = (await api.PostAsync("games/createRandom", new { token = dee.Token, lang = "pt" })).Ok;
        Assert.NotEqual(Id(waiting), Id(next));
        Assert.True(next["waitingForOponents"]!.GetValue<bool>());
    }

    public static TheoryData<string> Providers => Databases.Providers;

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Only_a_player_of_a_known_game_may_resign_it(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo, eve) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Eve"));
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;

        Assert.Equal(403, (await api.PostAsync("games/resign", new { token = eve.Token, gameId = Id(game) })).Status);
        Assert.Equal(404, (await api.PostAsync("games/resign", new { token = eve.Token, gameId = "no-such-game" })).Status);
        // Ana could resign this game, but without a gameId the request is incomplete and gives
        // 400.
        Assert.Equal(400, (await api.PostAsync("games/resign", new { token = ana.Token })).Status);
        // Read back after the three refusals, to show that none of them changed the game.
        var still = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = Id(game) })).Ok;
        Assert.Equal(("playing", false), (still["status"]!.GetValue<string>(), still["abandoned"]!.GetValue<bool>()));
    }
}
