/*
 * Wraps another IGameEvents so that bots react to a change at once instead of at their next sweep.
 * Each event goes to the inner handler first. Events that can leave a bot a seat, a turn or a
 * round to play then pass through RingFor, which asks the alarm whether the game concerns it.
 */
using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Bots;

/// <summary>Passes every game event on, and rings the bots' alarm once a change that may give them work has committed.</summary>
public sealed class BotWakeups(IGameEvents inner, BotAlarm alarm) : IGameEvents
{
    public async Task TurnSavedAsync(DbSession db, GameRow game, int byIndex)
    {
        await inner.TurnSavedAsync(db, game, byIndex);
        RingFor(db, game);
    }

    public async Task LetterPhaseEndedAsync(DbSession db, GameRow game)
    {
        await inner.LetterPhaseEndedAsync(db, game);
        RingFor(db, game);
    }

    /// <summary>
    /// No ring here: the bots' looks select only waiting, playing and words games, so a finished
    /// one gives them nothing to do.
    /// </summary>
    public Task GameFinishedAsync(DbSession db, GameRow game) => inner.GameFinishedAsync(db, game);

    public async Task RoundFinishedAsync(DbSession db, GameRow game, int byIndex)
    {
        await inner.RoundFinishedAsync(db, game, byIndex);
        RingFor(db, game);
    }

    public async Task GameJoinedAsync(DbSession db, GameRow game)
    {
        await inner.GameJoinedAsync(db, game);
        RingFor(db, game);
    }

    public async Task GameCreatedAsync(DbSession db, GameRow game)
    {
        await inner.GameCreatedAsync(db, game);
        RingFor(db, game);
    }

    public Task FriendAddedAsync(DbSession db, string playerId, string byPlayerId) => inner.FriendAddedAsync(db, playerId, byPlayerId);

    public Task RegistrationChangedAsync(DbSession db, string playerId, string registrationId) => inner.RegistrationChangedAsync(db, playerId, registrationId);

    public Task ChatMessageAsync(DbSession db, GameRow game, string toPlayerId) => inner.ChatMessageAsync(db, game, toPlayerId);

    private void RingFor(DbSession db, GameRow game)
    {
        // Rings after the commit because BotService looks at the games through a read of its own;
        // woken earlier, it could still see the old turn and go back to sleep.
        if (alarm.Concerns(game)) db.OnCommitted(alarm.Ring);
    }
}
