using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Push;

/// <summary>
/// Turns game events into push messages: rows of the outbox, written in the transaction of the change, and
/// a wake-up of the players' streams once it has committed (on PostgreSQL also for the other server nodes,
/// through NOTIFY, which is delivered at commit and not at all on rollback).
/// </summary>
public sealed class OutboxEvents(PushHub hub, TimeProvider clock) : IGameEvents
{
    public const string Channel = "quirdelax_push";

    private const string InsertSql = "INSERT INTO outbox (player_id, type, action, subject, created) VALUES (@p, @t, @a, @s, @c)";

    public Task TurnSavedAsync(DbSession db, GameRow game, int byIndex) =>
        game.PlayerAt(1 - byIndex) is { } opponent ? SendAsync(db, opponent, PushMessages.TypeGame, PushMessages.GamePlayed, game.Id) : Task.CompletedTask;

    public Task LetterPhaseEndedAsync(DbSession db, GameRow game) => ToBothAsync(db, game, PushMessages.FirstRoundFinished);

    public Task GameFinishedAsync(DbSession db, GameRow game) => ToBothAsync(db, game, PushMessages.GameFinished);

    /// <summary>The opponent's list and open screen take in the first finished round without waiting for the game's end.</summary>
    public Task RoundFinishedAsync(DbSession db, GameRow game, int byIndex) => TurnSavedAsync(db, game, byIndex);

    public Task GameJoinedAsync(DbSession db, GameRow game) => SendAsync(db, game.Player0, PushMessages.TypeGame, PushMessages.GameJoined, game.Id);

    public Task GameCreatedAsync(DbSession db, GameRow game) => Task.CompletedTask;

    public Task FriendAddedAsync(DbSession db, string playerId, string byPlayerId) => SendAsync(db, playerId, PushMessages.TypeFriend, PushMessages.FriendAdded, byPlayerId);

    public Task RegistrationChangedAsync(DbSession db, string playerId, string registrationId) => Task.CompletedTask;

    public Task ChatMessageAsync(DbSession db, GameRow game, string toPlayerId) =>
        SendAsync(db, toPlayerId, PushMessages.TypeGame, PushMessages.ChatMessage, game.Id);

    private async Task ToBothAsync(DbSession db, GameRow game, string action)
    {
        foreach (var player in new[] { game.Player0, game.Player1 }.OfType<string>())
            await SendAsync(db, player, PushMessages.TypeGame, action, game.Id);
    }

    private async Task SendAsync(DbSession db, string playerId, string type, string action, string subject)
    {
        (string, object?)[] args = [("@p", playerId), ("@t", type), ("@a", action), ("@s", subject), ("@c", clock.GetUtcNow().ToUnixTimeMilliseconds())];
        if (db.Dialect == SqlDialect.Postgres)
        {
            // The row and the other nodes' wake-up in one statement, one round trip inside the change's transaction.
            await db.CountAsync($"WITH m AS ({InsertSql} RETURNING player_id) SELECT COUNT(pg_notify(@ch, m.player_id)) FROM m", [.. args, ("@ch", Channel)]);
        }
        else await db.ExecuteAsync(InsertSql, args);
        db.OnCommitted(() => hub.Notify(playerId));
    }
}
