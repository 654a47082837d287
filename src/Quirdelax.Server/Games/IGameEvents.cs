using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>
/// What happened, told inside the transaction that made it happen, so messages to players can be written
/// with the change itself (or not at all when it rolls back).
/// </summary>
public interface IGameEvents
{
    Task TurnSavedAsync(DbSession db, GameRow game, int byIndex);
    Task LetterPhaseEndedAsync(DbSession db, GameRow game);
    Task GameFinishedAsync(DbSession db, GameRow game);
    /// <summary>A player finished their definitions round while the other's is still to come.</summary>
    Task RoundFinishedAsync(DbSession db, GameRow game, int byIndex);
    Task GameJoinedAsync(DbSession db, GameRow game);
    Task GameCreatedAsync(DbSession db, GameRow game);
    Task FriendAddedAsync(DbSession db, string playerId, string byPlayerId);
    Task RegistrationChangedAsync(DbSession db, string playerId, string registrationId);
    /// <summary>A chat message of the game for <paramref name="toPlayerId"/>.</summary>
    Task ChatMessageAsync(DbSession db, GameRow game, string toPlayerId) => Task.CompletedTask;
}
