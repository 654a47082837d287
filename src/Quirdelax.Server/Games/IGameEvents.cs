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
    Task GameJoinedAsync(DbSession db, GameRow game);
    Task GameCreatedAsync(DbSession db, GameRow game);
    Task FriendAddedAsync(DbSession db, string playerId, string byPlayerId);
    Task RegistrationChangedAsync(DbSession db, string playerId, string registrationId);
}

/// <summary>Events with nobody to tell yet.</summary>
public sealed class NoGameEvents : IGameEvents
{
    public Task TurnSavedAsync(DbSession db, GameRow game, int byIndex) => Task.CompletedTask;
    public Task LetterPhaseEndedAsync(DbSession db, GameRow game) => Task.CompletedTask;
    public Task GameFinishedAsync(DbSession db, GameRow game) => Task.CompletedTask;
    public Task GameJoinedAsync(DbSession db, GameRow game) => Task.CompletedTask;
    public Task GameCreatedAsync(DbSession db, GameRow game) => Task.CompletedTask;
    public Task FriendAddedAsync(DbSession db, string playerId, string byPlayerId) => Task.CompletedTask;
    public Task RegistrationChangedAsync(DbSession db, string playerId, string registrationId) => Task.CompletedTask;
}
