using System.Security.Cryptography;
using Quirdelax.Server.Api;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Links;

/// <summary>
/// Short links for invites: a random 8-character code for a deep link of the configured host, redirecting for
/// 30 days. Links to any other host than the server's public address are refused, and never followed, so the
/// service is no open redirect whatever Host header a request names.
/// </summary>
public sealed class ShortLinks(IDatabase database, ServerOptions options, PublicAddress address, SessionCache sessions)
{
    private const string Alphabet = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<ShortLinkReply> CreateAsync(RequestBody body)
    {
        var me = await sessions.PlayerIdAsync(body);
        return await database.InTransactionAsync(async db =>
        {
            var link = body.Text("link", 512);
            if (!Uri.TryCreate(link, UriKind.Absolute, out var deep) || !address.IsOwn(deep)
                || deep.AbsolutePath != "/" || !deep.Query.StartsWith($"?{GameLanguages.InviteFriendKey}=", StringComparison.Ordinal) || deep.Fragment.Length > 0)
                throw ApiException.BadRequest($"only invite links of the form {address.Root}/?addFriend=ID can be shortened");
            var code = RandomNumberGenerator.GetString(Alphabet, 8);
            await db.ExecuteAsync("INSERT INTO short_links (code, link, player_id, created, expires) VALUES (@c, @l, @p, @t, @e)",
                ("@c", code), ("@l", deep.AbsoluteUri), ("@p", me), ("@t", Now), ("@e", Now + (long)Lifetime.TotalMilliseconds));
            return new ShortLinkReply { ShortLink = $"{address.Root}/l/{code}" };
        });
    }

    /// <summary>The deep link behind a code, or null when it is unknown, has expired or leads off this server.</summary>
    public async Task<string?> ResolveAsync(string code)
    {
        var link = await database.ReadAsync(async db => code.Length == 8
            ? (await db.QueryAsync("SELECT link FROM short_links WHERE code = @c AND expires > @now", r => r.GetString(0), ("@c", code), ("@now", Now))).FirstOrDefault()
            : null);
        return link is not null && Uri.TryCreate(link, UriKind.Absolute, out var deep) && address.IsOwn(deep) ? link : null;
    }
}
