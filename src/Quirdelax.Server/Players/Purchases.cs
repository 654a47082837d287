using Quirdelax.Server.Api;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Players;

/// <summary>
/// Where a coin pack is checked before it is credited. The desktop's test store sends no receipt, so
/// <see cref="TestStorePurchases"/> accepts packs only on a server set to accept them, a few a day; a real
/// store plugs in here instead, checking the receipt with the store (and its order id keeps a retried
/// receipt from paying twice).
/// </summary>
public interface IPurchaseVerifier
{
    /// <summary>Refuses, with an <see cref="ApiException"/>, a pack of <paramref name="coins"/> that must not be credited.</summary>
    /// <param name="receipt">The store's proof of the purchase as the client sent it ("receipt"), or null.</param>
    Task VerifyAsync(string playerId, int coins, string? receipt);

    /// <summary>At most this many packs per player in any 24 hours; null for no cap.</summary>
    int? PacksPerDay { get; }
}

/// <summary>The desktop's test store: packs are free, so only a server that says so credits them (the embedded one).</summary>
public sealed class TestStorePurchases(StoreOptions options) : IPurchaseVerifier
{
    public Task VerifyAsync(string playerId, int coins, string? receipt) =>
        options.AcceptTestPurchases ? Task.CompletedTask : throw ApiException.Forbidden("this server sells no coin packs");

    public int? PacksPerDay => Math.Max(0, options.TestPacksPerDay);
}
