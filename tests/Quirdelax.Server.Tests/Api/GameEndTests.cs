/*
 * Plays one scenario per provider on a server started with a clock the test moves by hand. It
 * first prepares a game left silent in its letter phase, a random game nobody joins, and a game
 * whose definition rounds are left open. It then steps the clock past each limit and calls
 * GameEnds.RunAsync itself, whose result is the number of games ended by that call. The order
 * matters, since every expected count depends on the total time moved so far.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Games nobody finishes end on time; the check runs on demand here instead of on its timer.</summary>
public class GameEndTests
{
    /// <summary>
    /// Starts at the real time and then stands still until Now is set, so no deadline passes
    /// through a slow run.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public static TheoryData<string> Providers => Databases.Providers;

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Silent_players_abandon_waiting_games_expire_and_stale_rounds_finish(string provider)
    {
        var clock = new ManualClock();
        // The check interval of an hour keeps the server's own timer from ending the due games
        // first, which would make the counts below too small.
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with
        {
            Clock = clock,
            Games = new GameEndOptions { AbandonAfterHours = 1, ExpireWaitingAfterHours = 2, CheckIntervalSeconds = 3600 },
        });
        try
        {
            var api = new ApiClient(server);
            var ends = server.Services.GetRequiredService<GameEnds>();
            var (ana, bo, cy) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Cy"));

            var silent = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
            // One letter placed by Ana hands the turn to seat 1, the seat checked once the game is
            // abandoned.
            silent = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, silent, TurnPlanner.OpenLetters(silent)[..1]))).Ok; // now Bo's turn
            var waiting = (await api.PostAsync("games/createRandom", new { token = cy.Token, lang = "pt" })).Ok;
            var rounds = (await api.PostAsync("games/createWithOpponent", new { token = cy.Token, lang = "es", friendId = bo.Id })).Ok;
            // In seat order: Cy made the game and is turn 0, Bo is turn 1, so the game's turn
            // picks the player to move.
            var players = new[] { cy, bo };
            while (rounds["status"]!.GetValue<string>() == "playing")
            {
                var open = TurnPlanner.OpenLetters(rounds);
                // Up to three letters a turn, fewer when fewer are open.
                rounds = (await api.PostAsync("games/saveMove", TurnPlanner.Move(players[rounds["turn"]!.GetValue<int>()], rounds, open[..Math.Min(3, open.Length)]))).Ok;
            }
            var roundsId = rounds["_id"]!.GetValue<string>();
            (await api.PostAsync("games/startDefinitions", new { token = cy.Token, gameId = roundsId })).Ok.ToString();
            (await api.PostAsync("games/pauseDefinitions", new { token = cy.Token, gameId = roundsId, pauseData = new { CurrentDefinitionIndex = 1, SelectedWords = TurnPlanner.BoardWords(rounds)[..2], UsedDefinitionIndices = new[] { 0, 1 }, RemainingTime = 40, LastGameUpdate = 0L, PausedTimes = 1 } })).Ok.ToString();
            await using var boStream = await PushReader.OpenAsync(server.MainApiUrl, bo.Token); // from here on

            clock.Now += TimeSpan.FromMinutes(59);
            Assert.Equal(0, await ends.RunAsync()); // nothing is due yet

            // 61 minutes in all: past the one hour for abandoned games, short of the two for
            // waiting ones.
            clock.Now += TimeSpan.FromMinutes(2);
            Assert.Equal(2, await ends.RunAsync()); // the silent game and the stale rounds; the waiting game has another hour
            // Bo sits in both ended games, so his stream brings one event for each.
            Assert.Equal(["gameFinished", "gameFinished"], new[] { (await boStream.NextAsync()).Data, (await boStream.NextAsync()).Data }.Select(d => d["action"]!.GetValue<string>()));
            var abandoned = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = silent["_id"]!.GetValue<string>() })).Ok;
            Assert.Equal(("finished", true, 1), (abandoned["status"]!.GetValue<string>(), abandoned["abandoned"]!.GetValue<bool>(), abandoned["turn"]!.GetValue<int>()));
            Assert.Equal(50 + 20, (await api.PostAsync("player/get", new { token = ana.Token })).Ok["coins"]!.GetValue<int>());

            var finished = (await api.PostAsync("games/getGame", new { token = cy.Token, gameId = roundsId })).Ok;
            Assert.Equal("finished", finished["status"]!.GetValue<string>());
            // Cy's score comes from the pause: 40 seconds remaining, and 10 for the two selected
            // words. Bo never started his round and gets 0.
            Assert.Equal((40 + 10, 0), (finished["definitions"]![0]!["points"]!.GetValue<int>(), finished["definitions"]![1]!["points"]!.GetValue<int>()));

            // Now 2 hours and 1 minute in all, past the limit for a waiting game.
            clock.Now += TimeSpan.FromHours(1);
            Assert.Equal(1, await ends.RunAsync());
            var expired = (await api.PostAsync("games/getGame", new { token = cy.Token, gameId = waiting["_id"]!.GetValue<string>() })).Ok;
            Assert.Equal("expired", expired["status"]!.GetValue<string>());
            Assert.Equal(0, await ends.RunAsync()); // each game ends once
        }
        finally
        {
            // The server goes first, as it may still hold files open in the directory; there is no
            // directory to delete when dir is null.
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }
}
