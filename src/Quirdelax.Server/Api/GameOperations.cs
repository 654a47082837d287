/*
 * Turns the bodies of game requests into calls of GameService, and the views it returns into Game
 * records as the caller sees them. An operation reads its entries under length bounds, has
 * SessionCache resolve the caller's player id, calls the service and hands the result with that id
 * to WireRecords. Moves and power-ups pass RequestLimits first; starting, pausing, resuming and
 * finishing a round share RoundChangeAsync. The class holds no state: services come from the
 * provider handed in with the call.
 */
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>The game operations' request bodies read into typed calls of <see cref="GameService"/>.</summary>
public static class GameOperations
{
    private static GameService Games(IServiceProvider s) => s.GetRequiredService<GameService>();

    private static Task<string> CallerAsync(RequestBody body, IServiceProvider s) =>
        s.GetRequiredService<SessionCache>().PlayerIdAsync(body);

    public static async Task<ListResult<Game>> AllGamesAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        // Left out, the cursor is null and "from" alone places the page. Text that GameListCursor
        // cannot parse is refused, so a damaged cursor does not quietly start the list again from
        // the top.
        var after = body.OptionalText("after", 128) is { } text
            ? GameListCursor.Parse(text) ?? throw ApiException.BadRequest("\"after\" is not a place in the games list")
            : null;
        return WireRecords.PageOf(await Games(s).AllGamesAsync(me, body.OptionalNumber("from") ?? 0, after), me);
    }

    public static async Task<Game> GetGameAsync(RequestBody body, IServiceProvider s)
    {
        // Read before the session is resolved, so a body without a usable id fails before that
        // lookup.
        var gameId = body.Text("gameId", 64);
        var me = await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).GetGameAsync(me, gameId), me);
    }

    public static async Task<Game> CreateRandomAsync(RequestBody body, IServiceProvider s)
    {
        var lang = Names.Language(body.Text("lang", 8));
        var me = await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).CreateRandomAsync(me, lang), me);
    }

    public static async Task<Game> CreateWithOpponentAsync(RequestBody body, IServiceProvider s)
    {
        var lang = Names.Language(body.Text("lang", 8));
        // The opponent's id travels under the key "friendId"; clients send that key, so it must
        // stay as it is.
        var opponentId = body.Text("friendId", 64);
        var me = await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).CreateWithOpponentAsync(me, lang, opponentId), me);
    }

    /// <summary>A practice game against the bot of the level's skill; it counts for coins and level only when asked to.</summary>
    public static async Task<Game> CreatePracticeAsync(RequestBody body, IServiceProvider s)
    {
        var level = body.Text("level", 16);
        // The skill picks the bot; the level text itself is kept for the last step.
        var skill = Bots.BotRoster.SkillOf(level);
        var lang = Names.Language(body.Text("lang", 8));
        var counts = body.OptionalFlag("counts") ?? false;
        var me = await CallerAsync(body, s);
        var options = s.GetRequiredService<Hosting.ServerOptions>();
        // Checked before the roster is asked, so a server with its bots off does not go to the
        // database for one.
        if (!options.Bots.Enabled) throw ApiException.Conflict("the computer does not play on this server");
        var bot = await Bots.BotRoster.PracticeOpponentAsync(s.GetRequiredService<Storage.IDatabase>(), lang, skill, options.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        // A null level stands for a game that counts. With level "easy", "counts" true passes
        // null, while false or left out passes "easy" and makes it a practice game.
        return WireRecords.GameOf(await Games(s).CreatePracticeAsync(me, lang, bot, counts ? null : level), me);
    }

    public static async Task<Game> SaveMoveAsync(RequestBody body, IServiceProvider s)
    {
        // The limiter runs before the other entries are read, so a malformed move passes it too.
        // It returns the player id if it learned it on the way, or null.
        var known = await s.GetRequiredService<RequestLimits>().MoveAsync(body, s.GetRequiredService<SessionCache>());
        // The entries are read from left to right, so of several bad ones the first in this order
        // is reported.
        var (gameId, serial, chars, missed, score) = (body.Text("game", 64), body.Number("serial"), body.Text("playerChars", 64),
            body.TextMap("missedChars", 64, 64), body.Number("scores"));
        // Only a null from the limiter costs a session lookup here.
        var me = known ?? await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).SaveMoveAsync(me, gameId, serial, chars, missed, score), me);
    }

    public static async Task<Game> UsePowerUpAsync(RequestBody body, IServiceProvider s)
    {
        // Power-ups pass the same limiter call as moves, with the same use of the id it may
        // return.
        var known = await s.GetRequiredService<RequestLimits>().MoveAsync(body, s.GetRequiredService<SessionCache>());
        var (gameId, id, coins, serial, data) = (body.Text("game", 64), body.Text("powerUp", 32), body.Number("usedCoins"),
            body.Number("serial"), body.OptionalText("powerUpData", 2048));
        var me = known ?? await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).UsePowerUpAsync(me, gameId, id, coins, serial, data), me);
    }

    public static Task<Game> StartDefinitionsAsync(RequestBody body, IServiceProvider s) =>
        RoundChangeAsync(body, s, (games, me, gameId) => games.StartDefinitionsAsync(me, gameId));

    /// <summary>
    /// "pauseData" is handed over as a function, so it is read only when the service asks for it,
    /// after the game id and the caller are known.
    /// </summary>
    public static Task<Game> PauseDefinitionsAsync(RequestBody body, IServiceProvider s) =>
        RoundChangeAsync(body, s, (games, me, gameId) => games.PauseDefinitionsAsync(me, gameId, () => body.Record<DefinitionState>("pauseData")));

    /// <summary>
    /// The coins are read on demand as well; a bad "usedCoins" therefore surfaces from inside the
    /// service call.
    /// </summary>
    public static Task<Game> ResumeDefinitionsAsync(RequestBody body, IServiceProvider s) =>
        RoundChangeAsync(body, s, (games, me, gameId) => games.ResumeDefinitionsAsync(me, gameId, () => body.Number("usedCoins")));

    /// <summary>The round's result; its record of answers ("timeline") is optional, and one that cannot be read is dropped.</summary>
    public static Task<Game> FinishGameAsync(RequestBody body, IServiceProvider s) =>
        RoundChangeAsync(body, s, (games, me, gameId) => games.FinishGameAsync(me, gameId,
            () => new GameService.RoundResult(body.Number("correctWords"), body.Number("points"), body.Number("remainingTime"),
                body.LooseRecords<RoundEvent>("timeline", RoundEventKinds.MaxEvents))));

    public static async Task<Game> ResignAsync(RequestBody body, IServiceProvider s)
    {
        var gameId = body.Text("gameId", 64);
        var me = await CallerAsync(body, s);
        return WireRecords.GameOf(await Games(s).ResignAsync(me, gameId), me);
    }

    /// <summary>
    /// The shared steps of a round change. The function receives the service, then the caller's id,
    /// then the game's id; both ids are strings, so swapping them would still compile.
    /// </summary>
    private static async Task<Game> RoundChangeAsync(RequestBody body, IServiceProvider s, Func<GameService, string, string, Task<GameView>> change)
    {
        var gameId = body.Text("gameId", 64);
        var me = await CallerAsync(body, s);
        return WireRecords.GameOf(await change(Games(s), me, gameId), me);
    }
}
