using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Api;

/// <summary>The caller's statistics: one read of their ended games, counted on the server's clock.</summary>
public static class StatisticsOperations
{
    public static async Task<PlayerStatistics> StatisticsAsync(RequestBody body, IServiceProvider s)
    {
        var me = await s.GetRequiredService<SessionCache>().PlayerIdAsync(body);
        var games = await s.GetRequiredService<IDatabase>().ReadAsync(db => EndedGame.OfPlayerAsync(db, me));
        return GameStatistics.Of(games, s.GetRequiredService<ServerOptions>().Clock.GetUtcNow());
    }
}
