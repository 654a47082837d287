using Quirdelax.Client.Model;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>A coin pack of the store: its product id, the coins it holds and which pack picture shows it.</summary>
public sealed record CoinPack(string ProductId, int Coins, int Picture);

/// <summary>The three coin packs on offer, smallest first.</summary>
public static class CoinPacks
{
    public static IReadOnlyList<CoinPack> All { get; } =
    [
        new(Constants.COINS_PACK_75, 75, 0),
        new(Constants.COINS_PACK_250, 250, 1),
        new(Constants.COINS_PACK_500, 500, 2),
    ];

    public static CoinPack? Find(string? productId) => All.FirstOrDefault(p => p.ProductId == productId);
}
