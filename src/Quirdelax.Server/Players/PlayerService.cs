using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>The entries of a player update; null leaves a value as it is, empty text clears an address.</summary>
/// <param name="Name">A valid name (see <see cref="Names.Valid"/>).</param>
/// <param name="Lang">A language a player may choose.</param>
/// <param name="AvatarUrl">An http(s) address, or empty text for none.</param>
public sealed record PlayerChanges(string? RegistrationId, string? Name, string? Lang, int? SelectedAvatar, string? AvatarUrl);

/// <summary>One page of a player's friends and how many friends the player has.</summary>
public sealed record FriendPage(long Total, IReadOnlyList<PlayerRow> Friends);

/// <summary>Sign-in, the player's own record, coins and friends. The caller is a player id, already authenticated.</summary>
public sealed class PlayerService(IDatabase database, TimeProvider clock, IGameEvents events, Hosting.LimitOptions limits,
    IPurchaseVerifier purchases, SessionCache sessions)
{
    public const int MaxSelectedAvatar = 64;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The id of the player with these game-services ids, or null; never a token.</summary>
    public Task<string?> CheckAsync(string? gpgId, string? gcId) =>
        database.ReadAsync(async db =>
        {
            var (g, c) = (Blank(gpgId), Blank(gcId));
            if (g is null && c is null) return null;
            return (await PlayerStore.FindByGameIdsAsync(db, g, c))?.Id;
        });

    /// <summary>The player's own record.</summary>
    public Task<PlayerRow> PlayerAsync(string playerId) =>
        database.ReadAsync(db => FindAsync(db, playerId));

    /// <summary>Finds or creates the player with these game-services ids and opens a new session; answers the player and the session's token.</summary>
    /// <param name="newPlayer">The name and language of a player made now: read only when no player has these ids.</param>
    public Task<(PlayerRow Player, string Token)> SignInAsync(string? gpgId, string? gcId, Func<(string Name, string Lang)> newPlayer) =>
        database.InTransactionAsync(async db =>
        {
            var gpg = Blank(gpgId);
            var gc = Blank(gcId);
            if (gpg is null && gc is null) throw ApiException.BadRequest("\"gpgId\" or \"gcId\" is required");
            var player = await PlayerStore.FindByGameIdsAsync(db, gpg, gc);
            if (player is null)
            {
                var (name, lang) = newPlayer();
                var fresh = new PlayerRow(Ids.New(), gpg, gc, name, lang, 0, 0, null, 0, null, false, Now, Now);
                // Two first sign-ins at once: the unique game-services ids let only one insert win.
                if (await PlayerStore.TryInsertAsync(db, fresh))
                    await Ledger.ApplyAsync(db, fresh.Id, GameNumbers.StartingCoins, "welcome", null, Now);
                player = await PlayerStore.FindByGameIdsAsync(db, gpg, gc) ?? throw new InvalidOperationException("player vanished");
            }
            var session = SessionTokens.Create();
            // The player's sessions that have expired go at the next sign-in.
            await db.ExecuteAsync("DELETE FROM sessions WHERE player_id = @p AND last_used <= @before", ("@p", player.Id), ("@before", sessions.ExpiredBefore(Now)));
            await PlayerStore.AddSessionAsync(db, player.Id, session, Now);
            return (player, session);
        });

    /// <summary>Applies the changes given: registration, name, language, avatar choice, avatar address.</summary>
    public Task<PlayerRow> UpdateAsync(string playerId, PlayerChanges changes) =>
        database.InTransactionAsync(async db =>
        {
            var updated = await FindAsync(db, playerId) with { LastUpdate = Now };
            if (changes.RegistrationId is { } registration) updated = updated with { RegistrationId = Blank(registration) };
            if (changes.Name is { } name) updated = updated with { Name = name };
            if (changes.Lang is { } lang) updated = updated with { Lang = lang };
            if (changes.SelectedAvatar is { } avatar) updated = updated with { SelectedAvatar = avatar };
            if (changes.AvatarUrl is { } url) updated = updated with { AvatarUrl = url.Length == 0 ? null : url };
            await PlayerStore.UpdateAsync(db, updated);
            if (updated.RegistrationId is { } reg) await events.RegistrationChangedAsync(db, updated.Id, reg);
            return updated;
        });

    /// <summary>Stores a JPEG or PNG avatar (at most 512 KB) and points the player's avatar address at it.</summary>
    public Task<PlayerRow> UpdateAvatarAsync(string playerId, string imageBase64, string avatarBaseUrl) =>
        database.InTransactionAsync(async db =>
        {
            var me = await FindAsync(db, playerId);
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(imageBase64);
            }
            catch (FormatException)
            {
                throw ApiException.BadRequest("\"img\" must be Base64");
            }
            if (bytes.Length > ImageCheck.MaxBytes) throw ApiException.BadRequest("the picture is larger than 512 KB");
            var type = ImageCheck.ContentType(bytes) ?? throw ApiException.BadRequest("the picture must be a JPEG or PNG");
            var version = (int)await db.CountAsync("SELECT COALESCE(MAX(version), 0) + 1 FROM avatars WHERE player_id = @p", ("@p", me.Id));
            await db.ExecuteAsync("DELETE FROM avatars WHERE player_id = @p", ("@p", me.Id));
            await db.ExecuteAsync("INSERT INTO avatars (player_id, content_type, bytes, version) VALUES (@p, @t, @b, @v)",
                ("@p", me.Id), ("@t", type), ("@b", bytes), ("@v", version));
            var updated = me with { AvatarUrl = $"{avatarBaseUrl}{me.Id}?v={version}", LastUpdate = Now };
            await PlayerStore.UpdateAsync(db, updated);
            return updated;
        });

    /// <summary>The stored avatar picture of a player, or null.</summary>
    public Task<(string Type, byte[] Bytes)?> AvatarAsync(string playerId) =>
        database.ReadAsync(async db =>
        {
            var rows = await db.QueryAsync("SELECT content_type, bytes FROM avatars WHERE player_id = @p",
                r => (Type: r.GetString(0), Bytes: (byte[])r.GetValue(1)), ("@p", playerId));
            return rows.Count == 0 ? ((string, byte[])?)null : rows[0];
        });

    /// <summary>
    /// Credits a rewarded video or a coin pack; nothing else. A pack is credited only once the purchase
    /// verifier accepts it, and at most its number a day. Answers the player with the new balance.
    /// </summary>
    /// <param name="receipt">The store's proof of a pack purchase, or null.</param>
    public async Task<PlayerRow> AddCoinsAsync(string playerId, int coins, string? receipt = null)
    {
        var pack = coins != GameNumbers.VideoCoins && GameNumbers.CreditableCoins.Contains(coins);
        if (pack) await purchases.VerifyAsync(playerId, coins, receipt);
        return await database.InTransactionAsync(async db =>
        {
            // Locked, so that two credits of one player at once count each other against the caps.
            var me = await FindAsync(db, playerId, forUpdate: true);
            if (!GameNumbers.CreditableCoins.Contains(coins))
                throw ApiException.BadRequest($"only {string.Join(", ", GameNumbers.CreditableCoins.Order().SkipLast(1))} or {GameNumbers.CreditableCoins.Max()} coins can be added");
            if (pack && purchases.PacksPerDay is { } perDay && await db.CountAsync("SELECT COUNT(*) FROM ledger WHERE player_id = @p AND reason = 'pack' AND created > @since",
                    ("@p", me.Id), ("@since", Now - 86_400_000)) >= perDay)
                throw new ApiException(429, "no more coin packs today");
            // Video rewards are counted in the ledger itself, so the hourly cap holds across server nodes and restarts.
            if (coins == GameNumbers.VideoCoins && await db.CountAsync("SELECT COUNT(*) FROM ledger WHERE player_id = @p AND reason = 'video' AND created > @since",
                    ("@p", me.Id), ("@since", Now - 3_600_000)) >= limits.VideoCreditsPerHour)
                throw new ApiException(429, "no more video rewards this hour");
            var balance = await Ledger.ApplyAsync(db, me.Id, coins, coins == GameNumbers.VideoCoins ? "video" : "pack", null, Now);
            return me with { Coins = balance };
        });
    }

    /// <summary>Makes a mutual friendship and answers a page of friends.</summary>
    /// <param name="from">Where the page starts; read once the friendship is made.</param>
    public Task<FriendPage> AddFriendAsync(string playerId, string friendId, Func<int> from) =>
        database.InTransactionAsync(async db =>
        {
            if (friendId == playerId) throw ApiException.BadRequest("you cannot add yourself as a friend");
            if (await PlayerStore.FindAsync(db, friendId) is null) throw ApiException.NotFound("no such player");
            if (await Chat.Blocks.BetweenAsync(db, playerId, friendId)) throw ApiException.Forbidden("you cannot add this player as a friend");
            var known = await db.CountAsync("SELECT COUNT(*) FROM friends WHERE player_id = @a AND friend_id = @b", ("@a", playerId), ("@b", friendId)) > 0;
            await PlayerStore.AddFriendshipAsync(db, playerId, friendId, Now);
            if (!known) await events.FriendAddedAsync(db, friendId, playerId);
            return await FriendsPageAsync(db, playerId, Math.Max(0, from()));
        });

    /// <param name="from">Where the page starts, at least 0.</param>
    /// <param name="limit">At most this many friends, clamped to one page.</param>
    public Task<FriendPage> FriendsAsync(string playerId, int from, int limit) =>
        database.ReadAsync(db => FriendsPageAsync(db, playerId, from, Math.Clamp(limit, 0, GameStore.PageSize)));

    private static async Task<FriendPage> FriendsPageAsync(DbSession db, string playerId, int from, int limit = GameStore.PageSize)
    {
        var page = await PlayerStore.FriendsAsync(db, playerId, from, limit);
        return new FriendPage(await PlayerStore.CountFriendsAsync(db, playerId), page);
    }

    private static async Task<PlayerRow> FindAsync(DbSession db, string playerId, bool forUpdate = false) =>
        await PlayerStore.FindAsync(db, playerId, forUpdate) ?? throw ApiException.Unauthorized();

    /// <summary>Trimmed text, or null for none or blank text.</summary>
    public static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
