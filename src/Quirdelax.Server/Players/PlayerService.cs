using Quirdelax.Server.Api;
using Quirdelax.Server.Api.Wire;
using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>Sign-in, the player's own record, coins and friends.</summary>
public sealed class PlayerService(IDatabase database, TimeProvider clock, IGameEvents events, Hosting.LimitOptions limits)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Whether a player with these game-services ids exists; never a token.</summary>
    public Task<PlayerWire> CheckAsync(string? gpgId, string? gcId) =>
        database.ReadAsync(async db =>
        {
            var (g, c) = (Blank(gpgId), Blank(gcId));
            if (g is null && c is null) return PlayerWire.Nobody;
            var found = await PlayerStore.FindByGameIdsAsync(db, g, c);
            return found is null ? PlayerWire.Nobody : new PlayerWire { ID = found.Id };
        });

    /// <summary>With a token: that token's player. With ids: finds or creates the player and opens a new session.</summary>
    public Task<PlayerWire> GetAsync(RequestBody body) => body.Has("token")
        ? database.ReadAsync(async db =>
        {
            var (caller, token) = await Authentication.CallerAsync(db, body);
            return PlayerWire.Own(caller, token);
        })
        : database.InTransactionAsync(async db =>
        {
            var gpg = Blank(body.OptionalText("gpgId", 128));
            var gc = Blank(body.OptionalText("gcId", 128));
            if (gpg is null && gc is null) throw ApiException.BadRequest("\"gpgId\" or \"gcId\" is required");
            var player = await PlayerStore.FindByGameIdsAsync(db, gpg, gc);
            if (player is null)
            {
                var name = Names.Valid(body.OptionalText("name", 256) ?? "");
                var lang = Names.Language(body.OptionalText("lang", 8) ?? "en");
                var fresh = new PlayerRow(Ids.New(), gpg, gc, name, lang, 0, 0, null, 0, null, false, Now, Now);
                // Two first sign-ins at once: the unique game-services ids let only one insert win.
                if (await PlayerStore.TryInsertAsync(db, fresh))
                    await Ledger.ApplyAsync(db, fresh.Id, GameNumbers.StartingCoins, "welcome", null, Now);
                player = await PlayerStore.FindByGameIdsAsync(db, gpg, gc) ?? throw new InvalidOperationException("player vanished");
            }
            var session = SessionTokens.Create();
            await PlayerStore.AddSessionAsync(db, player.Id, session, Now);
            return PlayerWire.Own(player, session);
        });

    /// <summary>Applies the entries present: registration, name, language, avatar choice, avatar address.</summary>
    public Task<PlayerWire> UpdateAsync(RequestBody body) =>
        database.InTransactionAsync(async db =>
        {
            var (me, token) = await Authentication.CallerAsync(db, body);
            var updated = me with { LastUpdate = Now };
            if (body.OptionalText("registrationID", 512) is { } registration) updated = updated with { RegistrationId = Blank(registration) };
            if (body.OptionalText("name", 256) is { } name) updated = updated with { Name = Names.Valid(name) };
            if (body.OptionalText("lang", 8) is { } lang) updated = updated with { Lang = Names.Language(lang) };
            if (body.OptionalNumber("selectedAvatar") is { } avatar)
                updated = updated with { SelectedAvatar = avatar is >= 0 and <= 64 ? avatar : throw ApiException.BadRequest("\"selectedAvatar\" must lie within 0 to 64") };
            if (body.OptionalText("avatarUrl", 1024) is { } url) updated = updated with { AvatarUrl = WebAddress(url) };
            await PlayerStore.UpdateAsync(db, updated);
            if (updated.RegistrationId is { } reg) await events.RegistrationChangedAsync(db, updated.Id, reg);
            return PlayerWire.Own(updated, token);
        });

    /// <summary>Stores a JPEG or PNG avatar (at most 512 KB) and points the player's avatar address at it.</summary>
    public Task<PlayerWire> UpdateAvatarAsync(RequestBody body, string avatarBaseUrl) =>
        database.InTransactionAsync(async db =>
        {
            var (me, token) = await Authentication.CallerAsync(db, body);
            var text = body.Text("img", ImageCheck.MaxBytes * 4 / 3 + 8);
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(text);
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
            return PlayerWire.Own(updated, token);
        });

    /// <summary>The stored avatar picture of a player, or null.</summary>
    public Task<(string Type, byte[] Bytes)?> AvatarAsync(string playerId) =>
        database.ReadAsync(async db =>
        {
            var rows = await db.QueryAsync("SELECT content_type, bytes FROM avatars WHERE player_id = @p",
                r => (Type: r.GetString(0), Bytes: (byte[])r.GetValue(1)), ("@p", playerId));
            return rows.Count == 0 ? ((string, byte[])?)null : rows[0];
        });

    /// <summary>Credits a rewarded video (5) or a coin pack (75, 250, 500); nothing else.</summary>
    public Task<PlayerWire> AddCoinsAsync(RequestBody body) =>
        database.InTransactionAsync(async db =>
        {
            var (me, token) = await Authentication.CallerAsync(db, body);
            var coins = body.Number("coins");
            if (!GameNumbers.CreditableCoins.Contains(coins)) throw ApiException.BadRequest("only 5, 75, 250 or 500 coins can be added");
            // Video rewards are counted in the ledger itself, so the hourly cap holds across server nodes and restarts.
            if (coins == GameNumbers.VideoCoins && await db.CountAsync("SELECT COUNT(*) FROM ledger WHERE player_id = @p AND reason = 'video' AND created > @since",
                    ("@p", me.Id), ("@since", Now - 3_600_000)) >= limits.VideoCreditsPerHour)
                throw new ApiException(429, "no more video rewards this hour");
            var balance = await Ledger.ApplyAsync(db, me.Id, coins, coins == GameNumbers.VideoCoins ? "video" : "pack", null, Now);
            return PlayerWire.Own(me with { Coins = balance }, token);
        });

    /// <summary>Makes a mutual friendship and answers the first page of friends.</summary>
    public Task<ListWire<PlayerWire>> AddFriendAsync(RequestBody body) =>
        database.InTransactionAsync(async db =>
        {
            var (me, _) = await Authentication.CallerAsync(db, body);
            var friendId = body.Text("friendId", 64);
            if (friendId == me.Id) throw ApiException.BadRequest("you cannot add yourself as a friend");
            if (await PlayerStore.FindAsync(db, friendId) is null) throw ApiException.NotFound("no such player");
            var known = await db.CountAsync("SELECT COUNT(*) FROM friends WHERE player_id = @a AND friend_id = @b", ("@a", me.Id), ("@b", friendId)) > 0;
            await PlayerStore.AddFriendshipAsync(db, me.Id, friendId, Now);
            if (!known) await events.FriendAddedAsync(db, friendId, me.Id);
            return await FriendsPageAsync(db, me.Id, Math.Max(0, body.OptionalNumber("from") ?? 0));
        });

    public Task<ListWire<PlayerWire>> FriendsAsync(RequestBody body) =>
        database.ReadAsync(async db =>
        {
            var (me, _) = await Authentication.CallerAsync(db, body);
            var from = body.OptionalNumber("from") ?? 0;
            if (from < 0) throw ApiException.BadRequest("\"from\" cannot be negative");
            var limit = Math.Clamp(body.OptionalNumber("limit") ?? GameStore.PageSize, 0, GameStore.PageSize);
            return await FriendsPageAsync(db, me.Id, from, limit);
        });

    private static async Task<ListWire<PlayerWire>> FriendsPageAsync(DbSession db, string playerId, int from, int limit = GameStore.PageSize)
    {
        var page = await PlayerStore.FriendsAsync(db, playerId, from, limit);
        return new ListWire<PlayerWire>(await PlayerStore.CountFriendsAsync(db, playerId), page.Select(PlayerWire.Public).ToList());
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    private static string? WebAddress(string url)
    {
        if (url.Length == 0) return null;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.AbsoluteUri
            : throw ApiException.BadRequest("\"avatarUrl\" must be an http(s) address");
    }
}
