using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>Paying a finished game's outcome: once, inside the transaction that finishes it.</summary>
public static class Rewards
{
    /// <summary>
    /// Each player gets the reward of their outcome on letter score + round points; an abandoned game pays its
    /// winner only. Level points never go below zero. A practice game that does not count pays nobody anything.
    /// </summary>
    public static async Task PayAsync(DbSession db, GameRow game, long now)
    {
        if (game.State.RewardsPaid || game.Player1 is null) return;
        game.State.RewardsPaid = true;
        if (game.Practice is not null) return;
        var rewards = GameNumbers.Rewards();
        var totals = Enumerable.Range(0, 2).Select(i => game.State.Scores[i] + (game.State.Rounds[i].Points ?? 0)).ToArray();
        for (var i = 0; i < 2; i++)
        {
            var outcome = game.Abandoned
                ? (game.Turn == i ? null : rewards.Win)
                : totals[i] == totals[1 - i] ? rewards.Tie : totals[i] > totals[1 - i] ? rewards.Win : rewards.Lose;
            if (outcome is not { Coins: var coins, DeltaLevel: var level }) continue;
            var playerId = game.PlayerAt(i)!;
            await Ledger.ApplyAsync(db, playerId, coins, "reward", game.Id, now);
            await db.ExecuteAsync("UPDATE players SET level = CASE WHEN level + @d < 0 THEN 0 ELSE level + @d END WHERE id = @id", ("@d", level), ("@id", playerId));
        }
    }
}
