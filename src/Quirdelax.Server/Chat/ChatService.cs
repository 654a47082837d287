using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Chat;

/// <summary>One message of a game's chat as stored.</summary>
public sealed record ChatLine(long Id, string GameId, string From, string Text, long Sent);

/// <summary>A page of a chat, oldest first, and whether older messages remain.</summary>
public sealed record ChatLines(IReadOnlyList<ChatLine> Items, bool More);

/// <summary>
/// Each game's chat between its two players, blocks between players, and reported messages. Only a game's
/// players read or write its chat, and nothing passes between two players when either has blocked the other.
/// The caller is a player id, already authenticated.
/// </summary>
public sealed class ChatService(IDatabase database, TimeProvider clock, IGameEvents events, BotGreetings greetings)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a message (already cleaned) and tells the opponent; a bot opponent may answer a greeting.</summary>
    public async Task<ChatLine> SendAsync(string playerId, string gameId, string text)
    {
        var (line, opponentIsBot, game) = await database.InTransactionAsync(async db =>
        {
            var (game, opponent) = await OpponentAsync(db, gameId, playerId);
            if (await Blocks.BetweenAsync(db, playerId, opponent)) throw ApiException.Forbidden("you cannot chat with this player");
            var line = await InsertAsync(db, game, playerId, opponent, text);
            var bot = await db.CountAsync("SELECT is_bot FROM players WHERE id = @p", ("@p", opponent)) == 1;
            return (line, bot, game);
        });
        if (opponentIsBot && greetings.ReplyTo(text, game.Lang) is { } answer)
            await database.InTransactionAsync(db => InsertAsync(db, game, game.PlayerAt(1 - game.IndexOf(playerId))!, playerId, answer));
        return line;
    }

    /// <summary>
    /// A page of the chat, newest last: the latest <paramref name="limit"/> messages, or those before the message
    /// <paramref name="before"/>. Messages of a player the caller has blocked are left out.
    /// </summary>
    public Task<ChatLines> ListAsync(string playerId, string gameId, long? before, int limit) =>
        database.ReadAsync(async db =>
        {
            await GameOfAsync(db, gameId, playerId);
            var rows = await db.QueryAsync(
                "SELECT id, game_id, player_id, text, created FROM chat_messages WHERE game_id = @g AND id < @before "
                + "AND player_id NOT IN (SELECT blocked_id FROM blocks WHERE player_id = @me) ORDER BY id DESC LIMIT @n",
                Read, ("@g", gameId), ("@before", before ?? long.MaxValue), ("@me", playerId), ("@n", limit + 1));
            var page = rows.Take(limit).Reverse().ToList();
            return new ChatLines(page, rows.Count > limit);
        });

    /// <summary>Keeps a message of the caller's opponent, with its game and text, for the server's operator; once per caller and message.</summary>
    public Task ReportAsync(string playerId, long messageId) =>
        database.InTransactionAsync(async db =>
        {
            var line = await db.QuerySingleAsync("SELECT id, game_id, player_id, text, created FROM chat_messages WHERE id = @id", Read, ("@id", messageId))
                ?? throw ApiException.NotFound("no such message");
            await GameOfAsync(db, line.GameId, playerId);
            if (line.From == playerId) throw ApiException.BadRequest("you cannot report your own message");
            return await db.ExecuteAsync(
                "INSERT INTO chat_reports (message_id, game_id, reporter_id, author_id, text, created) VALUES (@m, @g, @r, @a, @t, @c) ON CONFLICT DO NOTHING",
                ("@m", line.Id), ("@g", line.GameId), ("@r", playerId), ("@a", line.From), ("@t", line.Text), ("@c", Now));
        });

    /// <summary>Blocks a player: no chat, friend or rematch requests from them, and no random game with them.</summary>
    public Task BlockAsync(string playerId, string blockedId) =>
        database.InTransactionAsync(async db =>
        {
            if (blockedId == playerId) throw ApiException.BadRequest("you cannot block yourself");
            if (await PlayerStore.FindAsync(db, blockedId) is null) throw ApiException.NotFound("no such player");
            await Blocks.AddAsync(db, playerId, blockedId, Now);
            return true;
        });

    public Task UnblockAsync(string playerId, string blockedId) =>
        database.InTransactionAsync(async db =>
        {
            await Blocks.RemoveAsync(db, playerId, blockedId);
            return true;
        });

    public Task<List<BlockedPlayer>> BlockedAsync(string playerId) => database.ReadAsync(db => Blocks.ListAsync(db, playerId));

    private async Task<ChatLine> InsertAsync(DbSession db, GameRow game, string from, string to, string text)
    {
        var sent = Now;
        var id = await db.CountAsync("INSERT INTO chat_messages (game_id, player_id, text, created) VALUES (@g, @p, @t, @c) RETURNING id",
            ("@g", game.Id), ("@p", from), ("@t", text), ("@c", sent));
        await events.ChatMessageAsync(db, game, to);
        return new ChatLine(id, game.Id, from, text, sent);
    }

    /// <summary>The game, which the caller must play in: 404 for an unknown id, 403 for somebody else's game.</summary>
    private static async Task<GameRow> GameOfAsync(DbSession db, string gameId, string playerId)
    {
        var game = await GameStore.FindAsync(db, gameId) ?? throw ApiException.NotFound("no such game");
        return game.IndexOf(playerId) < 0 ? throw ApiException.Forbidden() : game;
    }

    private static async Task<(GameRow Game, string Opponent)> OpponentAsync(DbSession db, string gameId, string playerId)
    {
        var game = await GameOfAsync(db, gameId, playerId);
        return game.PlayerAt(1 - game.IndexOf(playerId)) is { } opponent ? (game, opponent) : throw ApiException.Conflict("nobody has joined this game yet");
    }

    private static ChatLine Read(System.Data.Common.DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4));
}
