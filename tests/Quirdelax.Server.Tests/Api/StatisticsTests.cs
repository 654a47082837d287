using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Rules;
using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// A player's statistics against a fixture of ended games counted by hand: every outcome, the order they ended in
/// (streaks), rounds, letter turns, bots, languages and the weeks, including a game ending on a week's first instant.
/// </summary>
public class StatisticsTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    // Wednesday noon; the week running began on Monday 21 December, the first of the ten shown on 19 October.
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset FirstWeek = new(2026, 10, 19, 0, 0, 0, TimeSpan.Zero);

    private static DateTimeOffset Week(int week, double hours = 0) => FirstWeek.AddDays(7 * week).AddHours(hours);

    /// <summary>Ana's games as they ended, each with her seat, the scores and both rounds (words, seconds left).</summary>
    private sealed record Fixture(string Lang, int Seat, string? Opponent, DateTimeOffset Ended, int[] Scores,
        (int Words, int Left)? Mine, (int Words, int Left)? Theirs, int Serial, string Letters, bool Abandoned = false, int Turn = 0, bool Expired = false);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_figures_match_the_games_counted_by_hand(string provider)
    {
        var clock = new ManualClock { Now = Now };
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with { Clock = clock });
        try
        {
            var api = new ApiClient(server);
            var database = server.Services.GetRequiredService<IDatabase>();
            var (ana, bo, rob, cy) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Rob"), await api.SignInAsync("Cy"));
            await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE players SET is_bot = 1 WHERE id = @id", ("@id", rob.Id)));

            Fixture[] games =
            [
                new("es", 0, bo.Id, Week(-2), [10, 30], (1, 0), (2, 0), 2, ""),                       // lost, before the weeks shown
                new("es", 0, bo.Id, Week(0, 30), [30, 20], (6, 40), (4, 10), 10, "ABCDEFGHIJ"),         // won 100 to 50
                new("es", 1, rob.Id, Week(0, 40), [10, 15], (8, 20), (2, 0), 9, "ABCDEF"),              // won against the bot, 75 to 20
                new("en", 0, bo.Id, Week(4, 50), [20, 20], (4, 10), (5, 5), 7, "ABCDE"),                // tied 50 to 50
                new("en", 0, bo.Id, Week(9).AddMilliseconds(-1), [9, 0], null, null, 4, "AB", Abandoned: true, Turn: 0), // left by Ana, in week 8's last instant
                new("es", 1, bo.Id, Week(9), [0, 3], null, null, 3, "C", Abandoned: true, Turn: 0),     // left by Bo: won, on week 9's first instant
                new("pt", 0, null, Week(9, 10), [0, 0], null, null, 0, "", Expired: true),
                new("pt", 0, rob.Id, Week(9, 34), [5, 40], (3, 0), (6, 30), 12, "ABCDEFG"),             // lost to the bot, 20 to 100
                new("es", 0, bo.Id, Week(9, 58), [40, 10], (7, 50), (0, 0), 8, "ABCDEFGH"),             // won 125 to 10
            ];
            foreach (var game in games) await EndAsync(database, clock, ana.Id, game);
            // Neither a running game of Ana's nor an ended game of others counts.
            await InsertAsync(database, Row("es", bo.Id, ana.Id, Now.AddHours(-1)));
            await EndAsync(database, clock, bo.Id, new("es", 0, rob.Id, Week(9, 1), [50, 0], (9, 90), (0, 0), 20, "ABCDEFGHIJKL"));
            clock.Now = Now;

            var stats = await StatisticsAsync(api, ana);
            //                         played won tied lost left theirs exp bots botWon streak best rounds avgW bestW avgS bestS turns letters perTurn
            Assert.Equal(Figures(8, 4, 1, 2, 1, 1, 1, 2, 1, 1, 2, 6, 4.83, 8, 20, 50, 27, 39, 1.44), Figures(stats.Overall));
            Assert.Equal(["es", "en", "pt"], stats.Languages.Select(l => l.Lang));
            Assert.Equal(Figures(5, 4, 0, 1, 0, 1, 0, 1, 1, 4, 4, 4, 5.5, 8, 27.5, 50, 15, 25, 1.67), Figures(stats.Languages[0].Figures));
            Assert.Equal(Figures(2, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 1, 4, 4, 10, 10, 6, 7, 1.17), Figures(stats.Languages[1].Figures));
            Assert.Equal(Figures(1, 0, 0, 1, 0, 0, 1, 1, 0, 0, 0, 1, 3, 3, 0, 0, 6, 7, 1.17), Figures(stats.Languages[2].Figures));

            Assert.Equal(Enumerable.Range(0, GameStatistics.Weeks).Select(w => Week(w).ToUnixTimeMilliseconds()), stats.Overall.Weeks.Select(w => w.Start));
            Assert.Equal([2, 0, 0, 0, 1, 0, 0, 0, 1, 3], stats.Overall.Weeks.Select(w => w.Games));
            Assert.Equal([2, 0, 0, 0, 0, 0, 0, 0, 0, 2], stats.Overall.Weeks.Select(w => w.Won));
            Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 1], stats.Languages[2].Figures.Weeks.Select(w => w.Games)); // the expired game is no game played

            // The opponent sees the same games from the other side: Bo left one, and Ana's abandonment was his win.
            var boStats = (await StatisticsAsync(api, bo)).Overall;
            Assert.Equal((7, 3, 1, 2, 1, 1), (boStats.Played, boStats.Won, boStats.Tied, boStats.Lost, boStats.Abandoned, boStats.OpponentAbandoned));

            // A new player: nothing yet, and ten empty weeks.
            var fresh = await StatisticsAsync(api, cy);
            Assert.Equal(Figures(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), Figures(fresh.Overall));
            Assert.Empty(fresh.Languages);
            Assert.Equal(GameStatistics.Weeks, fresh.Overall.Weeks.Count(w => w.Games == 0));

            Assert.Equal(401, (await api.PostAsync("player/statistics", new { token = "nobody" })).Status);
        }
        finally
        {
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<PlayerStatistics> StatisticsAsync(ApiClient api, TestPlayer player) =>
        JsonSerializer.Deserialize<PlayerStatistics>((await api.PostAsync("player/statistics", new { token = player.Token })).Ok.ToJsonString())!;

    private static object Figures(params double[] values) => string.Join(" ", values);

    private static object Figures(StatisticsFigures f) => Figures(f.Played, f.Won, f.Tied, f.Lost, f.Abandoned, f.OpponentAbandoned, f.Expired,
        f.BotPlayed, f.BotWon, f.CurrentStreak, f.BestStreak, f.Rounds, f.AverageWords, f.BestWords, f.AverageSecondsLeft, f.BestSecondsLeft,
        f.Turns, f.LettersRight, f.LettersPerTurn);

    /// <summary>Starts the game an hour before it ends, then ends it through the server's own write that finishes a game.</summary>
    private static async Task EndAsync(IDatabase database, ManualClock clock, string playerId, Fixture f)
    {
        var (p0, p1) = f.Seat == 0 ? (playerId, f.Opponent) : (f.Opponent!, playerId);
        var row = Row(f.Lang, p0, p1, f.Ended.AddHours(-1));
        await InsertAsync(database, row);
        row.Status = f.Expired ? GameStatus.Expired : GameStatus.Finished;
        row.Waiting = f.Expired;
        row.Serial = f.Serial;
        row.Turn = f.Turn;
        row.Abandoned = f.Abandoned;
        row.LastUpdate = f.Ended.ToUnixTimeMilliseconds();
        row.State.Scores = f.Scores;
        row.State.PlayerChars[f.Seat] = f.Letters;
        (int, int)?[] rounds = f.Seat == 0 ? [f.Mine, f.Theirs] : [f.Theirs, f.Mine];
        for (var i = 0; i < 2; i++)
            if (rounds[i] is var (words, left))
                (row.State.Rounds[i].Status, row.State.Rounds[i].CorrectWords, row.State.Rounds[i].RemainingTime, row.State.Rounds[i].Points) =
                    (GameStatus.Finished, words, left, GameNumbers.RoundPoints(words, left));
        clock.Now = f.Ended;
        Assert.True(await database.InTransactionAsync(db => GameStore.UpdateAsync(db, row)));
    }

    private static Task InsertAsync(IDatabase database, GameRow row) => database.InTransactionAsync(async db =>
    {
        await GameStore.InsertAsync(db, row);
        return true;
    });

    private static GameRow Row(string lang, string p0, string? p1, DateTimeOffset started) => new()
    {
        Id = Guid.NewGuid().ToString("N"), Lang = lang, Status = GameStatus.Playing, Player0 = p0, Player1 = p1, Waiting = p1 is null,
        Board = "-", InitialChars = "", CreationStamp = started.ToUnixTimeMilliseconds(), LastUpdate = started.ToUnixTimeMilliseconds(), State = new GameState(),
    };
}
