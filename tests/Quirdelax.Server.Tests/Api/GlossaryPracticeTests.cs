using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>A practice game against the computer is a board the player met: it goes into their glossary, and the bot keeps none.</summary>
public class GlossaryPracticeTests(QuickBotServers servers) : IClassFixture<QuickBotServers>
{
    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task A_practice_board_counts_for_the_player_and_not_for_the_bot(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var cy = await api.SignInAsync("Cy", "en");
        var (practice, botId) = await PlayPracticeAsync(api, cy);
        var entries = await GlossaryTests.AllAsync(api, cy, "en", 30);
        Assert.Equal(TurnPlanner.BoardWords(practice).Select(w => w.ToUpperInvariant()).Order(), entries.Select(e => e.Key).Order());
        Assert.All(entries, e => Assert.Equal((0, 1), (e.Found, e.Missed)));
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        Assert.Equal(0, await database.ReadAsync(db => db.CountAsync("SELECT COUNT(*) FROM glossary WHERE player_id = @p", ("@p", botId))));
    }

    /// <summary>A practice game against the computer played to its end, the bot moving on its own; answers the game and the bot.</summary>
    private static async Task<(JsonNode Game, string BotId)> PlayPracticeAsync(ApiClient api, TestPlayer me)
    {
        var game = (await api.PostAsync("games/createPractice", new { token = me.Token, level = "easy", lang = "en" })).Ok;
        game = await PracticePlay.ToEndAsync(api, me, game, correctWords: 0);
        return (game, game["players"]![1]!["_id"]!.GetValue<string>());
    }
}
