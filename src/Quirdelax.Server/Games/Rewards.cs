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
        for (var i = 0; i < 2; i++)
        {
            var outcome = OutcomeOf(game.State, game.Abandoned, game.Turn, i) switch
            {
                PlayerOutcome.Win => rewards.Win,
                PlayerOutcome.Tie => rewards.Tie,
                PlayerOutcome.Loss => rewards.Lose,
                _ => null,
            };
            if (outcome is not { Coins: var coins, DeltaLevel: var level }) continue;
            var playerId = game.PlayerAt(i)!;
            await Ledger.ApplyAsync(db, playerId, coins, "reward", game.Id, now);
            await db.ExecuteAsync("UPDATE players SET level = CASE WHEN level + @d < 0 THEN 0 ELSE level + @d END WHERE id = @id", ("@d", level), ("@id", playerId));
        }
    }

    /// <summary>
    /// The outcome a finished game pays the player at <paramref name="index"/> by: in an abandoned game the player
    /// whose turn it was left it and the other won; otherwise letter score + round points decide.
    /// </summary>
    public static PlayerOutcome OutcomeOf(GameState state, bool abandoned, int turn, int index)
    {
        if (abandoned) return turn == index ? PlayerOutcome.Left : PlayerOutcome.Win;
        var totals = Enumerable.Range(0, 2).Select(i => state.Scores[i] + (state.Rounds[i].Points ?? 0)).ToArray();
        return totals[index] == totals[1 - index] ? PlayerOutcome.Tie : totals[index] > totals[1 - index] ? PlayerOutcome.Win : PlayerOutcome.Loss;
    }
}
